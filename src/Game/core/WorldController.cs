using System.Text;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The world: every parcel and section, the grid queries, the choice of awake sections around the farmer, and the
/// credit of production made while sections slept, the application was paused or the game was closed.
/// </summary>
public class WorldController : Behaviour
{
    private static WorldController? _instance;

    /// <summary>Every parcel active in the scene when the world was created.</summary>
    public Parcel[] Parcels = [];

    /// <summary>The sections, ordered by increasing <see cref="WorldSection.LeftMostX"/> (the queries rely on it).</summary>
    [Content(Required = true)]
    public WorldSection[] Sections = [];

    public List<Field> Fields = new();
    public SceneObject? AnimalBoundsPrefab;
    public bool DebugMode;

    private int _currentSectionIndex = -1;
    // While paused: the last moment the world ran (the pause, or the last frame since); else the largest time.
    private DateTime _pauseTime = DateTime.MaxValue;

    /// <summary>Set once <see cref="Init"/> has run; the game controller's save does nothing before.</summary>
    public static bool WorldIsInitialized { get; internal set; }

    public static WorldController? Instance
    {
        get
        {
            if (_instance == null || !_instance.IsAlive) _instance = SceneObject.FindObjectOfType<WorldController>();
            return _instance;
        }
    }

    public int CurrentSectionIndex => _currentSectionIndex;

    protected override void Awake()
    {
        _instance = this;
        // A new scene starts a new world; the flag of the previous one must not let saves through early.
        WorldIsInitialized = false;
        DevConsole.Register(this);
        Parcels = SceneObject.FindObjectsOfType<Parcel>().ToArray();
        foreach (var parcel in Parcels)
        {
            var field = parcel.GetComponentInChildren<Field>(includeInactive: true);
            if (field != null) Fields.Add(field);
        }
    }

    protected override void OnDisable() => DevConsole.Unregister(this);

