using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// A fishing spot on a bridge between two banks, with a water point on each side. While it holds the fish school it
/// is ready: the farmer's scan offers the fishing button there, which starts the fishing game with this spot as host.
/// When the game ends the spot throws the catch round the farmer.
/// </summary>
public class FishingSpot : Behaviour, IFishingSpot, IMiniGameObject
{
    /// <summary>Which water side can hold the school (right and left index <see cref="Spots"/> and <see cref="PlayerSpots"/>).</summary>
    public enum SpotSide
    {
        none = -1,
        right = 0,
        left = 1,
        both = 2,
    }

    /// <summary>How far the bank parcels lie from the spot's centre.</summary>
    public const float BankDistance = 3.5f;

    [Content]
    public Sprite? FishingPicto { get; set; }
    /// <summary>The fishing game's template.</summary>
    [Content(Required = true)]
    public MiniGameFishing? MiniGame;
    /// <summary>The banks lie along x (else along z).</summary>
    [Content]
    public bool Horizontal;
    [Content]
    public SpotSide SpotSides = SpotSide.both;
    /// <summary>The school; each direct child is one fish, with its above-water look first and its fishing look second.</summary>
    [Content(Required = true)]
    public SceneObject? FishSchoolTemplate;
    /// <summary>The water points of side 0 and side 1.</summary>
    [Content(Required = true)]
    public Transform?[] Spots = [];
    /// <summary>Where the farmer stands to fish on side 0 and side 1.</summary>
    [Content(Required = true)]
    public Transform?[] PlayerSpots = [];

    public bool IsReady;
    private MiniGameFishing? _minigameInstance;
    private SceneObject? _school;
    public Parcel? p1;
    public Parcel? p2;

    public bool MiniGameOngoing { get; set; }

    public SceneObject? School => _school != null && _school.IsAlive ? _school : null;

    public MiniGameFishing? MiniGameInstance => _minigameInstance != null && _minigameInstance.IsAlive ? _minigameInstance : null;

    // The spot's command lives while the spot is awake: its section sleeps and wakes with the farmer's walks.
    protected override void OnEnable() => DevConsole.Register(this);

    protected override void OnDisable() => DevConsole.Unregister(this);

    public void Interact(SceneObject sender) { }

    /// <summary>The side the school goes to: the set side, or either with equal odds for both.</summary>
    public int ChooseSide() => SpotSides == SpotSide.both ? Rand.Range(0, 2) : (int)SpotSides;

    /// <summary>
    /// Puts the school on one water side, 2 units from its water point towards the spot and 1 unit above it, and the
    /// spot becomes ready. A school the spot still held is replaced, so one spot never holds two.
    /// </summary>
    public void SpawnSchool()
    {
        IsReady = true;
        int side = ChooseSide();
        if (FishSchoolTemplate == null || side < 0 || side >= Spots.Length || Spots[side] is not { } water || !water.IsAlive)
        {
            Log.Warning($"The fishing spot {SceneObject.Name} has no school or water point for side {side}");
            return;
        }
        if (School is { } old) SceneObject.Destroy(old);
        var school = SceneObject.Instantiate(FishSchoolTemplate, water);
        school.SetActive(true);
        _school = school;
        school.Transform.Position = SchoolPosition(water.Position, Transform.Position);
        school.Transform.LocalRotation = Quaternion.Euler(0f, 90f, 0f);
    }

    /// <summary>2 units from the water point horizontally towards the spot, 1 unit above the water point.</summary>
    public static Vector3 SchoolPosition(Vector3 water, Vector3 spot)
    {
        var d = new Vector3(spot.x - water.x, 0f, spot.z - water.z);
        var direction = d.sqrMagnitude > 0f ? d.normalized : Vector3.zero;
        return water + direction * 2f + new Vector3(0f, 1f, 0f);
    }

    /// <summary>The spot is no longer ready; its school's fish shrink away and the school goes a second later.</summary>
    public void DespawnSchool()
    {
        IsReady = false;
        var school = School;
        if (school == null) return;
        var animator = school.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        foreach (var child in school.Transform.Children.ToList())
        {
            var fish = child.SceneObject;
            child.TweenScale(0.2f, 0.5f).SetLink(fish).OnComplete(() => SceneObject.Destroy(fish));
        }
        // Only this school is forgotten: one spawned since (a new school of this spot) stays.
        Tweens.DelayedCall(1f, () =>
        {
            if (_school == school) _school = null;
            SceneObject.Destroy(school);
        }, ignoreTimeScale: true).SetLink(school);
    }

    /// <summary>Both bank parcels exist and are unlocked (they are kept in <see cref="p1"/> and <see cref="p2"/>).</summary>
    public bool BothEndsUnlocked
    {
        get
        {
            var world = WorldController.Instance;
            var p = Transform.Position;
            if (Horizontal)
            {
                p1 = world?.GetParcelAtPosition(p.x + BankDistance, p.z);
                p2 = world?.GetParcelAtPosition(p.x - BankDistance, p.z);
            }
            else
            {
                p1 = world?.GetParcelAtPosition(p.x, p.z + BankDistance);
                p2 = world?.GetParcelAtPosition(p.x, p.z - BankDistance);
            }
            return p1 != null && p2 != null && !p1.IsLocked && !p2.IsLocked;
        }
    }

