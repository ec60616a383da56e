/*
 * Open ties the pop-up to one barn, wires the lines the first time, hides the game's own UI and
 * moves the camera; Close undoes this and forgets the barn. RefreshLinesVisuals rebuilds the lines
 * from the barn's save record and leaves a cost and a button colour on each. ShowAffordability
 * then paints the buttons by comparing those costs with the wallet, and Update repeats just that
 * step when the wallet changes. A purchase comes back through OnUpgradeButtonClicked, which raises
 * the level and refreshes everything.
 */
using System.Globalization;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The barn pop-up, one for every barn: three worker lines (hire, then upgrade) and the capacity line, shown once a
/// worker is hired. A purchase writes the new level into the barn's record, lets the barn apply it and saves at once.
/// </summary>
public class PopupWorker : Popup
{
    public const float Width = 620f;
    /// <summary>
    /// The frame takes this height once at least one worker is hired, otherwise the smaller one
    /// below.
    /// </summary>
    public const float HeightWithCapacity = 840f;
    public const float HeightWithoutCapacity = 580f;
    public const float HandDelay = 0.5f;
    public const string GainColor = "#279C4C";

    private Barn? _barn;
    /// <summary>
    /// Order matters: entries 0 to 2 are the workers and entry 3 is the capacity, which relies on
    /// the hired count gathered from the entries before it.
    /// </summary>
    [Content]
    public List<BarnUpgradeLine> Lines = new();
    [Content]
    public Color PopupBackgroundColor = Color.white;
    [Content]
    public Color PopupLockedBackgroundColor = new(0.8f, 0.8f, 0.8f, 1f);
    [Content]
    public Color PictoLockedColor = new(0.4f, 0.4f, 0.4f, 1f);
    [Content]
    public Color GrayedButtonColor = new(0.6f, 0.6f, 0.6f, 1f);
    /// <summary>The writing of a button whose price the wallet does not cover.</summary>
    [Content]
    public Color TooDearTextColor = new(0.3f, 0.3f, 0.3f, 1f);
    /// <summary>The pop-up's frame, sized by the lines shown.</summary>
    [Content]
    public RectTransform? Frame;
    [Content]
    public CustomButton? CloseButton;
    /// <summary>
    /// Keeps the lines from being wired again at a later opening; a second subscription would make
    /// one click raise the level twice.
    /// </summary>
    private bool _initialized;
    /// <summary>
    /// The pending call that shows the tutorial hand, kept so that a refresh or a close can cancel
    /// it.
    /// </summary>
    private TweenHandle _handCall;
    /// <summary>
    /// The wallet amount the button colours were last worked out for.
    /// </summary>
    private HugeNumber _walletShown;

    public Barn? Barn => _barn;

    protected override void Awake()
    {
        if (CloseButton != null) CloseButton.OnButtonClicked += OnCloseButtonClicked;
    }

    /// <summary>
    /// Uses the barn still held; after a Close that is null, and the lines are then left as they
    /// were.
    /// </summary>
    public override void Open() => Open(_barn);

    public void Open(Barn? barn)
    {
        base.Open();
        _barn = barn;
        if (!_initialized)
        {
            _initialized = true;
            for (int i = 0; i < Lines.Count; i++)
            {
                var line = Lines[i];
                if (line == null) continue;
                // Numbers shown start at 1, so entry 0 gets the title of worker 1.
                string title = i < 3
                    ? LocFormat("WorkerX", (i + 1).ToString(CultureInfo.InvariantCulture))
                    : BarnHUDBar.Localized("BarnCapacity");
                line.Init(i, title);
                line.OnUpgradeButtonClicked += OnUpgradeButtonClicked;
            }
        }
        MiniMapController.Instance?.SetVisible(false, "");
        var ui = UIController.Instance;
        ui?.InventoryRoot?.SceneObject.SetActive(false);
        if (barn != null) CameraRig.Instance?.SetCameraPreset(barn.BarnPreset, 0.8f, Ease.InOutQuad, ignoreTimeScale: true);
        ui?.ButtonRoot?.SetActive(false);
        // Runs last because it reads the barn and the titles' lines set up above.
        RefreshLinesVisuals();
    }

    public override void Close()
    {
        base.Close();
        _barn = null;
        // The hand asked for at the opening must not come up over a closed pop-up.
        _handCall.Kill();
        _handCall = null;
        var controller = GameController.Instance;
        // The camera goes back to the game's preset in real time, even if game time is paused.
        if (controller != null) CameraRig.Instance?.SetCameraPreset(controller.GamePreset, 0.5f, Ease.Linear, ignoreTimeScale: true);
        var ui = UIController.Instance;
        ui?.InventoryRoot?.SceneObject.SetActive(true);
        ui?.ButtonRoot?.SetActive(true);
        TutoManager.Instance?.HideUIHand();
    }

    public override void OnBackKey() => OnCloseButtonClicked();

