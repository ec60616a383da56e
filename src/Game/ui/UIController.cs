using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The farm game's screen: the HUD counters, the inventory column, the tool and action buttons, the signs, the
/// mini-game screen and the flying sprites. Everything on screen is a reference set in the scene data.
/// </summary>
public partial class UIController : IdleUI
{
    public const int FlySpritePoolSize = 30;
    public const float TabletRatio = 1.61f;
    public const float TallHeaderOffset = -50f;
    /// <summary>Inventory rows count as this many units high when the column is fitted.</summary>
    public const float InventoryRowHeight = 100f;

    private static UIController? _instance;

    [Content(Required = true)]
    public ToolBox? ToolBox;
    [Content(Required = true)]
    public SceneObject? GameScreen;
    [Content(Required = true)]
    public RectTransform? Header;
    [Content(Required = true)]
    public RectTransform? InventoryScaleRoot;
    [Content(Required = true)]
    public RectTransform? InventoryRoot;
    [Content(Required = true)]
    public SceneObject? InventoryCellPrefab;
    public List<InventoryCell> Inventory = new();
    [Content(Required = true)]
    public Text? CoinText;
    [Content(Required = true)]
    public RectTransform? CoinRoot;
    [Content(Required = true)]
    public Text? ParcelText;
    [Content(Required = true)]
    public RectTransform? ParcelRoot;
    [Content(Required = true)]
    public SceneObject? FlySpritePrefab;
    /// <summary>Parent of the flying sprites and of the game controller's floating gain texts.</summary>
    [Content(Required = true)]
    public Transform? SpritesRoot;
    /// <summary>The template of the floating gain texts.</summary>
    [Content(Required = true)]
    public SceneObject? MarchandGainPrefab;
    [Content(Required = true)]
    public SceneObject? ButtonRoot;
    [Content(Required = true)]
    public SceneObject? Sign;
    [Content(Required = true)]
    public SceneObject? SignRoot;
    [Content(Required = true)]
    public SceneObject? MiniGameScreen;
    [Content]
    public Text? MinigameText;
    [Content]
    public Image? MinigameFillBar;
    [Content(Required = true)]
    public SceneObject? MiniGameButtonsRoot;
    [Content(Required = true)]
    public InteractionButtonRV? MiniGameInteractionRVButton;
    [Content(Required = true)]
    public CustomButton? CloseMiniGameButton;
    [Content(Required = true)]
    public Text? SFTimer;
    /// <summary>The boost timer's panel with its bars: shown only while a boost runs.</summary>
    [Content]
    public SceneObject? BoostRoot;
    [Content(Required = true)]
    public Image? SFFillBar1;
    [Content(Required = true)]
    public Image? SFFillBar2;
    [Content(Required = true)]
    public SceneObject? PopUpSettings;
    [Content(Required = true)]
    public CustomButton? SettingsButton;
    [Content]
    public Popup? PopupWorker;
    [Content]
    public Popup? PopupRain;
    [Content(Required = true)]
    public PopUpAd? AdScreen;
    [Content(Required = true)]
    public ButtonBike? BikeButton;
    public bool IsTablet;

    private Pool<FlySprite>? _flySpritePool;
    private TweenHandle _sfFillTween;
    private bool _noSignLogged;

    public static new UIController? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public Pool<FlySprite>? FlySpritePool => _flySpritePool;

    /// <summary>The crops that have an inventory row, top to bottom.</summary>
    public IReadOnlyList<CropData> InventoryRows => Inventory.Where(c => c.Data != null).Select(c => c.Data!).ToList();

