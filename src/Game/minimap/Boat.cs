using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>The boat moored at a dock; its chimney smokes when it comes in.</summary>
public class Boat : Behaviour
{
    [Content]
    public ParticleSystem? Smoke;

    // The puffs rise slowly, grow and fade; they run on real time, as the trip's end does.
    protected override void Awake()
    {
        if (Smoke == null) return;
        Smoke.EmissionRateOverTime = 14f;
        Smoke.StartSizeMax = 0.65f;
        Smoke.ColorOverLifetime = true;
        Smoke.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        Smoke.EndSizeMultiplier = 2.2f;
        Smoke.ConeAngle = 12f;
        Smoke.UseUnscaledTime = true;
    }

    /// <summary>Smokes for <paramref name="duration"/> seconds of real time.</summary>
    public void PlaySmoke(float duration)
    {
        if (Smoke == null) return;
        var smoke = Smoke;
        smoke.Play();
        Tweens.DelayedCall(duration, () =>
        {
            if (smoke.IsAlive) smoke.Stop();
        }, ignoreTimeScale: true).SetLink(SceneObject);
    }
}
