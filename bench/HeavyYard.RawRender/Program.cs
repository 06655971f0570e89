using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// A plain Raylib-cs program: the window's first frame ("startup"), or the meshes of a scene dump drawn
// with a sun-and-ambient shader from a fixed camera ("draw DUMP QUALITY FRAMES [PICTURE.png]"). Prints one line of
// "key value" pairs: fps (after the first 60 frames), firstFrameMs (from process start), rssMb.
unsafe
{
    long processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime().Ticks;
    double SinceStart() => (DateTime.UtcNow.Ticks - processStart) / (double)TimeSpan.TicksPerMillisecond;
    bool draw = args.Length >= 4 && args[0] == "draw";
    int quality = draw ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
    int frames = draw ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1;

    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    var flags = ConfigFlags.VSyncHint;
    if (quality >= 2) flags |= ConfigFlags.Msaa4xHint; // the same anti-aliasing as the game's quality 2
    Raylib.SetConfigFlags(flags);
    Raylib.InitWindow(1280, 720, "raw");
    if (!draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        double ms = SinceStart();
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fps 0 firstFrameMs {ms:0.0} rssMb 0"));
        return 0;
    }

    var scene = RawScene.Read(args[1]);
    var shader = Raylib.LoadShaderFromMemory(RawScene.Vertex, RawScene.Fragment);
    int sunLoc = Raylib.GetShaderLocation(shader, "sunDir"), sunColLoc = Raylib.GetShaderLocation(shader, "sunColor"), ambLoc = Raylib.GetShaderLocation(shader, "ambient");
    var material = Raylib.LoadMaterialDefault();
    material.Shader = shader;
    var meshes = new Mesh[scene.Parts.Count];
    for (int i = 0; i < meshes.Length; i++) meshes[i] = RawScene.Upload(scene.Parts[i]);
    float far = quality <= 0 ? 180f : quality == 1 ? 350f : 700f;
    var cam = new Camera3D { Position = scene.CamPos, Target = scene.CamPos + scene.CamFwd, Up = scene.CamUp, FovY = scene.FovY, Projection = CameraProjection.Perspective };
    float tanY = MathF.Tan(scene.FovY * MathF.PI / 360f), tanX = tanY * 1280f / 720f;
    var right = Vector3.Normalize(Vector3.Cross(scene.CamFwd, scene.CamUp));

    var clock = Stopwatch.StartNew();
    double firstFrame = -1, fpsStart = 0;
    int counted = 0;
    for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(scene.Clear);
        Vector3 sun = scene.SunDir, sunColor = scene.SunColor, amb = scene.Ambient;
        Raylib.SetShaderValue(shader, sunLoc, &sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColLoc, &sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambLoc, &amb, ShaderUniformDataType.Vec3);
        Rlgl.SetClipPlanes(scene.Near, far);
        Raylib.BeginMode3D(cam);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // the dump is mirrored into OpenGL's right-handed space, as the game draws it
        foreach (var d in scene.Draws)
        {
            // The same sphere-against-view test any renderer does.
            var c = d.Centre - scene.CamPos;
            float z = Vector3.Dot(c, scene.CamFwd);
            if (z < -d.Radius || z - d.Radius > far) continue;
            if (MathF.Abs(Vector3.Dot(c, right)) - z * tanX > d.Radius * MathF.Sqrt(1f + tanX * tanX)) continue;
            if (MathF.Abs(Vector3.Dot(c, scene.CamUp)) - z * tanY > d.Radius * MathF.Sqrt(1f + tanY * tanY)) continue;
            material.Maps[0].Color = d.Color;
            Raylib.DrawMesh(meshes[d.Part], material, d.Model);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (f == frames - 1 && args.Length >= 5)
        {
            // A picture of the last frame, to check by eye that it shows what the game shows.
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, args[4]);
            Raylib.UnloadImage(img);
        }
        Raylib.EndDrawing();
        if (firstFrame < 0) firstFrame = SinceStart();
        if (f == 60) fpsStart = clock.Elapsed.TotalSeconds;
        if (f > 60) counted++;
    }
    double secs = clock.Elapsed.TotalSeconds - fpsStart;
    double rss = Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0);
    foreach (var m in meshes) Raylib.UnloadMesh(m);
    Raylib.UnloadShader(shader);
    Raylib.CloseWindow();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fps {(counted > 0 ? counted / secs : 0):0.0} firstFrameMs {firstFrame:0.0} rssMb {rss:0.0}"));
    return 0;
}
