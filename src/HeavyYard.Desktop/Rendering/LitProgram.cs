using Raylib_cs;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// One build of the lit shader and its uniform locations. Sun shadows are a separate build rather
/// than a uniform switch: a software rasteriser runs both sides of a branch, so a shadow lookup
/// behind a switched-off flag would still cost nine texture reads a pixel. The lowest quality's
/// build leaves the highlights out.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public readonly int Emission, Surface, SurfaceFlags, Uv, ViewPos, AmbSky, AmbGround, LightCount, LightPos, LightDir,
        LightColor, SunDir, SunColor, ShadowMap, ShadowTexel, FogColor, FogParams, LightVP;

    public LitProgram(bool shadows, bool specular = true)
    {
        var defines = (shadows ? "#define SHADOWS\n" : "") + (specular ? "" : "#define NO_SPECULAR\n");
        var fragment = Shaders.LitFragment.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);
        Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, fragment);
        Emission = Loc("emission"); Surface = Loc("surface"); SurfaceFlags = Loc("surfaceFlags"); Uv = Loc("uvTransform");
        ViewPos = Loc("viewPos"); AmbSky = Loc("ambientSky"); AmbGround = Loc("ambientGround");
        LightCount = Loc("lightCount"); LightPos = Loc("lightPos"); LightDir = Loc("lightDir"); LightColor = Loc("lightColor");
        SunDir = Loc("sunDir"); SunColor = Loc("sunColor");
        ShadowMap = Loc("shadowMap"); ShadowTexel = Loc("shadowTexel"); LightVP = Loc("lightVP");
        FogColor = Loc("fogColor"); FogParams = Loc("fogParams");
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public bool Valid => Raylib.IsShaderValid(Shader);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
