using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// A fish of the underwater scene: it wanders inside its swim bounds on a noise path of its own, and once it bites it
/// is drawn onto the hook, wobbling less the tauter the line. A caught fish stops swimming; the fishing game moves it.
/// </summary>
public class Fish : Behaviour
{
    /// <summary>How far a hooked fish wobbles round the hook on a slack line.</summary>
    public const float HookedWobble = 4f;

    /// <summary>The speed of the swim noise.</summary>
    [Content]
    public float speed = 0.25f;
    /// <summary>Played when the fish bites.</summary>
    [Content]
    public ParticleSystem? HookedParticles;
    /// <summary>What the fish gives when caught; its tracking name names the kind ("RareFish" is the rare one).</summary>
    [Content(Required = true)]
    public CropData? Data;
    /// <summary>The fish's mouth: where the line meets it once it is fully on the hook.</summary>
    [Content]
    public Transform? HookHook;

    /// <summary>Hauled out: the fish no longer swims.</summary>
    public bool IsCaugth;
    /// <summary>How taut the line is, written each frame by the fishing game while this fish is hooked.</summary>
    public float LineTension;

    private Bounds _bounds;
    private float _seed;
    private Transform? _hook;
    private float _hookRatio;
    private Vector3 _lastPosition;

    public Bounds SwimBounds => _bounds;
    public float Seed => _seed;
    public Transform? HookTransform => _hook != null && _hook.IsAlive ? _hook : null;
    public float HookRatio => _hookRatio;
    public bool IsRare => Data?.TrackingName == "RareFish";

    /// <summary>Stores the swim bounds and draws the fish's own noise seed from [0, 1000].</summary>
    public void Init(Bounds bounds)
    {
        _bounds = bounds;
        _seed = Rand.Range(0f, 1000f);
        _lastPosition = Transform.Position;
    }

    /// <summary>
    /// The fish bites: it is drawn onto the hook over a second (medium haptic once it is on), its bite effect plays.
    /// </summary>
    public void Hook(Transform hook)
    {
        _hook = hook;
        if (HookedParticles != null && !HookedParticles.IsPlaying) HookedParticles.Play();
        Tweens.Value(0f, 1f, 1f, v => _hookRatio = v).SetEase(Ease.Linear).SetLink(SceneObject)
            .OnComplete(() => GameController.Instance?.TriggerHaptics(HapticKind.MediumImpact));
    }

    /// <summary>Where the line meets the fish: from the hook to the fish's mouth by how far it is on the hook.</summary>
    public Vector3 GetHookVisualPos()
    {
        var hook = HookTransform;
        var mouth = HookHook != null && HookHook.IsAlive ? HookHook.Position : Transform.Position;
        if (hook == null) return mouth;
        return Vector3.Lerp(hook.Position, mouth, _hookRatio);
    }

    /// <summary>The swim noise: three octaves of Perlin noise about 0, within about ±0.875.</summary>
    public static float fbm(float t, float seed)
    {
        float sum = 0f, amplitude = 1f, frequency = 1f;
        for (int i = 0; i < 3; i++)
        {
            sum += amplitude * (Maths.PerlinNoise(frequency * t, seed) - 0.5f);
            amplitude *= 0.5f;
            frequency *= 2f;
        }
        return sum;
    }

    /// <summary>The swim point at time <paramref name="t"/> (game seconds × speed).</summary>
    public Vector3 SwimPoint(float t)
    {
        var size = _bounds.Size;
        return _bounds.Center + new Vector3(fbm(t, _seed) * size.x, fbm(t / 4f, _seed + 10f) * size.y, fbm(t, _seed + 25f) * size.z);
    }

    /// <summary>Round the hook: the wobble shrinks to nothing on a fully taut line.</summary>
    public Vector3 HookedPoint(float t, Vector3 hook)
    {
        float k = 1f - LineTension;
        return hook + new Vector3(fbm(5f * t, _seed) * HookedWobble * k, fbm(2f * t, _seed + 10f) * 0.8f * k,
            fbm(5f * t, _seed + 25f) * HookedWobble * k);
    }

    protected override void Update()
    {
        if (IsCaugth) return;
        Step(GameTime.Time * speed);
    }

    /// <summary>One frame of swimming at noise time <paramref name="t"/>.</summary>
    public void Step(float t)
    {
        var position = SwimPoint(t);
        var hook = HookTransform;
        if (hook != null) position = Vector3.Lerp(position, HookedPoint(t, hook.Position), _hookRatio);
        if (!float.IsFinite(position.x) || !float.IsFinite(position.y) || !float.IsFinite(position.z)) return;
        if (hook != null && Transform.Position.y > -1f) Transform.Rotation = Quaternion.LookRotation(Vector3.up);
        else
        {
            var step = position - _lastPosition;
            if (step.magnitude >= 1e-5f) Transform.Rotation = Quaternion.LookRotation(step);
        }
        _lastPosition = position;
        Transform.Position = position;
    }
}
