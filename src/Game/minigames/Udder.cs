/*
 * Bounce starts a swing, Update fades its strength and advances its clock on each frame, and
 * FixedUpdate poses the two pivots from those values through Swing. Once the strength has run out
 * or Stop is called, both steps return early and the pivots keep their last pose.
 */
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>One of the cow's udders: a small damped pendulum that bounces when touched.</summary>
public class Udder : Behaviour
{
    public const float BounceSpeed = 5f;

    /// <summary>The swing pivot, tilted about its local x axis.</summary>
    [Content]
    public Transform? XRot;
    /// <summary>The turn pivot, turned about its local z axis.</summary>
    [Content]
    public Transform? YRot;
    [Content]
    public MeshRenderer? UdderVisual;

    private float _udderPendulumIntensity;
    private float _bounceTime;
    private float _desynchStart;
    private bool _isSwinging;

    public bool IsSwinging => _isSwinging;

    public float Intensity => _udderPendulumIntensity;

    public void Bounce(float intensity)
    {
        // A random phase keeps udders touched together from swinging in step.
        _desynchStart = Rand.Range(-0.25f, 0.25f);
        _udderPendulumIntensity = intensity;
        _bounceTime = 0f;
        _isSwinging = true;
    }

    public void Stop()
    {
        _isSwinging = false;
        _udderPendulumIntensity = 0f;
    }

    public void DesynchPendulum() => _desynchStart = Rand.Range(-0.25f, 0.25f);

    protected override void Update()
    {
        if (!_isSwinging) return;
        float dt = GameTime.DeltaTime;
        // Strength falls by 5 per second, so Bounce(10) swings for about 2 s.
        _udderPendulumIntensity = Math.Max(0f, _udderPendulumIntensity - 5f * dt);
        _bounceTime += dt;
        if (_udderPendulumIntensity <= 0.01f) _isSwinging = false;
    }

    protected override void FixedUpdate() => Swing();

    public void Swing()
    {
        if (!_isSwinging) return;
        // Strength is the largest tilt in degrees; one swing to and fro takes 2π / 5, about 1.26
        // s.
        if (XRot != null)
            XRot.LocalRotation = Quaternion.Euler(_udderPendulumIntensity * MathF.Sin(_desynchStart + _bounceTime * BounceSpeed), 0f, 0f);
        if (YRot != null) YRot.LocalRotation = Quaternion.Euler(0f, 0f, (_bounceTime + _desynchStart) * 360f);
    }
}
