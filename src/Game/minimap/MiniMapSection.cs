using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// One world section on the map: its cells, what its merchant buys and its travel button. The two panels are screen
/// UI that follow points of the board while the map is open.
/// </summary>
public class MiniMapSection : Behaviour
{
    [Content]
    public SceneObject? TravelButton;
    [Content]
    public SceneObject? ShopBuyPanelButton;
    /// <summary>The first three show the merchant's crops.</summary>
    [Content]
    public Image[] BuysImages = [];
    /// <summary>The board point the travel button stands on.</summary>
    [Content]
    public Transform? TravelAnchor;
    /// <summary>The board point the buy panel stands on.</summary>
    [Content]
    public Transform? ShopAnchor;

    private Parcel? _dockParcel;
    private Parcel? _merchantParcel;
    private readonly List<MiniMapCell> _cells = new();

    public Parcel? DockParcel => _dockParcel;

    public Parcel? MerchantParcel => _merchantParcel;

    public bool DockUnlocked => _dockParcel != null && _dockParcel.IsAlive && !_dockParcel.IsLocked;

    public IReadOnlyList<MiniMapCell> Cells => _cells;

    protected override void Awake()
    {
        TravelButton?.SetActive(false);
        ShopBuyPanelButton?.SetActive(false);
    }

    /// <summary>Takes a cell: a merchant's crops go on the buy panel, a dock becomes the section's travel target.</summary>
    public void AddCell(MiniMapCell cell)
    {
        var parcel = cell.Parcel;
        if (parcel != null && parcel.Merchant != null)
        {
            ShopBuyPanelButton?.SetActive(true);
            var crops = parcel.Merchant.Crops;
            for (int i = 0; i < BuysImages.Length; i++)
            {
                var image = BuysImages[i];
                if (image == null) continue;
                // A merchant with fewer crops than pictures leaves the rest out.
                var crop = i < 3 && i < crops.Count ? crops[i] : null;
                var sprite = crop != null && !string.IsNullOrEmpty(crop.Icon) ? Resources.Load<Sprite>(crop.Icon) : null;
                if (sprite != null) image.Sprite = sprite;
                image.SceneObject.SetActive(sprite != null);
            }
            _merchantParcel = parcel;
        }
        if (parcel != null && parcel.IsDock) _dockParcel = parcel;
        if (!_cells.Contains(cell)) _cells.Add(cell);
        cell.Transform.SetParent(Transform, worldPositionStays: true);
        cell.POI?.Transform.SetParent(Transform, worldPositionStays: true);
    }

    /// <summary>The buy panel shows exactly while the section's merchant is unlocked.</summary>
    public void RefreshBuyPanel() =>
        ShopBuyPanelButton?.SetActive(_merchantParcel != null && _merchantParcel.IsAlive && !_merchantParcel.IsLocked);

    public void UpdateTravel(bool hasTwoShips) =>
        TravelButton?.SetActive(hasTwoShips && DockUnlocked && MiniMapController.Instance?.IsActive == true);

    // The panels stand over their board points, seen by the map camera.
    protected override void LateUpdate()
    {
        var map = MiniMapController.Instance;
        if (map == null || !map.IsActive || map.MiniMapCam == null) return;
        Follow(ShopBuyPanelButton, ShopAnchor, map.MiniMapCam);
        Follow(TravelButton, TravelAnchor, map.MiniMapCam);
    }

    private static void Follow(SceneObject? panel, Transform? anchor, Camera camera)
    {
        if (panel == null || anchor == null || !panel.ActiveSelf) return;
        var rect = panel.GetComponent<RectTransform>();
        if (rect == null) return;
        var screen = camera.WorldToScreenPoint(anchor.Position);
        rect.AnchoredPosition = UIController.AnchoredPositionAt(rect, new Vector2(screen.x, screen.y));
    }
}
