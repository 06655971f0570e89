using System.Numerics;
using Raylib_cs;
using RtColor = HeavyYard.Runtime.Mathematics.Color;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// Draws the sky behind the opaque meshes as a grid of cells over the screen. Each cell takes the
/// cheapest build that shows what is in it: the plain gradient, with the sun's disc and glow only
/// within reach of the sun, with clouds only above the horizon.
/// </summary>
internal sealed unsafe class SkyRenderer : IDisposable
{
    /// <summary>Rows are closer than columns: the gradient changes fastest just above the horizon.</summary>
    public const int Columns = 16, Rows = 36;

    /// <summary>The glow's s^8 term is below a step of the 8-bit picture beyond 60 degrees from the sun.</summary>
    private const float GlowReachCos = 0.5f;

    /// <summary>Cloud cover starts at this height of the view ray (its sine of elevation); a margin for the cells' bulge.</summary>
    private const float CloudFloor = 0.01f - 0.02f;

    private const int Sun = SkyBuild.Sun, Clouds = SkyBuild.Clouds;
    public const int Builds = 4;
    /// <summary>A cell the ground covers entirely: nothing of the sky there would pass the depth test.</summary>
    private const byte Hidden = 255;
    // Made as cells first need them, like the lit builds: a sky the sun never shows in keeps two of the four.
    private readonly BuildSet<SkyBuild> _builds = new(Builds, b => new SkyBuild(b));
    private readonly Texture2D _cloudNoise = CloudNoise.Create();

    // The corners' view rays this frame (normalised), and each cell's build.
    private readonly Vector3[] _corner = new Vector3[(Columns + 1) * (Rows + 1)];
    private readonly byte[] _cellBuild = new byte[Columns * Rows];
    /// <summary>The most grounds a view's sky is checked against; each corner keeps a bit for each that covers it.</summary>
    public const int MaxCovers = 8;
    private readonly byte[] _cornerCovers = new byte[(Columns + 1) * (Rows + 1)];

    /// <summary>The builds the last <see cref="Draw"/> drew with, a bit each.</summary>
    public int LastBuilds { get; private set; }

    /// <summary>Whether the driver takes the shader: the plainest build, made without counting as drawn with.</summary>
    public bool Valid => _builds.Make(0).Valid;

    /// <summary>The builds alive now.</summary>
    public int Count => _builds.Count;

    /// <summary>A scene has loaded: only the builds drawn with from here on stay at the next trim.</summary>
    public void Mark() => _builds.Mark();

    /// <summary>Frees the builds not drawn with since the last mark; one needed again is built again.</summary>
    public int Trim() => _builds.Trim();

