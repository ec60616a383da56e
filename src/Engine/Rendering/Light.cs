namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// A directional light: it shines along its object's forward axis. The main light (<see cref="Main"/>) lights the
/// scene; another enabled light with a <see cref="Cookie"/> projects that picture from above onto what lies below
/// its object, tiled every <see cref="CookieSize"/> units and tinted by its colour (caustics under water).
/// </summary>
public sealed class Light : Behaviour
{
    [Content]
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    [Content]
    public float Intensity { get; set; } = 1f;
    [Content]
    public LightShadows Shadows { get; set; } = LightShadows.Soft;
    /// <summary>A picture the light projects straight down, tiled; none projects nothing.</summary>
    public Sprite? Cookie { get; set; }
    /// <summary>World units one tile of the cookie covers.</summary>
    [Content]
    public float CookieSize { get; set; } = 4f;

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

    /// <summary>The first enabled light other than the main one that has a cookie, or null.</summary>
    public static Light? CookieLight
    {
        get
        {
            var main = Main;
            foreach (var light in _enabled)
                if (light.IsAlive && light != main && light.Cookie != null && light.SceneObject.ActiveInHierarchy) return light;
            return null;
        }
    }

    protected internal override void OnEnable() => _enabled.Add(this);

    protected internal override void OnDisable() => _enabled.Remove(this);

    /// <summary>Forgets every light (a fresh engine).</summary>
    public static void ResetAll() => _enabled.Clear();
}
