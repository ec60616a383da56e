namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// Scene-wide lighting values set from content: when it wakes it copies its values into <see cref="RenderSettings"/>
/// (ambient colour, fog, shadow distance), so a scene file can carry its own mood.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    public Color AmbientColor { get; set; } = RenderSettings.AmbientColor;
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = RenderSettings.FogColor;
    public float FogStart { get; set; } = RenderSettings.FogStart;
    public float FogEnd { get; set; } = RenderSettings.FogEnd;
    public float ShadowDistance { get; set; } = RenderSettings.ShadowDistance;

    protected internal override void Awake() => Apply();

    public void Apply()
    {
        RenderSettings.AmbientColor = AmbientColor;
        RenderSettings.Fog = Fog;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        RenderSettings.ShadowDistance = ShadowDistance;
    }
}
