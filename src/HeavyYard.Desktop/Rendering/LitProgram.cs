/*
 * Compiles one variant of the lit shader and looks up its uniform locations once, so drawing needs
 * no lookups by name. SceneRenderer compares View, LastMaterial and LastMask with the current draw
 * and sends only the uniforms that changed. SendView resets the last two, so a new view sends
 * material and lamps again.
 */
using Raylib_cs;

namespace HeavyYard.Desktop.Rendering;

/// <summary>One build of the lit shader (see <see cref="LitVariant"/>), its uniform locations and what was last sent to it.</summary>
internal sealed class LitProgram : IDisposable
{
    public readonly LitVariant Variant;
    public readonly Shader Shader;
    public readonly int Emission, Surface, SurfaceFlags, Uv, ViewPos, AmbSky, AmbGround, LightCount, LightPos, LightDir,
        LightColor, SunDir, SunColor, ShadowMap, ShadowTexel, FogColor, FogParams, LightVP, Mvp, MatModel, MatNormal, ColDiffuse, Texture0;

    /// <summary>The view whose lights, fog and eye this build last got; the material and lamps it last got.</summary>
    public int View = -1;
    public HeavyYard.Runtime.Rendering.Material? LastMaterial;
    /// <summary>
    /// Lamp masks have one bit per picked light, at most 8 here, so -1 matches none and forces a
    /// send.
    /// </summary>
    public int LastMask = -1;

    public LitProgram(LitVariant variant)
    {
        Variant = variant;
        var defines = LitVariants.Defines(variant);
        Shader = Raylib.LoadShaderFromMemory(WithDefines(Shaders.LitVertex, defines), WithDefines(Shaders.LitFragment, defines));
        // Loc reads Shader, so these lookups must follow the load.
        Emission = Loc("emission"); Surface = Loc("surface"); SurfaceFlags = Loc("surfaceFlags"); Uv = Loc("uvTransform");
        ViewPos = Loc("viewPos"); AmbSky = Loc("ambientSky"); AmbGround = Loc("ambientGround");
        LightCount = Loc("lightCount"); LightPos = Loc("lightPos"); LightDir = Loc("lightDir"); LightColor = Loc("lightColor");
        SunDir = Loc("sunDir"); SunColor = Loc("sunColor");
        ShadowMap = Loc("shadowMap"); ShadowTexel = Loc("shadowTexel"); LightVP = Loc("lightVP");
        FogColor = Loc("fogColor"); FogParams = Loc("fogParams");
        Mvp = Loc("mvp"); MatModel = Loc("matModel"); MatNormal = Loc("matNormal"); ColDiffuse = Loc("colDiffuse");
        Texture0 = Loc("texture0");
    }

    /// <summary>
    /// GLSL wants #version first, so the defines go right after it: Shadows with Textured inserts
    /// SHADOWS, TEXTURED and PIXEL_TONE.
    /// </summary>
    private static string WithDefines(string source, string defines) =>
        source.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);

    /// <summary>
    /// Gives -1 for a uniform this build lacks.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public bool Valid => Raylib.IsShaderValid(Shader);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
