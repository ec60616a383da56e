using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A grower that also gives its vine a heading: its base, either way round, with some jitter.</summary>
public class GrapeGrower : Grower
{
    [Content] public float YRotation;
    [Content] public float MinMaxRange;

    public override void Grow(bool instant)
    {
        float y = YRotation + (Rand.Value > 0.5f ? 180f : 0f) + Rand.Range(-MinMaxRange, MinMaxRange);
        Transform.Rotation = Quaternion.Euler(0f, y, 0f);
        base.Grow(instant);
    }
}
