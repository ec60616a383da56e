using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>One line of the worker pop-up: a worker to hire or upgrade (0 to 2) or the barn's capacity (3).</summary>
public class BarnUpgradeLine : Behaviour
{
    public delegate void UpgradeEvent(int lineIndex);

    [Content]
    public Text? Title;
    [Content]
    public Text? CostText;
    [Content]
    public Text? LevelText;
    [Content]
    public Text? ButtonText;
    [Content]
    public SceneObject? MaxedText;
    /// <summary>The padlock shown in the button's place while the line cannot be bought yet.</summary>
    [Content]
    public SceneObject? LockedIcon;
    [Content]
    public List<Text> CropUpgradeText = new();
    [Content]
    public List<Image> CropIcon = new();
    [Content]
    public Image? UpgradeLineIcon;
    [Content]
    public Image? Background;
    [Content]
    public Color UnlockColor = new(0.3f, 0.75f, 0.35f, 1f);
    [Content]
    public Color UpgradeColor = new(0.25f, 0.55f, 0.9f, 1f);
    [Content(Required = true)]
    public CustomButton? UpgradeButton;
    private int _upgradeIdx;
    /// <summary>The button's colour when the wallet covers the price (the unlock or the upgrade colour).</summary>
    public Color ButtonColor = Color.white;
    /// <summary>The price shown and charged.</summary>
    public HugeNumber Cost = new(1);

    public event UpgradeEvent? OnUpgradeButtonClicked;

    public int UpgradeIdx => _upgradeIdx;

    protected override void Awake()
    {
        if (UpgradeButton != null) UpgradeButton.OnButtonClicked += OnButtonClicked;
    }

    public void Init(int index, string title)
    {
        _upgradeIdx = index;
        if (Title != null) Title.Content = title;
    }

    /// <summary>The purchase: nothing without the coins; else the punch, the payment and the line's event.</summary>
    public void OnButtonClicked()
    {
        var controller = GameController.Instance;
        if (controller == null || controller.CurrencyAmount < Cost) return;
        var save = GameController.GameSave;
        if (_upgradeIdx == 0 && save != null && !save.UnlockedWorker)
        {
            save.UnlockedWorker = true;
            if (OstrelLumbo.HasInstance) OstrelLumbo.Instance.TrackDesignEvent("Upgrade:BuyFirstWorker", save.PlayTime);
            var tuto = TutoManager.Instance;
            tuto?.ChoseNextTarget();
            tuto?.HideUIHand();
        }
        Tweens.Kill(Transform, false);
        Transform.LocalScale = Vector3.one;
        Transform.TweenPunchScale(Vector3.one * 0.1f, 0.3f, 1, 1f).SetLink(SceneObject);
        controller.SpendMoney(Cost);
        OnUpgradeButtonClicked?.Invoke(_upgradeIdx);
        controller.TriggerHaptics(HapticKind.SelectionChange);
    }
}
