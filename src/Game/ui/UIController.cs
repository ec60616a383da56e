using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The game's UI: the HUD, the action buttons and the mini-game screen. Every element is set in the scene data.</summary>
public class UIController : IdleUI
{
    private static UIController? _instance;

    public ToolBox? ToolBox;
    public SceneObject? GameScreen;
    public SceneObject? ButtonRoot;
    public SceneObject? SignRoot;
    public SceneObject? MiniGameScreen;
    public SceneObject? MiniGameButtonsRoot;
    public SceneObject? CloseMiniGameButton;
    public SceneObject? BikeButton;
    /// <summary>The template of the floating gain texts.</summary>
    public SceneObject? MarchandGainPrefab;
    /// <summary>Parent of the flying sprites and floating texts.</summary>
    public Transform? SpritesRoot;

    private readonly List<CropData> _inventoryRows = new();
    private readonly Dictionary<CropData, int> _inventoryCounts = new();

    /// <summary>What the coin counter shows.</summary>
    public string CoinText { get; private set; } = "";

    /// <summary>What the parcel counter shows.</summary>
    public string ParcelText { get; private set; } = "";

    /// <summary>The crops that have an inventory row, top to bottom.</summary>
    public IReadOnlyList<CropData> InventoryRows => _inventoryRows;

    /// <summary>Flights of icons started so far (crops, coins, land).</summary>
    public int FlightsStarted { get; private set; }

    public static new UIController? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance == this) _instance = null;
    }

    public void ProposeTool(IDetectable? detectable, int toolIndex) => ToolBox?.ShowTools(detectable, toolIndex);

    public void Hidetool() => ToolBox?.HideTools();

    public void TryProposeFishing(IFishingSpot? spot) => ToolBox?.ShowTools(spot, -1);

    /// <summary>Offers a special character's rewarded action while it has something to do.</summary>
    public void TryProposePNJButton(ISpecialPNJ? pnj)
    {
        if (pnj == null || !pnj.IsRVActionReady) return;
        ToolBox?.TryShowRVInteractionButton(pnj.RVPicto, pnj.OnRVWatched, pnj.RVPlacement);
    }

    /// <summary>Hides the game screen and everything of the mini-game screen (a mini-game starts).</summary>
    public void HideAll()
    {
        GameScreen?.SetActive(false);
        MiniGameScreen?.SetActive(false);
        MiniGameButtonsRoot?.SetActive(false);
        CloseMiniGameButton?.SetActive(false);
        SignRoot?.SetActive(false);
    }

    public void ShowMiniGameScreen() => MiniGameScreen?.SetActive(true);

    public void QuitMiniGameScreen()
    {
        GameScreen?.SetActive(true);
        SignRoot?.SetActive(true);
        MiniGameScreen?.SetActive(false);
    }

    public void RefreshCoin(HugeNumber amount) => CoinText = amount.ToString(1, true);

    public void RefreshParcel(int count) => ParcelText = count.ToString(System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>Updates or creates the crop's inventory row.</summary>
    public void RefreshInventory(CropData crop, int amount)
    {
        if (!_inventoryCounts.ContainsKey(crop)) _inventoryRows.Add(crop);
        _inventoryCounts[crop] = amount;
    }

    public bool HasInventoryCell(CropData crop) => _inventoryCounts.ContainsKey(crop);

    /// <summary>The count a crop's row shows; null when it has no row.</summary>
    public int? GetInventoryCount(CropData crop) => _inventoryCounts.TryGetValue(crop, out int n) ? n : null;

    public void RemoveCell(CropData crop)
    {
        if (_inventoryCounts.Remove(crop)) _inventoryRows.Remove(crop);
    }

    /// <summary>Flies the crop's icon between a world point and its inventory row (toward the row when <paramref name="toInventory"/>).</summary>
    public void FlyCrop(CropData crop, Vector3 worldStart, float duration, float delay, bool toInventory) => FlightsStarted++;

    /// <summary>Flies a picture from a world point to the coin counter.</summary>
    public void FlyCoin(Vector3 worldStart, string? picture, float scale, float duration, float delay) => FlightsStarted++;

    /// <summary>Flies a picture from a world point to the parcel counter.</summary>
    public void FlyParcel(Vector3 worldStart, string? picture, float scale, float duration, float delay) => FlightsStarted++;

    /// <summary>The tutorial is over (or skipped): a success haptic, then the bike button.</summary>
    public void OnTutoEnded()
    {
        GameController.Instance?.TriggerHaptics(HapticKind.Success);
        BikeButton?.SetActive(true);
    }
}
