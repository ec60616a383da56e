using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The rewarded action button: its action runs after a rewarded video watched to the end, or at once when the tool box
/// says the placement is free. Clickable only while online with a video ready (checked about once a second).
/// </summary>
public class InteractionButtonRV : Behaviour
{
    [Content(Required = true)]
    public Image? IconImage;
    [Content(Required = true)]
    public SceneObject? FreeMarker;
    [Content(Required = true)]
    public SceneObject? VideoMarker;
    [Content(Required = true)]
    public Text? TimeText;

    private Action? _onClick;
    private float _nextCheck;

    public string Placement { get; private set; } = "";
    public bool IsFree { get; private set; }
    public bool IsClickable { get; private set; }

    public void Init(Tree tree)
    {
        Prepare(tree.TreeSprite ?? InteractionButton.LoadSprite(tree.Data?.Icon), () =>
        {
            if (tree.IsAlive) tree.GrowFruitAnimation();
            var controller = GameController.Instance;
            if (controller != null) controller.LastTreeGolded = WallClock.Now;
        }, "Tree");
    }

    public void Init(Sprite? icon, Action? onClickDelegate, string placement) => Prepare(icon, onClickDelegate, placement);

    private void Prepare(Sprite? icon, Action? action, string placement)
    {
        if (IconImage != null) IconImage.Sprite = icon;
        TimeText?.SceneObject.SetActive(false);
        _onClick = action;
        Placement = placement;
        IsFree = ToolBox.Instance?.IsRvToolFree(placement) == true;
        FreeMarker?.SetActive(IsFree);
        VideoMarker?.SetActive(!IsFree);
        RefreshClickable();
    }

    protected override void Awake()
    {
        var trigger = SceneObject.GetComponent<EventTrigger>() ?? SceneObject.AddComponent<EventTrigger>();
        trigger.PointerUp.AddListener(_ => OnClick());
    }

    protected override void Update()
    {
        _nextCheck -= GameTime.UnscaledDeltaTime;
        if (_nextCheck <= 0f) RefreshClickable();
    }

    private void RefreshClickable()
    {
        _nextCheck = 1f;
        IsClickable = Application.InternetReachable && AdsManager.Instance?.IsRewardedAdAvailable() == true;
    }

    /// <summary>
    /// The press: counts a use of the placement, then runs the action at once when free, else after a rewarded video
    /// watched to the end. The tool buttons hide when it is done, watched or not; an earned reward is saved.
    /// </summary>
    public void OnClick()
    {
        if (!IsClickable) return;
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
        GameController.GameSave?.IncreaseGIPlacementTriggers(Placement);
        var action = _onClick;
        if (IsFree)
        {
            Reward(action);
            ToolBox.Instance?.HideTools();
            return;
        }
        var manager = AdsManager.Instance;
        if (manager == null)
        {
            ToolBox.Instance?.HideTools();
            return;
        }
        manager.ShowRewarded("InterBut_" + Placement, watched =>
        {
            if (watched) Reward(action);
            ToolBox.Instance?.HideTools();
        });
    }

    private static void Reward(Action? action)
    {
        if (action == null) return;
        action();
        GameController.Instance?.SaveGame();
    }
}
