namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// A sprite drawn in the world at its object's position, turned to face the camera when <see cref="Billboard"/> is set
/// (else it lies in the object's x-y plane). Its size is the sprite's world size times the object's scale.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Color _color = Color.white;

    [Content]
    public Sprite? Sprite { get; set; }
    public override Color Color { get => _color; set => _color = value; }
    [Content]
    public bool Billboard { get; set; } = true;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Overrides the sprite's world size when both values are above zero.</summary>
    [Content]
    public Vector2 Size { get; set; }

    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 BaseSize => Size.x > 0f && Size.y > 0f ? Size : Sprite?.WorldSize ?? Vector2.one;

    public override Bounds WorldBounds
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            Vector2 size = BaseSize;
            float r = MathF.Max(MathF.Abs(size.x * s.x), MathF.Abs(size.y * s.y));
            // A billboard may turn any way: its box is the sphere around it.
            return new Bounds(Transform.Position, new Vector3(r, r, r));
        }
    }
}
