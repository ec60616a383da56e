using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// The throw shared by every pickup: two hops and a slide to a random point on a circle around the start, after a
/// random wait of up to 0.2 s; 1 s of flight.
/// </summary>
public static class PickupThrow
{
    public const float MaxStartDelay = 0.2f;
    public const float FlightTime = 1f;

    /// <summary>
    /// Throws <paramref name="pickup"/> from <paramref name="start"/> to a point between the two distances away, raised by
    /// <paramref name="height"/>. The sequence dies with the pickup; <paramref name="onComplete"/> runs when it lands.
    /// </summary>
    public static Sequence Throw(Transform pickup, Vector3 start, float minDistance, float maxDistance, float height, Action? onComplete)
    {
        Vector3 offset = Quaternion.Euler(0f, Rand.Range(0f, 360f), 0f) * Vector3.forward * Rand.Range(minDistance, maxDistance);
        return ThrowTo(pickup, start, start + offset + new Vector3(0f, height, 0f), onComplete);
    }

    /// <summary>Throws <paramref name="pickup"/> from <paramref name="start"/> to a chosen <paramref name="target"/>, with the same hops.</summary>
    public static Sequence ThrowTo(Transform pickup, Vector3 start, Vector3 target, Action? onComplete)
    {
        pickup.Position = start;
        var sequence = Tweens.Sequence()
            .Append(pickup.TweenMoveY(target.y + 2f, 0.3f).SetEase(Ease.OutQuad))
            .Append(pickup.TweenMoveY(target.y, 0.3f).SetEase(Ease.InQuad))
            .Append(pickup.TweenMoveY(target.y + 1f, 0.2f).SetEase(Ease.OutQuad))
            .Append(pickup.TweenMoveY(target.y, 0.2f).SetEase(Ease.InQuad))
            .Insert(0f, pickup.TweenMoveX(target.x, FlightTime).SetEase(Ease.Linear))
            .Insert(0f, pickup.TweenMoveZ(target.z, FlightTime).SetEase(Ease.Linear));
        sequence.SetDelay(Rand.Range(0f, MaxStartDelay)).SetLink(pickup.SceneObject);
        if (onComplete != null) sequence.OnComplete(onComplete);
        return sequence;
    }
}
