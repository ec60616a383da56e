using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// Bends a plant (or a decoration) away from whoever walks through its trigger volume, and springs it back upright
/// when they leave. A plant still growing in is left alone.
/// </summary>
public class CropMover : Behaviour
{
    /// <summary>Squared horizontal distance below which the plant leans away (beyond it, slightly toward).</summary>
    public const float ContactDist = 0.9f;
    public const float LeanSpeed = 80f;
    public const float TurnSpeed = 50f;

    [Content] public Transform? VisualRoot;
    /// <summary>Degrees of lean per unit of (contact distance − squared distance).</summary>
    [Content] public float mult = 100f;

    private Grower? _grower;
    private float _oldIntensity;

    public float Lean => _oldIntensity;

    protected override void Start() => _grower = VisualRoot != null ? VisualRoot.SceneObject.GetComponentInChildren<Grower>() : null;

    /// <summary>The lean a body at this offset from the plant asks for, in degrees.</summary>
    public static float TargetLean(Vector3 offset, float mult)
    {
        offset.y = 0f;
        return (ContactDist - offset.sqrMagnitude) * mult;
    }

    /// <summary>
    /// The rotation leaning the plant by <paramref name="angle"/> away from a body at <paramref name="offset"/>;
    /// a body exactly at the centre names no direction, so no lean.
    /// </summary>
    public static Quaternion LeanRotation(Vector3 offset, float angle)
    {
        offset.y = 0f;
        if (offset.sqrMagnitude < 1e-8f) return Quaternion.identity;
        return Quaternion.AngleAxis(angle, new Vector3(-offset.z, 0f, offset.x));
    }

    private bool Growing => _grower != null && _grower.IsAlive && _grower.IsGrowing;

    // Only bodies that walk bend plants: the ground, the parcels' boxes and other still colliders around them do not.
    private static bool Walks(Collider other) => other.AttachedRigidbody != null;

    protected override void OnTriggerStay(Collider other)
    {
        if (Walks(other)) Bend(other.Transform.Position);
    }

    /// <summary>One physics step of bending away from a body at <paramref name="bodyPosition"/>.</summary>
    public void Bend(Vector3 bodyPosition)
    {
        if (Growing || VisualRoot == null) return;
        var o = bodyPosition - Transform.Position;
        o.y = 0f;
        float angle = _oldIntensity.RemoveJitters(TargetLean(o, mult), LeanSpeed);
        var target = LeanRotation(o, angle);
        VisualRoot.Rotation = VisualRoot.Rotation.RemoveJitters(target, TurnSpeed);
        _oldIntensity = angle;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Walks(other)) Release();
    }

    /// <summary>The body left: the plant springs back upright.</summary>
    public void Release()
    {
        if (Growing || VisualRoot == null) return;
        _oldIntensity = 0f;
        Tweens.Kill(VisualRoot);
        VisualRoot.TweenLocalRotate(Quaternion.identity, 0.6f).SetEase(Ease.OutBack).SetLink(VisualRoot.SceneObject);
    }

    /// <summary>Upright at once, with no lean kept (a plant shown again after it was put away).</summary>
    public void Straighten()
    {
        _oldIntensity = 0f;
        if (VisualRoot == null) return;
        Tweens.Kill(VisualRoot);
        VisualRoot.LocalRotation = Quaternion.identity;
    }

    /// <summary>
    /// Wraps an object so it can bend: a root (named after it + "_root", on the "CropMove" layer, carrying the mover)
    /// at its place and a rotated root under it holding the object, keeping its world placement.
    /// </summary>
    [ScriptReachable]
    public static CropMover Wrap(SceneObject target, float mult)
    {
        var t = target.Transform;
        var root = new SceneObject(target.Name + "_root");
        root.Transform.SetParent(t.Parent, worldPositionStays: false);
        root.Transform.Position = t.Position;
        var rotated = new SceneObject(target.Name + "_rotated_root");
        rotated.Transform.SetParent(root.Transform, worldPositionStays: false);
        rotated.Transform.LocalPosition = Vector3.zero;
        t.SetParent(rotated.Transform, worldPositionStays: true);
        root.Layer = Layers.NameToLayer("CropMove");
        var mover = root.AddComponent<CropMover>();
        mover.VisualRoot = rotated.Transform;
        mover.mult = mult;
        return mover;
    }
}
