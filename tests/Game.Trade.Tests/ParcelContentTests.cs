/*
 * Checks in which order a parcel calls its contents, what those calls change, and which mini-map
 * row the contents ask for. The order tests build a bare parcel with LockedParcel, attach
 * recording contents through Holds, call Unlock and Init by hand, and compare the collected _calls
 * with the expected list. The mini-map theory uses the same bare parcel with plain contents and
 * asks MiniMapCell.KindOf. The farm test boots the game instead and lets simulated time carry each
 * parcel from its unlock to its start.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// A parcel's content through its one contract: the order the kinds are unlocked and started in, what each kind does
/// then on the shipped farm, and the mini-map row a parcel's contents ask for.
/// </summary>
public sealed class ParcelContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the harness, the call list
    /// and the decoration are never shared between tests.
    /// </summary>
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    // ---- the order, on a parcel off any farm holding every kind ----

    /// <summary>What the recording contents saw, with whether the parcel's decoration was already wrapped.</summary>
    private readonly List<string> _calls = new();
    /// <summary>
    /// Set by LockedParcel, which must therefore run before any recording content is called: Record
    /// reads it without a null check.
    /// </summary>
    private StuffMover? _decoration;

    /// <summary>
    /// The suffix is worked out at the moment of the call, which turns the list into a timeline:
    /// "tree late (decorations started)" proves the bush was wrapped before that call, a plain
    /// "tree init" that it was not.
    /// </summary>
    private void Record(string what) => _calls.Add(what + (_decoration!.IsWrapped ? " (decorations started)" : ""));

    /// <summary>
    /// Gives the generic Holds one way to hand the test to any recorder. Only the setter is in the
    /// contract, since each recorder reads the property itself.
    /// </summary>
    private interface IRecorder { ParcelContentTests? Test { set; } }

    /// <summary>
    /// Naming IParcelContent again re-implements it, so a call through the interface lands here and
    /// not in Tree's own version. The parcel's order is then seen without the effects of the real
    /// content. The other recorders work the same way.
    /// </summary>
    private sealed class RecordingTree : Tree, IParcelContent, IRecorder
    {
        public ParcelContentTests? Test { private get; set; }
        void IParcelContent.OnParcelUnlock() => Test!.Record("tree unlock");
        void IParcelContent.OnParcelInit(bool fromInit) => Test!.Record("tree init");
        void IParcelContent.OnParcelInitLate(bool fromInit) => Test!.Record("tree late");
    }

    private sealed class RecordingAnimal : AnimalController, IParcelContent, IRecorder
    {
        public ParcelContentTests? Test { private get; set; }
        void IParcelContent.OnParcelUnlock() => Test!.Record("animal unlock");
        void IParcelContent.OnParcelInit(bool fromInit) => Test!.Record("animal init");
        void IParcelContent.OnParcelInitLate(bool fromInit) => Test!.Record("animal late");
    }

    private sealed class RecordingMerchant : Merchand, IParcelContent, IRecorder
    {
        public ParcelContentTests? Test { private get; set; }
        void IParcelContent.OnParcelUnlock() => Test!.Record("merchant unlock");
        void IParcelContent.OnParcelInit(bool fromInit) => Test!.Record("merchant init");
        void IParcelContent.OnParcelInitLate(bool fromInit) => Test!.Record("merchant late");
    }

    private sealed class RecordingBarn : Barn, IParcelContent, IRecorder
    {
        public ParcelContentTests? Test { private get; set; }
        void IParcelContent.OnParcelUnlock() => Test!.Record("barn unlock");
        void IParcelContent.OnParcelInit(bool fromInit) => Test!.Record("barn init");
        void IParcelContent.OnParcelInitLate(bool fromInit) => Test!.Record("barn late");
    }

    private sealed class RecordingField : Field, IParcelContent, IRecorder
    {
        public ParcelContentTests? Test { private get; set; }
        void IParcelContent.OnParcelUnlock() => Test!.Record("field unlock");
        void IParcelContent.OnParcelInit(bool fromInit) => Test!.Record("field init");
        void IParcelContent.OnParcelInitLate(bool fromInit) => Test!.Record("field late");
    }

    private sealed class RecordingSpecial : SpecialPNJ, IParcelContent, IRecorder
    {
        public ParcelContentTests? Test { private get; set; }
        void IParcelContent.OnParcelUnlock() => Test!.Record("special unlock");
        void IParcelContent.OnParcelInit(bool fromInit) => Test!.Record("special init");
        void IParcelContent.OnParcelInitLate(bool fromInit) => Test!.Record("special late");
    }

    private sealed class RecordingDock : Dock, IParcelContent, IRecorder
    {
        public ParcelContentTests? Test { private get; set; }
        void IParcelContent.OnParcelUnlock() => Test!.Record("dock unlock");
        void IParcelContent.OnParcelInit(bool fromInit) => Test!.Record("dock init");
        void IParcelContent.OnParcelInitLate(bool fromInit) => Test!.Record("dock late");
    }

    /// <summary>
    /// Records under its own name, so a call made through the Fisheman reference can be told apart
    /// from one made to the merchant.
    /// </summary>
    private sealed class RecordingFisherman : FishemanPNJ, IParcelContent, IRecorder
    {
        public ParcelContentTests? Test { private get; set; }
        void IParcelContent.OnParcelUnlock() => Test!.Record("fisherman unlock");
        void IParcelContent.OnParcelInit(bool fromInit) => Test!.Record("fisherman init");
        void IParcelContent.OnParcelInitLate(bool fromInit) => Test!.Record("fisherman late");
    }

    /// <summary>
    /// Puts a recorder on its own object under the parcel's look. The caller still has to store the
    /// result in the matching parcel property, as being a child is not what the tests rely on. Test
    /// is filled only after AddComponent returns, so a contract call during AddComponent would fail
    /// on null.
    /// </summary>
    private T Holds<T>(Parcel parcel) where T : Behaviour, IRecorder, new()
    {
        var so = new SceneObject(typeof(T).Name);
        so.Transform.SetParent(parcel.VisualRoot!.Transform);
        var content = so.AddComponent<T>();
        content.Test = this;
        return content;
    }

    /// <summary>A locked parcel with its look and one decoration that bends, and no content yet.</summary>
    private Parcel LockedParcel()
    {
        var so = new SceneObject("Parcel");
        // The object stays inactive until the look, the asset root and the bush are in place, so
        // the parcel is first active with its references filled.
        so.SetActive(false);
        var parcel = so.AddComponent<Parcel>();
        parcel.VisualRoot = new SceneObject("Visual");
        parcel.VisualRoot.Transform.SetParent(so.Transform);
        parcel.AssetRooot = new SceneObject("Assets").Transform;
        parcel.AssetRooot.SetParent(parcel.VisualRoot.Transform);
        var bush = new SceneObject("Bush");
        bush.Transform.SetParent(parcel.AssetRooot);
        _decoration = bush.AddComponent<StuffMover>();
        so.SetActive(true);
        return parcel;
    }

    /// <summary>
    /// Expects 21 entries: seven unlocks, seven inits without the suffix, then seven late inits
    /// with it. That places the wrapping of the decorations between the last init and the first
    /// late init. A change that runs init and late init together for each kind would break the
    /// list.
    /// </summary>
    [Fact]
    public void EveryKindIsUnlockedAndStartedInTheOrderOfContentsAroundTheParcelsOwnStart()
    {
        var parcel = LockedParcel();
        parcel.Tree = Holds<RecordingTree>(parcel);
        parcel.Animal = Holds<RecordingAnimal>(parcel);
        parcel.Merchant = Holds<RecordingMerchant>(parcel);
        parcel.Barn = Holds<RecordingBarn>(parcel);
        parcel.Field = Holds<RecordingField>(parcel);
        parcel.SpecialPNJ = Holds<RecordingSpecial>(parcel);
        parcel.Dock = Holds<RecordingDock>(parcel);
        // A separate object from the merchant here, so any call made through this reference would
        // add a "fisherman" entry and fail the comparison.
        parcel.Fisheman = Holds<RecordingFisherman>(parcel);

        parcel.Unlock(true);
        parcel.Init(true);
        // A second unlock does nothing; the content starts once per Init.
        parcel.Unlock(true);

        // The fisherman's own reference only marks his parcel: he is unlocked and started as its merchant.
        string[] kinds = ["tree", "animal", "merchant", "barn", "field", "special", "dock"];
        Assert.Equal(
            kinds.Select(k => k + " unlock")
                .Concat(kinds.Select(k => k + " init"))
                .Concat(kinds.Select(k => k + " late (decorations started)")),
            _calls);
    }

    /// <summary>
    /// One object sits in both references, yet Contents lists it once, second of three. It must
    /// stand between tree and dock, where the merchant belongs, and a duplicate would show up as a
    /// second "fisherman unlock".
    /// </summary>
    [Fact]
    public void AFishermanWhoIsAlsoTheMerchantIsCalledOnceInTheMerchantsPlace()
    {
        var parcel = LockedParcel();
        parcel.Tree = Holds<RecordingTree>(parcel);
        var fisherman = Holds<RecordingFisherman>(parcel);
        parcel.Merchant = fisherman;
        parcel.Fisheman = fisherman;
        parcel.Dock = Holds<RecordingDock>(parcel);

        Assert.Equal(new IParcelContent[] { parcel.Tree, fisherman, parcel.Dock }, parcel.Contents);
        parcel.Unlock(true);
        Assert.Equal(new[] { "tree unlock", "fisherman unlock", "dock unlock" }, _calls);
    }

    /// <summary>
    /// With no content, the parcel's own work still has to happen: Unlock clears the lock and shows
    /// the look, and Init wraps the decoration.
    /// </summary>
    [Fact]
    public void AnEmptyParcelUnlocksAndStartsWithNothingToCall()
    {
        var parcel = LockedParcel();
        Assert.Empty(parcel.Contents);
        parcel.Unlock(true);
        parcel.Init(true);
        Assert.False(parcel.IsLocked);
        Assert.True(parcel.VisualRoot!.ActiveSelf);
        Assert.True(_decoration!.IsWrapped);
    }

    // ---- the mini-map row ----

    public static TheoryData<string, MiniMapCell.Kind> MapRows => new()
    {
        // the kinds a parcel holds (a bridge or dock flag first), the row its cell shows
        { "bridge field", MiniMapCell.Kind.Bridge },
        { "dockflag", MiniMapCell.Kind.Dock },
        { "dock", MiniMapCell.Kind.Dock },
        { "field barn", MiniMapCell.Kind.Barn },
        { "animal field", MiniMapCell.Kind.Field },
        { "tree animal", MiniMapCell.Kind.Animal },
        { "tree lootless", MiniMapCell.Kind.Tree },
        { "merchant special", MiniMapCell.Kind.Special },
        { "fisherman-merchant", MiniMapCell.Kind.Fisherman },
        { "merchant fisherman", MiniMapCell.Kind.Fisherman },
        { "fisherman", MiniMapCell.Kind.Fisherman },
        { "tree fisherman", MiniMapCell.Kind.Tree },
        { "fisherman-as-merchant-only", MiniMapCell.Kind.Merchant },  // his parcel is marked by the fisherman's reference
        { "merchant", MiniMapCell.Kind.Merchant },
        { "lootless", MiniMapCell.Kind.Plain },
        { "", MiniMapCell.Kind.Plain },
    };

    /// <summary>
    /// The mixed rows fix the precedence: "field barn" shows Barn, "animal field" shows Field,
    /// "tree animal" shows Animal, so of the four the barn wins and the tree comes last. Changing
    /// the order in KindOf should move at least one of these rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapRows))]
    public void ACellShowsTheFirstRowItsParcelsContentsAskFor(string holds, MiniMapCell.Kind shown)
    {
        var parcel = LockedParcel();
        // Given only to the "animal" case. An animal without loot asks for no row, so "tree
        // lootless" falls through to Tree and "lootless" alone to Plain.
        var loot = new CropData { cropName = "Milk", CropType = CropType.Animal };
        T Add<T>() where T : Behaviour, new()
        {
            var so = new SceneObject(typeof(T).Name);
            so.Transform.SetParent(parcel.VisualRoot!.Transform);
            return so.AddComponent<T>();
        }
        // Dropping empty entries lets "" mean a parcel with no content. Without it the split would
        // yield one empty word, which ends in the default case and throws.
        foreach (var kind in holds.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (kind)
            {
                case "bridge": parcel.IsBridge = true; break;
                // Sets the flag without a Dock object, to show that the flag alone is enough for
                // the Dock row.
                case "dockflag": parcel.IsDock = true; break;
                case "dock": parcel.IsDock = true; parcel.Dock = Add<Dock>(); break;
                case "field": parcel.Field = Add<Field>(); break;
                case "barn": parcel.Barn = Add<Barn>(); break;
                case "animal": parcel.Animal = Add<AnimalController>(); parcel.Animal.Loot = loot; break;
                case "lootless": parcel.Animal = Add<AnimalController>(); break;
                case "tree": parcel.Tree = Add<Tree>(); break;
                case "special": parcel.SpecialPNJ = Add<SpecialPNJ>(); break;
                case "merchant": parcel.Merchant = Add<Merchand>(); break;
                case "fisherman": parcel.Fisheman = Add<FishemanPNJ>(); break;
                // The same object goes into both references, unlike "merchant fisherman", which
                // makes two.
                case "fisherman-merchant": parcel.Merchant = parcel.Fisheman = Add<FishemanPNJ>(); break;
                // The type is the fisherman's but the Fisheman reference stays null, so the row is
                // Merchant: the reference decides, not the type.
                case "fisherman-as-merchant-only": parcel.Merchant = Add<FishemanPNJ>(); break;
                // A misspelt word in a row fails the test instead of quietly testing a parcel with
                // less in it.
                default: throw new ArgumentException(kind);
            }
        }
        Assert.Equal(shown, MiniMapCell.KindOf(parcel));
    }

    // ---- what each kind does, on the shipped farm ----

    [Fact]
    public void OnTheFarmEachKindWaitsHiddenFromItsUnlockUntilItsParcelStartsIt()
    {
        var controller = _game.Boot();
        var world = WorldHarness.World;
        // Must run before any Unlock, as it picks from parcels still locked. First throws when the
        // farm has no match, so the test needs a locked parcel for each kind.
        Parcel Locked(Func<Parcel, bool> holds) => world.Parcels.First(p => p.IsLocked && holds(p));
        var tree = Locked(p => p.Tree != null);
        var animal = Locked(p => p.Animal != null);
        // Leaves out the fisherman's parcel, where the merchant may be the fisherman himself, who
        // is picked and checked separately.
        var merchant = Locked(p => p.Merchant != null && p.Fisheman == null);
        var barn = Locked(p => p.Barn != null);
        var field = Locked(p => p.Field != null);
        var dock = Locked(p => p.Dock != null);
        var fisherman = Locked(p => p.Fisheman != null);
        Parcel[] parcels = [tree, animal, merchant, barn, field, dock, fisherman];
        Assert.False(controller.Save!.GameSave.FishermanUnlock);

        // No frame runs between these unlocks and the checks below, so the checks see the effect
        // of the unlock alone. The fisherman's save flag is already set by then, while the barn
        // has no save and the field no cells.
        foreach (var parcel in parcels) parcel.Unlock(false);
        Assert.All(new Behaviour[] { tree.Tree!, animal.Animal!, merchant.Merchant!, barn.Barn!, fisherman.Fisheman! },
            content => Assert.False(content.SceneObject.ActiveSelf));
        Assert.False(dock.Dock!.Initialized);
        Assert.False(field.Field!.CellsBuilt);
        Assert.Null(barn.Barn!.Save);
        Assert.True(controller.Save.GameSave.FishermanUnlock);

        // Init(false) runs 0.5 s into the unlock.
        WorldHarness.RunSeconds(_game, 0.6f);
        Assert.All(new Behaviour[] { tree.Tree!, animal.Animal!, barn.Barn! }, content => Assert.True(content.SceneObject.ActiveSelf));
        Assert.True(field.Field.CellsBuilt);
        Assert.NotNull(barn.Barn.Save);
        Assert.True(dock.Dock.Initialized);
        // A merchant unlocked in play pops in a moment later.
        WorldHarness.RunSeconds(_game, 0.2f);
        Assert.True(merchant.Merchant!.SceneObject.ActiveSelf);
        Assert.True(fisherman.Fisheman!.SceneObject.ActiveSelf);
    }
}
