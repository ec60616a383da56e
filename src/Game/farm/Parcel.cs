using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>One 6 × 6 square of the farm: locked or unlocked, with its content (field, tree, animal, barn).</summary>
public class Parcel : Behaviour, IDetectable
{
    public const float Size = 6f;

    public int SectionIndex;
    public bool IsLocked = true;
    public bool IsBridge;
    public bool IsDock;
    public Field? Field;
    public AnimalController? Animal;
    public Tree? Tree;
    public Barn? Barn;
    /// <summary>The unlocked look (ground and content).</summary>
    public SceneObject? VisualRoot;
    /// <summary>The locked look.</summary>
    public SceneObject? LockedSprite;

    private ParcelPosition? _index;
    private bool _inPathFinding;

    /// <summary>The grid cell of the parcel's position.</summary>
    public ParcelPosition Index => _index ??= new ParcelPosition(
        WorldController.GetIndexComponent(Transform.Position.x), WorldController.GetIndexComponent(Transform.Position.z));

    /// <summary>The parcel's id in its section's path finding; −1 while not part of it.</summary>
    public int PathFindingId { get; private set; } = -1;

    protected override void Awake()
    {
        if (!IsLocked) JoinPathFinding();
        ShowLook();
    }

    /// <summary>Unlocks the parcel; at start-up (<paramref name="fromInit"/>) without save, the game saves otherwise.</summary>
    public void Unlock(bool fromInit)
    {
        if (!IsLocked) return;
        IsLocked = false;
        JoinPathFinding();
        ShowLook();
        if (!fromInit) GameController.Instance?.UnlockParcel(Index);
    }

    public void Init(bool fromInit) => ShowLook();

    public void RefreshSouldShowParcel() { }

    /// <summary>Coins per minute of the parcel's production at the given crop levels (the world's when none).</summary>
    public HugeNumber GetAverageGainPerMinute(Dictionary<CropData, int>? cropLevels)
    {
        double unitsPerMinute = 0;
        CropData? crop = Field != null ? Field.Crop : null;
        if (Tree != null)
        {
            crop = Tree.Data;
            unitsPerMinute = Tree.Data != null && Tree.Data.DropGenericTime > 0 ? Tree.Fruits.Length / (Tree.Data.DropGenericTime / 60.0) : 0;
        }
        else if (Field != null) unitsPerMinute = 20;
        if (Animal != null && Animal.Loot != null)
        {
            crop = Animal.Loot;
            unitsPerMinute = Animal.Loot.DropGenericTime > 0 ? Animal.Loot.DropAmount.GetAverage() / (Animal.Loot.DropGenericTime / 60.0) : 0;
        }
        if (crop == null) return new HugeNumber(0);
        return new HugeNumber(unitsPerMinute) * GameController.GetCropPrice(crop, cropLevels);
    }

    private void JoinPathFinding()
    {
        if (_inPathFinding) return;
        var sections = WorldController.Instance?.Sections;
        if (sections == null || SectionIndex < 0 || SectionIndex >= sections.Length || sections[SectionIndex] == null) return;
        _inPathFinding = true;
        PathFindingId = sections[SectionIndex].AddToPathFinding(this);
    }

    private void ShowLook()
    {
        VisualRoot?.SetActive(!IsLocked);
        LockedSprite?.SetActive(IsLocked);
    }

    public void Interact(SceneObject sender) { }
}