    public bool IsBarTweenRunning => _sfFillTween.HasTween;

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
        DevConsole.Register(this, nameof(OpenPopUpSettings));
        ApplyLayout(ScreenRatio);
    }

    /// <summary>Fits the screen's shape: tablets match the reference height, tall phones lower the header by 50 units.</summary>
    public void ApplyLayout(float ratio)
    {
        IsTablet = ratio <= TabletRatio;
        if (IsTablet && _canvasScaler != null) _canvasScaler.MatchWidthOrHeight = 1f;
        float offset = ratio > TallRatio ? TallHeaderOffset : 0f;
        if (Header != null) Header.AnchoredPosition = new Vector2(0f, offset);
        if (InventoryScaleRoot != null)
        {
            var size = InventoryScaleRoot.SizeDelta;
            InventoryScaleRoot.SizeDelta = new Vector2(size.x, size.y + offset);
        }
    }

    protected override void Start()
    {
        if (SettingsButton != null) SettingsButton.OnButtonClicked += OpenPopUpSettings;
        // Whatever game is running, the close button ends it through the game controller, once.
        if (CloseMiniGameButton != null) CloseMiniGameButton.OnButtonClicked += OnClick_CloseMiniGame;
        ToolBox?.HideTools();
        MiniGameScreen?.SetActive(false);
        AdScreen?.SceneObject.SetActive(false);
        var template = FlySpritePrefab;
        var root = SpritesRoot ?? Transform;
        if (template != null)
            _flySpritePool = new Pool<FlySprite>(() =>
                {
                    var copy = SceneObject.Instantiate(template, root);
                    return copy.GetComponent<FlySprite>() ?? copy.AddComponent<FlySprite>();
                },
                s => s.SceneObject.SetActive(true), s => { s.Hide(); s.SceneObject.SetActive(false); }, FlySpritePoolSize, "FlySprite");
        else Log.Warning("No fly sprite template: gains do not fly to their counters");
        var loc = LocalizationManager.Instance;
        if (loc == null) return;
        STRING_EXITMSG = loc.Localize("ExitMsg");
        // The answers of the exit and rating questions are in the player's language too.
        GameManagerBase.STRING_YES = loc.Localize("Yes");
        GameManagerBase.STRING_NO = loc.Localize("No");
    }

    protected override void OnDisable() => DevConsole.Unregister(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance == this) _instance = null;
    }

    protected override void Update()
    {
        base.Update();
        var manager = GameController.Instance?.SuperFarmerManager;
        var boost = manager?.Save;
        if (manager != null && boost != null) RefreshBoost(boost.RemainingSuperFarmerTime, manager.RemainingTimePerFrac);
        // No boost, no timer: an empty "00:00" would only hide the barn panel and the tutorial's arrow behind it.
        bool running = boost != null && boost.RemainingSuperFarmerTime > TimeSpan.Zero;
        if (BoostRoot != null && BoostRoot.ActiveSelf != running) BoostRoot.SetActive(running);
    }

    // ---- tool box and action buttons ----

    public void ProposeTool(IDetectable? detectable, int toolIndex) => ToolBox?.ShowTools(detectable, toolIndex);

    public void Hidetool() => ToolBox?.HideTools();

    public void TryProposeFishing(IFishingSpot? spot) => ToolBox?.ShowTools(spot, -1);

    /// <summary>Offers another throw of the fishing game (a rewarded action).</summary>
    public void TryProposeFishAgain(IFishingSpot spot, Action action)
    {
        MiniGameInteractionRVButton?.Init(spot.FishingPicto, action, "Fishing");
        MiniGameButtonsRoot?.SetActive(true);
    }

    /// <summary>Offers a special character's rewarded action while it has something to do.</summary>
    public void TryProposePNJButton(IRewardedCharacter? pnj)
    {
        if (pnj == null || !pnj.IsRVActionReady) return;
        ToolBox?.TryShowRVInteractionButton(pnj.RVPicto, pnj.OnRVWatched, pnj.RVPlacement);
    }

    // ---- screens ----

    /// <summary>Hides the game screen and everything of the mini-game screen (a mini-game starts).</summary>
    public void HideAll()
    {
        GameScreen?.SetActive(false);
        MiniGameScreen?.SetActive(false);
        MiniGameButtonsRoot?.SetActive(false);
        CloseMiniGameButton?.SceneObject.SetActive(false);
        SignRoot?.SetActive(false);
    }

    public void ShowMiniGameScreen() => MiniGameScreen?.SetActive(true);

    public void QuitMiniGameScreen()
    {
        GameScreen?.SetActive(true);
        SignRoot?.SetActive(true);
        MiniGameScreen?.SetActive(false);
    }

    /// <summary>The running mini-game closes itself (the close button's action).</summary>
    public void OnClick_CloseMiniGame()
    {
        var controller = GameController.Instance;
        if (controller != null && controller.CurrentMinigame != null) controller.CloseMiniGame();
        else RunningMiniGame()?.EndMiniGame();
    }

    /// <summary>A copy of the sign template under the signs' root, set up over the field; none without a template.</summary>
    public SignHandle ShowSign(Field field)
    {
        var sign = CopySign(field.SceneObject.Name);
        if (sign == null) return default;
        sign.Init(field);
        return new SignHandle(sign);
    }

    /// <summary>A copy of the sign template set up over a tree, at <paramref name="root"/>.</summary>
    public SignHandle ShowSign(Tree tree, Transform root)
    {
        var sign = CopySign(tree.SceneObject.Name);
        if (sign == null) return default;
        sign.Init(tree, root);
        return new SignHandle(sign);
    }

    /// <summary>
    /// A sign over an animal: its crop's icon, or the coin of a passing-by animal's bonus; copied from the animal's own
    /// template when it has one.
    /// </summary>
    public SignHandle ShowSign(AnimalController animal, SceneObject? template)
    {
        var sign = CopySign(animal.SceneObject.Name, template);
        if (sign == null) return default;
        if (animal.Loot != null) sign.Init(animal);
        else sign.Init(animal.Transform, animal.CoinDrop != null ? Resources.Load<Sprite>(animal.CoinDrop.CoinSprite ?? "") : null);
        return new SignHandle(sign);
    }

    // Signs that faded out, hidden under the signs' root, by the template they were copied from.
    private readonly KeptCopies<SceneObject, FieldSign> _keptSigns = new(static sign => sign.IsAlive);

    private FieldSign? CopySign(string owner, SceneObject? template = null)
    {
        var Sign = template ?? this.Sign;
        if (Sign == null)
        {
            if (!_noSignLogged) Log.Warning($"No sign template: {owner} shows no sign");
            _noSignLogged = true;
            return null;
        }
        var kept = _keptSigns.Take(Sign);
        if (kept != null)
        {
            kept.SceneObject.SetActive(true);
            return kept;
        }
        var copy = SceneObject.Instantiate(Sign, SignRoot?.Transform ?? Transform);
        copy.SetActive(true);
        var sign = copy.GetComponent<FieldSign>();
        if (sign != null)
        {
            sign.KeptBy(_keptSigns, Sign);
            return sign;
        }
        Log.Warning($"The sign template \"{Sign.Name}\" has no FieldSign: {owner} shows no sign");
        SceneObject.Destroy(copy);
        return null;
    }

    [ConsoleCommand]
    public void OpenPopUpSettings()
    {
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
        PopUpSettings?.SetActive(true);
    }

    /// <summary>The tutorial is over (or skipped): a success haptic, then the bike button.</summary>
    public void OnTutoEnded()
    {
        GameController.Instance?.TriggerHaptics(HapticKind.Success);
        BikeButton?.SceneObject.SetActive(true);
    }

    public void TriggerHapticsSelectionChange() => GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);

    /// <summary>Shows nothing: the answer is "accepted" at once.</summary>
    public void ShowLocMessage(string description, string acceptLabel, string declineLabel, PopUpInfo.PopupCompleteCallback? callback) =>
        callback?.Invoke(true);

    /// <summary>
    /// Whether a pop-up, message, offer screen or consent screen is open over the game screen, other than the one that
    /// holds <paramref name="target"/> (the tutorial's hand may point into the pop-up it shows over).
    /// </summary>
    public bool IsCoveredByPopUp(SceneObject? target)
    {
        if (CoveredBy(PopUpRoot, target) || CoveredBy(PopUpInfoRoot, target)) return true;
        if (AdScreen != null && AdScreen.SceneObject.ActiveInHierarchy) return true;
        return View.ActiveViews.Count > 0;
    }

    // Whether a pop-up shown under the root covers the target (one that holds the target does not).
    private static bool CoveredBy(SceneObject? root, SceneObject? target)
    {
        if (root == null || !root.ActiveInHierarchy) return false;
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var popup = root.Transform.GetChild(i).SceneObject;
            if (popup.ActiveInHierarchy && !(target != null && target.Transform.IsChildOf(popup.Transform))) return true;
        }
        return false;
    }

    // ---- boost HUD ----

    /// <summary>The boost timer's text: minutes (0 to 59) and seconds, two digits each; whole hours are not shown.</summary>
    public static string FormatBoostTime(TimeSpan remaining) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", remaining.Minutes, remaining.Seconds);

    private (int Minutes, int Seconds) _boostTimeShown;
    private string? _boostTimeText;

    /// <summary>Per-frame boost refresh: the timer, and both bars unless a bar animation runs.</summary>
    public void RefreshBoost(TimeSpan remaining, float fraction)
    {
        if (SFTimer != null)
        {
            // Written only when the minutes or seconds change (or something else wrote the timer since).
            var shown = (remaining.Minutes, remaining.Seconds);
            if (shown != _boostTimeShown || !ReferenceEquals(SFTimer.Content, _boostTimeText))
            {
                SFTimer.Content = FormatBoostTime(remaining);
                _boostTimeShown = shown;
                _boostTimeText = SFTimer.Content;
            }
        }
        if (_sfFillTween.HasTween) return;
        if (SFFillBar1 != null) SFFillBar1.FillAmount = fraction;
        if (SFFillBar2 != null) SFFillBar2.FillAmount = fraction;
    }

    /// <summary>Bar 1 jumps to the new fill; bar 2 follows in 0.5 s, stepped with physics.</summary>
    public void TweenSFBars(float fill)
    {
        if (SFFillBar1 != null) SFFillBar1.FillAmount = fill;
        if (SFFillBar2 == null) return;
        var bar = SFFillBar2;
        _sfFillTween.Kill();
        _sfFillTween = Tweens.Value(bar.FillAmount, fill, 0.5f, v => bar.FillAmount = v)
            .SetUpdate(UpdateType.Fixed).SetLink(bar.SceneObject).OnComplete(() => _sfFillTween = null).OnKill(() => _sfFillTween = null);
    }

    // ---- counters and inventory ----

    public void RefreshCoin(HugeNumber amount)
    {
        if (CoinText == null) return;
        // The balance changes at every coin that lands; its short form far less often.
        Span<char> shown = stackalloc char[64];
        if (amount.TryFormat(shown, out int written, 1, true)) CoinText.SetContent(shown[..written]);
        else CoinText.Content = amount.ToString(1, true);
    }

    public void RefreshParcel(int count)
    {
        if (ParcelText != null) ParcelText.Content = count.ToString(System.Globalization.CultureInfo.CurrentCulture);
    }

    /// <summary>Updates or creates the crop's inventory row, then fits the column.</summary>
    public void RefreshInventory(CropData crop, int amount)
    {
        var cell = GetInventoryCell(crop);
        if (cell != null) cell.Refresh(amount);
        else
        {
            cell = NewInventoryRow();
            cell.Init(crop, amount);
            Inventory.Add(cell);
        }
        UpdateInventoryScale();
    }

    // Rows of crops sold out, hidden, for the next crop that comes in (a sale empties the inventory, the next harvest
    // fills it again).
    private readonly Stack<InventoryCell> _idleRows = new();

    private InventoryCell NewInventoryRow()
    {
        while (_idleRows.Count > 0)
        {
            var kept = _idleRows.Pop();
            if (!kept.IsAlive) continue;
            // Placed after the rows shown, as a new copy would be.
            kept.Transform.SetAsLastSibling();
            kept.SceneObject.SetActive(true);
            return kept;
        }
        var parent = InventoryRoot?.Transform ?? Transform;
        var copy = InventoryCellPrefab != null ? SceneObject.Instantiate(InventoryCellPrefab, parent) : new SceneObject("InventoryCell");
        if (InventoryCellPrefab == null) copy.Transform.SetParent(parent);
        copy.SetActive(true);
        return copy.GetComponent<InventoryCell>() ?? copy.AddComponent<InventoryCell>();
    }

    public InventoryCell? GetInventoryCell(CropData crop)
    {
        foreach (var cell in Inventory)
            if (cell != null && ReferenceEquals(cell.Data, crop)) return cell;
        return null;
    }

    public bool HasInventoryCell(CropData crop) => GetInventoryCell(crop) != null;

    /// <summary>The count a crop's row is heading for; null when it has no row.</summary>
    public int? GetInventoryCount(CropData crop) => GetInventoryCell(crop)?.prevAmount;

    /// <summary>Removes the crop's row (hidden and kept for the next crop); the column is refitted at the next refresh.</summary>
    public void RemoveCell(CropData crop)
    {
        var cell = GetInventoryCell(crop);
        if (cell == null) return;
        Inventory.Remove(cell);
        cell.PutAway();
        cell.SceneObject.SetActive(false);
        _idleRows.Push(cell);
    }

    /// <summary>Scales the column so its rows (100 units each plus the layout's spacing) fit its parent's height.</summary>
    public void UpdateInventoryScale()
    {
        if (InventoryRoot == null || Inventory.Count == 0) return;
        var parent = InventoryRoot.Transform.Parent;
        var parentRect = parent?.SceneObject.GetComponent<RectTransform>();
        if (parentRect == null) return;
        float spacing = InventoryRoot.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0f;
        float scale = InventoryScale(parentRect.Rect.height, spacing, Inventory.Count);
        InventoryRoot.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    public static float InventoryScale(float parentHeight, float spacing, int rows) =>
        rows <= 0 ? 1f : MathF.Min(1f, parentHeight / ((spacing + InventoryRowHeight) * rows));

    // ---- flying sprites ----

    /// <summary>Flies the crop's icon between a world point and its inventory row (toward the row when <paramref name="toInventory"/>).</summary>
    public FlySprite? FlyCrop(CropData crop, Vector3 worldStart, float duration, float delay, bool toInventory)
    {
        var target = GetInventoryCell(crop)?.Picto?.RectTransform ?? InventoryRoot;
        return target == null ? null : FlySprite(worldStart, target, crop.Icon, crop.DropSpriteScale, duration, delay, !toInventory);
    }

    /// <summary>Flies a picture from a world point to the coin counter.</summary>
    public void FlyCoin(Vector3 worldStart, string? picture, float scale, float duration, float delay)
    {
        if (CoinRoot != null) FlySprite(worldStart, CoinRoot, picture, scale, duration, delay, false);
    }

    /// <summary>Flies a picture from a world point to the parcel counter.</summary>
    public void FlyParcel(Vector3 worldStart, string? picture, float scale, float duration, float delay)
    {
        if (ParcelRoot != null) FlySprite(worldStart, ParcelRoot, picture, scale, duration, delay, false);
    }

    /// <summary>
    /// One flight between a world point and a HUD rectangle (from the HUD into the world when <paramref name="backWard"/>,
    /// following the point as the camera moves). Two random exponents bend the path; the sprite returns to its pool at the end.
    /// </summary>
    public FlySprite? FlySprite(Vector3 worldStart, RectTransform target, string? picture, float scale, float duration, float delay, bool backWard)
    {
        var sprite = _flySpritePool?.Grab();
        if (sprite == null) return null;
        var rect = sprite.RectTransform;
        sprite.Init(InteractionButton.LoadSprite(picture), WorldToScreen(worldStart), scale);
        Vector2 start = rect.AnchoredPosition;
        Vector2 end = AnchoredPositionAt(rect, target.ToScreen(target.Rect.center));
        if (backWard) (start, end) = (end, start);
        float ex = Rand.Range(0.5f, 2f), ey = Rand.Range(0.5f, 2f);
        sprite.Hide();
        sprite.Fly(start, end, ex, ey, backWard ? worldStart : null, duration, delay, _flySpritePool!);
        return sprite;
    }

    // ---- floating texts ----

    /// <summary>A gain text with the coin icon, black, scale 1.4.</summary>
    public PoppingTextGain? SpawnPoppingText(string text, Vector3 worldPosition)
    {
        var gain = GrabGain();
        gain?.Init(text, worldPosition);
        return gain;
    }

    public PoppingTextGain? SpawnPoppingText(string text, Vector3 worldPosition, Color color, float scale, bool useCoinPicto)
    {
        var gain = GrabGain();
        gain?.Init(text, worldPosition, color, scale, useCoinPicto);
        return gain;
    }

    /// <summary>"New!" for a crop's first level, "LevelUp!" after, with the crop's outlined icon.</summary>
    public PoppingTextGain? SpawnProduceLevelText(CropData crop, Vector3 worldPosition)
    {
        var gain = GrabGain();
        gain?.Init(crop, worldPosition);
        return gain;
    }

    private static PoppingTextGain? GrabGain()
    {
        var copy = GameController.Instance?.GainPool?.Grab();
        if (copy == null) return null;
        return copy.GetComponent<PoppingTextGain>() ?? copy.AddComponent<PoppingTextGain>();
    }

    // ---- positions ----

    /// <summary>A world point on the screen as the game camera sees it (pixels, y up).</summary>
    public static Vector2 WorldToScreen(Vector3 world)
    {
        var camera = GameController.Instance?.GameCamera ?? Camera.Main;
        if (camera == null) return Vector2.zero;
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.x, s.y);
    }

    /// <summary>The anchored position that puts a rectangle's pivot on a screen point (pixels, y up).</summary>
    public static Vector2 AnchoredPositionAt(RectTransform rect, Vector2 screenPoint)
    {
        var parent = rect.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (parent == null || !parent.ScreenPointToLocalPoint(screenPoint, out var local)) return screenPoint;
        var pr = parent.Rect;
        var anchor = new Vector2(pr.x + pr.width * (rect.AnchorMin.x + rect.AnchorMax.x) * 0.5f,
            pr.y + pr.height * (rect.AnchorMin.y + rect.AnchorMax.y) * 0.5f);
        return local - anchor;
    }

    // ---- back key ----

    /// <summary>
    /// The back key's chain, first step that applies: pop-ups, the barn pop-up, the fishing game, the offer screen,
    /// the rain pop-up, the mini-map; inside another mini-game nothing; else the exit question.
    /// </summary>
    public override void HandleBackButton()
    {
        // An advertisement on screen takes the key: nothing behind it reacts.
        if (AdsManager.Instance?.IsInAd == true) return;
        if (IsPopupOpened)
        {
            CloseTopPopUp(PopUpRoot);
            CloseTopPopUp(PopUpInfoRoot);
            return;
        }
        if (PopupWorker != null && PopupWorker.IsOpened)
        {
            PopupWorker.OnBackKey();
            return;
        }
        var miniGame = RunningMiniGame();
        if (miniGame is ILeavableMiniGame)
        {
            if (CloseMiniGameButton != null && CloseMiniGameButton.SceneObject.ActiveInHierarchy) miniGame.EndMiniGame();
            return;
        }
        if (AdScreen != null && AdScreen.SceneObject.ActiveInHierarchy)
        {
            AdScreen.OnDismiss();
            return;
        }
        if (PopupRain != null && PopupRain.SceneObject.ActiveInHierarchy)
        {
            PopupRain.OnBackKey();
            return;
        }
        if (MiniMapController.Instance is { IsActive: true } map)
        {
            map.OnClick_Close();
            return;
        }
        if (miniGame != null) return;
        // The farmer stops: a finger held on the joystick must not walk it on behind the question.
        PlayerController.Instance?.ReleaseStick();
        ShowExitMessage();
    }

    /// <summary>The mini-game whose host says it is running, if any.</summary>
    [ScriptReachable]
    public static MiniGame? RunningMiniGame() =>
        SceneObject.FindObjectsOfType<MiniGame>().FirstOrDefault(g => g.LinkedObject?.MiniGameOngoing == true);
}
