using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The plain action button of the tool box: a field's tool, a tree's shake or a fishing spot's throw.</summary>
public class InteractionButton : Behaviour
{
    [Content(Required = true)]
    public Image? ToolImage;
    [Content(Required = true)]
    public Image? CropImage;
    [Content(Required = true)]
    public SceneObject? UnlimitedRoot;

    private Action? _onClickEvent;

    public bool HasAction => _onClickEvent != null;

    /// <summary>The button for a field cell: the tool's picture (gold when <paramref name="overrideWithGold"/>), the crop for seeding.</summary>
    public void Init(int toolIndex, FieldCell cell, bool overrideWithGold, bool isUnlimited)
    {
        KeepTemplatePicture();
        SceneObject.SetActive(true);
        CropImage?.SceneObject.SetActive(false);
        UnlimitedRoot?.SetActive(isUnlimited);
        if (ToolImage != null) ToolImage.Sprite = ToolBox.Instance?.ToolSprite(toolIndex, overrideWithGold);
        if (toolIndex == 0 && CropImage != null)
        {
            var crop = cell.GetComponentInParent<Field>()?.Crop;
            CropImage.Sprite = LoadSprite(crop?.OutlinedIcon ?? crop?.Icon);
            CropImage.SceneObject.SetActive(true);
        }
        _toolIndex = toolIndex;
        _onClickEvent = _takeTool ??= TakeTool;
    }

    // What the button's action works on, kept on the button with one delegate per action: a new offer makes no closure.
    private int _toolIndex;
    private Tree? _tree;
    private IFishingSpot? _spot;
    private Action? _takeTool, _shakeTree, _fish;

    private void TakeTool()
    {
        ToolBox.TakeTool(_toolIndex);
        ToolBox.Instance?.HideTools();
    }

    private void ShakeTree()
    {
        if (_tree != null && _tree.IsAlive) _tree.StartMiniGame();
    }

    private void Fish() => _spot?.StartMiniGame();

    /// <summary>The shake button of a tree: the empty-tree picture with the fruit; a press starts the shaking game.</summary>
    public void Init(Tree tree)
    {
        KeepTemplatePicture();
        if (ToolImage != null) ToolImage.Sprite = tree.TreeEmptySprite != null ? tree.TreeEmptySprite : _templateToolSprite;
        if (CropImage != null)
        {
            CropImage.Sprite = LoadSprite(tree.Data?.OutlinedIcon ?? tree.Data?.Icon);
            CropImage.SceneObject.SetActive(true);
        }
        UnlimitedRoot?.SetActive(false);
        _tree = tree;
        _onClickEvent = _shakeTree ??= ShakeTree;
    }

    public void Init(IFishingSpot spot)
    {
        KeepTemplatePicture();
        if (ToolImage != null) ToolImage.Sprite = spot.FishingPicto;
        if (CropImage != null)
        {
            CropImage.Sprite = spot.FishingPicto;
            CropImage.SceneObject.SetActive(false);
        }
        UnlimitedRoot?.SetActive(false);
        _spot = spot;
        _onClickEvent = _fish ??= Fish;
    }

    /// <summary>Bound to the button's press: a selection haptic, then the action.</summary>
    public void OnDown()
    {
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
        _onClickEvent?.Invoke();
    }

    // The tool picture of the template, shown for a tree without an empty-tree picture (the button is reused). Taken
    // at the first offer, when the button is a fresh copy.
    private Sprite? _templateToolSprite;
    private bool _templateKept;

    private void KeepTemplatePicture()
    {
        if (_templateKept) return;
        _templateKept = true;
        _templateToolSprite = ToolImage?.Sprite;
    }

    protected override void Awake()
    {
        var trigger = SceneObject.GetComponent<EventTrigger>() ?? SceneObject.AddComponent<EventTrigger>();
        trigger.PointerDown.AddListener(_ => OnDown());
    }

    internal static Sprite? LoadSprite(string? path) => string.IsNullOrEmpty(path) ? null : Resources.Load<Sprite>(path);
}
