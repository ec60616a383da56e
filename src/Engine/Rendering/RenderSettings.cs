namespace SunnyParcels.Engine.Rendering;

/// <summary>Scene-wide lighting, fog and quality values.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = new(0.55f, 0.58f, 0.65f);
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    public static float FogStart { get; set; } = 40f;
    public static float FogEnd { get; set; } = 120f;
    /// <summary>How far from the camera simple shadows are drawn (a quality value; tweenable).</summary>
    public static float ShadowDistance { get; set; } = 60f;
}
