namespace SunnyParcels.Engine.UI;

/// <summary>A soft outline: four shadow copies around the graphic.</summary>
public sealed class Outline : Shadow
{
    public override int OffsetCount => 4;

    public override Vector2 Offset(int index)
    {
        var d = EffectDistance;
        float x = MathF.Abs(d.x), y = MathF.Abs(d.y);
        return new Vector2((index & 1) == 0 ? x : -x, index < 2 ? y : -y);
    }
}
