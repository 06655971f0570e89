using System.Numerics;
using Raylib_cs;
using HeavyYard.Runtime;
using HeavyYard.Runtime.Rendering.Shapes;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RtColor = HeavyYard.Runtime.Mathematics.Color;
using RtMaterial = HeavyYard.Runtime.Rendering.Material;
using Transform = HeavyYard.Runtime.Core.Transform;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// Draws the world's 3D view: sky, lit meshes (sun, point and spot lights, emission, fog, sun shadows),
/// and line ribbons. The world is left-handed; the view mirrors z into OpenGL's right-handed space and
/// the winding flips with it, so the picture is not mirrored.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    private static readonly RtMaterial DefaultMaterial = new("default") { Color = new RtColor(0.8f, 0.8f, 0.8f) };

    // The shadow pass's shader, built the first time a shadow map is drawn (quality 2 only).
    private Shader _depth;
    private bool _depthBuilt;
    private readonly LitPrograms _programs = new();
    private RlMaterial _litMat, _depthMat;
    private int _view; // counts the views drawn (the main one and any inset), so each build gets each view's uniforms once
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureLibrary _textures = new();
    private RenderTexture2D _shadowMap;
    private int _shadowSize;
    private bool _shadowCompare;


    // The frame's picked lights, and the few of them one mesh gets (sent when the set changes).
    private readonly Vector4[] _lightPos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _localPos = new Vector4[Shaders.MaxLocalLights];
    private readonly Vector4[] _localDir = new Vector4[Shaders.MaxLocalLights];
    private readonly Vector4[] _localColor = new Vector4[Shaders.MaxLocalLights];
    private readonly Light?[] _picked = new Light?[Shaders.MaxLights];
    private readonly float[] _pickedScore = new float[Shaders.MaxLights];
    private readonly Vector4[] _lightSphere = new Vector4[Shaders.MaxLights]; // world centre, reach; w < 0 for the sun
    private int _lightCount;
    private Transparent[] _transparent = new Transparent[64];
    private int _transparentCount;
    private Transparent[] _opaque = new Transparent[256];
    private int _opaqueCount;

    /// <summary>One mesh part queued for drawing.</summary>
    private struct Transparent
    {
        /// <summary>Whose pose places the mesh; null for a merged mesh already in the world.</summary>
        public Transform? Pose;
        public GpuMesh Mesh;
        public RtMaterial Material;
        public int Part;
        public float Distance;
        public int Mask;
    }

    /// <summary>Near to far (by the far side of the bounds), so the depth test spares the rasteriser the pixels that nearer parts cover.</summary>
    private void SortNearToFar()
    {
        for (int i = 1; i < _opaqueCount; i++)
        {
            var t = _opaque[i];
            int j = i - 1;
            while (j >= 0 && _opaque[j].Distance > t.Distance) { _opaque[j + 1] = _opaque[j]; j--; }
            _opaque[j + 1] = t;
        }
    }

    /// <summary>Insertion sort, far to near: few items, and no comparer delegate to allocate.</summary>
    private void SortFarToNear()
    {
        for (int i = 1; i < _transparentCount; i++)
        {
            var t = _transparent[i];
            int j = i - 1;
            while (j >= 0 && _transparent[j].Distance < t.Distance) { _transparent[j + 1] = _transparent[j]; j--; }
            _transparent[j + 1] = t;
        }
    }

    // The view of this frame.
    private Vector3 _camPos, _camFwd, _camRight, _camUp;
    private float _tanX, _tanY, _near, _far;

    /// <summary>The draw states of the first frame's main view (see <see cref="DrawStates"/>).</summary>
    public DrawStates FirstFrame { get; } = new();
    private bool _firstFrameDone, _recording;

    public int DrawCalls { get; private set; }
    public int Culled { get; private set; }

    public SceneRenderer()
    {
        _litMat = Raylib.LoadMaterialDefault();
        _depthMat = Raylib.LoadMaterialDefault();
    }

    private static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    public bool ShadersValid => _programs.Probe() && _skyGrid.Valid;
    public int MeshCount => _meshes.Count;

    /// <summary>The lit and sky shaders' builds alive now (each holds its compiled code in the driver).</summary>
    public int ShaderBuilds => _programs.Count + _skyGrid.Count;

    /// <summary>A scene has loaded: what is drawn from here on is what the next trim keeps.</summary>
    public void SceneLoaded()
    {
        _programs.Mark();
        _skyGrid.Mark();
        _meshes.Mark();
    }

    /// <summary>
    /// Once a scene has played a little: frees the lit and sky builds and the GPU meshes its frames never
    /// drew with since it loaded (the previous scene's, the probe) and the surface pictures made
    /// ahead that no material took.
    /// </summary>
    public void TrimUnused()
    {
        _programs.Trim();
        _skyGrid.Trim();
        _meshes.Trim();
        TextureLibrary.DropAhead();
    }

    private static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);

    private float _time;

    public void Render(World world, QualityProfile q)
    {
        _time = world.Time.UnscaledTime;
        DrawCalls = 0; Culled = 0;
        _meshes.EndFrame();
        MergeStillParts(RenderRegistry.Of(world));
        var cam = RenderRegistry.Of(world).MainCamera;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (cam == null || w <= 0 || h <= 0)
        {
            Raylib.ClearBackground(new RlColor(24, 28, 34, 255));
            return;
        }
        var ct = cam.Transform;
        _recording = !_firstFrameDone;
        DrawView(world, q, new ViewEye(ct.Position, ct.Forward, ct.Up, cam.FieldOfView, cam.Near, cam.Far,
            cam.Clear == CameraClear.Color ? cam.ClearColor : null), w, h, inset: false);
        _recording = false;
        _firstFrameDone = true;
    }

    /// <summary>
    /// The scene from a second eye into the render texture the caller has begun (the rear-view
    /// inset), at the texture's size: no shadow pass and no scaled copy, so it stays cheap.
    /// </summary>
    public void RenderInset(World world, QualityProfile q, in ViewEye eye, int w, int h)
    {
        if (w > 0 && h > 0) DrawView(world, q, eye, w, h, inset: true);
    }

    private void DrawView(World world, QualityProfile q, in ViewEye eye, int w, int h, bool inset)
    {
        var reg = RenderRegistry.Of(world);
        var settings = RenderSettings.Of(world);
        _camPos = eye.Position; _camFwd = eye.Forward; _camUp = eye.Up;
        _camRight = Vector3.Normalize(Vector3.Cross(eye.Up, eye.Forward));
        float fov = Math.Clamp(eye.FieldOfView, 5f, 170f);
        _tanY = MathF.Tan(fov * MathF.PI / 360f);
        _tanX = _tanY * w / h;
        float near = MathF.Max(0.01f, eye.Near);
        _near = near;
        _far = MathF.Max(near + 1f, MathF.Min(eye.Far, q.DrawDistance));

        int lightCount = PickLights(reg, q.MaxLights, out int sunIndex);
        Light? sun = sunIndex >= 0 ? _picked[sunIndex] : null;

        // Shadow pass.
        bool shadows = q.Shadows && sun != null && !inset;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows) lightVP = RenderShadowMap(reg, sun!, q.ShadowMapSize);
        if (shadows && _recording) FirstFrame.Add(new DrawState(DrawStateKind.Shadow, q.ShadowMapSize));

        // A reduced resolution draws the view into a smaller picture, scaled up at the end.
        bool scaled = q.RenderScale < 0.999f && !inset;
        if (scaled) { EnsureTarget((int)(w * q.RenderScale), (int)(h * q.RenderScale)); Raylib.BeginTextureMode(_target); }
        var clear = eye.ClearColor ?? (settings.Sky ?? DefaultSky).HorizonColor;
        Raylib.ClearBackground(ToRl(clear));

        // This view's lights, fog and eye, sent to each build of the lit shader as it first draws in it.
        _view++;
        _mapsOf = null;
        SetLights(lightCount, sunIndex, shadows, lightVP, settings);
        _quality = q;
        var camera = new Camera3D
        {
            Position = M(_camPos),
            Target = M(_camPos + _camFwd),
            Up = M(_camUp),
            FovY = fov,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(near, _far);
        Raylib.BeginMode3D(camera);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // mirrored z reverses the winding: the faces to drop now turn the other way

        _transparentCount = 0; _opaqueCount = 0; _coverCount = 0;
        var renderers = reg.Renderers;
        for (int i = 0; i < renderers.Count; i++) QueueRenderer(renderers[i], i);
        var merged = _merger.Groups;
        for (int i = 0; i < merged.Count; i++) QueueMerged(merged[i]);
        // Opaque parts replace what is behind them: no blending, and nearest first.
        SortNearToFar();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        BeginParts();
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var o = ref _opaque[i];
            DrawPart(o.Pose, o.Mesh, o.Part, o.Material, o.Mask);
            o.Pose = null; o.Mesh = null!; o.Material = null!;
        }
        _submit.End();
        // The sky goes in after the opaque meshes, at the far plane, so the depth test skips every
        // pixel they already cover.
        if (eye.ClearColor == null) DrawSky(settings, sun);
        if (eye.ClearColor == null && _recording)
            for (int b = 0; b < SkyRenderer.Builds; b++)
                if ((_skyGrid.LastBuilds & (1 << b)) != 0) FirstFrame.Add(new DrawState(DrawStateKind.Sky, b));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        if (_transparentCount > 0)
        {
            SortFarToNear();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            BeginParts();
            for (int i = 0; i < _transparentCount; i++)
            {
                ref var t = ref _transparent[i];
                DrawPart(t.Pose, t.Mesh, t.Part, t.Material, t.Mask);
                t.Pose = null; t.Mesh = null!; t.Material = null!;
            }
            _submit.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        DrawLines(reg);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
        if (scaled)
        {
            Raylib.EndTextureMode();
            var tex = _target.Texture;
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
                new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, RlColor.White);
        }
    }

    private RenderTexture2D _target;

    private void EnsureTarget(int w, int h)
    {
        w = Math.Max(1, w); h = Math.Max(1, h);
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    // ---- Lights ------------------------------------------------------------------------
    /// <summary>Directional lights first, then the point and spot lights that reach nearest the camera.</summary>
    private int PickLights(RenderRegistry reg, int max, out int sunIndex)
    {
        int n = 0;
        sunIndex = -1;
        Array.Clear(_picked);
        var lights = reg.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Intensity <= 0f) continue;
            float score = l.Type == LightType.Directional ? -1e9f + i : Vector3.Distance(l.Transform.Position, _camPos) - l.Range;
            if (l.Type != LightType.Directional && score > _far) continue;
            if (n < max) { _picked[n] = l; _pickedScore[n] = score; n++; }
            else
            {
                int worst = 0;
                for (int k = 1; k < n; k++) if (_pickedScore[k] > _pickedScore[worst]) worst = k;
                if (score >= _pickedScore[worst]) continue;
                _picked[worst] = l; _pickedScore[worst] = score;
            }
        }
        // Nearest-reaching first, so a mesh that more lamps reach than it takes (the ground) gets
        // the ones round the camera, not the first ones made.
        for (int i = 1; i < n; i++)
        {
            var l = _picked[i]; float sc = _pickedScore[i];
            int j = i - 1;
            while (j >= 0 && _pickedScore[j] > sc) { _picked[j + 1] = _picked[j]; _pickedScore[j + 1] = _pickedScore[j]; j--; }
            _picked[j + 1] = l; _pickedScore[j + 1] = sc;
        }
        for (int k = 0; k < n; k++)
        {
            var l = _picked[k]!;
            if (l.Type != LightType.Directional) continue;
            if (sunIndex < 0 || (l.Shadows && !_picked[sunIndex]!.Shadows)) sunIndex = k;
        }
        return n;
    }

    private void SetLights(int count, int sunIndex, bool shadows, Matrix4x4 lightVP, RenderSettings s)
    {
        for (int k = 0; k < count; k++)
        {
            var l = _picked[k]!;
            var t = l.Transform;
            float type = l.Type switch { LightType.Directional => 0f, LightType.Point => 1f, _ => 2f };
            var p = M(t.Position);
            var d = M(t.Forward);
            float cosHalf = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f);
            var c = Linear(l.Color) * l.Intensity;
            _lightPos[k] = new Vector4(p, type);
            _lightDir[k] = new Vector4(d, cosHalf);
            _lightColor[k] = new Vector4(c, MathF.Max(0.01f, l.Range));
            _lightSphere[k] = l.Type == LightType.Directional ? new Vector4(0, 0, 0, -1f) : new Vector4(t.Position, MathF.Max(0.01f, l.Range));
        }
        _lightCount = count;
        _sunIndex = sunIndex;
        _sunBit = sunIndex >= 0 ? 1 << sunIndex : 0;
        // The sun lights every mesh: the shader takes it apart from the loop over the nearby lamps.
        if (sunIndex >= 0 && _lightCount > 0)
        {
            _sunDir = -new Vector3(_lightDir[sunIndex].X, _lightDir[sunIndex].Y, _lightDir[sunIndex].Z);
            _sunColor = new Vector3(_lightColor[sunIndex].X, _lightColor[sunIndex].Y, _lightColor[sunIndex].Z);
        }
        else
        {
            _sunDir = Vector3.UnitY;
            _sunColor = Vector3.Zero;
        }

        var amb = Linear(s.AmbientColor) * s.AmbientIntensity;
        var sky = s.Sky;
        var skyTint = sky != null ? Linear(sky.TopColor) : new Vector3(0.5f, 0.65f, 0.9f);
        var groundTint = sky != null ? Linear(sky.BottomColor) : new Vector3(0.45f, 0.4f, 0.35f);
        _ambSky = amb * Vector3.Lerp(Vector3.One, skyTint * 1.6f, 0.35f);
        _ambGround = amb * Vector3.Lerp(Vector3.One, groundTint * 1.6f, 0.35f) * 0.55f;
        _fog = s.Fog;
        _linearFog = s.FogMode == FogMode.Linear;
        _fogColor = new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, s.Fog ? 1f : 0f);
        float mode = s.FogMode switch { FogMode.Linear => 0f, FogMode.Exponential => 1f, _ => 2f };
        _fogParams = new Vector4(mode, s.FogDensity, s.FogStart, s.FogEnd);
        _shadows = shadows;
        _lightVP = lightVP;
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_sampledMap);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    private const int ShadowSlot = 10;
    private Vector3 _sunDir, _sunColor, _ambSky, _ambGround;
    private Vector4 _fogColor, _fogParams;
    private bool _fog, _linearFog, _shadows;
    private Matrix4x4 _lightVP;
    private int _sunBit;
    private QualityProfile _quality;

    /// <summary>The view's lights, fog and eye, the first time a build draws in a view.</summary>
    private void SendView(LitProgram p)
    {
        p.View = _view;
        p.LastMaterial = null;
        p.LastMask = -1;
        var sh = p.Shader;
        SetVec3(sh, p.SunDir, _sunDir);
        SetVec3(sh, p.SunColor, _sunColor);
        SetVec3(sh, p.AmbSky, _ambSky);
        SetVec3(sh, p.AmbGround, _ambGround);
        SetVec3(sh, p.ViewPos, M(_camPos));
        SetVec4(sh, p.FogColor, _fogColor);
        SetVec4(sh, p.FogParams, _fogParams);
        if ((p.Variant & LitVariant.Shadows) != 0)
        {
            Raylib.SetShaderValueMatrix(sh, p.LightVP, _lightVP);
            SetInt(sh, p.ShadowMap, ShadowSlot);
            float texel = 1f / MathF.Max(1, _shadowSize);
            Raylib.SetShaderValue(sh, p.ShadowTexel, &texel, ShaderUniformDataType.Float);
        }
    }

    // ---- Shadows -----------------------------------------------------------------------
    // The sun's view: an orthographic box this wide and high round where the camera looks, seen
    // from this far back along the sun's rays, between these depths.
    private const float ShadowHalfWidth = 45f, ShadowBack = 120f, ShadowNear = 1f, ShadowFar = 260f;

    private Vector3 _shadowFocus, _shadowDir, _shadowSide, _shadowLift;

    /// <summary>Whether a bounding sphere reaches into this frame's shadow box.</summary>
    private bool ReachesShadowBox(Vector3 center, float radius) =>
        ReachesBox(center - _shadowFocus, radius, _shadowDir, _shadowSide, _shadowLift);

    /// <summary>
    /// Whether a sphere at <paramref name="offset"/> from the box's focus reaches into the sun's box:
    /// <see cref="ShadowHalfWidth"/> to each side across the rays, from <see cref="ShadowNear"/> to
    /// <see cref="ShadowFar"/> along them counted from <see cref="ShadowBack"/> before the focus.
    /// </summary>
    internal static bool ReachesBox(Vector3 offset, float radius, Vector3 dir, Vector3 side, Vector3 lift)
    {
        float depth = Vector3.Dot(offset, dir) + ShadowBack;
        return MathF.Abs(Vector3.Dot(offset, side)) <= ShadowHalfWidth + radius && MathF.Abs(Vector3.Dot(offset, lift)) <= ShadowHalfWidth + radius
            && depth >= ShadowNear - radius && depth <= ShadowFar + radius;
    }

    // The box stands on a grid across the rays, whole texels apart, so the casters at rest keep
    // their shadows texel for texel while it stands and the kept map lasts until it moves a step.
    private const int SnapTexels = 32;
    private const float SnapDepth = 8f;

    /// <summary>
    /// The focus moved onto the box's grid: <paramref name="step"/> metres across the rays (along
    /// <paramref name="side"/> and <paramref name="lift"/>), <paramref name="depthStep"/> along them.
    /// </summary>
    internal static Vector3 SnapFocus(Vector3 focus, Vector3 dir, Vector3 side, Vector3 lift, float step, float depthStep)
    {
        float s = MathF.Round(Vector3.Dot(focus, side) / step) * step;
        float l = MathF.Round(Vector3.Dot(focus, lift) / step) * step;
        float d = MathF.Round(Vector3.Dot(focus, dir) / depthStep) * depthStep;
        return side * s + lift * l + dir * d;
    }

    /// <summary>
    /// The focus on the box's grid, but where it strays less than <see cref="HoldSteps"/> of a step
    /// from <paramref name="kept"/> (on the grid too) along an axis, it keeps that coordinate: a camera
    /// that bobs across a grid line does not move the box to and fro.
    /// </summary>
    internal static Vector3 HoldFocus(Vector3 focus, Vector3 kept, Vector3 dir, Vector3 side, Vector3 lift, float step, float depthStep)
    {
        var off = focus - kept;
        bool holdS = MathF.Abs(Vector3.Dot(off, side)) <= step * HoldSteps;
        bool holdL = MathF.Abs(Vector3.Dot(off, lift)) <= step * HoldSteps;
        bool holdD = MathF.Abs(Vector3.Dot(off, dir)) <= depthStep * HoldSteps;
        if (holdS && holdL && holdD) return kept;
        var snapped = SnapFocus(focus, dir, side, lift, step, depthStep);
        return side * Vector3.Dot(holdS ? kept : snapped, side) + lift * Vector3.Dot(holdL ? kept : snapped, lift)
            + dir * Vector3.Dot(holdD ? kept : snapped, dir);
    }

    internal const float HoldSteps = 0.75f;

    private readonly StillCasters _casters = new();
    private RenderTexture2D _stillMap;   // the casters at rest alone, kept while the box stands
    private uint _sampledMap;            // the depth texture the lit shader reads this frame
    private Matrix4x4 _shadowVP;
    private Vector3 _keptFocus, _keptDir; // the box the kept map was drawn for
    private int _depthMvp = -1;
    private readonly TexelRect[] _patches = new TexelRect[2];

    private Matrix4x4 RenderShadowMap(RenderRegistry reg, Light sun, int size)
    {
        EnsureShadowMap(size);
        EnsureDepthShader();
        var dir = sun.Transform.Forward;
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var side = Vector3.Normalize(Vector3.Cross(up, dir));
        var lift = Vector3.Cross(dir, side);
        // An orthographic box around where the camera looks.
        float step = 2f * ShadowHalfWidth / size * SnapTexels;
        var focus = dir == _keptDir
            ? HoldFocus(_camPos + _camFwd * 28f, _keptFocus, dir, side, lift, step, SnapDepth)
            : SnapFocus(_camPos + _camFwd * 28f, dir, side, lift, step, SnapDepth);
        // The box the map sees, to leave out the casters wholly outside it.
        _shadowFocus = focus;
        _shadowDir = dir;
        _shadowSide = side;
        _shadowLift = lift;
        var lightCam = new Camera3D
        {
            Position = M(focus - dir * ShadowBack),
            Target = M(focus),
            Up = M(up),
            FovY = 2f * ShadowHalfWidth, // the orthographic view's height in metres
            Projection = CameraProjection.Orthographic,
        };
        var vp = Raymath.MatrixMultiply(Raymath.MatrixLookAt(lightCam.Position, lightCam.Target, lightCam.Up),
            Raymath.MatrixOrtho(-ShadowHalfWidth, ShadowHalfWidth, -ShadowHalfWidth, ShadowHalfWidth, ShadowNear, ShadowFar));

        // A step across the rays moves the kept map's texels whole (the box stands on a texel grid):
        // they are copied over and only the strips uncovered are drawn. A turn or a step along the rays
        // changes every depth, so the map is drawn anew.
        int dx = 0, dy = 0;
        bool redraw = dir != _keptDir || MathF.Abs(Vector3.Dot(focus - _keptFocus, dir)) > SnapDepth * 0.5f;
        if (!redraw && focus != _keptFocus)
        {
            var t = TexelOf(vp, _keptFocus, size);
            dx = (int)MathF.Round(t.X - size * 0.5f);
            dy = (int)MathF.Round(t.Y - size * 0.5f);
            redraw = Math.Abs(dx) >= size - 2 || Math.Abs(dy) >= size - 2;
        }

        var renderers = reg.Renderers;
        float texel = 2f * ShadowHalfWidth / size;
        _casters.Begin(renderers.Count, redraw);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            // The floor the shadows fall on casts none: it could only shade what is under it, and
            // it would fill the whole map.
            bool casts = mesh != null && r.CastShadows && r.Shape is not GroundShape;
            var world = r.Transform.LocalToWorld;
            int parts = 0;
            var bounds = default(Vector4);
            if (casts)
            {
                var g = _meshes.Get(mesh!);
                var center = Vector3.Transform(g.Center, world);
                float radius = g.Radius * MaxScale(world);
                bounds = new Vector4(center, radius);
                casts = ReachesShadowBox(center, radius);
                parts = CastingParts(r, g);
            }
            _casters.Note(i, r, mesh, mesh?.Version ?? 0, parts, r.Transform.Version, world, casts, bounds);
        }
        _casters.End();

        if (_casters.Full) RedrawKept(lightCam, renderers);
        else
        {
            var inner = ShadowPatch.Inner(size);
            int n = 0;
            if (dx != 0 || dy != 0)
            {
                ShiftKept(dx, dy, size);
                n = ShadowPatch.Uncovered(size, dx, dy, _patches);
            }
            // Where casters that left the map were drawn: cleared and drawn again without them.
            var cleared = default(TexelRect);
            var leaving = _casters.Leaving;
            for (int k = 0; k < leaving.Length; k++) cleared = cleared.Union(FootprintOf(vp, leaving[k], texel, size));
            long area = cleared.Area;
            for (int k = 0; k < n; k++) area += _patches[k].Area;
            // Past half the map, one whole redraw costs no more than the patches.
            if (area * 2 > inner.Area) RedrawKept(lightCam, renderers);
            else if (_casters.Stale || n > 0)
            {
                var still = _casters.Still;
                for (int k = 0; k < n; k++) DrawCasters(_stillMap, lightCam, renderers, still, _patches[k], ClearNone, vp, texel);
                if (!cleared.IsEmpty) DrawCasters(_stillMap, lightCam, renderers, still, cleared, ClearClip, vp, texel);
                if (_casters.Joining.Length > 0) DrawCasters(_stillMap, lightCam, renderers, _casters.Joining, inner, ClearNone);
                if (_casters.Stale) _casters.MapDrawn();
            }
        }
        _keptFocus = focus;
        _keptDir = dir;

        var moving = _casters.Moving;
        if (moving.Length == 0)
        {
            _sampledMap = _stillMap.Depth.Id;
            return _shadowVP;
        }
        // The casters that move go over a copy of the kept map.
        Rlgl.DrawRenderBatchActive();
        DepthBlit.Copy(_stillMap.Id, _shadowMap.Id, size);
        DrawCasters(_shadowMap, lightCam, renderers, moving, ShadowPatch.Inner(size), ClearNone);
        _sampledMap = _shadowMap.Depth.Id;
        return _shadowVP;
    }

    private void RedrawKept(Camera3D lightCam, IReadOnlyList<MeshRenderer> renderers)
    {
        DrawCasters(_stillMap, lightCam, renderers, _casters.Still, ShadowPatch.Inner(_shadowSize), ClearAll);
        _casters.MapDrawn();
    }

    /// <summary>
    /// Moves the kept map's texels by whole texels: through the other map (cleared, so the strips
    /// uncovered and the rim start clear), which then becomes the kept one.
    /// </summary>
    private void ShiftKept(int dx, int dy, int size)
    {
        Raylib.BeginTextureMode(_shadowMap);
        Raylib.ClearBackground(RlColor.White);
        Raylib.EndTextureMode();
        var kept = ShadowPatch.Kept(size, dx, dy);
        if (!kept.IsEmpty) DepthBlit.Copy(_stillMap.Id, _shadowMap.Id, kept.Offset(-dx, -dy), kept);
        (_stillMap, _shadowMap) = (_shadowMap, _stillMap);
    }

    /// <summary>Which parts of a caster cast (opaque and not empty), a bit a part: the kept map goes stale when that changes.</summary>
    private static int CastingParts(MeshRenderer r, GpuMesh g)
    {
        int bits = 0;
        for (int p = 0; p < g.Parts.Length; p++)
        {
            if (g.Parts[p].VertexCount == 0) continue;
            var mat = r.MaterialFor(p);
            if (mat != null && mat.Transparent) continue;
            bits |= 1 << Math.Min(p, 31);
        }
        return bits;
    }

    private static Vector2 TexelOf(in Matrix4x4 vp, Vector3 world, int size)
    {
        var ndc = Raymath.Vector3Transform(M(world), vp);
        return new Vector2((ndc.X * 0.5f + 0.5f) * size, (ndc.Y * 0.5f + 0.5f) * size);
    }

    private static TexelRect FootprintOf(in Matrix4x4 vp, Vector4 bounds, float texel, int size)
    {
        var t = TexelOf(vp, new Vector3(bounds.X, bounds.Y, bounds.Z), size);
        return ShadowPatch.Footprint(size, t.X, t.Y, bounds.W / texel);
    }

    private const int ClearNone = 0, ClearClip = 1, ClearAll = 2;

    /// <summary>
    /// Draws the casters of some renderer slots into a map's depth from the sun's box, inside
    /// <paramref name="clip"/>; with <paramref name="texel"/> given, only those whose bounds reach into it.
    /// </summary>
    private void DrawCasters(RenderTexture2D map, Camera3D lightCam, IReadOnlyList<MeshRenderer> renderers, ReadOnlySpan<int> slots,
        TexelRect clip, int clear, in Matrix4x4 vp = default, float texel = 0f)
    {
        Raylib.BeginTextureMode(map);
        if (clear == ClearAll) Raylib.ClearBackground(RlColor.White);
        Rlgl.SetClipPlanes(ShadowNear, ShadowFar);
        Raylib.BeginMode3D(lightCam);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        _shadowVP = Raymath.MatrixMultiply(view, projection);
        Rlgl.DisableBackfaceCulling(); // both faces cast: thin parts and open shapes still shade
        // The map's outer rim of texels stays clear, so a read past the edge (clamped to it) is lit.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(clip.X0, clip.Y0, clip.Width, clip.Height);
        if (clear == ClearClip) Raylib.ClearBackground(RlColor.White);
        // Straight through rlgl: the depth program and its one uniform stay set between casters.
        Rlgl.EnableShader(_depth.Id);
        for (int k = 0; k < slots.Length; k++)
        {
            if (texel > 0f && !FootprintOf(vp, _casters.BoundsOf(slots[k]), texel, _shadowSize).Overlaps(clip)) continue;
            var r = renderers[slots[k]];
            var g = _meshes.Get(r.Mesh!);
            var model = Matrix4x4.Transpose(r.Transform.LocalToWorld * MirrorZ);
            var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection);
            bool mvpSet = false;
            for (int p = 0; p < g.Parts.Length; p++)
            {
                ref var part = ref g.Parts[p];
                if (part.VertexCount == 0) continue;
                var mat = r.MaterialFor(p);
                if (mat != null && mat.Transparent) continue;
                if (!mvpSet) { Rlgl.SetUniformMatrix(_depthMvp, mvp); mvpSet = true; }
                Rlgl.EnableVertexArray(part.VaoId);
                if (part.Indices != null) Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
                else Rlgl.DrawVertexArray(0, part.VertexCount);
                DrawCalls++;
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableScissorTest();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
    }

    private void EnsureDepthShader()
    {
        if (_depthBuilt) return;
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthMat.Shader = _depth;
        _depthMvp = Raylib.GetShaderLocation(_depth, "mvp");
        _depthBuilt = true;
    }

    private void EnsureShadowMap(int size)
    {
        if (_shadowSize == size) return;
        if (_shadowSize > 0) { Rlgl.UnloadFramebuffer(_shadowMap.Id); Rlgl.UnloadFramebuffer(_stillMap.Id); }
        _shadowMap = DepthMap(size);
        _stillMap = DepthMap(size);
        _shadowSize = size;
        _shadowCompare = ShadowCompare.Enable(_shadowMap.Depth.Id) & ShadowCompare.Enable(_stillMap.Depth.Id);
        _casters.Forget();
    }

    private static RenderTexture2D DepthMap(int size)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        t.Texture.Width = size; t.Texture.Height = size;
        Rlgl.EnableFramebuffer(t.Id);
        t.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        t.Depth.Width = size; t.Depth.Height = size; t.Depth.Format = (PixelFormat)19; t.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return t;
    }

    // ---- Meshes ------------------------------------------------------------------------
    private readonly PartMerger _merger = new();

    /// <summary>Once a frame, before the views: merges what keeps still, and lets go of the meshes of groups that broke up.</summary>
    private void MergeStillParts(RenderRegistry reg)
    {
        _merger.Update(reg.Renderers);
        var gone = _merger.Dissolved;
        for (int i = 0; i < gone.Count; i++) _meshes.Release(gone[i].Mesh);
        gone.Clear();
    }

    private void QueueMerged(MergedPart m)
    {
        var g = _meshes.Get(m.Mesh);
        if (g.Parts.Length == 0 || g.Parts[0].VertexCount == 0) return;
        Vector3 center = g.Center;
        float radius = g.Radius;
        if (m.Anchor != null)
        {
            var world = m.Anchor.LocalToWorld;
            center = Vector3.Transform(center, world);
            radius *= MaxScale(world);
        }
        if (!Visible(center, radius)) { Culled++; return; }
        if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
        _opaque[_opaqueCount++] = new Transparent
        {
            Pose = m.Anchor,
            Mesh = g,
            Material = m.Material,
            Part = 0,
            Mask = LightMask(center, radius),
            Distance = Vector3.Distance(center, _camPos) + radius,
        };
    }

    private void QueueRenderer(MeshRenderer r, int index)
    {
        var mesh = r.Mesh;
        if (mesh == null) return;
        var g = _meshes.Get(mesh);
        var world = r.Transform.LocalToWorld;
        var center = Vector3.Transform(g.Center, world);
        float radius = g.Radius * MaxScale(world);
        if (!Visible(center, radius)) { Culled++; return; }
        int mask = LightMask(center, radius);
        for (int p = 0; p < g.Parts.Length; p++)
        {
            if (g.Parts[p].VertexCount == 0 || _merger.GroupOf(index, p) != null) continue;
            var mat = r.MaterialFor(p) ?? DefaultMaterial;
            float d = Vector3.DistanceSquared(center, _camPos);
            var item = new Transparent { Pose = r.Transform, Mesh = g, Material = mat, Part = p, Mask = mask };
            if (mat.Transparent)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                item.Distance = d;
                _transparent[_transparentCount++] = item;
                continue;
            }
            if (p == 0 && r.Shape is GroundShape ground) NoteGround(g, ground, world);
            if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
            // Ordered by the far side of the bounds: the big things behind and under the rest (the
            // ground, walls, water) go last, so the depth test spares their pixels that nearer parts cover.
            item.Distance = MathF.Sqrt(d) + radius;
            _opaque[_opaqueCount++] = item;
        }
    }

    /// <summary>The lights whose reach touches a bounding sphere; the sun always does.</summary>
    private int LightMask(Vector3 center, float radius)
    {
        int mask = 0;
        for (int k = 0; k < _lightCount; k++)
        {
            var s = _lightSphere[k];
            if (s.W < 0f) { mask |= 1 << k; continue; }
            float reach = s.W + radius;
            if (Vector3.DistanceSquared(new Vector3(s.X, s.Y, s.Z), center) <= reach * reach) mask |= 1 << k;
        }
        return mask;
    }

    private int _sunIndex = -1;
    private RtMaterial? _mapsOf; // the material whose texture is bound
    private readonly PartSubmitter _submit = new();
    private bool _mapsTextured;

    /// <summary>Sends the lights of a mask besides the sun, nearest-reaching first as picked, at most a few.</summary>
    private void SetLocalLights(LitProgram p, int mask)
    {
        p.LastMask = mask;
        int n = 0;
        for (int k = 0; k < _lightCount && n < Shaders.MaxLocalLights; k++)
        {
            if (k == _sunIndex || (mask & (1 << k)) == 0) continue;
            _localPos[n] = _lightPos[k]; _localDir[n] = _lightDir[k]; _localColor[n] = _lightColor[k];
            n++;
        }
        if (n > 0)
        {
            fixed (Vector4* lp = _localPos) Raylib.SetShaderValueV(p.Shader, p.LightPos, lp, ShaderUniformDataType.Vec4, n);
            fixed (Vector4* ld = _localDir) Raylib.SetShaderValueV(p.Shader, p.LightDir, ld, ShaderUniformDataType.Vec4, n);
            fixed (Vector4* lc = _localColor) Raylib.SetShaderValueV(p.Shader, p.LightColor, lc, ShaderUniformDataType.Vec4, n);
        }
        SetInt(p.Shader, p.LightCount, n);
    }

    private void BeginParts()
    {
        _submit.Begin();
        _mapsOf = null;
    }

    private void DrawPart(Transform? pose, GpuMesh g, int part, RtMaterial mat, int mask)
    {
        if (!ReferenceEquals(mat, _mapsOf))
        {
            _mapsOf = mat;
            var tex = _textures.Get(mat.Texture);
            _submit.Bind(tex.Id);
            _mapsTextured = tex.Id != _textures.White.Id;
        }
        var variant = LitVariants.For(mat.Unlit, _mapsTextured, _quality, _shadows, _shadowCompare,
            (mask & ~_sunBit) != 0, _fog, _linearFog, g.Faceted[part]);
        var p = _programs.Get(variant);
        _submit.Use(p);
        if (p.View != _view) SendView(p);
        if ((variant & LitVariant.LocalLights) != 0 && mask != p.LastMask) SetLocalLights(p, mask);
        if (!ReferenceEquals(mat, p.LastMaterial)) SetMaterial(p, mat);
        var model = Matrix4x4.Transpose(pose != null ? pose.LocalToWorld * MirrorZ : MirrorZ);
        if (_recording) FirstFrame.Add(new DrawState(DrawStateKind.Lit, (int)variant, _mapsTextured, mat.Transparent, g.Colored));
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        _submit.Draw(p, g.Parts[part], model);
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>A material's uniforms, with what the shader would work out per pixel done here once.</summary>
    private static void SetMaterial(LitProgram p, RtMaterial mat)
    {
        p.LastMaterial = mat;
        var em = mat.Emission ? mat.EmissionColor : RtColor.Black;
        SetVec3(p.Shader, p.Emission, Linear(em));
        float rough = Math.Clamp(mat.Roughness, 0.04f, 1f);
        float shininess = 96f + (6f - 96f) * rough;
        float specAmount = (0.35f + (0.04f - 0.35f) * rough) * (1f - 0.5f * mat.Metallic);
        SetVec4(p.Shader, p.Surface, new Vector4(mat.Unlit ? 1f : 0f, shininess, specAmount, mat.Metallic));
        SetVec4(p.Shader, p.SurfaceFlags, new Vector4(mat.DoubleSided ? 1f : 0f, 0f, 0f, 0f));
        SetVec4(p.Shader, p.Uv, new Vector4(mat.MainTextureScale, mat.MainTextureOffset.X, mat.MainTextureOffset.Y));
        SetVec4(p.Shader, p.ColDiffuse, ToVec4(mat.Color));
    }

    private bool Visible(Vector3 c, float r)
    {
        var d = c - _camPos;
        float z = Vector3.Dot(d, _camFwd);
        if (z < -r || z - r > _far) return false;
        float x = MathF.Abs(Vector3.Dot(d, _camRight)), y = MathF.Abs(Vector3.Dot(d, _camUp));
        if (x - z * _tanX > r * MathF.Sqrt(1f + _tanX * _tanX)) return false;
        if (y - z * _tanY > r * MathF.Sqrt(1f + _tanY * _tanY)) return false;
        return true;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    // ---- Lines -------------------------------------------------------------------------
    private void DrawLines(RenderRegistry reg)
    {
        var lines = reg.Lines;
        if (lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            int n = l.PositionCount;
            if (n < 2) continue;
            var tint = l.Material?.Color ?? RtColor.White;
            var toWorld = l.Transform.LocalToWorld;
            Rlgl.Begin(DrawMode.Triangles);
            for (int k = 0; k < n - 1; k++)
            {
                var a = l.GetPosition(k); var b = l.GetPosition(k + 1);
                if (!l.UseWorldSpace) { a = Vector3.Transform(a, toWorld); b = Vector3.Transform(b, toWorld); }
                float ta = k / (float)(n - 1), tb = (k + 1) / (float)(n - 1);
                var seg = b - a;
                var side = Vector3.Cross(seg, _camPos - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(seg, Vector3.UnitY);
                if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
                side = Vector3.Normalize(side);
                var sa = side * (l.WidthAt(ta) * 0.5f); var sb = side * (l.WidthAt(tb) * 0.5f);
                var ca = ToRl(RtColor.Lerp(l.StartColor, l.EndColor, ta) * tint);
                var cb = ToRl(RtColor.Lerp(l.StartColor, l.EndColor, tb) * tint);
                Vert(a - sa, ca); Vert(a + sa, ca); Vert(b + sb, cb);
                Vert(a - sa, ca); Vert(b + sb, cb); Vert(b - sb, cb);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vert(Vector3 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    // ---- Sky ---------------------------------------------------------------------------
    private readonly SkyRenderer _skyGrid = new();
    // The opaque grounds this view draws: the sky is not drawn where they cover it.
    private readonly GroundCover[] _covers = new GroundCover[SkyRenderer.MaxCovers];
    private int _coverCount;

    private void NoteGround(GpuMesh g, GroundShape ground, in Matrix4x4 world)
    {
        // Only the shape's own mesh (a mesh set in its place is not known to lie flat).
        if (_coverCount == _covers.Length || g.Radius < ground.Size.Length() * 0.4995f) return;
        var cover = new GroundCover(world, ground.Size, out bool valid);
        if (valid) _covers[_coverCount++] = cover;
    }

    private void DrawSky(RenderSettings s, Light? sun)
    {
        var sunDir = sun != null ? -M(sun.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, 0.6f, -0.5f));
        _skyGrid.Draw(s.Sky ?? DefaultSky, s, M(_camRight) * _tanX, M(_camUp) * _tanY, M(_camFwd), sunDir, _time,
            _covers.AsSpan(0, _coverCount), _camPos, _near, _far);
    }

    private static readonly SkyMaterial DefaultSky = new();

    // ---- Drawing ahead -----------------------------------------------------------------
    private static readonly Matrix4x4 BehindTheEye = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, 0f, 10f));
    private HeavyYard.Runtime.Rendering.Mesh? _warmMesh, _warmColoredMesh;
    private Texture2D _warmTexture;

    /// <summary>
    /// Draws one triangle in a state, behind the eye so no pixel is touched, setting the state up as
    /// <see cref="DrawView"/> does: the driver makes its code for that state now, not in the frame
    /// that needs it. States that cannot be set up the same way (shadows with no map yet) are skipped.
    /// </summary>
    public void Warm(in DrawState s)
    {
        var camera = new Camera3D { Position = Vector3.Zero, Target = -Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective };
        switch (s.Kind)
        {
            case DrawStateKind.Shadow:
                EnsureShadowMap(s.Value);
                EnsureDepthShader();
                Raylib.BeginTextureMode(_shadowMap);
                Rlgl.SetClipPlanes(ShadowNear, ShadowFar);
                camera.Projection = CameraProjection.Orthographic;
                Raylib.BeginMode3D(camera);
                Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(WarmPart(colored: false), _depthMat, BehindTheEye);
                Raylib.DrawMesh(WarmPart(colored: true), _depthMat, BehindTheEye);
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
                Rlgl.EnableBackfaceCulling();
                break;
            case DrawStateKind.Sky:
                Rlgl.SetClipPlanes(0.1, 100.0);
                Raylib.BeginMode3D(camera);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                _skyGrid.Warm(s.Value);
                Rlgl.EnableColorBlend();
                Raylib.EndMode3D();
                break;
            case DrawStateKind.Lit:
                var variant = (LitVariant)s.Value;
                bool shadows = (variant & LitVariant.Shadows) != 0;
                if (shadows && _shadowSize == 0) return;
                var p = _programs.Get(variant);
                if (!p.Valid) return;
                // The shadow map's sampler unit is one of the uniforms the view sends.
                SendView(p);
                p.View = -1;
                if (shadows)
                {
                    Rlgl.ActiveTextureSlot(ShadowSlot);
                    Rlgl.EnableTexture(_shadowMap.Depth.Id);
                    Rlgl.ActiveTextureSlot(0);
                }
                Rlgl.SetClipPlanes(0.1, 100.0);
                Raylib.BeginMode3D(camera);
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);
                Rlgl.DrawRenderBatchActive();
                if (s.Transparent) Rlgl.DisableDepthMask();
                else Rlgl.DisableColorBlend();
                var part = WarmPart(s.Colored);
                BeginParts();
                _submit.Bind(s.Textured ? WarmTexture().Id : _textures.White.Id);
                _submit.Use(p);
                _submit.Draw(p, part, BehindTheEye);
                _submit.End();
                _mapsOf = null;
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                Rlgl.EnableDepthMask();
                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                break;
        }
        Rlgl.SetClipPlanes(0.01, 1000.0);
    }

    /// <summary>A triangle laid out as the scene's meshes are, with vertex colours or without.</summary>
    private Raylib_cs.Mesh WarmPart(bool colored)
    {
        ref var mesh = ref colored ? ref _warmColoredMesh : ref _warmMesh;
        mesh ??= new HeavyYard.Runtime.Rendering.Mesh(
            [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], colored ? [RtColor.White, RtColor.White, RtColor.White] : null, [0, 1, 2]);
        return _meshes.Get(mesh).Parts[0];
    }

    /// <summary>A small texture sampled as the surface textures are: its own mipmaps, bilinear, repeating.</summary>
    private Texture2D WarmTexture()
    {
        if (_warmTexture.Id != 0) return _warmTexture;
        var img = Raylib.GenImageColor(4, 4, RlColor.White);
        Raylib.ImageMipmaps(&img);
        _warmTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_warmTexture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_warmTexture, TextureWrap.Repeat);
        return _warmTexture;
    }

    // ---- Helpers -----------------------------------------------------------------------
    private static Vector3 ToVec(RtColor c) => new(c.R, c.G, c.B);

    /// <summary>A colour as Raylib hands a material's colour to a shader: through bytes, so the look stays the same.</summary>
    private static Vector4 ToVec4(RtColor c) => new(RtColor.ToByte(c.R) / 255f, RtColor.ToByte(c.G) / 255f, RtColor.ToByte(c.B) / 255f, RtColor.ToByte(c.A) / 255f);

    private static Vector3 Linear(RtColor c) => new(c.R * c.R, c.G * c.G, c.B * c.B);

    public static RlColor ToRl(RtColor c) => new(RtColor.ToByte(c.R), RtColor.ToByte(c.G), RtColor.ToByte(c.B), RtColor.ToByte(c.A));

    private static void SetInt(Shader s, int loc, int v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int);
    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    private static void SetVec4(Shader s, int loc, Vector4 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        if (_warmTexture.Id != 0) Raylib.UnloadTexture(_warmTexture);
        if (_shadowSize > 0) { Rlgl.UnloadFramebuffer(_shadowMap.Id); Rlgl.UnloadFramebuffer(_stillMap.Id); }
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _programs.Dispose();
        if (_depthBuilt) Raylib.UnloadShader(_depth);
        _skyGrid.Dispose();
    }
}
