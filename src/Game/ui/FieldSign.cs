using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The floating badge over a field, a tree or an animal: the crop's picture in a ring that a tree fills with its fruit.
/// It is a HUD element that follows its world anchor on screen; it fades and slides in when it appears.
/// </summary>
public class FieldSign : Behaviour
{
    public const float AppearSeconds = 0.3f;
    public const float FadeSeconds = 0.3f;

    [Content(Required = true)]
    public Image? RingFill;
    [Content(Required = true)]
    public Image? Icon;
    [Content(Required = true)]
    public CanvasGroup? Group;
    [Content(Required = true)]
    public RectTransform? Root;
    /// <summary>Heights above the anchor, in world units, for fields, trees and followed objects.</summary>
    [Content]
    public float FieldYOffset = 65f;
    [Content]
    public float TreeYOffset = 130f;
    [Content]
    public float AnimalOffset;

    private static readonly Vector3 Unset = new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    private Vector3 _worldPos = Unset;
    private float _yOffset;
    private Tree? _tree;
    private Transform? _toFollow;
    private bool _destroying;

    public Tree? Tree => _tree;

    public Transform? Followed => _toFollow != null && _toFollow.IsAlive ? _toFollow : null;

    /// <summary>The world point the sign stands over (its anchor raised by its height).</summary>
    public Vector3 WorldPoint
    {
        get
        {
            var followed = Followed;
            var anchor = followed != null ? followed.Position : _worldPos;
            return anchor + new Vector3(0f, _yOffset, 0f);
        }
    }

    /// <summary>Fading out after <see cref="Destroy"/>.</summary>
    public bool IsDestroying => _destroying;

    public void Init(Field field) => Appear(field.GetSignPosition(), null, FieldYOffset, field.Crop?.Icon);

    public void Init(Tree tree, Transform root)
    {
        _tree = tree;
        Appear(root.Position, null, TreeYOffset, tree.Data?.Icon);
    }

    public void Init(AnimalController animal) => Appear(Unset, animal.Transform, AnimalOffset, animal.Loot?.Icon);

    public void Init(Transform toFollow, Sprite? sprite)
    {
        Appear(Unset, toFollow, AnimalOffset, null);
        if (Icon != null) Icon.Sprite = sprite;
    }

    private void Appear(Vector3 anchor, Transform? toFollow, float height, string? picture)
    {
        _worldPos = anchor;
        _toFollow = toFollow;
        _yOffset = height;
        Place();
        if (RingFill != null) RingFill.FillAmount = 0f;
        if (Icon != null && picture != null) Icon.Sprite = InteractionButton.LoadSprite(picture);
        var group = Group;
        if (group != null)
        {
            group.Alpha = 0f;
            Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, AppearSeconds).SetTarget(group).SetLink(SceneObject);
        }
        var root = Root;
        if (root != null)
        {
            float height0 = root.AnchoredPosition.y;
            root.AnchoredPosition = new Vector2(root.AnchoredPosition.x, 0f);
            Tweens.ToAxis(() => root.AnchoredPosition, p => root.AnchoredPosition = p, height0, 1, AppearSeconds).SetTarget(root).SetLink(SceneObject);
        }
    }

    protected override void LateUpdate()
    {
        Place();
        if (_tree != null && _tree.IsAlive && RingFill != null) RingFill.FillAmount = _tree.FruitsRatio;
    }

    private void Place()
    {
        if (Followed == null && float.IsNegativeInfinity(_worldPos.x)) return;
        var rect = RectTransform.Of(SceneObject);
        rect.AnchoredPosition = UIController.AnchoredPositionAt(rect, UIController.WorldToScreen(WorldPoint));
    }

    /// <summary>
    /// Fades out from the present alpha over 0.3 s, then removes the sign. Asked again while fading (its owner asks every
    /// frame), the fade goes on: restarting it each frame would keep the sign on screen for good.
    /// </summary>
    public void Destroy()
    {
        if (_destroying) return;
        _destroying = true;
        var group = Group;
        if (group == null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Tweens.Kill(group);
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSeconds).SetTarget(group).SetLink(SceneObject)
            .OnComplete(() => { if (IsAlive) SceneObject.Destroy(SceneObject); });
    }
}