    /// <summary>
    /// The sky for a camera basis already in GL space (right and up scaled by the half-angle
    /// tangents), at the far plane behind what is drawn. Cells that the opaque grounds of
    /// <paramref name="covers"/> hide from <paramref name="eye"/> (world space) are left out.
    /// </summary>
    public void Draw(SkyMaterial sky, RenderSettings s, Vector3 right, Vector3 up, Vector3 fwd, Vector3 sunDir, float time,
        ReadOnlySpan<GroundCover> covers, Vector3 eye, float near, float far)
    {
        // GLSL reads it column-major: invViewProj * (x, y, 1, 1) = x*right + y*up + fwd.
        var m = new Matrix4x4(
            right.X, up.X, fwd.X, 0,
            right.Y, up.Y, fwd.Y, 0,
            right.Z, up.Z, fwd.Z, 0,
            0, 0, 0, 1);
        sunDir = Vector3.Normalize(sunDir);
        float cosDisc = sky.SunSize > 0f ? MathF.Cos(sky.SunSize * MathF.PI / 360f) : 2f;
        bool sunShows = cosDisc <= 1f;
        var sunColor = new Vector4(sky.SunColor.R, sky.SunColor.G, sky.SunColor.B, cosDisc);
        var fog = new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, s.Fog ? 1f : 0f);
        float exposure = sky.Exposure;
        Classify(right, up, fwd, sunDir, sunShows, covers, eye, near, far);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        LastBuilds = 0;
        for (int b = 0; b < Builds; b++)
        {
            if (!Uses(b)) continue;
            LastBuilds |= 1 << b;
            var build = _builds.Get(b);
            var sh = build.Shader;
            Raylib.SetShaderValueMatrix(sh, build.InvVP, m);
            SetVec3(sh, build.Top, sky.TopColor);
            SetVec3(sh, build.Horizon, sky.HorizonColor);
            SetVec3(sh, build.Bottom, sky.BottomColor);
            Raylib.SetShaderValue(sh, build.Exposure, &exposure, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sh, build.Fog, &fog, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(sh, build.SunDir, &sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, build.SunColor, &sunColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(sh, build.CloudTime, &time, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(sh);
            if ((b & Clouds) != 0) Rlgl.SetTexture(_cloudNoise.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            for (int j = 0; j < Rows; j++)
                for (int i = 0; i < Columns; i++)
                {
                    if (_cellBuild[j * Columns + i] != b) continue;
                    float x0 = -1f + 2f * i / Columns, x1 = -1f + 2f * (i + 1) / Columns;
                    float y0 = -1f + 2f * j / Rows, y1 = -1f + 2f * (j + 1) / Rows;
                    Rlgl.Vertex3f(x0, y0, 0); Rlgl.Vertex3f(x1, y0, 0); Rlgl.Vertex3f(x1, y1, 0); Rlgl.Vertex3f(x0, y1, 0);
                }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndShaderMode();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// One cell of a build outside the screen, in the state <see cref="Draw"/> draws in (the caller's
    /// 3D view, blending off): the driver makes the build's code for that state without a pixel drawn.
    /// </summary>
    public void Warm(int build)
    {
        if (build < 0 || build >= Builds) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_builds.Get(build).Shader);
        if ((build & Clouds) != 0) Rlgl.SetTexture(_cloudNoise.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(2f, 2f, 0); Rlgl.Vertex3f(2.1f, 2f, 0); Rlgl.Vertex3f(2.1f, 2.1f, 0); Rlgl.Vertex3f(2f, 2.1f, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private bool Uses(int build)
    {
        for (int k = 0; k < _cellBuild.Length; k++) if (_cellBuild[k] == build) return true;
        return false;
    }

    /// <summary>Picks each cell's build from the view rays at its corners.</summary>
    private void Classify(Vector3 right, Vector3 up, Vector3 fwd, Vector3 sunDir, bool sunShows,
        ReadOnlySpan<GroundCover> covers, Vector3 eye, float near, float far)
    {
        for (int j = 0; j <= Rows; j++)
            for (int i = 0; i <= Columns; i++)
            {
                float x = -1f + 2f * i / Columns, y = -1f + 2f * j / Rows;
                var ray = x * right + y * up + fwd;
                int k = j * (Columns + 1) + i;
                _corner[k] = Vector3.Normalize(ray);
                // The ray in the world's left-handed space; its part along the forward axis is 1.
                var world = new Vector3(ray.X, ray.Y, -ray.Z);
                int bits = 0;
                for (int g = 0; g < covers.Length && g < MaxCovers; g++) if (covers[g].Covers(eye, world, near, far)) bits |= 1 << g;
                _cornerCovers[k] = (byte)bits;
            }
        for (int j = 0; j < Rows; j++)
            for (int i = 0; i < Columns; i++)
            {
                int k = j * (Columns + 1) + i;
                // One ground's rectangle met before the far plane is a convex patch of the screen, so
                // a cell whose four corners one ground covers is covered inside too.
                if ((_cornerCovers[k] & _cornerCovers[k + 1] & _cornerCovers[k + Columns + 1] & _cornerCovers[k + Columns + 2]) != 0)
                {
                    _cellBuild[j * Columns + i] = Hidden;
                    continue;
                }
                var a = _corner[k]; var b = _corner[k + 1]; var c = _corner[k + Columns + 1]; var d = _corner[k + Columns + 2];
                _cellBuild[j * Columns + i] = (byte)Build(a, b, c, d, sunDir, sunShows);
            }
    }

    /// <summary>
    /// The build a cell of four corner rays needs: clouds if any corner is near or above the
    /// horizon; the sun if the sun lies within the glow's reach of the cell (its centre's angle
    /// to the sun less the cell's own half width).
    /// </summary>
    internal static int Build(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 sunDir, bool sunShows)
    {
        int build = 0;
        if (MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) > CloudFloor) build |= Clouds;
        if (sunShows)
        {
            var centre = Vector3.Normalize(a + b + c + d);
            float halfWidth = MathF.Acos(Math.Clamp(MathF.Min(MathF.Min(Vector3.Dot(centre, a), Vector3.Dot(centre, b)),
                MathF.Min(Vector3.Dot(centre, c), Vector3.Dot(centre, d))), -1f, 1f));
            float toSun = MathF.Acos(Math.Clamp(Vector3.Dot(centre, sunDir), -1f, 1f));
            if (toSun - halfWidth < MathF.Acos(GlowReachCos)) build |= Sun;
        }
        return build;
    }

    private static void SetVec3(Shader s, int loc, RtColor c)
    {
        var v = new Vector3(c.R, c.G, c.B);
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        _builds.Dispose();
        Raylib.UnloadTexture(_cloudNoise);
    }
}