    protected override void OnEnable() => DevConsole.Register(this);

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
            WorldIsInitialized = false;
        }
    }

    /// <summary>
    /// Called once by the game controller's initialisation, after the save is loaded. A second call would credit the
    /// time since the last save again, so it does nothing.
    /// </summary>
    public void Init()
    {
        if (WorldIsInitialized)
        {
            Log.Warning("The world is already initialised");
            return;
        }
        var save = GameController.GameSave;
        if (save != null) DropUnknownParcels(save);
        if (save != null)
            foreach (var parcel in Parcels)
                if (parcel.IsLocked && save.IsParcelUnlocked(parcel.Index)) parcel.Unlock(fromInit: true);
        foreach (var parcel in Parcels) parcel.Init(fromInit: true);
        RefreshParcels();
        double away = save == null ? 0 : GameController.SecondsSince(save.LastSavedTime);
        foreach (var section in Sections)
            if (section != null) section.FastForward(away);
        WorldIsInitialized = true;
    }

    /// <summary>
    /// Unlocked parcels and wallets of the save that name no parcel of the farm (a damaged or edited file) go, with a
    /// warning: they would be carried, and written, at every save.
    /// </summary>
    private void DropUnknownParcels(FarmSave save)
    {
        var known = new HashSet<ParcelPosition>();
        foreach (var parcel in Parcels) known.Add(parcel.Index);
        int parcels = save.UnlockedParcels.RemoveAll(position => !known.Contains(position));
        int wallets = save.ParcelWallets.RemoveAll(wallet => !known.Contains(wallet));
        if (parcels > 0 || wallets > 0)
            Log.Warning($"JSON> The save named parcels the farm does not have; dropped {parcels} unlocked parcels and {wallets} wallets");
    }

    public void RefreshParcels()
    {
        foreach (var parcel in Parcels) parcel.RefreshSouldShowParcel();
    }

    public void RefreshFieldSigns()
    {
        foreach (var field in Fields) field.HideFieldSign();
    }

    /// <summary>The grid coordinate of a world coordinate: floor(value / 6).</summary>
    public static int GetIndexComponent(float value) => (int)MathF.Floor(value / Parcel.Size);

    /// <summary>The last parcel whose grid index is the cell of (x, z); null outside every parcel.</summary>
    public Parcel? GetParcelAtPosition(float x, float z)
    {
        EnsureParcelGrid();
        return _parcelGrid.GetValueOrDefault((GetIndexComponent(x), GetIndexComponent(z)));
    }

    // The parcels by grid cell (the last of the list wins a cell), made again when the list or a parcel's transform
    // (or an ancestor's) has changed since: the versions are compared, not the positions derived.
    private readonly Dictionary<(int X, int Z), Parcel> _parcelGrid = new();
    private Parcel[]? _gridParcels;
    private Parcel[] _gridMembers = [];
    private int[] _gridVersions = [];

    private void EnsureParcelGrid()
    {
        var parcels = Parcels;
        if (ReferenceEquals(parcels, _gridParcels) && GridVersionsHold(parcels)) return;
        _parcelGrid.Clear();
        if (_gridVersions.Length != parcels.Length)
        {
            _gridVersions = new int[parcels.Length];
            _gridMembers = new Parcel[parcels.Length];
        }
        for (int i = 0; i < parcels.Length; i++)
        {
            var parcel = parcels[i];
            var index = parcel.Index;
            _parcelGrid[(index.x, index.y)] = parcel;
            _gridVersions[i] = parcel.Transform.Version;
            _gridMembers[i] = parcel;
        }
        _gridParcels = parcels;
    }

    private bool GridVersionsHold(Parcel[] parcels)
    {
        for (int i = 0; i < parcels.Length; i++)
            if (!ReferenceEquals(parcels[i], _gridMembers[i]) || parcels[i].Transform.Version != _gridVersions[i]) return false;
        return true;
    }

    /// <summary>The last section starting at or before x; below section 1 is section 0, beyond the last start the last.</summary>
    public int GetSectionIndexForX(float x)
    {
        for (int k = 1; ; k++)
        {
            if (k >= Sections.Length) return Sections.Length - 1;
            if (x < Sections[k].LeftMostX) return k - 1;
        }
    }

    public WorldSection GetSectionForX(float x) => Sections[GetSectionIndexForX(x)];

    /// <summary>How many unlocked parcels produce the crop (fish: every unlocked bridge).</summary>
    public int GetCropLevel(CropData crop)
    {
        int level = 0;
        foreach (var section in Sections)
        {
            if (section == null) continue;
            foreach (var parcel in section.UnlockedParcels)
            {
                if (parcel == null) continue;
                bool produces = crop.CropType switch
                {
                    CropType.Field => parcel.Field != null && ReferenceEquals(parcel.Field.Crop, crop),
                    CropType.Animal => parcel.Animal != null && ReferenceEquals(parcel.Animal.Loot, crop),
                    CropType.Tree => parcel.Tree != null && ReferenceEquals(parcel.Tree.Data, crop),
                    CropType.Fish => parcel.IsBridge,
                    _ => false,
                };
                if (produces) level++;
            }
        }
        return level;
    }

    public HugeNumber GetUnlockedGainPerMinute()
    {
        var total = new HugeNumber(0);
        foreach (var section in Sections)
        {
            if (section == null) continue;
            foreach (var parcel in section.UnlockedParcels)
                if (parcel != null && !parcel.IsLocked) total += parcel.GetAverageGainPerMinute(null);
        }
        return total;
    }

    /// <summary>Whether the farmer's section has an unlocked field with cells that is not waiting for its harvest.</summary>
    public bool CanFieldsGrow()
    {
        var farmer = FarmerRoot;
        if (farmer == null || Sections.Length == 0) return false;
        foreach (var parcel in GetSectionForX(farmer.Position.x).UnlockedParcels)
            if (parcel != null && parcel.Field != null && parcel.Field.FieldCells.Count > 0 && parcel.Field.FieldState != Field.State.Harvest)
                return true;
        return false;
    }

    private static Transform? FarmerRoot
    {
        get
        {
            var player = GameController.Instance?.Player;
            if (player == null || !player.IsAlive) return null;
            return player.VisualRoot != null && player.VisualRoot.IsAlive ? player.VisualRoot : player.Transform;
        }
    }

    /// <summary>Only the farmer's section and its two neighbours stay awake; the work is done only when the farmer changes section.</summary>
    protected override void Update()
    {
        // A desktop window out of focus or minimised is paused but keeps running frames, which credit the awake
        // sections as they go; only the stretches in which no frame ran are credited here.
        if (_pauseTime != DateTime.MaxValue) CreditStandStill(WallClock.Now);
        if (GameController.Instance == null || Sections.Length == 0) return;
        var farmer = FarmerRoot;
        if (farmer == null) return;
        UpdateAwakeSections(farmer.Position.x);
    }

    public void UpdateAwakeSections(float farmerX)
    {
        int index = GetSectionIndexForX(farmerX);
        if (index == _currentSectionIndex) return;
        _currentSectionIndex = index;
        for (int i = 0; i < Sections.Length; i++)
            if (Sections[i] != null) Sections[i].IsAwake = Math.Abs(i - index) < 2;
    }

    /// <summary>
    /// While paused, the world is credited each stretch of time in which the game stood still (no frame ran: the
    /// process stopped, the system asleep, the application in the background), at the first frame or the resume
    /// after it. Frames that run while paused credit the awake sections as at any time, so each interval is credited
    /// exactly once: a window out of focus that keeps drawing is credited nothing more at the resume.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _pauseTime = WallClock.Now;
            return;
        }
        if (_pauseTime == DateTime.MaxValue) return;
        CreditStandStill(WallClock.Now);
        _pauseTime = DateTime.MaxValue;
    }

    /// <summary>
    /// Credits every section the time since the world last ran while paused, when it is longer than any one frame
    /// can be (<see cref="GameTime.MaximumDeltaTime"/>): the game stood still for it. A sleeping section's stamp moves
    /// past it, so its own catch-up never credits it again, and what that catch-up credited first is not credited here.
    /// </summary>
    private void CreditStandStill(DateTime now)
    {
        DateTime from = _pauseTime;
        _pauseTime = now;
        if (now <= from || !GameManagerBase.IsGameInitialized) return;
        double seconds = (now - from).TotalSeconds;
        if (seconds <= GameTime.MaximumDeltaTime) return;
        foreach (var section in Sections) section?.CreditStandStill(from, now);
    }

    // ---- developer-console commands ----

    [ConsoleCommand]
    public void GrowAllFields()
    {
        foreach (var field in Fields) field.CompleteState(Field.State.Water, true);
    }

    [ConsoleCommand]
    public void UnlockAll()
    {
        foreach (var parcel in Parcels) parcel.Unlock(fromInit: false);
        GameController.Instance?.SaveGame();
    }

    [ConsoleCommand]
    public void UnlockSections(int[]? sectionsIndexes)
    {
        if (sectionsIndexes == null) return;
        foreach (var parcel in Parcels)
            if (sectionsIndexes.Contains(parcel.SectionIndex)) parcel.Unlock(fromInit: false);
    }

    [ConsoleCommand]
    public void UnlockSectionsFromTo(int from, int to)
    {
        for (int i = from; i <= to; i++) UnlockSections([i]);
    }

    [ConsoleCommand]
    public void LogResourceParcelGainPerMinute()
    {
        var text = new StringBuilder();
        foreach (var parcel in Parcels)
        {
            bool hasAnimalLoot = parcel.Animal != null && parcel.Animal.Loot != null;
            if (!hasAnimalLoot && parcel.Field == null && parcel.Tree == null) continue;
            CropData? crop = parcel.Animal != null ? parcel.Animal.Loot : parcel.Tree != null ? parcel.Tree.Data : parcel.Field!.Crop;
            if (crop == null) continue;
            text.Append('\n').Append(crop.cropName).Append('\t').Append(crop.CropType.ToString()).Append('\t')
                .Append(parcel.GetAverageGainPerMinute(null).ToString());
        }
        Log.Info(text.ToString());
    }
}
