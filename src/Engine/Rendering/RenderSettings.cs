namespace SunnyParcels.Engine.Rendering;

/// <summary>Scene-wide lighting, fog and quality values.</summary>
public static class RenderSettings
{
    private static readonly Color DefaultAmbient = new(0.55f, 0.58f, 0.65f);
    private static readonly Color DefaultFogColor = new(0.75f, 0.85f, 0.95f);
    private const float DefaultFogStart = 40f, DefaultFogEnd = 120f, DefaultShadowDistance = 60f;

    public static Color AmbientColor { get; set; } = DefaultAmbient;
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = DefaultFogColor;
    public static float FogStart { get; set; } = DefaultFogStart;
    public static float FogEnd { get; set; } = DefaultFogEnd;
    /// <summary>How far from the camera simple shadows are drawn (a quality value; tweenable).</summary>
    public static float ShadowDistance { get; set; } = DefaultShadowDistance;

    /// <summary>Back to the values a scene starts from when it sets none.</summary>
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
