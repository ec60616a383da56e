namespace SunnyParcels.Engine.Rendering;

/// <summary>The scene's directional light: it shines along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    [Content]
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    [Content]
    public float Intensity { get; set; } = 1f;
    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    private static readonly List<Light> _enabled = new();

    /// <summary>The first enabled light, in the order they were enabled.</summary>
    public static Light? Main
    {
        get
        {
            foreach (var light in _enabled)
                if (light.IsAlive) return light;
            return null;
        }
    }

    protected internal override void OnEnable() => _enabled.Add(this);

    protected internal override void OnDisable() => _enabled.Remove(this);

    /// <summary>Forgets every light (a fresh engine).</summary>
    public static void ResetAll() => _enabled.Clear();
}
