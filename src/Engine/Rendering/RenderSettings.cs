namespace SunnyParcels.Engine.Rendering;

/// <summary>Scene-wide lighting, fog and quality values.</summary>
public static class RenderSettings
{
    private static readonly Color DefaultAmbient = new(0.55f, 0.58f, 0.65f);
    private static readonly Color DefaultFogColor = new(0.75f, 0.85f, 0.95f);
    private const float DefaultFogStart = 40f, DefaultFogEnd = 120f, DefaultShadowDistance = 60f;

    [ScriptReachable]
    public static Color AmbientColor { get; set; } = DefaultAmbient;
    [ScriptReachable]
    public static bool Fog { get; set; }
    [ScriptReachable]
    public static Color FogColor { get; set; } = DefaultFogColor;
    [ScriptReachable]
    public static float FogStart { get; set; } = DefaultFogStart;
    [ScriptReachable]
    public static float FogEnd { get; set; } = DefaultFogEnd;
    /// <summary>How far from the camera simple shadows are drawn (a quality value; tweenable).</summary>
    [ScriptReachable]
    public static float ShadowDistance { get; set; } = DefaultShadowDistance;

    /// <summary>Back to the values a scene starts from when it sets none.</summary>
    [ScriptHidden]
    public static void Reset()
    {
        AmbientColor = DefaultAmbient;
        Fog = false;
        FogColor = DefaultFogColor;
        FogStart = DefaultFogStart;
        FogEnd = DefaultFogEnd;
        ShadowDistance = DefaultShadowDistance;
    }
}