    public void OnCloseButtonClicked()
    {
        // The flag must be set before Close, which drops the reference to the barn.
        if (_barn != null) _barn.PopupHasBeenClosedByCross = true;
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
        Close();
    }

    /// <summary>Applies a purchase the line has charged: the level goes up in the barn's record, the barn applies it.</summary>
    public void OnUpgradeButtonClicked(int i)
    {
        var barn = _barn;
        var save = barn?.Save;
        if (barn == null || save == null) return;
        // Entry 3 raises the capacity and 0 to 2 a worker. An unhired worker stands at -1, so the
        // same step hires him at level 0; other indexes change nothing and are not saved.
        if (i == 3) save.BarnUpgrade += 1;
        else if (i is >= 0 and < 3) save.WorkersUpgradesIndexes[i] += 1;
        else return;
        // The record is raised first and applied by the barn second; the refresh follows because
        // it reads both the record and the barn's live capacity.
        barn.UpgradeBought(i);
        RefreshLinesVisuals();
        // Coins spent and a worker hired survive a kill right after the click.
        GameManagerBase.Instance?.SaveGame();
    }

    public void RefreshLinesVisuals()
    {
        var barn = _barn;
        var save = barn?.Save;
        var controller = GameController.Instance;
        if (barn == null || save == null) return;
        var farm = GameController.GameSave;
        bool tutorial = TutoManager.Instance?.IsInTutorial == true;
        // Levels run from 0 to n - 1: with 20, the last is 19, shown as 20.
        int n = controller?.WorkersNbUpgrades ?? 20;
        // Counts workers at level 0 or above, and decides whether the capacity line appears.
        int hired = 0;
        for (int i = 0; i < Lines.Count && i < 4; i++)
        {
            var line = Lines[i];
            if (line == null) continue;
            string levelText;
            if (i < 3)
            {
                int level = save.WorkersUpgradesIndexes[i];
                var worker = i < barn.Workers.Count ? barn.Workers[i] : null;
                if (i == 0 && farm != null && !farm.UnlockedWorker)
                {
                    // Each refresh cancels the earlier call, so repeated refreshes leave one hand
                    // pending, not several.
                    _handCall.Kill();
                    var target = line.UpgradeButton != null ? RectTransform.Of(line.UpgradeButton.SceneObject) : null;
                    _handCall = Tweens.DelayedCall(HandDelay, () => TutoManager.Instance?.ShowUIHand(target)).SetLink(SceneObject);
                }
                // A worker can be bought only if he exists and can reach his field. During the
                // tutorial this narrows to hiring the first one, so his upgrades stay locked too.
                bool available = worker != null && worker.CanReachMasterField(barn) && (!tutorial || (i == 0 && level == -1));
                // Exactly one of the three shows: the maxed text at the last level, otherwise the
                // button when available or the padlock when not.
                line.MaxedText?.SetActive(level >= n - 1);
                line.LockedIcon?.SetActive(level < n - 1 && !available);
                line.Cost = barn.GetWorkerPriceAtLevel(i, level);
                line.UpgradeButton?.SceneObject.SetActive(level < n - 1 && available);
                SetAvailableLook(line, available);
                string figure;
                if (level == -1)
                {
                    figure = available ? "" : BarnHUDBar.Localized("FieldsNeeded");
                    SetButton(line, "Unlock", line.UnlockColor);
                    levelText = "";
                }
                else
                {
                    // The percentage is the speed above the minimum plus 100%. With a minimum of
                    // 1, a speed of 1.2 reads 120.0%, and a next level of 1.3 adds a green
                    // (+10.0%).
                    float s = Barn.GetWorkerSpeedCapacityAtLevel(level, i);
                    float min = controller?.WorkerSpeedMin ?? 1f;
                    figure = LocFormat("SpeedX", Percent((s + 1f - min) * 100f));
                    if (level < n - 1)
                        figure += "<color=" + GainColor + ">(+" + OneDecimal((Barn.GetWorkerSpeedCapacityAtLevel(level + 1, i) - s) * 100f) + "%)</color>";
                    SetButton(line, "Upgrade", line.UpgradeColor);
                    levelText = (level + 1).ToString(CultureInfo.InvariantCulture);
                    // Levels count from 0 in the record and from 1 on screen, so a fresh hire
                    // reads level 1.
                    hired++;
                }
                // With no worker or crop the icon keeps its previous picture.
                if (line.CropIcon.Count > 0 && line.CropIcon[0] != null && worker?.Crop != null)
                    line.CropIcon[0].Sprite = InteractionButton.LoadSprite(worker.Crop.Icon);
                if (line.CropUpgradeText.Count > 0 && line.CropUpgradeText[0] != null) line.CropUpgradeText[0].Content = figure;
            }
            else
            {
                int b = save.BarnUpgrade;
                int capacity = barn.Capacity;
                bool upgradable = b < (controller?.BarnNbUpgrades ?? 100) - 1 && !tutorial;
                line.UpgradeButton?.SceneObject.SetActive(upgradable);
                line.MaxedText?.SetActive(!upgradable);
                line.LockedIcon?.SetActive(false);
                long gain = 0;
                // The gain is the next level's capacity times the multiplier, rounded down, less
                // the present capacity: 1.5 times 25 gives 37, and from 30 that reads (+7).
                if (upgradable)
                    gain = (long)MathF.Floor((controller?.ParrotMultiplier ?? 1.5f) * Barn.GetCapacityAtLevel(b + 1)) - capacity;
                // Each icon shows the crop of the worker with the same index, while the capacity
                // figure is the same under each.
                for (int k = 0; k < line.CropIcon.Count; k++)
                {
                    var crop = k < barn.Workers.Count ? barn.Workers[k]?.Crop : null;
                    if (line.CropIcon[k] != null && crop != null) line.CropIcon[k].Sprite = InteractionButton.LoadSprite(crop.Icon);
                    if (k >= line.CropUpgradeText.Count || line.CropUpgradeText[k] == null) continue;
                    string text = capacity.ToString(CultureInfo.InvariantCulture);
                    if (upgradable) text += "<color=" + GainColor + ">(+" + gain.ToString(CultureInfo.InvariantCulture) + ")</color>";
                    line.CropUpgradeText[k].Content = text;
                }
                line.Cost = barn.GetBarnCapacityPriceAtLevel(b);
                SetButton(line, "Upgrade", line.UpgradeColor);
                levelText = (b + 1).ToString(CultureInfo.InvariantCulture);
                // The worker lines have already been counted here, so the line and the frame's
                // height agree on whether anyone is hired.
                line.SceneObject.SetActive(hired > 0);
                if (Frame != null) Frame.SizeDelta = new Vector2(Width, hired >= 1 ? HeightWithCapacity : HeightWithoutCapacity);
            }
            // An unhired worker has an empty level text, and his level label is blanked.
            if (line.LevelText != null) line.LevelText.Content = levelText.Length == 0 ? "" : LocFormat("LvlX", levelText);
            if (line.CostText != null) line.CostText.Content = line.Cost.ToString(1, true);
        }
        // Must come after the loop, since it reads the Cost and ButtonColor just stored on each
        // line.
        ShowAffordability();
    }

