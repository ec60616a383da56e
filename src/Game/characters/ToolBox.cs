using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The strip of action buttons that fits where the farmer stands: the field's tool, a tree's shake, a fishing spot's
/// throw, and the rewarded actions. At most one plain set and one rewarded button at a time; a new offer needs a hide.
/// </summary>
public class ToolBox : Behaviour
{
    private static ToolBox? _instance;

    [Content(Required = true)]
    public SceneObject? InteractionButtonPrefab;
    [Content(Required = true)]
    public SceneObject? InteractionButtonRVPrefab;
    /// <summary>Tool pictures by tool index (seed, water, harvest); the boosted farmer is shown the gold ones.</summary>
    [Content]
    public Sprite?[] FieldToolSprites = [];
    [Content]
    public Sprite?[] GoldFieldToolSprites = [];
    [Content(Required = true)]
    public Transform? InteractionButtonsRoot;
    [Content]
    public SceneObject? SuperFarmerRoot;
    public List<SceneObject> InteractionButtons = new();

    // Starts true so nothing is offered before the controller's first hide at scene start.
    private bool _displayed = true;
    private bool _rvToolsDisplayed;

    /// <summary>The farmer takes the tool of that index; the farmer subscribes when it is created.</summary>
    public static event Action<int>? ToolTaken;

    public static ToolBox? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool IsDisplayed => _displayed;

