using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The floating badge over a field, a tree or an animal: the crop's picture in a ring that a tree fills with its fruit.
/// It is a HUD element that follows its world anchor on screen; it fades and slides in when it appears. Once faded out
/// it goes back, hidden, to the copies its template keeps, for the next sign of that template; its owner holds it
/// through a <see cref="SignHandle"/>, which lets go of it then.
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
    private bool _hiding;

    // Where it goes back to once faded out (none: it is destroyed then), and what a showing changes, as the template has it.
    private KeptCopies<SceneObject, FieldSign>? _keptBy;
    private SceneObject? _template;
    private bool _restRead;
    private Sprite? _restIcon;
    private float _restHeight;
    private Action? _backToKept;

    /// <summary>Counts the showings this copy went back from: a handle of an earlier one no longer reaches it.</summary>
    internal int Use { get; private set; }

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

    /// <summary>Fading out after <see cref="Hide"/>.</summary>
    public bool IsHiding => _hiding;

    /// <summary>Once faded out, the copy goes back hidden to <paramref name="kept"/>, under <paramref name="template"/>.</summary>
    internal void KeptBy(KeptCopies<SceneObject, FieldSign> kept, SceneObject template)
    {
        _keptBy = kept;
        _template = template;
    }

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
        var group = Group;
        var root = Root;
        if (!_restRead)
        {
            _restRead = true;
            _restIcon = Icon?.Sprite;
            _restHeight = root?.AnchoredPosition.y ?? 0f;
        }
        _worldPos = anchor;
        _toFollow = toFollow;
        _yOffset = height;
        Place();
        if (RingFill != null) RingFill.FillAmount = 0f;
        if (Icon != null) Icon.Sprite = picture != null ? InteractionButton.LoadSprite(picture) : _restIcon;
        if (group != null)
        {
            group.Alpha = 0f;
            group.TweenAlpha(1f, AppearSeconds).SetLink(SceneObject);
        }
        if (root != null)
        {
            root.AnchoredPosition = new Vector2(root.AnchoredPosition.x, 0f);
            root.TweenAnchoredY(_restHeight, AppearSeconds).SetLink(SceneObject);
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
    /// Fades out from the present alpha over 0.3 s, then the sign goes. Asked again while fading (its owner asks every
    /// frame), the fade goes on: restarting it each frame would keep the sign on screen for good.
    /// </summary>
    public void Hide()
    {
        if (_hiding) return;
        _hiding = true;
        var group = Group;
        if (group == null)
        {
            BackToKept();
            return;
        }
        Tweens.Kill(group);
        group.TweenAlpha(0f, FadeSeconds).SetLink(SceneObject).OnComplete(_backToKept ??= BackToKept);
    }

    // The end of a fade: hidden and kept for the next sign of its template, as a new copy would be.
    private void BackToKept()
    {
        if (!IsAlive) return;
        if (_keptBy == null || _template == null || _template.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (Group != null) Tweens.Kill(Group);
        var root = Root;
        if (root != null)
        {
            Tweens.Kill(root);
            root.AnchoredPosition = new Vector2(root.AnchoredPosition.x, _restHeight);
        }
        Use++;
        _hiding = false;
        _tree = null;
        _toFollow = null;
        _worldPos = Unset;
        SceneObject.SetActive(false);
        _keptBy.Keep(_template, this);
    }
}

/// <summary>
/// An owner's hold on the sign shown for it: the sign while that showing lasts (shown or fading out), null once it went
/// back to be reused or was destroyed, so an old handle never hides or moves a sign shown for someone else.
/// </summary>
public readonly struct SignHandle
{
    private readonly FieldSign? _sign;
    private readonly int _use;

    internal SignHandle(FieldSign sign)
    {
        _sign = sign;
        _use = sign.Use;
    }

    public FieldSign? Sign => _sign != null && _sign.IsAlive && _sign.Use == _use ? _sign : null;
}
