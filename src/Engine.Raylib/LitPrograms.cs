using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;
using RL = Raylib_cs.Raylib;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// The lit shader's programs, one per set of <see cref="LitFeatures"/>, each built the first time a batch needs it.
/// A camera's values (light, ambient, fog, eye, cookie) are handed to a program when it is first used for that
/// camera; a batch's own (emission, paint cut-off) at each use.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    private sealed class Program
    {
        public Shader Shader;
        public int LightDir, LightColor, Ambient, Emission, PaintCutoff, FogOn, FogColor, FogRange, ViewPos, CookieColor, CookieRange;
        public int Stamp = -1;
        // The batch values last handed over: a program keeps them, so a batch with the same ones sets nothing.
        public NVector3 EmissionSet = new(float.NaN);
        public float PaintCutoffSet = float.NaN;
    }

    private readonly Program?[] _programs = new Program?[(int)LitFeatures.All + 1];
    private int _stamp;
    private NVector3 _lightDir, _lightColor, _ambient, _fogColor, _viewPos;
    private NVector2 _fogRange, _cookieRange;
    private NVector4 _cookieColor;
    private int _fogOn;

    /// <summary>Whether the camera being drawn has the cookie light over it: every lit batch then projects it.</summary>
    public bool Cookie { get; private set; }

    /// <summary>The values of the camera about to be drawn, for every program it uses.</summary>
    public void BeginCamera(NVector3 lightDir, NVector3 lightColor, NVector3 ambient, bool fog, NVector3 fogColor, NVector2 fogRange,
        NVector3 viewPos, NVector4? cookieColor, NVector2 cookieRange)
    {
        _stamp++;
        (_lightDir, _lightColor, _ambient, _fogOn, _fogColor, _fogRange, _viewPos) = (lightDir, lightColor, ambient, fog ? 1 : 0, fogColor, fogRange, viewPos);
        Cookie = cookieColor.HasValue;
        _cookieColor = cookieColor ?? default;
        _cookieRange = cookieRange;
    }

    /// <summary>The program for a look, with the camera's values and the look's own set.</summary>
    public Shader Use(bool unlit, float paintCutoff, Color emission)
    {
        var features = (unlit ? LitFeatures.Unlit : LitFeatures.None)
            | (paintCutoff > 0f ? LitFeatures.Paint : LitFeatures.None)
            | (Cookie && !unlit ? LitFeatures.Cookie : LitFeatures.None);
        var p = _programs[(int)features] ??= Load(features);
        var s = p.Shader;
        if (p.Stamp != _stamp)
        {
            p.Stamp = _stamp;
            RL.SetShaderValue(s, p.LightDir, _lightDir, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, p.LightColor, _lightColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, p.Ambient, _ambient, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, p.FogOn, _fogOn, ShaderUniformDataType.Int);
            RL.SetShaderValue(s, p.FogColor, _fogColor, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, p.FogRange, _fogRange, ShaderUniformDataType.Vec2);
            RL.SetShaderValue(s, p.ViewPos, _viewPos, ShaderUniformDataType.Vec3);
            if ((features & LitFeatures.Cookie) != 0)
            {
                RL.SetShaderValue(s, p.CookieColor, _cookieColor, ShaderUniformDataType.Vec4);
                RL.SetShaderValue(s, p.CookieRange, _cookieRange, ShaderUniformDataType.Vec2);
            }
        }
        var glow = new NVector3(emission.r, emission.g, emission.b);
        if (!unlit && glow != p.EmissionSet) RL.SetShaderValue(s, p.Emission, p.EmissionSet = glow, ShaderUniformDataType.Vec3);
        if (paintCutoff > 0f && paintCutoff != p.PaintCutoffSet) RL.SetShaderValue(s, p.PaintCutoff, p.PaintCutoffSet = paintCutoff, ShaderUniformDataType.Float);
        return s;
    }

    private static Program Load(LitFeatures features)
    {
        var shader = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(features));
        unsafe { shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform"); }
        return new Program
        {
            Shader = shader,
            LightDir = RL.GetShaderLocation(shader, "lightDir"),
            LightColor = RL.GetShaderLocation(shader, "lightColor"),
            Ambient = RL.GetShaderLocation(shader, "ambient"),
            Emission = RL.GetShaderLocation(shader, "emission"),
            PaintCutoff = RL.GetShaderLocation(shader, "paintCutoff"),
            FogOn = RL.GetShaderLocation(shader, "fogOn"),
            FogColor = RL.GetShaderLocation(shader, "fogColor"),
            FogRange = RL.GetShaderLocation(shader, "fogRange"),
            ViewPos = RL.GetShaderLocation(shader, "viewPos"),
            CookieColor = RL.GetShaderLocation(shader, "cookieColor"),
            CookieRange = RL.GetShaderLocation(shader, "cookieRange"),
        };
    }

    public void Dispose()
    {
        for (int i = 0; i < _programs.Length; i++)
            if (_programs[i] is { } p) RL.UnloadShader(p.Shader);
        Array.Clear(_programs);
    }
}