    protected override void Update()
    {
        // Coins that come in or go out while the pop-up is open change which purchases it offers.
        var controller = GameController.Instance;
        // Comparing with the last painted amount avoids repainting on frames where the wallet
        // stays the same.
        if (_isOpened && controller != null && controller.CurrencyAmount != _walletShown) ShowAffordability();
    }

    /// <summary>
    /// What the wallet covers shows in the button's colour with white writing; a purchase it does not cover is a grey
    /// button with dark writing, and one that cannot be bought yet a padlock: apart at a glance without reading the hue.
    /// </summary>
    private void ShowAffordability()
    {
        var controller = GameController.Instance;
        if (controller == null) return;
        _walletShown = controller.CurrencyAmount;
        foreach (var line in Lines)
        {
            if (line == null) continue;
            // A price equal to the wallet counts as covered.
            bool affordable = line.Cost <= _walletShown;
            var writing = affordable ? Color.white : TooDearTextColor;
            if (line.UpgradeButton?.ButtonImage is Image image) image.Color = affordable ? line.ButtonColor : GrayedButtonColor;
            if (line.ButtonText != null) line.ButtonText.Color = writing;
            if (line.CostText != null) line.CostText.Color = writing;
        }
    }

    /// <summary>The pop-up's frame height now (580 without the capacity line, 840 with it).</summary>
    public float Height => Frame?.SizeDelta.y ?? 0f;

    private void SetAvailableLook(BarnUpgradeLine line, bool available)
    {
        if (line.UpgradeLineIcon != null) line.UpgradeLineIcon.Color = available ? Color.white : PictoLockedColor;
        if (line.Background != null) line.Background.Color = available ? PopupBackgroundColor : PopupLockedBackgroundColor;
    }

    /// <summary>
    /// Only stores the colour on the line; ShowAffordability paints it, or grey when the price is
    /// too high.
    /// </summary>
    private static void SetButton(BarnUpgradeLine line, string key, Color colour)
    {
        if (line.ButtonText != null) line.ButtonText.Content = BarnHUDBar.Localized(key);
        line.ButtonColor = colour;
    }

    /// <summary>
    /// The invariant culture keeps a decimal point whatever the device's language.
    /// </summary>
    private static string OneDecimal(float value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    private static string Percent(float value) => OneDecimal(value) + "%";

    /// <summary>
    /// Without a localization manager the argument replaces the X in the key: "WorkerX" with 2
    /// gives "Worker2".
    /// </summary>
    private static string LocFormat(string key, string arg) =>
        LocalizationManager.Instance?.Format(key, arg) ?? key.Replace("X", arg);
}
