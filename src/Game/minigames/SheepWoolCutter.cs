/*
 * Turns a held pointer into shearing. Init must run first, since it fetches and resets the
 * paintable fleece that Cut needs. Each frame Update casts the pointer's ray: a hit goes to Cut,
 * which paints, passes the rise in red to the wool effects and refreshes Progress, while a miss or
 * a released pointer stops the wool. Update also steers the camera rig, and a chain of delayed
 * calls plays the sheep's idle animations.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// The shears of the shearing game, on the fleece: where the pointer's ray meets the fleece it is painted white, wool
/// flies while enough is cut, and the camera circles the sheep slowly.
/// </summary>
public class SheepWoolCutter : Behaviour
{
    public const float DefaultBrushRadius = 0.0055f;
    /// <summary>
    /// Added at the brush's centre per cut, fading to nothing at its edge. A bare vertex there
    /// reads 0.15, 0.30, 0.45, then 0.60, so it counts as painted on the fourth cut.
    /// </summary>
    public const float BrushIntensity = 0.15f;
    public const float CutInterval = 0.033f;
    public const float FillAbove = 0.8f;
    public const float HapticInterval = 0.1f;

    private Paintable? _paintable;
    [Content]
    public Animator? SheepAnimator;
    [Content]
    public ParticleSystem?[] Systems = [];
    [Content]
    public float[] maxRates = [];
    [Content]
    public float FXThreshold = 0.3f;
    /// <summary>
    /// Ramps from 0 to 1 over the 2 s after Init, so the sideways turn eases in to -20 instead of
    /// jumping.
    /// </summary>
    private float _camMove;
    private TweenHandle _sheepMoveTween;
    public float Progress;
    /// <summary>The shears' reach in the fleece mesh's own units.</summary>
    [Content]
    public float BrushRadius = DefaultBrushRadius;
    private float _lastPaint = float.MinValue;
    private float _delayHaptics = float.MinValue;

    public Paintable? Paintable => _paintable;

    public void Init()
    {
        _paintable = GetComponent<Paintable>();
        _paintable?.Init();
        Progress = 0f;
        var rig = CameraRig.Instance;
        if (rig != null)
        {
            var root = Transform.Parent?.Parent?.Parent ?? Transform;
            rig.Target = root;
            rig.SetDistance(2.5f, 1.5f, Ease.InOutQuad, ignoreTimeScale: true);
            rig.SetHeight(0.64f, 1.5f, Ease.InOutQuad, ignoreTimeScale: true);
            // The farm's own framing sets the farmer off the middle; the sheep is shorn in the middle of the screen.
            rig.SetOffset(Vector3.zero, 1.5f, Ease.InOutQuad, ignoreTimeScale: true);
            rig.SetFreeze(true);
        }
        Tweens.Value(0f, 1f, 2f, v => _camMove = v).SetLink(SceneObject);
        // Ends the chain left by an earlier Init; otherwise two would run side by side.
        _sheepMoveTween.Kill();
        _sheepMoveTween = Tweens.DelayedCall(Rand.Range(2f, 3f), SheepMove, ignoreTimeScale: true).SetLink(SceneObject);
    }

    public void SheepMove()
    {
        // Returning here schedules no further call, so the chain stops on an inactive sheep until
        // Init starts it again.
        if (!SceneObject.ActiveInHierarchy) return;
        SheepAnimator?.Play(Rand.Value > 0.5f ? "Idle B" : "Idle C");
        _sheepMoveTween = Tweens.DelayedCall(Rand.Range(3f, 10f), SheepMove, ignoreTimeScale: true).SetLink(SceneObject);
    }

    protected override void Update()
    {
        var rig = CameraRig.Instance;
        if (Input.GetMouseButton(0))
        {
            var camera = rig?.Camera ?? Camera.Main;
            if (camera != null && Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit, 100f, Layers.GetMask("MiniGame")))
                Cut(hit.Point, hit.Normal);
            else SpawnWoolFXs(0f, Vector3.zero, Vector3.up);
        }
        else SpawnWoolFXs(0f, Vector3.zero, Vector3.up);
        if (rig == null) return;
        rig.MoveYRotation(-20f * _camMove, 90f, true);
        // The sine is mapped to 0..1, so the pitch swings between 15 and 45, one full cycle in
        // about 12.6 s of game time.
        rig.MoveXRotation(15f + (MathF.Sin(0.5f * GameTime.Time) + 1f) * 0.5f * 30f, 90f, false);
    }

    /// <summary>A cut at a point of the fleece, at most one per 0.033 s; between cuts the wool keeps its rate.</summary>
    public void Cut(Vector3 point, Vector3 normal)
    {
        if (_paintable == null || !(GameTime.Time > _lastPaint + CutInterval)) return;
        _lastPaint = GameTime.Time;
        float amount = _paintable.Paint(point, BrushRadius, Color.white, BrushIntensity);
        SpawnWoolFXs(amount, point, normal);
        Progress = _paintable.Completion;
        // Past 80 % every cut also whitens the whole fleece a little, so missed spots finish
        // themselves: a bare vertex needs about 50 cuts to reach 0.5.
        if (Progress > FillAbove) _paintable.Fill(Color.white, 0.01f);
    }

    public void SpawnWoolFXs(float amount, Vector3 point, Vector3 normal)
    {
        // Written as a negation so that a NaN amount also stops the wool.
        if (!(amount >= FXThreshold))
        {
            SetParticleEmissionValue(0f);
            return;
        }
        var first = Systems.Length > 0 ? Systems[0] : null;
        // A zero normal gives no direction to look along, so the emitter keeps its last place.
        if (first != null && normal.sqrMagnitude > 1e-12f)
        {
            first.Transform.Position = point;
            first.Transform.Rotation = Quaternion.LookRotation(normal, Transform.Up);
        }
        SetParticleEmissionValue(amount);
        if (GameTime.Time > _delayHaptics + HapticInterval)
        {
            GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
            _delayHaptics = GameTime.Time;
        }
    }

    public void SetParticleEmissionValue(float ratio)
    {
        for (int i = 0; i < Systems.Length; i++)
        {
            var system = Systems[i];
            if (system == null) continue;
            // A system without a matching rate emits nothing.
            float max = i < maxRates.Length ? maxRates[i] : 0f;
            system.EmissionRateOverTime = max * ratio;
            if (ratio > 0f && !system.IsPlaying) system.Play();
        }
    }
}
