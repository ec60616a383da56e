using System.Globalization;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// One parcel on the map: a coloured square with the picture of what the parcel holds, its section's number and, on
/// the marker of a buyable parcel, its price. Merchants blink while the farmer holds something they buy, barns while
/// they are full.
/// </summary>
public class MiniMapCell : Behaviour
{
    public static readonly Color BridgeColor = new(1f, 0.82f, 0.12f);
    public static readonly Color FieldColor = new(0.7f, 0.5f, 0.25f);
    public static readonly Color SpecialColor = new(1f, 0.3f, 0f);
    public static readonly Color FishermanColor = new(0f, 0.7f, 1f);
    public const float BarnFullRatio = 0.99f;

    /// <summary>
    /// What a cell shows, the rows of its table in order: a bridge or a dock parcel by its flag, else the first row that
    /// one of the parcel's contents asks for (<see cref="IParcelContent.MapKind"/>) or the fisherman's parcel
    /// (<see cref="Parcel.Fisheman"/>), else plain.
    /// </summary>
    public enum Kind { Bridge, Dock, Barn, Field, Animal, Tree, Special, Fisherman, Merchant, Plain }

    [Content]
    public SpriteRenderer? IconSprite;
    [Content]
    public Renderer? BGRenderer;
    [Content]
    public SceneObject? BorderQuad;
    [Content]
    public Sprite? CoinSprite;
    [Content]
    public Sprite? BoatSprite;
    [Content]
    public Sprite? BarnSprite;
    [Content]
    public Sprite? FishermanSprite;
    [Content]
    public Parcel? Parcel;
    /// <summary>The marker of the parcel while it can be bought; moved under the section with the cell.</summary>
    [Content]
    public SceneObject? POI;
    [Content]
    public TextMesh? SectionIndexText;
    [Content]
    public TextMesh? PriceText;
    [Content]
    public Color GroundColor = new(0.55f, 0.8f, 0.37f);
    [Content]
    public Color BlinkColor = new(1f, 0.88f, 0.4f);

    private bool _built;
    private Kind _kind = Kind.Plain;

    public bool IsBuilt => _built;

    public Kind CellKind => _kind;

    /// <summary>Whether the cell blinked in its last frame.</summary>
    public bool IsBlinking { get; private set; }

    protected override void Start() => Build();

    /// <summary>Picks the icon and background, joins the section, writes the texts; once.</summary>
    public void Build()
    {
        if (_built) return;
        Parcel ??= SceneObject.GetComponentInParent<Parcel>(includeInactive: true);
        if (Parcel == null)
        {
            Log.Warning($"Mini-map cell {SceneObject.Name} has no parcel");
            return;
        }
        _built = true;
        _kind = KindOf(Parcel);
        ApplyLook();
        MiniMapController.Instance?.AddCell(this);
        if (SectionIndexText != null) SectionIndexText.Text = Parcel.SectionIndex.ToString(CultureInfo.InvariantCulture);
        if (PriceText != null) PriceText.Text = Parcel.UnlockPrice.ToString(1, true);
        SceneObject.SetActive(!Parcel.IsLocked);
    }

    /// <summary>The first row of the table that the parcel matches.</summary>
    public static Kind KindOf(Parcel parcel)
    {
        if (parcel.IsBridge) return Kind.Bridge;
        if (parcel.IsDock) return Kind.Dock;
        var kind = Kind.Plain;
        foreach (var content in parcel.Contents)
            if (content.MapKind < kind) kind = content.MapKind;
        // The fisherman's parcel shows him rather than the coin of the merchant he also is.
        if (parcel.Fisheman != null && Kind.Fisherman < kind) kind = Kind.Fisherman;
        return kind;
    }

    private void ApplyLook()
    {
        var parcel = Parcel!;
        switch (_kind)
        {
            case Kind.Bridge:
                SetIcon(null);
                SetBackground(BridgeColor);
                break;
            case Kind.Dock:
                SetIcon(BoatSprite);
                if (BGRenderer != null) BGRenderer.Enabled = false;
                BorderQuad?.SetActive(false);
                break;
            case Kind.Barn:
                SetIcon(BarnSprite);
                SetBackground(GroundColor);
                break;
            case Kind.Field:
                SetIcon(CropSprite(parcel.Field!.Crop));
                SetBackground(FieldColor);
                break;
            case Kind.Animal:
                SetIcon(CropSprite(parcel.Animal!.Loot));
                break;
            case Kind.Tree:
                SetIcon(CropSprite(parcel.Tree!.Data));
                break;
            case Kind.Special:
                SetIcon(parcel.SpecialPNJ!.MinimapPicto);
                SetBackground(SpecialColor);
                break;
            case Kind.Merchant:
                SetIcon(CoinSprite);
                SetBackground(GroundColor);
                break;
            case Kind.Fisherman:
                SetIcon(FishermanSprite);
                SetBackground(FishermanColor);
                break;
            default:
                SetIcon(null);
                break;
        }
    }

    private static Sprite? CropSprite(CropData? crop) =>
        crop == null || string.IsNullOrEmpty(crop.Icon) ? null : Resources.Load<Sprite>(crop.Icon);

    private void SetIcon(Sprite? sprite)
    {
        if (IconSprite == null) return;
        IconSprite.Sprite = sprite;
        IconSprite.SceneObject.SetActive(sprite != null);
    }

    private void SetBackground(Color color)
    {
        if (BGRenderer != null) BGRenderer.Color = color;
    }

    protected override void Update()
    {
        if (!_built || (_kind != Kind.Merchant && _kind != Kind.Barn)) return;
        IsBlinking = ShouldBlink();
        // Nobody sees the board while the map is closed: its colour waits for the next open.
        if (MiniMapController.Instance?.IsActive != true) return;
        var color = GroundColor;
        if (IsBlinking) color = Color.Lerp(GroundColor, BlinkColor, (MathF.Sin(5f * GameTime.Time) + 1f) / 2f);
        SetBackground(color);
    }

    /// <summary>A merchant while the inventory holds a crop it buys; a barn above 0.99 of its capacity.</summary>
    public bool ShouldBlink()
    {
        var parcel = Parcel;
        if (parcel == null) return false;
        if (_kind == Kind.Merchant && parcel.Merchant != null)
        {
            var inventory = GameController.Instance?.Inventory;
            if (inventory == null) return false;
            foreach (var crop in parcel.Merchant.Crops)
                if (crop != null && inventory.ContainsKey(crop)) return true;
            return false;
        }
        return _kind == Kind.Barn && parcel.Barn != null && parcel.Barn.GetActualFullnessRatio() > BarnFullRatio;
    }
}
