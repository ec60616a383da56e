namespace SunnyParcels.Engine.UI;

/// <summary>Draws a copy of the graphic beside it, offset by <see cref="EffectDistance"/> (canvas units), in <see cref="EffectColor"/>.</summary>
public class Shadow : Component
{
    [Content]
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    [Content]
    public Vector2 EffectDistance { get; set; } = new(2f, -2f);
    public bool Enabled { get; set; } = true;

    /// <summary>How many copies are drawn.</summary>
    public virtual int OffsetCount => 1;

    /// <summary>The offset of the copy <paramref name="index"/> (from 0 to <see cref="OffsetCount"/> − 1).</summary>
    public virtual Vector2 Offset(int index) => EffectDistance;
}
