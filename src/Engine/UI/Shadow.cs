namespace SunnyParcels.Engine.UI;

/// <summary>Draws a copy of the graphic beside it, offset by <see cref="EffectDistance"/> (canvas units), in <see cref="EffectColor"/>.</summary>
public class Shadow : Component
{
    [Content]
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    [Content]
    public Vector2 EffectDistance { get; set; } = new(2f, -2f);
    public bool Enabled { get; set; } = true;

    /// <summary>The offsets at which copies are drawn.</summary>
    public virtual IEnumerable<Vector2> Offsets { get { yield return EffectDistance; } }
}