    /// <summary>The field tool whose button is offered (the field's state), or null when no field button shows.</summary>
    public int? OfferedTool { get; private set; }
    public bool IsRvToolDisplayed => _rvToolsDisplayed;
    /// <summary>Seconds after a button appears before the tutorial's hand taps it.</summary>
    public const float TutoHandDelay = 1f;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Offers the buttons for a field cell (tool index = its field's state), a fruit tree or a fishing spot (-1).</summary>
    public void ShowTools(IDetectable? detectable, int toolIndex)
    {
        // The field moved on under the farmer (a worker or the rain finished its step): the old tool makes way.
        if (_displayed && detectable is FieldCell && OfferedTool is int offered && offered != toolIndex) HideTools();
        if (_displayed) return;
        TryShowRVTool(toolIndex, detectable);
        if (detectable == null) return;
        switch (detectable)
        {
            case Tree tree:
                _displayed = false;
                if (!IsShakeable(tree)) return;
                AddPlain()?.Init(tree);
                _displayed = true;
                PointTutoHand(tree: true);
                break;
            case FieldCell cell:
                SuperFarmerRoot?.SetActive(false);
                AddPlain()?.Init(toolIndex, cell, true, true);
                _displayed = true;
                OfferedTool = toolIndex;
                PointTutoHand(tree: false);
                break;
            case IFishingSpot spot:
                AddPlain()?.Init(spot);
                _displayed = true;
                break;
            default:
                _displayed = false;
                break;
        }
    }

    /// <summary>Offers the rewarded refill of a tree; true when a button was created. Fields get none (the boost is permanent).</summary>
    public bool TryShowRVTool(int toolIndex, IDetectable? detectable)
    {
        var controller = GameController.Instance;
        if (_rvToolsDisplayed || detectable == null || controller == null) return false;
        if (!controller.UseGoldInteractions || !controller.ShouldMonetize) return false;
        if (detectable is not Tree tree || FillRatio(tree) > 0.8f || !GoldCooldownElapsed(controller)) return false;
        _rvToolsDisplayed = true;
        var button = AddRewarded();
        button?.Init(tree);
        return true;
    }

    /// <summary>Offers a special character's rewarded action; it shares the tree refill's cool-down.</summary>
    public void TryShowRVInteractionButton(Sprite? icon, Action? action, string placement)
    {
        var controller = GameController.Instance;
        if (_displayed || controller == null) return;
        if (AdsManager.Instance?.IsRewardedAdAvailable() != true) return;
        if (!GoldCooldownElapsed(controller)) return;
        _displayed = true;
        AddRewarded()?.Init(icon, action, placement);
    }

    public void HideTools()
    {
        if (!_displayed && !_rvToolsDisplayed) return;
        SuperFarmerRoot?.SetActive(false);
        _displayed = false;
        _rvToolsDisplayed = false;
        OfferedTool = null;
        // The buttons stay to the end of the frame (a press that hid them is still over them), then are hidden and kept
        // for the next offer, which the farmer gets at every field and tree he reaches.
        _leaving.AddRange(InteractionButtons);
        InteractionButtons.Clear();
        if (!_leavingAtEnd)
        {
            if (SceneObject.ActiveInHierarchy && SceneObject.Scene != null)
            {
                _leavingAtEnd = true;
                AtEndOfFrame(_putAwayAtEnd ??= PutAwayAtEndOfFrame);
            }
            else PutAwayLeaving();
        }
        var tuto = TutoManager.Instance;
        if (tuto != null && tuto.IsInTutorial) tuto.HideUIHand();
    }

    /// <summary>
    /// Whether the rewarded button of a placement runs without a video: only a special character's first use. Fishing,
    /// fields and tree refills always need a video, and nothing is free during the tutorial.
    /// </summary>
    public bool IsRvToolFree(string placement)
    {
        if (placement == "Fishing" || TutoManager.Instance?.IsInTutorial == true) return false;
        if (placement.Contains("Field", StringComparison.Ordinal)) return false;
        if (placement.Contains("Tree", StringComparison.Ordinal) && !placement.Contains("PNJ", StringComparison.Ordinal)) return false;
        var save = GameController.GameSave;
        return save == null || save.GetGIPlacementTriggers(placement) == 0;
    }

    /// <summary>The farmer takes a tool (the field button's action).</summary>
    public static void TakeTool(int toolIndex) => ToolTaken?.Invoke(toolIndex);

    public Sprite? ToolSprite(int toolIndex, bool gold)
    {
        var sprites = gold ? GoldFieldToolSprites : FieldToolSprites;
        return toolIndex >= 0 && toolIndex < sprites.Length ? sprites[toolIndex] : null;
    }

    /// <summary>Fruits shown over fruit slots.</summary>
    public static float FillRatio(Tree tree) => tree.Fillratio;

    public static bool IsShakeable(Tree tree) => tree.IsShakeable;

    private static bool GoldCooldownElapsed(GameController controller) =>
        controller.LastTreeGolded == DateTime.MinValue
        || controller.LastTreeGolded.AddSeconds(controller.SecondsBetweenTreeGoldAction) <= WallClock.Now;

    // Buttons of earlier offers, hidden; and those hidden this frame, still shown until its end.
    private readonly Stack<SceneObject> _idlePlain = new(), _idleRewarded = new();
    private readonly List<SceneObject> _leaving = new();
    private bool _leavingAtEnd;
    private Action? _putAwayAtEnd;

    private void PutAwayAtEndOfFrame()
    {
        if (!_leavingAtEnd) return;
        _leavingAtEnd = false;
        PutAwayLeaving();
    }

    private void PutAwayLeaving()
    {
        foreach (var button in _leaving)
        {
            if (!button.IsAlive) continue;
            button.SetActive(false);
            (button.GetComponent<InteractionButtonRV>() != null ? _idleRewarded : _idlePlain).Push(button);
        }
        _leaving.Clear();
    }

    protected override void OnDisable()
    {
        // The end-of-frame call is dropped with its object: the buttons waiting for it go now.
        _leavingAtEnd = false;
        PutAwayLeaving();
    }

    private InteractionButton? AddPlain() => Add<InteractionButton>(InteractionButtonPrefab, _idlePlain);

    private InteractionButtonRV? AddRewarded() => Add<InteractionButtonRV>(InteractionButtonRVPrefab, _idleRewarded);

    private T? Add<T>(SceneObject? template, Stack<SceneObject> idle) where T : Behaviour, new()
    {
        if (template == null)
        {
            Log.Warning($"Tool box: no {typeof(T).Name} template, no button is shown");
            return null;
        }
        SceneObject? copy = null;
        while (copy == null && idle.Count > 0)
        {
            var kept = idle.Pop();
            if (!kept.IsAlive) continue;
            copy = kept;
            // Placed after the buttons shown, as a new copy would be.
            copy.Transform.SetAsLastSibling();
        }
        copy ??= SceneObject.Instantiate(template, InteractionButtonsRoot ?? Transform);
        copy.SetActive(true);
        InteractionButtons.Add(copy);
        return copy.GetComponent<T>() ?? copy.AddComponent<T>();
    }

    /// <summary>While the tutorial points at this tree (or field), the UI hand taps the new button after 1 s.</summary>
    private void PointTutoHand(bool tree)
    {
        var tuto = TutoManager.Instance;
        if (tuto == null || !tuto.IsInTutorial || InteractionButtons.Count == 0) return;
        tuto.ShowUIHandOnTool(RectTransform.Of(InteractionButtons[^1]), tree, TutoHandDelay);
    }
}
