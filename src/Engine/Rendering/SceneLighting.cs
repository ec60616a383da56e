namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// Scene-wide lighting values set from content: when it wakes it copies its values into <see cref="RenderSettings"/>
/// (ambient colour, fog, shadow distance), so a scene file can carry its own mood.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    [Content]
    public Color AmbientColor { get; set; } = RenderSettings.AmbientColor;
    [Content]
    public bool Fog { get; set; }
    [Content]
    public Color FogColor { get; set; } = RenderSettings.FogColor;
    [Content]
    public float FogStart { get; set; } = RenderSettings.FogStart;
    [Content]
    public float FogEnd { get; set; } = RenderSettings.FogEnd;
    [Content]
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
