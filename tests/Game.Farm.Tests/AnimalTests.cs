/*
 * Checks farm animals in two settings: on the booted game, and on a bare scene run frame by frame.
 * In the first class a test boots the game, usually places an animal relative to the farmer, then
 * runs frames or advances the clock and reads the animal's state, the inventory or the save. Boot
 * has to come first, because the helpers take the farmer and the Milk crop from the running game.
 * The two bare-scene classes warm their code up, then require that further rounds allocate
 * nothing, and also check how overlapping turns and drops end.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>Farm animals on the booted farm: readiness by the clock, the catch, the loot, the saved record, passing-by animals.</summary>
public sealed class AnimalTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own game
    /// and Dispose ends it.
    /// </summary>
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    private static GameController Controller => StartupHarness.Controller;

    private static PlayerController Farmer => Controller.Player ?? throw new InvalidOperationException("No farmer");

    /// <summary>
    /// Builds a separate crop with Milk's look, so a test can set amounts and time without changing
    /// the farm's own Milk. genericTime is in seconds: the default 600 makes the next estimate ten
    /// minutes after a collection.
    /// </summary>
    private static CropData Loot(int min = 2, int max = 4, float genericTime = 600f)
    {
        var milk = WorldHarness.Crop("Milk");
        return new CropData
        {
            CropType = milk.CropType,
            Drop = milk.Drop,
            Icon = milk.Icon,
            HasSpriteVersion = false,
            DropAmount = new Range(min, max),
            DropGenericTime = genericTime,
        };
    }

    /// <summary>An animal at <paramref name="offset"/> from the farmer, started as at load.</summary>
    private static AnimalController MakeAnimal(Vector3 offset, CropData? loot = null, string name = "Test Animal", bool passingBy = false)
    {
        var so = new SceneObject(name);
        so.Transform.Position = Farmer.Transform.Position + offset;
        var animal = so.AddComponent<AnimalController>();
        animal.IsPassingByAnimal = passingBy;
        // A passing-by animal gets no loot, even if the caller gave some; what it carries is the
        // CashBonus a test sets afterwards.
        animal.Loot = passingBy ? null : loot ?? Loot();
        // Holds off the animal's own decisions so it does not wander during a test. Tests that
        // want a walk set DecisionTimer to 0.
        animal.DecisionTime = 1000f;
        animal.DecisionTimer = 1000f;
        // Only farm animals are initialised here, after their loot is set. This ties them to a
        // record in the save by name; a passing-by animal has none.
        if (!passingBy) animal.Init(true);
        return animal;
    }

    /// <summary>
    /// A crop missing from the inventory counts as 0, which the case of a zero maximum relies on.
    /// </summary>
    private int Held(CropData crop) => Controller.Inventory.TryGetValue(crop, out int n) ? n : 0;

    /// <summary>
    /// The distances square to 2.89 and 3.24, so the two cases hold the limit between them.
    /// </summary>
    [Theory]
    [InlineData(1.7f, true)]
    [InlineData(1.8f, false)]
    public void AFleeingReadyAnimalIsCaughtWithinTheSquareRootOfItsRadius(float distance, bool caught)
    {
        _game.Boot();
        var animal = MakeAnimal(new Vector3(distance, 0f, 0f));
        Assert.True(animal.ReadyToCollect);
        animal.Flee();
        _game.Frame();
        Assert.Equal(caught, animal.LastCollected == WallClock.Now);
        Assert.Equal(caught, !animal.ReadyToCollect);
        // Without a mini-game the caught animal keeps running.
        Assert.Equal(AnimalController.StateMachine.Fleeing, animal.State);
    }

    [Fact]
    public void ANewAnimalIsReadyAtOnceAndGetsItsRecord()
    {
        _game.Boot();
        var save = GameController.GameSave!;
        var animal = MakeAnimal(new Vector3(30f, 0f, 0f), name: "New Cow");
        // Assert.Single also fails on a second record of the same name, so this proves that
        // exactly one was made.
        var record = Assert.Single(save.Animals, a => a.Name == "New Cow");
        // MinValue means never collected, so the wait is long over. The estimate is then the
        // present time, not a moment in the past.
        Assert.Equal(DateTime.MinValue, record.LastCollectTime);
        Assert.True(animal.ReadyToCollect);
        Assert.Equal(WallClock.Now, animal.GetETA());

        animal.DropLoot(0f, null, false);
        Assert.Equal(WallClock.Now, record.LastCollectTime);
        Assert.False(animal.ReadyToCollect);
        Assert.Equal(WallClock.Now.AddSeconds(600), animal.GetETA());
        // Reads the record back from the save, which shows that the drop wrote it out and did not
        // only change it in memory.
        Assert.Equal(WallClock.Now, StartupHarness.ReadSavedRecord().Animals.Single(a => a.Name == "New Cow").LastCollectTime);

        // The time passes with the game closed: the saved record makes it ready again.
        _game.Clock.Advance(601);
        // The name links an animal to its record: this second object finds the collection made 601
        // seconds ago, one second past the 600 it has to wait.
        var again = MakeAnimal(new Vector3(30f, 0f, 0f), name: "New Cow");
        Assert.True(again.ReadyToCollect);
        Assert.Single(save.Animals, a => a.Name == "New Cow");
    }

    [Fact]
    public void AnAnimalWithoutLootHasNoEstimateAndTheRemindersWaitForTheLastAnimal()
    {
        _game.Boot();
        var animal = MakeAnimal(new Vector3(30f, 0f, 0f));
        animal.Loot = null;
        Assert.False(animal.ReadyToCollect);
        Assert.Null(animal.GetETA());

        // Locked and empty parcels are left out. The animal made above stands on no parcel, so it
        // plays no part here.
        var parcels = WorldHarness.World.Parcels.Where(p => p != null && !p.IsLocked && p.Animal != null).ToList();
        // Collecting from each animal starts its wait, so the estimates lie ahead and the latest
        // one is the one to expect.
        foreach (var parcel in parcels) parcel!.Animal!.DropLoot(0f, null, false);
        var latest = parcels.Select(p => p!.Animal!.GetETA()).Max();
        Assert.Equal(latest, Controller.AnimalsEta());
    }

    /// <summary>
    /// The case 2 to 6 tells the maximum from a random amount; 0 to 0 shows that a drop of nothing
    /// still counts as a collection.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(2, 6)]
    public void ForcedLootThrowsExactlyTheMaximum(int min, int max)
    {
        _game.Boot();
        var crop = Loot(min, max);
        var animal = MakeAnimal(new Vector3(2.5f, 0f, 0f), crop);
        animal.DropLoot(0f, null, true);
        Assert.False(animal.ReadyToCollect);
        WorldHarness.RunSeconds(_game, 3f);
        Assert.Equal(max, Held(crop));
    }

    [Fact]
    public void TwoDropsUnderWayEachThrowTheirOwnLoot()
    {
        _game.Boot();
        var crop = Loot(3, 3);
        var animal = MakeAnimal(new Vector3(2.5f, 0f, 0f), crop);
        // The first call has the longer delay, so the second drop leaves before it. Were the drops
        // to share their pending state, one would be lost and the total would be 3, not 6.
        animal.DropLoot(0.6f, null, true);
        animal.DropLoot(0.1f, null, true);
        WorldHarness.RunSeconds(_game, 4f);
        Assert.Equal(6, Held(crop));
    }

    [Fact]
    public void NothingIsCaughtWithMiniGamesOff()
    {
        _game.Boot();
        GameController.MiniGamesEnabled = false;
        var plain = MakeAnimal(new Vector3(1f, 0f, 0f));
        var bonus = MakeAnimal(new Vector3(-1f, 0f, 0f), passingBy: true);
        bonus.CashBonus = new HugeNumber(100);
        // Lets the new animals start before they are told to flee.
        _game.Frame();
        plain.Flee();
        bonus.Flee();
        _game.Frame();
        Assert.True(plain.ReadyToCollect);
        Assert.False(plain.IsCaught(0f));
        Assert.False(bonus.IsCaught(0f));
        Assert.Equal(new HugeNumber(100), bonus.CashBonus);
    }

    [Fact]
    public void DuringTheMiniGameCoolDownAReadyAnimalIsNotCaughtButABonusIs()
    {
        _game.Boot();
        // Puts the end of a mini-game at the present moment, so the cool-down is running when the
        // animal flees.
        Farmer.LastMiniGameCompleted = GameTime.Time;
        var plain = MakeAnimal(new Vector3(1f, 0f, 0f));
        plain.Flee();
        _game.Frame();
        Assert.True(plain.ReadyToCollect);
        Assert.Equal(AnimalController.StateMachine.Fleeing, plain.State);

        var bonus = MakeAnimal(new Vector3(-1f, 0f, 0f), passingBy: true);
        bonus.CashBonus = new HugeNumber(100);
        _game.Frame();
        bonus.Flee();
        Assert.True(bonus.IsCaught(0.5f));
    }

    [Fact]
    public void APassingByAnimalIsCaughtOnce()
    {
        _game.Boot();
        var bonus = MakeAnimal(new Vector3(1f, 0f, 0f), passingBy: true);
        bonus.CashBonus = new HugeNumber(100);
        _game.Frame();
        bonus.Flee();
        Assert.True(bonus.IsCaught(0.5f));
        bonus.DropLoot(0f, null, false);
        // The bonus is still on the animal until its delayed offer opens: a second catch now must not count.
        Assert.False(bonus.IsCaught(0.5f));
        // Even a delay of 0 takes the bonus on a later frame, not inside the call.
        _game.Frame();
        Assert.Equal(new HugeNumber(0), bonus.CashBonus);
        Assert.True(AnimalController.CollectingPassingBy);
        Assert.Null(bonus.SpecificSaveThisAnimalSave);
    }

    [Fact]
    public void AFarmerStandingStillDoesNotScareIt()
    {
        _game.Boot();
        var animal = MakeAnimal(new Vector3(1f, 0f, 0f));
        Assert.False(Farmer.IsMoving);
        animal.Interact(Farmer.SceneObject);
        Assert.Equal(AnimalController.StateMachine.Idle, animal.State);
    }

    [Fact]
    public void APassingByAnimalOffScreenIsRemovedAfterFiveSeconds()
    {
        _game.Boot();
        var pig = MakeAnimal(new Vector3(500f, 0f, 500f), passingBy: true);
        _game.Frame();
        Assert.True(pig.IsRegistered);
        Assert.Equal(1, AnimalController.PassingByAnimalCount);
        // Stops just short of the five seconds; the further 0.4 seconds bring the total past 5.2.
        WorldHarness.RunSeconds(_game, 4.8f);
        Assert.True(pig.IsAlive);
        WorldHarness.RunSeconds(_game, 0.4f);
        Assert.False(pig.IsAlive);
        Assert.Equal(0, AnimalController.PassingByAnimalCount);
    }

    [Fact]
    public void CelebratingIgnoresFleeAndEndsIdle()
    {
        _game.Boot();
        var animal = MakeAnimal(new Vector3(30f, 0f, 0f));
        animal.Celebrate(2f);
        // Asked while the celebration runs, so the request has to be dropped, not kept for later.
        animal.Flee();
        Assert.Equal(AnimalController.StateMachine.Celebrating, animal.State);
        WorldHarness.RunSeconds(_game, 2.1f);
        Assert.Equal(AnimalController.StateMachine.Idle, animal.State);
    }

    [Fact]
    public void AWalkKeepsItsAcceptedStepsAndEndsIdleOrMunching()
    {
        _game.Boot();
        var animal = MakeAnimal(new Vector3(300f, 0f, 300f));
        // An expired timer makes the animal decide on the next frame, here to walk.
        animal.DecisionTimer = 0f;
        _game.Frame();
        Assert.Equal(AnimalController.StateMachine.Walking, animal.State);
        Assert.InRange(animal.Points.Count, 3, 6); // open ground: every step is taken
        for (int i = 1; i < animal.Points.Count; i++)
            Assert.Equal(1f, Vector3.Distance(animal.Points[i - 1], animal.Points[i]), 3);
        // Six points make at most five steps of one unit, and the walk has to be over within this
        // time.
        WorldHarness.RunSeconds(_game, 30f);
        Assert.Contains(animal.State, new[] { AnimalController.StateMachine.Idle, AnimalController.StateMachine.MunchPeck });
    }

    // The farm's animals have no physics body: the walk turns the animal itself, so it walks head first. Over several
    // walks (of seeded paths) the heading stays within 45 degrees of the motion most of the time: 83 to 86 % of the
    // moving frames for these seeds (80 to 87 % over the first eight), a quarter without the turn (the turn is
    // softened, so the first moments of a sharp bend lag). The seed is set before the boot: the scene's pets and
    // particles draw from the same source from their first frame, so a seed set later leaves the paths to chance.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AFarmAnimalFacesTheWayItWalks(int seed)
    {
        _game.Seed = seed;
        _game.Boot();
        var parcel = WorldHarness.World.Parcels.First(p => p?.Animal != null && p.Animal.SceneObject.Name.StartsWith("Chicken", StringComparison.Ordinal))!;
        parcel.Unlock(false);
        WorldHarness.RunSeconds(_game, 3f);
        var animal = parcel.Animal!;
        Assert.Null(animal.GetComponent<Engine.Physics.Rigidbody>());
        int moving = 0, aligned = 0;
        var last = animal.Transform.Position;
        for (int i = 0; i < 60 * 60; i++)
        {
            // Starts a new walk as soon as the animal stands, so that enough of the 3600 frames
            // are spent moving.
            if (animal.State is AnimalController.StateMachine.Idle or AnimalController.StateMachine.MunchPeck) animal.DecisionTimer = 0f;
            _game.Frame();
            var now = animal.Transform.Position;
            var step = new Vector3(now.x - last.x, 0f, now.z - last.z);
            last = now;
            // A frame with almost no movement has no usable direction. The last position is
            // already updated, so the next step is still measured over one frame.
            if (animal.State != AnimalController.StateMachine.Walking || step.magnitude < 1e-4f) continue;
            var forward = animal.Transform.Forward;
            forward.y = 0f;
            moving++;
            if (Vector3.Angle(forward, step) < 45f) aligned++;
        }
        // Guards the ratio below, which would mean little over a handful of moving frames.
        Assert.True(moving > 600, $"walked {moving} frames");
        Assert.True(aligned > 0.75f * moving, $"head first {aligned} of {moving} frames");
    }
}

/// <summary>The turn an animal takes at each waypoint of its walk, on a bare scene.</summary>
public sealed class AnimalWalkTurnTests() : BareScene("WalkTurnTest")
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TurnsAtEveryWaypointAllocateNothingOnceWarmAndEndFacingTheSegment(bool body)
    {
        var animal = new Engine.Scenes.SceneObject("Animal");
        var rb = body ? animal.AddComponent<Engine.Physics.Rigidbody>() : null;
        if (rb != null) rb.UseGravity = false;
        // Three sides of a unit square: the headings are +x, +z and -x, so each waypoint asks for
        // a real turn and a walk ends facing -x.
        List<Vector3> points = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 0f, 1f), new(0f, 0f, 1f)];
        Engine.Tweening.Tween? look = null;

        void Walk()
        {
            for (int i = 0; i < points.Count - 1; i++)
            {
                // The previous turn is ended first, so two turns never pull on the animal at once.
                look?.Kill();
                look = rb != null ? rb.DoPathLookAt(i, points, true, 0.1f) : animal.Transform.DoPathLookAt(i, points, true, 0.1f);
                // Four frames of 0.05 make 0.2 seconds, twice the length of a turn, so it finishes
                // before the next segment.
                for (int f = 0; f < 4; f++) Scene.RunFrame(0.05f);
            }
        }

        // The first walks may allocate what later ones reuse, so they are left out of the count.
        for (int i = 0; i < 3; i++) Walk();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Walk();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.True(Vector3.Angle(animal.Transform.Forward, new Vector3(-1f, 0f, 0f)) < 0.5f, $"facing {animal.Transform.Forward}");
        // A kill of the animal's own tweens (a flight, a catch) leaves the turn to end.
        look = rb != null ? rb.DoPathLookAt(0, points, true, 0.1f) : animal.Transform.DoPathLookAt(0, points, true, 0.1f);
        // Kills by target. The animal last faced -x and the first segment runs along +x, so the
        // check below passes only if the turn went on.
        Engine.Tweening.Tweens.Kill(rb != null ? rb : animal.Transform);
        for (int f = 0; f < 4; f++) Scene.RunFrame(0.05f);
        Assert.True(Vector3.Angle(animal.Transform.Forward, new Vector3(1f, 0f, 0f)) < 0.5f, $"facing {animal.Transform.Forward}");
    }
}

/// <summary>An animal's loot drop on a bare scene (no game: no loot promised), once warm.</summary>
public sealed class AnimalLootDropTests() : BareScene("LootDropTest")
{
    [Fact]
    public void ADropOnceWarmAllocatesNothingAndTwoUnderWayBothTakeTheBonus()
    {
        var animal = new Engine.Scenes.SceneObject("Cow").AddComponent<AnimalController>();
        animal.Loot = null;

        void Drop()
        {
            animal.DropLoot(0.1f, null, false);
            // Runs 0.2 seconds, past the 0.1 delay, so each drop is over before the next begins.
            for (int f = 0; f < 4; f++) Scene.RunFrame(0.05f);
        }

        for (int i = 0; i < 3; i++) Drop();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Drop();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A bonus is taken when the drop leaves, by the first of two drops under way; the second finds none left.
        animal.CashBonus = new HugeNumber(100);
        animal.DropLoot(0.3f, null, false);
        animal.DropLoot(0.1f, null, false);
        // After 0.15 seconds only the drop with the 0.1 delay has left, though it was asked for
        // second, and it took the bonus.
        for (int f = 0; f < 3; f++) Scene.RunFrame(0.05f);
        Assert.Equal(new HugeNumber(0), animal.CashBonus);
        // A new bonus set while the 0.3 drop is still waiting. After 0.35 seconds in all that drop
        // has left too and taken it, so the earlier one did not cancel it.
        animal.CashBonus = new HugeNumber(100);
        for (int f = 0; f < 4; f++) Scene.RunFrame(0.05f);
        Assert.Equal(new HugeNumber(0), animal.CashBonus);
    }
}
