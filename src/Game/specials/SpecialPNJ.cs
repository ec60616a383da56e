using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// A special character standing on its own parcel and offering one action for the whole farm, paid by a rewarded video
/// or free the first time. The farmer's contact shows its offer in the shared speech bubble, which hides 1 s after the
/// last contact; the tool box offers the action while the character is the farmer's selection and has something to do.
/// </summary>
public class SpecialPNJ : Behaviour, IDetectable, IRewardedCharacter, IParcelContent
{
    /// <summary>Seconds the bubble stays after the last contact.</summary>
    public const float BubbleLinger = 1f;
    public const float CrossFadeLength = 0.2f;

    /// <summary>The rewarded button's placement (its video's is "InterBut_" + this).</summary>
    [Content(Required = true)]
    public string RVPlacement = "";
    /// <summary>The icon of the character's parcel on the mini-map.</summary>
    [Content]
    public Sprite? MinimapPicto;
    [Content]
    public Sprite? RVPicto;
    /// <summary>States "Happy" and "Idle".</summary>
    [Content(Required = true)]
    public Animator? Animator;
    [Content]
    public float DanceDuration = 4f;
    /// <summary>The key of the plain bubble's caption (and of the tree man's offer).</summary>
    [Content]
    public string DefaultCaption = "";
    /// <summary>Contacts show the bubble.</summary>
    public bool CanInterract = true;
    /// <summary>What hops while the character dances; none keeps it still.</summary>
    [Content]
    public Transform? DanceRoot;

    private float _hideBubbleAfter;
    private bool _isInterracting;
    private float _danceClock;
    private Vector3 _danceRest;
    private Quaternion _danceRestRotation;
    private bool _danceRestKnown;

    string IRewardedCharacter.RVPlacement => RVPlacement;
    Sprite? IRewardedCharacter.RVPicto => RVPicto;

    /// <summary>Whether the action has something to do now; a plain character never offers one.</summary>
    public virtual bool IsRVActionReady => false;

    /// <summary>The game time at which the bubble hides unless another contact comes.</summary>
    public float HideBubbleAfter => _hideBubbleAfter;

    public bool IsInterracting => _isInterracting;

    public bool IsDancing => Animator != null && Animator.IsInState("Happy");

    /// <summary>The shared bubble shows this character; setting it shows the offer (with fresh numbers) or hides it.</summary>
    public bool IsShowingBubble
    {
        get => MerchandBubble.Instance?.Target == Transform;
        set
        {
            if (value == IsShowingBubble) return;
            if (value) ActivateBubble();
            else DeactivateBubble();
        }
    }

    /// <summary>The farmer's contact: the bubble shows and stays until 1 s after the last one.</summary>
    public void Interact(SceneObject sender) => Interact();

    public virtual string GetCaption() => LocalizationManager.Instance?.Localize(DefaultCaption) ?? DefaultCaption;

    /// <summary>The action, after a watched video or at once when free: the offer shows again with fresh numbers and the character dances.</summary>
    public virtual void OnRVWatched()
    {
        DeactivateBubble();
        ActivateBubble();
        Dance();
    }

    protected virtual void Interact()
    {
        if (!CanInterract) return;
        if (!IsShowingBubble) ActivateBubble();
        _isInterracting = true;
        _hideBubbleAfter = GameTime.Time + BubbleLinger;
    }

    /// <summary>The plain bubble with the caption.</summary>
    public virtual void ActivateBubble() => MerchandBubble.Instance?.Active(GetCaption(), Transform);

    public virtual void DeactivateBubble() => MerchandBubble.Instance?.Desactive();

    /// <summary>Its parcel's cell shows its <see cref="MinimapPicto"/>; it has nothing of its own to start there.</summary>
    public MiniMapCell.Kind MapKind => MiniMapCell.Kind.Special;

    protected override void Update() => FrameUpdate();

    protected virtual void FrameUpdate()
    {
        if (_isInterracting && GameTime.Time >= _hideBubbleAfter)
        {
            if (IsShowingBubble) DeactivateBubble();
            _isInterracting = false;
        }
        Hop();
    }

    public void InteractAction() { }

    /// <summary>"Happy" for <see cref="DanceDuration"/> seconds of real time, then "Idle".</summary>
    protected void Dance()
    {
        Animator?.CrossFade("Happy", CrossFadeLength);
        Tweens.DelayedCall(DanceDuration, () =>
        {
            if (IsAlive) Animator?.CrossFade("Idle", CrossFadeLength);
        }, ignoreTimeScale: true).SetTarget(this);
    }

    /// <summary>After <paramref name="seconds"/> of real time the bubble answers contacts again.</summary>
    protected void BlockInteraction(float seconds)
    {
        CanInterract = false;
        Tweens.DelayedCall(seconds, () => CanInterract = true, ignoreTimeScale: true).SetTarget(this);
    }

    // The dance as the player sees it: little hops with a turn while "Happy" plays, back at rest otherwise.
    private void Hop()
    {
        var root = DanceRoot;
        if (root == null || !root.IsAlive) return;
        if (!_danceRestKnown)
        {
            _danceRest = root.LocalPosition;
            _danceRestRotation = root.LocalRotation;
            _danceRestKnown = true;
        }
        if (IsDancing)
        {
            _danceClock += GameTime.DeltaTime;
            float hop = MathF.Abs(MathF.Sin(_danceClock * 7f)) * 0.35f;
            root.LocalPosition = _danceRest + new Vector3(0f, hop, 0f);
            root.LocalRotation = _danceRestRotation * Quaternion.Euler(0f, MathF.Sin(_danceClock * 3.5f) * 25f, 0f);
        }
        else if (_danceClock != 0f)
        {
            _danceClock = 0f;
            root.LocalPosition = _danceRest;
            root.LocalRotation = _danceRestRotation;
        }
    }
}
