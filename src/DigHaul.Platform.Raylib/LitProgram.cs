using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DigHaul.Platform.Raylib;

/// <summary>One build of the lit shader (for a number of shadow taps) and where its values go, with its sibling for the ground.</summary>
internal sealed class LitProgram : IDisposable
{
    private LitProgram(Shader shader, int taps, LitProgram? ground)
    {
        Shader = shader;
        Taps = taps;
        Ground = ground ?? this;
        ViewProjection = RL.GetShaderLocation(shader, "viewProjection");
        Normal = RL.GetShaderLocation(shader, "matNormal");
        Uv = RL.GetShaderLocation(shader, "uvTransform");
        Surface = RL.GetShaderLocation(shader, "surface");
        Color = RL.GetShaderLocation(shader, "colDiffuse");
        SunDirection = RL.GetShaderLocation(shader, "sunDirection");
        SunColor = RL.GetShaderLocation(shader, "sunColor");
        Ambient = RL.GetShaderLocation(shader, "ambient");
        Fog = RL.GetShaderLocation(shader, "fog");
        FogColor = RL.GetShaderLocation(shader, "fogColor");
        Model = RL.GetShaderLocation(shader, "matModel");
        GroundBounce = RL.GetShaderLocation(shader, "groundBounce");
        SkyColor = RL.GetShaderLocation(shader, "skyColor");
        ViewPosition = RL.GetShaderLocation(shader, "viewPosition");
        LightVp = RL.GetShaderLocation(shader, "lightVp");
        ShadowParams = RL.GetShaderLocation(shader, "shadowParams");
        ShadowTaps = RL.GetShaderLocation(shader, "shadowTaps");
        ShadowMap = RL.GetShaderLocation(shader, "shadowMap");
    }

    public Shader Shader { get; }

    /// <summary>Shadow lookups per pixel (0: the program has no shadow map at all).</summary>
    public int Taps { get; }

    public int ViewProjection { get; }
    public int Normal { get; }
    public int Uv { get; }
    public int Surface { get; }
    public int Color { get; }
    public int SunDirection { get; }
    public int SunColor { get; }
    public int Ambient { get; }
    public int Fog { get; }
    public int FogColor { get; }
    public int Model { get; }
    public int GroundBounce { get; }
    public int SkyColor { get; }
    public int ViewPosition { get; }
    public int LightVp { get; }
    public int ShadowParams { get; }
    public int ShadowTaps { get; }
    public int ShadowMap { get; }

    /// <summary>The build for ground whose patches fade between levels of detail (see <see cref="Shaders.LitVertex"/>), with the same pixels.</summary>
    public LitProgram Ground { get; }

    /// <summary>The program for <paramref name="taps"/> taps with its ground build, or null when they do not compile here.</summary>
    public static LitProgram? Load(int taps)
    {
        if (Build(taps, ground: false) is not { } lit)
            return null;
        if (Build(taps, ground: true) is not { } ground)
        {
            RL.UnloadShader(lit);
            return null;
        }
        return new LitProgram(lit, taps, new LitProgram(ground, taps, null));
    }

    private static Shader? Build(int taps, bool ground)
    {
        var shader = RL.LoadShaderFromMemory(Shaders.LitVertex(taps > 0, ground), Shaders.LitFragment(taps));
        if (RL.IsShaderValid(shader))
            return shader;
        if (shader.Id != 0)
            RL.UnloadShader(shader);
        return null;
    }

    public void Dispose()
    {
        if (Ground != this)
            RL.UnloadShader(Ground.Shader);
        RL.UnloadShader(Shader);
    }
}
