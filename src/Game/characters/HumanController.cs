using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// A person who works fields: the tool in hand (equal to the cell state it works), the work animations on the upper
/// body (1), harvest (2) and spine (3) layers, and the work effects.
/// </summary>
public abstract class HumanController : EntityController
{
    public const int NoTask = -5;

    public Field.State FieldTool = Field.State.Null;
    [Content(Required = true)]
    public ToolObjects?[] Tools = [];
    [Content(Required = true)]
    public SmoothFXActivation? FX_Water;
    [Content(Required = true)]
    public SmoothFXActivation? FX_Seed;
    [Content(Required = true)]
    public SceneObject?[] FX_Slash = [];
    [Content(Required = true)]
    public Transform? WateringCanRoot;
    [Content]
    public float AnimBlendingDuration = 0.25f;

    protected CropData? _prevCrop;
    public Field? CurrentField;
    public IDetectable? CurrentPNJ;
    public IDetectable? CurrentFishingSpot;
    protected int _taskInt = NoTask;
    /// <summary>
    /// Room for the colliders of one of a character's scans (a tool's volume over a merged field touches tens of
    /// cells): the buffers start this large rather than growing in play.
    /// </summary>
    public const int QueryCapacity = 64;

    protected TweenHandle _TopAvatarTween;
    protected TweenHandle _SpineAvatarTween;
    protected TweenHandle _HarvestTween;
    protected float _lastHarvestTime = float.MinValue;
    protected bool isInHarvestAnimation;
    public bool IsFreeze;
    protected FarmerMode? _currentFarmerMode;

    /// <summary>The work animation playing; −5 for none.</summary>
    public int TaskInt => _taskInt;

    public FarmerMode? CurrentFarmerMode { get => _currentFarmerMode; set => _currentFarmerMode = value; }

    public bool IsWorking => CurrentField != null && CurrentField.IsAlive && FieldTool == CurrentField.FieldState;

    protected override void OnStartHook()
    {
        FX_Seed?.Desactive(false);
        HideSlash();
        _TopAvatarTween = Tweens.Sequence();
        _SpineAvatarTween = Tweens.Sequence();
        _HarvestTween = Tweens.Sequence();
        Animator?.SetLayerWeight(1, 0f);
        Animator?.SetLayerWeight(2, 0f);
    }

    public virtual void TakeTool(Field.State tool)
    {
        FieldTool = tool;
        if (this is PlayerController farmer) farmer.SetBikeState(false, false);
        if (tool == Field.State.Seed) Animator?.Play("SpineIdle", 3);
        else if (tool == Field.State.Water)
        {
            Animator?.Play("PrepareToIrigate", 1);
            Animator?.Play("SpineWaving", 3);
        }
        if (tool is Field.State.Seed or Field.State.Water)
        {
            _SpineAvatarTween.Kill();
            _SpineAvatarTween = BlendLayer(3, 0.5f, AnimBlendingDuration);
        }
    }

    public void PlayAnimationForTask(Field.State state, bool force = false)
    {
        if (!force && (IsFreeze || (int)state == _taskInt)) return;
        _taskInt = (int)state;
        if (_TopAvatarTween.IsActive) _TopAvatarTween.Complete();
        _TopAvatarTween = BlendLayer(state == Field.State.Harvest ? 2 : 1, 1f, AnimBlendingDuration);
        switch (state)
        {
            case Field.State.Seed:
                Animator?.Play("Seeding", 1, 0.75f);
                FX_Seed?.Active();
                break;
            case Field.State.Harvest:
                Animator?.Play("Slashing", 2);
                Animator?.Play("TopIdle", 1);
                foreach (var slash in FX_Slash) slash?.SetActive(true);
                break;
            case Field.State.Water:
                Animator?.Play("Irrigate", 1);
                FX_Water?.Active();
                break;
        }
    }

    /// <summary>
    /// One contact of the tool's volume: a cell in the tool's stage is worked (with the work animation, but for the
    /// harvest's own), anything else is touched. Returns the walking speed factor the contact asks for: the type's
    /// factor while working, none (1) for a harvest without a ripe crop near.
    /// </summary>
    protected float WorkContact(IDetectable detectable, bool ripeNear)
    {
        if (detectable is FieldCell cell)
        {
            if (cell.CurrentState == FieldTool)
            {
                cell.Interact(SceneObject);
                if (FieldTool != Field.State.Harvest) PlayAnimationForTask(FieldTool);
            }
        }
        else detectable.Interact(SceneObject);
        float f = IsWorking ? GameController.GetSpeedMultiplierForDetectableType(detectable) : 1f;
        return FieldTool == Field.State.Harvest && !ripeNear ? 1f : f;
    }

    /// <summary>Blends a layer's weight from its current value, linked to this person's lifetime.</summary>
    protected Tween BlendLayer(int layer, float to, float duration)
    {
        float from = Animator != null ? Animator.GetLayerWeight(layer) : 0f;
        return Tweens.Value(from, to, duration, LayerWeightSetter(layer)).SetLink(SceneObject);
    }

    // One weight setter per animation layer the blends use, made once: a blend makes no closure.
    private Action<float>? _layer1Weight, _layer2Weight, _layer3Weight, _workLayersWeight;

    private Action<float> LayerWeightSetter(int layer) => layer switch
    {
        1 => _layer1Weight ??= v => Animator?.SetLayerWeight(1, v),
        2 => _layer2Weight ??= v => Animator?.SetLayerWeight(2, v),
        3 => _layer3Weight ??= v => Animator?.SetLayerWeight(3, v),
        _ => AnyLayerWeight(layer),
    };

    private Action<float> AnyLayerWeight(int layer) => v => Animator?.SetLayerWeight(layer, v);

    /// <summary>Off the field: the work layers blend out, the tool's effects stop and no tool is held.</summary>
    protected void PutToolAway()
    {
        if (_taskInt != NoTask)
        {
            if (!_TopAvatarTween.IsActive || _TopAvatarTween.IsPlaying)
            {
                _TopAvatarTween.Kill();
                float from = Animator != null ? Animator.GetLayerWeight(1) : 0f;
                _TopAvatarTween = Tweens.Value(from, 0f, AnimBlendingDuration, _workLayersWeight ??= v =>
                {
                    Animator?.SetLayerWeight(1, v);
                    Animator?.SetLayerWeight(2, v);
                }).SetLink(SceneObject);
            }
            if (!_SpineAvatarTween.IsActive || _SpineAvatarTween.IsPlaying)
            {
                _SpineAvatarTween.Kill();
                _SpineAvatarTween = BlendLayer(3, 0f, AnimBlendingDuration);
            }
            Animator?.CrossFade("TopIdle", 0.25f, 1);
        }
        _taskInt = NoTask;
        FX_Water?.Desactive(false);
        FX_Seed?.Desactive(false);
        HideSlash();
        FieldTool = Field.State.Null;
    }

    // The hide as a completion, made once (every harvest's end blends the slash out).
    protected Action HideSlashCall => _hideSlash ??= HideSlash;
    private Action? _hideSlash;

    protected void HideSlash()
    {
        foreach (var slash in FX_Slash) slash?.SetActive(false);
    }

    protected void HideAllTools()
    {
        foreach (var tool in Tools)
            if (tool != null)
                foreach (var o in tool.Objs) o?.SetActive(false);
    }
}