    /// <summary>The fishing button: copies the fishing game under the spot, starts it with this spot as host, and saves.</summary>
    public void StartMiniGame()
    {
        if (MiniGame == null)
        {
            Log.Warning($"The fishing spot {SceneObject.Name} has no fishing game");
            return;
        }
        if (!IsReady || this.LaunchMiniGame(MiniGame, false, Transform) is not { } game) return;
        _minigameInstance = game;
        GameController.Instance?.SaveGame();
    }

    /// <summary>The game is over: the buttons go, the spot is no longer ready and its school goes at once.</summary>
    public void OnMiniGameCompleted()
    {
        UIController.Instance?.Hidetool();
        IsReady = false;
        if (School is { } school) SceneObject.Destroy(school);
        _school = null;
    }

    /// <summary>
    /// Schedules the pickups of a catch, walked in the order of first catch: each kind 0.5 s after the last, each fish
    /// of it 0.2 s after the one before; a kind caught 0 times throws nothing but still takes its 0.5 s. A crop new to
    /// the inventory gets its (empty) cell first. Each kind's pickups land its credit of <paramref name="promised"/>
    /// (promised at the catch), shared among its fish; a kind without one is promised now, one loot per fish. Returns
    /// the throws made, with their delays.
    /// </summary>
    public List<(float Delay, CropData Crop)> SpawnLoot(IEnumerable<KeyValuePair<CropData, int>> caught,
        IReadOnlyDictionary<CropData, Credit>? promised = null)
    {
        var scheduled = new List<(float, CropData)>();
        var controller = GameController.Instance;
        var farmer = controller?.Player;
        float delay = 0f;
        foreach (var (crop, count) in caught)
        {
            delay += 0.5f;
            if (crop == null || count < 1 || controller == null) continue;
            var credit = promised?.GetValueOrDefault(crop);
            if (credit == null)
            {
                credit = controller.Promise(crop, 0);
                for (int i = 0; i < count; i++) controller.Promise(crop, crop.DropAmount.GetRandom(), credit);
            }
            int total = credit.Units;
            for (int i = 0; i < count; i++)
            {
                if (!controller.Inventory.ContainsKey(crop)) controller.AddToInventory(crop, 0, false);
                int pickups = total * (i + 1) / count - total * i / count;
                DropLoot(delay, credit, pickups, farmer != null && farmer.IsAlive ? farmer.Transform : null);
                scheduled.Add((delay, crop));
                delay += 0.2f;
            }
        }
        return scheduled;
    }

    /// <summary>
    /// After <paramref name="delay"/> seconds (real time), throws <paramref name="pickups"/> pickups of one unit of the
    /// credit from the origin (this spot when there is none); the credit lands whole when the spot goes first.
    /// </summary>
    public void DropLoot(float delay, Credit credit, int pickups, Transform? fromTransform)
    {
        var tween = Tweens.DelayedCall(delay, () => ThrowLoot(credit, pickups, fromTransform), ignoreTimeScale: true).SetLink(SceneObject);
        tween.OnKill(() => { if (!credit.IsLanded && !IsAlive) GameController.Instance?.LandAll(credit); });
    }

    /// <summary>
    /// Promises and throws one loot's worth of pickups of the crop from the origin (this spot when there is none): its
    /// amount range's maximum when forced, else a random pick of it. The number of pickups thrown.
    /// </summary>
    public int ThrowLoot(CropData loot, Transform? fromTransform, bool forceMax)
    {
        var controller = GameController.Instance;
        if (controller == null) return 0;
        var credit = controller.Promise(loot, forceMax ? loot.DropAmount.Max : loot.DropAmount.GetRandom());
        return ThrowLoot(credit, credit.Units, fromTransform);
    }

    // Up to that many pickups of the credit, one unit each; the number thrown.
    private int ThrowLoot(Credit credit, int pickups, Transform? fromTransform)
    {
        var controller = GameController.Instance;
        if (controller == null) return 0;
        var origin = fromTransform != null && fromTransform.IsAlive ? fromTransform.Position : Transform.Position;
        for (int i = 0; i < pickups; i++) controller.ThrowPickup(credit, 1, origin);
        return pickups;
    }

    /// <summary>Throws three small, two medium and one rare fish round the farmer, as a full catch would.</summary>
    [ConsoleCommand]
    public void TestSpawnFish()
    {
        var caught = new List<KeyValuePair<CropData, int>>();
        foreach (var (name, count) in new[] { ("SmallFish", 3), ("MediumFish", 2), ("RareFish", 1) })
        {
            var crop = GameController.GetCropDataByName(name);
            if (crop != null) caught.Add(new(crop, count));
        }
        SpawnLoot(caught);
    }
}
