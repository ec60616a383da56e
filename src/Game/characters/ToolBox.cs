using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The strip of action buttons that offers what fits where the farmer stands. A field cell gets the button of the
/// tool for the field's stage; a press takes the tool and hides the strip. One offer at a time: a new one needs a hide.
/// </summary>
public class ToolBox : Behaviour
{
    private static ToolBox? _instance;

    /// <summary>Gold tool pictures by tool index 0..2 (the farmer is boosted for the whole game).</summary>
    public Sprite?[] GoldFieldToolSprites = [];
    public Transform? InteractionButtonsRoot;
    public SceneObject? SuperFarmerRoot;
    public List<SceneObject> InteractionButtons = new();

    private bool _displayed = true;
    private bool _rvToolsDisplayed;

    /// <summary>Raised when a tool button is pressed, with the tool's index; the farmer takes that tool.</summary>
    public static event Action<int>? ToolTaken;

    public static ToolBox? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>The tool index of the shown button; null while none is.</summary>
    public int? OfferedTool { get; private set; }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // Nothing is offered until the first hide, which the game screen makes when it starts.
    protected override void Start() => HideTools();

    public void ShowTools(IDetectable? detectable, int toolIndex)
    {
        if (_displayed || detectable == null) return;
        if (detectable is FieldCell && toolIndex is >= 0 and <= 2)
        {
            SuperFarmerRoot?.SetActive(false);
            InteractionButtons.Add(MakeToolButton(toolIndex));
            OfferedTool = toolIndex;
            _displayed = true;
            return;
        }
        _displayed = false;
    }

    public void HideTools()
    {
        if (!_displayed && !_rvToolsDisplayed) return;
        SuperFarmerRoot?.SetActive(false);
        _displayed = false;
        _rvToolsDisplayed = false;
        OfferedTool = null;
        foreach (var button in InteractionButtons) SceneObject.Destroy(button);
        InteractionButtons.Clear();
    }

    public static void TakeTool(int toolIndex) => ToolTaken?.Invoke(toolIndex);

    /// <summary>The press of a tool button: the tool is taken, and the strip hides.</summary>
    private void PressTool(int toolIndex)
    {
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
        TakeTool(toolIndex);
        HideTools();
    }

    private SceneObject MakeToolButton(int toolIndex)
    {
        var so = new SceneObject("ToolButton_" + toolIndex);
        so.Transform.SetParent(InteractionButtonsRoot ?? Transform, false);
        var rect = so.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(150f, 150f);
        var image = so.AddComponent<Image>();
        image.Sprite = toolIndex < GoldFieldToolSprites.Length ? GoldFieldToolSprites[toolIndex] : null;
        image.PreserveAspect = true;
        so.AddComponent<Button>().OnClick.AddListener(() => PressTool(toolIndex));
        return so;
    }
}
