namespace SunnyParcels.Engine;

/// <summary>The scene's directional light: it shines along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>The first enabled light of the active scene.</summary>
    public static Light? Main { get; private set; }

    protected internal override void OnEnable() { Main ??= this; }

    protected internal override void OnDisable()
    {
        if (Main == this) Main = SceneObject.FindObjectsOfType<Light>().FirstOrDefault(l => l != this && l.IsActiveAndEnabled);
    }
}
