namespace SunnyParcels.Engine.UI;

/// <summary>
/// Something a canvas draws in its rectangle: a colour, and whether the pointer hits it (<see cref="RaycastTarget"/>).
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _tint = Color.white;

    [Content]
    public virtual Color Color { get; set; } = Color.white;
    [Content]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Press and hover feedback of a control, multiplied into <see cref="Color"/> when drawn.</summary>
    public Color Tint { get => _tint; set => _tint = value; }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    /// <summary>Whether a screen point hits this graphic (inside its rectangle; images may refine it).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);
}
