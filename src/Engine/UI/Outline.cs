namespace SunnyParcels.Engine.UI;

/// <summary>A soft outline: four shadow copies around the graphic.</summary>
public sealed class Outline : Shadow
{
    public override IEnumerable<Vector2> Offsets
    {
        get
        {
            var d = EffectDistance;
            float x = MathF.Abs(d.x), y = MathF.Abs(d.y);
            yield return new Vector2(x, y);
            yield return new Vector2(-x, y);
            yield return new Vector2(x, -y);
            yield return new Vector2(-x, -y);
        }
    }
}
