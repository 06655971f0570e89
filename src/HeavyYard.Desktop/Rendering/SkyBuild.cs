/*
 * Compiles the shared sky sources with the switches a build number asks for, then looks the
 * uniforms up once, so that drawing sets them by stored location.
 */
using Raylib_cs;

namespace HeavyYard.Desktop.Rendering;

/// <summary>One build of the sky shader (the plain gradient, with the sun, with clouds, or both) and its uniform locations.</summary>
internal sealed class SkyBuild : IDisposable
{
    /// <summary>
    /// Bits that combine: 0 is the plain gradient, and 3 defines both SUN and CLOUDS.
    /// </summary>
    public const int Sun = 1, Clouds = 2;

    public readonly Shader Shader;
    public readonly int InvVP, Top, Horizon, Bottom, SunDir, SunColor, Exposure, Fog, CloudTime;

    public SkyBuild(int build)
    {
        var defines = ((build & Sun) != 0 ? "#define SUN\n" : "") + ((build & Clouds) != 0 ? "#define CLOUDS\n" : "");
        Shader = Raylib.LoadShaderFromMemory(WithDefines(Shaders.SkyVertex, defines), WithDefines(Shaders.SkyFragment, defines));
        InvVP = Loc("invViewProj"); Top = Loc("skyTop"); Horizon = Loc("skyHorizon"); Bottom = Loc("skyBottom");
        SunDir = Loc("sunDir"); SunColor = Loc("sunColor"); Exposure = Loc("exposure"); Fog = Loc("fogColor"); CloudTime = Loc("cloudTime");
    }

    /// <summary>
    /// GLSL wants #version before the defines, so they go right after it; a source without that
    /// exact line, newline included, comes back unchanged.
    /// </summary>
    private static string WithDefines(string source, string defines) =>
        source.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);

    /// <summary>
    /// Gives -1 for a uniform the compiled build doesn't use.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public bool Valid => Raylib.IsShaderValid(Shader);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
