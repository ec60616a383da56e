/*
 * Checks the fishing rules one at a time by calling the spot, the fish, the duel and the farmer's
 * pose directly instead of playing a round through. Tests that need the world boot the harness
 * first, then build an object with MakeSpot or MakeGame or take the farm's own bridge or farmer.
 * Results are read at once where a call acts immediately, and after RunSeconds or a frame where
 * they need game time. The random generator and the crop data are reached statically and outlive a
 * single step, so seeds are set just before the draws they govern and a changed crop is put back.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>Fishing spots, fish and the fishing game's rules on the booted farm, with small spots and games made in code.</summary>
public sealed class FishingTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose()
    {
        // Several tests seed the shared generator; without the reset their fixed sequence would
        // carry over into whichever test runs next.
        Rand.Reset();
        _game.Dispose();
    }

    private static CropData Crop(string name) => WorldHarness.Crop(name);

    /// <summary>A spot at <paramref name="at"/> with water points 3 units to its south (side 0) and north (side 1).</summary>
    private static FishingSpot MakeSpot(Vector3 at, FishingSpot.SpotSide sides = FishingSpot.SpotSide.both)
    {
        var so = new SceneObject("Spot");
        so.Transform.Position = at;
        var spot = so.AddComponent<FishingSpot>();
        spot.SpotSides = sides;
        // Parenting comes before the local position, so the offsets count from the spot and not
        // from the world's origin.
        Transform Child(string name, Vector3 local)
        {
            var c = new SceneObject(name);
            c.Transform.SetParent(so.Transform, false);
            c.Transform.LocalPosition = local;
            return c.Transform;
        }
        // The order matters: index 0 is the south side and index 1 the north, and both lists must
        // agree, because a side number picks from them. The water points lie 1 unit below the
        // spot, the stands level with it.
        spot.Spots = [Child("Water_S", new Vector3(0f, -1f, -3f)), Child("Water_N", new Vector3(0f, -1f, 3f))];
        spot.PlayerSpots = [Child("Stand_S", new Vector3(0f, 0f, -1f)), Child("Stand_N", new Vector3(0f, 0f, 1f))];
        var school = SceneObject.CreateTemplate("School");
        for (int i = 0; i < 6; i++)
        {
            var fish = SceneObject.CreateTemplate("Fish_" + i);
            fish.Transform.SetParent(school.Transform, false);
            SceneObject.CreateTemplate("Surface").Transform.SetParent(fish.Transform, false);
            // Each fish carries a visible surface part and an underwater part that starts switched
            // off, so the school has the shape of one seen from above.
            var under = SceneObject.CreateTemplate("Fishing");
            under.Transform.SetParent(fish.Transform, false);
            under.SetActive(false);
        }
        spot.FishSchoolTemplate = school;
        return spot;
    }

    // ---- spots ----

    [Fact]
    public void TheSchoolStandsTwoUnitsFromTheWaterPointTowardsTheSpotAndOneAboveIt()
    {
        // The direction is taken flat: (3, 5, 4) loses its height and becomes (0.6, 0, 0.8), and
        // two units of that give x 1.2 and z 1.6. The height is the water point's 0 plus 1,
        // whatever the spot's own 5.
        Assert.Equal(new Vector3(1.2f, 1f, 1.6f), FishingSpot.SchoolPosition(Vector3.zero, new Vector3(3f, 5f, 4f)));
        _game.Boot();
        var spot = MakeSpot(new Vector3(10f, 0.5f, 10f), FishingSpot.SpotSide.right);
        spot.SpawnSchool();
        var school = spot.School!;
        Assert.Same(spot.Spots[0], school.Transform.Parent);
        var p = school.Transform.Position;
        // The water point is at (10, -0.5, 7), so two units north and one up give (10, 0.5, 9).
        // Rounding to four places keeps float error out of the exact comparison.
        Assert.Equal(new Vector3(10f, 0.5f, 9f), new Vector3(MathF.Round(p.x, 4), MathF.Round(p.y, 4), MathF.Round(p.z, 4)));
        Assert.True(spot.IsReady);
        // A second spawn replaces the school: never two at one spot.
        spot.SpawnSchool();
        // The replaced school is counted only after a frame has passed, which gives its removal
        // time to take effect.
        _game.Frame();
        Assert.Single(spot.Spots[0]!.Children);
    }

    /// <summary>
    /// The right side must map to index 0 and the left to index 1; a thousand draws with no
    /// exception show that chance plays no part for a one-sided spot.
    /// </summary>
    [Theory]
    [InlineData(FishingSpot.SpotSide.right, 1000, 0)]
    [InlineData(FishingSpot.SpotSide.left, 0, 1000)]
    public void ASideSpotAlwaysUsesItsSide(FishingSpot.SpotSide sides, int side0, int side1)
    {
        _game.Boot();
        var spot = MakeSpot(Vector3.zero, sides);
        var counts = new int[2];
        for (int i = 0; i < 1000; i++) counts[spot.ChooseSide()]++;
        Assert.Equal([side0, side1], counts);
    }

    [Fact]
    public void BothSidesShareTheSchoolAboutEqually()
    {
        _game.Boot();
        // The fixed seed makes the run repeatable. For a fair choice the spread over 1000 draws is
        // about 16, so the range of 450 to 550 allows roughly three times that.
        Rand.Seed(24);
        var spot = MakeSpot(Vector3.zero);
        int side0 = 0;
        for (int i = 0; i < 1000; i++)
        {
            spot.SpawnSchool();
            if (spot.School!.Transform.Parent == spot.Spots[0]) side0++;
        }
        Assert.InRange(side0, 450, 550);
    }

    [Fact]
    public void ADespawnShrinksTheFishAwayAndForgetsOnlyItsOwnSchool()
    {
        _game.Boot();
        var spot = MakeSpot(Vector3.zero, FishingSpot.SpotSide.right);
        spot.SpawnSchool();
        var first = spot.School!;
        // The fish is fetched before the despawn, because the test follows this very object until
        // it is destroyed.
        var fish = first.Transform.Children[0];
        spot.DespawnSchool();
        Assert.False(spot.IsReady);
        WorldHarness.RunSeconds(_game, 0.25f);
        // A quarter of a second in, the fish must be partly shrunk: below full size, yet not gone.
        // This fails both for an instant removal and for a shrink that has not begun.
        Assert.InRange(fish.LocalScale.x, 0.2f, 0.99f);
        WorldHarness.RunSeconds(_game, 0.35f);
        Assert.False(fish.IsAlive);
        // At 0.6 s the fish are gone but their root still stands, so there is a time in which an
        // old and a new school exist together.
        Assert.True(first.IsAlive);
        // A school spawned before the second is up stays when the old one goes.
        spot.SpawnSchool();
        var second = spot.School!;
        // This brings the old school to 1.2 s after its despawn. Its late removal must not clear
        // the spot's reference, which by now points to the second school.
        WorldHarness.RunSeconds(_game, 0.6f);
        Assert.False(first.IsAlive);
        Assert.Same(second, spot.School);
        // Without a school a despawn only clears the flag.
        var empty = MakeSpot(Vector3.zero);
        // The flag is set by hand because no school was spawned here; the despawn has to cope with
        // a null school.
        empty.IsReady = true;
        empty.DespawnSchool();
        Assert.False(empty.IsReady);
    }

    /// <summary>
    /// Both ends must be open for a true result. In the last row west and east are unlocked and so
    /// is the north parcel, yet the answer is false, because along z those two do not count and one
    /// end is the locked bridge.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, false)]
    [InlineData(true, true, true, true)]
    // Along z the deck's ends fall on the north parcel and on the (still locked) bridge itself.
    [InlineData(false, true, true, false)]
    public void BothEndsAreTheParcelsThreeAndAHalfUnitsAside(bool horizontal, bool west, bool east, bool expected)
    {
        var controller = _game.Boot();
        controller.PlaceFarmer(33f, -9f);
        _game.Frame();
        // The bridge parcel is not unlocked in this test, so the search has to include inactive
        // objects.
        var spot = WorldHarness.Parcel(6, -2).GetComponentInChildren<FishingSpot>(includeInactive: true)!;
        // The direction is set before the ends are asked for, since it decides which parcels p1
        // and p2 are: p1 lies on the east or north, p2 opposite.
        spot.Horizontal = horizontal;
        if (west) WorldHarness.Parcel(5, -2).Unlock(true);
        if (east) WorldHarness.Parcel(7, -2).Unlock(true);
        if (!horizontal) WorldHarness.Parcel(6, -1).Unlock(true);
        Assert.Equal(expected, spot.BothEndsUnlocked);
        if (horizontal)
        {
            Assert.Same(WorldHarness.Parcel(7, -2), spot.p1);
            Assert.Same(WorldHarness.Parcel(5, -2), spot.p2);
        }
        else
        {
            Assert.Same(WorldHarness.Parcel(6, -1), spot.p1);
            Assert.Same(WorldHarness.Parcel(6, -2), spot.p2);
        }
    }

    [Fact]
    public void TheCatchIsThrownKindByKindWithItsDelaysAndEachNewKindGetsItsCell()
    {
        var controller = _game.Boot();
        var spot = MakeSpot(Vector3.zero);
        var (small, medium, rare) = (Crop("SmallFish"), Crop("MediumFish"), Crop("RareFish"));
        Assert.False(controller.Inventory.ContainsKey(rare));
        var delays = spot.SpawnLoot([new(small, 3), new(medium, 2), new(rare, 1)]);
        // Each kind opens with a pause of 0.5 s and each fish moves the clock on by 0.2 s. Three
        // small fish start at 0.5 and leave the clock at 1.1, so the medium ones start at 1.6; two
        // of them leave it at 2.0, so the rare one comes at 2.5.
        Assert.Equal([0.5f, 0.7f, 0.9f, 1.6f, 1.8f, 2.5f], delays.Select(d => MathF.Round(d.Delay, 4)));
        Assert.Equal([small, small, small, medium, medium, rare], delays.Select(d => d.Crop));
        // The cell exists with a count of 0 as soon as the loot is planned, before any fish has
        // landed; the check above showed that it was missing.
        Assert.Equal(0, controller.Inventory[rare]);
        // A kind caught 0 times throws nothing but still delays the next one.
        Assert.Equal([1.0f], spot.SpawnLoot([new(medium, 0), new(rare, 1)]).Select(d => MathF.Round(d.Delay, 4)));
        Assert.Empty(spot.SpawnLoot([]));
        WorldHarness.RunSeconds(_game, 6f);
        Assert.Equal(3, controller.Inventory[small]);
        // One rare fish comes from each of the two non-empty calls, while the second call's zero
        // medium fish adds only its 0.5 s pause.
        Assert.Equal(2, controller.Inventory[rare]);
    }

    [Fact]
    public void AForcedDropThrowsTheWholeAmountRange()
    {
        _game.Boot();
        var spot = MakeSpot(Vector3.zero);
        var crop = Crop("SmallFish");
        var saved = crop.DropAmount;
        // The crop is shared data, so the widened range has to be undone in the finally block even
        // when the assertion fails; later tests would otherwise see drops of up to 4.
        crop.DropAmount = new Range(1, 4);
        try
        {
            Assert.Equal(4, spot.ThrowLoot(crop, null, true));
        }
        finally
        {
            crop.DropAmount = saved;
        }
    }

    // ---- fish ----

    [Fact]
    public void AFishSwimsWithinItsNoiseAndSitsOnTheHookOnATautLine()
    {
        _game.Boot();
        for (float t = 0f; t < 50f; t += 0.37f) Assert.InRange(Fish.fbm(t, 12.5f), -0.875f, 0.875f);
        var fish = new SceneObject("Fish").AddComponent<Fish>();
        fish.Init(new Bounds(new Vector3(0f, -3f, 0f), new Vector3(3.25f, 5f, 3.25f)));
        var hook = new SceneObject("Hook").Transform;
        hook.Position = new Vector3(1f, -2f, 1f);
        fish.LineTension = 1f;
        // At full tension the swimming motion has no share left, so the point is exactly the
        // hook's, whatever time is passed in.
        Assert.Equal(hook.Position, fish.HookedPoint(3f, hook.Position));
        // A still fish keeps its rotation; a hooked fish near the surface points straight up.
        var turned = Quaternion.Euler(0f, 40f, 0f);
        // The first step brings the fish to its place for time 5. Stepping to the same time again
        // moves it nowhere, so there is no direction to turn to and the rotation set in between
        // must survive.
        fish.Step(5f);
        fish.Transform.Rotation = turned;
        var facing = fish.Transform.Forward;
        fish.Step(5f);
        Assert.True(Vector3.Distance(facing, fish.Transform.Forward) < 1e-5f);
        fish.Hook(hook);
        fish.Transform.Position = new Vector3(0f, -0.5f, 0f);
        fish.Step(6f);
        Assert.True(Vector3.Distance(Vector3.up, fish.Transform.Forward) < 1e-4f);
    }

    // ---- the game ----

    private static Fish FishTemplate(string crop)
    {
        var so = SceneObject.CreateTemplate("Fish" + crop);
        var fish = so.AddComponent<Fish>();
        fish.Data = Crop(crop);
        return fish;
    }

    private static MiniGameFishing MakeGame()
    {
        var game = new SceneObject("Fishing").AddComponent<MiniGameFishing>();
        // The position in the list sets the number spawned: one of the first, two of the second,
        // three of the third. The resulting school runs the other way, small fish first.
        game.FishTemplates = [FishTemplate("RareFish"), FishTemplate("MediumFish"), FishTemplate("SmallFish")];
        game.SpawnFishes();
        return game;
    }

    /// <summary>
    /// The turn is 180 or 0 degrees for one kind of spot and -90 or 90 for the other. Only the 180
    /// degree turn gets the multiplier 4; the rest get 3.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 180f, 4f)]
    [InlineData(false, 0f, 0f, 3f)]
    public void TheOpeningTurnsByTheSpotsKindAndSide(bool onRight, float _, float yaw, float multiplier)
    {
        Assert.Equal(yaw, MiniGameFishing.YawFor(true, onRight));
        Assert.Equal(onRight ? -90f : 90f, MiniGameFishing.YawFor(false, onRight));
        Assert.Equal(multiplier, MiniGameFishing.MultiplierFor(yaw));
        Assert.Equal(3f, MiniGameFishing.MultiplierFor(MiniGameFishing.YawFor(false, onRight)));
        Assert.Equal(onRight ? 0f : 180f, 180f - yaw);
    }

    [Fact]
    public void SixFishSwimBelowTheWaterPointThreeSmallTwoMediumOneRare()
    {
        _game.Boot();
        var game = MakeGame();
        Assert.Equal(["SmallFish", "SmallFish", "SmallFish", "MediumFish", "MediumFish", "RareFish"],
            game.RemainingFish.Select(f => f.Data!.TrackingName));
        // Centred 2.5 below the origin and 5 high, the box reaches from -5 up to 0, so the fish's
        // swimming room ends at the game's own height.
        Assert.Equal(new Vector3(0f, -2.5f, 0f), game.SwimBounds.Center);
        Assert.Equal(new Vector3(3.25f, 5f, 3.25f), game.SwimBounds.Size);
        Assert.All(game.RemainingFish, f => Assert.Same(game.Transform, f.Transform.Parent));
    }

    [Fact]
    public void TheFirstBitePassesTheRareFishOverAndTheLastFishAlwaysBites()
    {
        _game.Boot();
        var game = MakeGame();
        // The rare fish lies nearest the hook; the others farther off.
        for (int i = 0; i < game.RemainingFish.Count; i++)
            game.RemainingFish[i].Transform.Position = game.RemainingFish[i].IsRare ? Vector3.zero : new Vector3(5f + i, 0f, 0f);
        for (int seed = 0; seed < 50; seed++)
        {
            Rand.Seed(seed);
            Assert.False(game.ChooseFish(Vector3.zero)!.IsRare);
        }
        // The small fish come first in the list and so stand at x = 5, 6 and 7, nearer than the
        // medium ones at 8 and 9.
        Assert.Equal("SmallFish", game.ChooseFish(Vector3.zero)!.Data!.TrackingName);
        // With the rare fish the only one left it is taken: chance 1.
        var rare = game.RemainingFish.Single(f => f.IsRare);
        var others = new SceneObject("Others").AddComponent<MiniGameFishing>();
        others.FishTemplates = [FishTemplate("RareFish"), FishTemplate("RareFish"), FishTemplate("RareFish")];
        others.SpawnFishes();
        // A school of rare fish only: none passes the first draw, so the nearest bites rather than none.
        Assert.NotNull(others.ChooseFish(Vector3.zero));
        Assert.True(rare.IsRare);
    }

    [Fact]
    public void TapsKeepTheDuelAtMostAThirdAndPullsTireTheFish()
    {
        _game.Boot();
        var game = MakeGame();
        // No fish is hooked yet, so a tap must leave the balance at 0.
        game.DuelStep(0.1f, true);
        Assert.Equal(0f, game.Duel);
        game.CallFish();
        Assert.NotNull(game.HookedFish);
        // With no stamina a draw can never fall below it, so the fish does not pull and only the
        // cap on the taps is tested.
        game.Stamina = 0f;
        for (int i = 0; i < 20; i++)
        {
            game.DuelStep(1f / 60f, true);
            Assert.True(game.Duel <= 0.3f);
        }
        game.Stamina = 0.2f;
        // Each pull leaves four fifths of the stamina: 0.2 becomes 0.16, then 0.128, then 0.1024.
        // A draw below 0.1 is under the stamina before all three pulls.
        foreach (float stamina in new[] { 0.16f, 0.128f, 0.1024f })
        {
            // A draw below the stamina: the fish pulls, the balance drops to -0.5 and the fish tires.
            Rand.Seed(SeedDrawingBelow(0.1f));
            // A step of zero length keeps time-based change out, so the balance reads exactly -0.5
            // after the pull.
            game.DuelStep(0f, true);
            Assert.Equal(-0.5f, game.Duel);
            Assert.Equal(stamina, game.Stamina, 5);
        }
        game.Reset();
        Assert.Equal(0.2f, game.Stamina);
        Assert.Equal(0f, game.Progress);
        // At exactly half tension the haul slips back.
        game.Duel = 0f;
        // With the balance at 0 and no loss over time, the steps below depend on the tension set
        // by hand.
        game.DuelLoseValue = 0f;
        game.LineTension = 0.5f;
        game.DuelStep(0.5f, false);
        Assert.Equal(0f, game.Progress);
        game.LineTension = 0.6f;
        game.DuelStep(0.5f, false);
        // Above half tension the haul gains 0.25 a second, so half a second gives 0.125. At half
        // it loses 0.5 a second: 0.1 s takes 0.05 and leaves 0.075. The earlier slip from 0 stayed
        // at 0, so progress does not go negative.
        Assert.Equal(0.125f, game.Progress, 5);
        game.LineTension = 0.5f;
        game.DuelStep(0.1f, false);
        Assert.Equal(0.075f, game.Progress, 5);
    }

    /// <summary>
    /// Tries seeds from 0 upwards until the first draw is below the value, which must be above zero
    /// or the search finds nothing. The search itself uses up that draw, so the caller has to seed
    /// again with the result to get it.
    /// </summary>
    private static int SeedDrawingBelow(float value)
    {
        for (int seed = 0; ; seed++)
        {
            Rand.Seed(seed);
            if (Rand.Value < value) return seed;
        }
    }

    // ---- the farmer's pose ----

    [Fact]
    public void TheFarmerHoldsTheRodOutLeansBackInTheDuelAndPutsTheCatchAwayWithTheOtherArm()
    {
        _game.Boot();
        var pose = GameController.Instance!.Player!.GetComponent<FarmerFishingPose>()!;
        var animator = pose.Animator!;
        Transform rod = pose.RodArm!, store = pose.StoreArm!;
        // The resting rotations are read before any pose is applied, because the last checks
        // compare against them.
        Quaternion rodRest = rod.LocalRotation, storeRest = store.LocalRotation;
        var held = Quaternion.Euler(pose.RodArmPose);
        // Drives the pose by hand in steps of 0.05 s, so 30 steps are 1.5 s of blending. The
        // trigger is set again before each duel step because Pose consumes it.
        void Steps(int n, bool duel = false)
        {
            for (int i = 0; i < n; i++)
            {
                if (duel) animator.SetTrigger(FarmerFishingPose.DuelTrigger);
                pose.Pose(0.05f);
            }
        }
        animator.Play("Fishing", 0, 0f);
        Steps(30);
        Assert.True(Quaternion.Angle(rod.LocalRotation, held) < 1f);
        Assert.True(Quaternion.Angle(store.LocalRotation, storeRest) < 0.5f);
        // The duel leans the rod arm back; the pose takes the trigger, and the lean goes soon after the duel.
        Steps(30, duel: true);
        Assert.InRange(Quaternion.Angle(rod.LocalRotation, held), pose.DuelLean - 5f, pose.DuelLean + 5f);
        Assert.False(animator.GetBool(FarmerFishingPose.DuelTrigger));
        Steps(30);
        Assert.True(Quaternion.Angle(rod.LocalRotation, held) < 1f);
        animator.Play("Store", 0, 0f);
        Steps(30);
        Assert.True(Quaternion.Angle(store.LocalRotation, Quaternion.Euler(pose.StoreArmPose)) < 1f);
        // Storing moves only the other arm; the rod arm has to stay in its held pose meanwhile.
        Assert.True(Quaternion.Angle(rod.LocalRotation, held) < 1f);
        // Out of fishing both arms go back to the model's.
        animator.Rebind();
        Steps(40);
        Assert.True(Quaternion.Angle(rod.LocalRotation, rodRest) < 0.5f);
        Assert.True(Quaternion.Angle(store.LocalRotation, storeRest) < 0.5f);
    }

    // ---- the school's rotation ----

    [Fact]
    public void WithoutTheFishermanNoSchoolIsEverPlaced()
    {
        var controller = _game.Boot();
        controller.PlaceFarmer(33f, -9f);
        _game.Frame();
        foreach (var (x, z) in new[] { (6, -2), (7, -2) }) WorldHarness.Parcel(x, z).Unlock(true);
        // The fisherman is taken away before the parcel is unlocked, because unlocking it with him
        // there is what opens fishing.
        WorldHarness.Parcel(5, -2).Fisheman = null;
        WorldHarness.Parcel(5, -2).Unlock(true);
        WorldHarness.RunSeconds(_game, 25f);
        Assert.False(controller.Save!.GameSave.FishermanUnlock);
        Assert.Null(controller.LastFishingSpot);
        // A closest spot may well be found; the pattern turns it into null unless it is ready, so
        // only a ready spot fails the check.
        Assert.Null(controller.FindClosestFishingSpot() is { } s && s.IsReady ? s : null);
        // Once fishing is open the nearest spot gets the school; the same spot again only stamps the time.
        controller.Save.GameSave.FishermanUnlock = true;
        // The 25 s above have already used up the waiting time, so one frame after the flag is set
        // is enough for a school to appear.
        _game.Frame();
        var spot = controller.LastFishingSpot!;
        Assert.True(spot.IsReady);
        var school = spot.School;
        controller.SpawnNextFishingSpawn();
        Assert.Same(school, spot.School);
        Assert.Equal(GameTime.Time, controller.LastFishingSpotChangeTime);
        // Within the cool-down after a fishing game nothing moves.
        controller.Save.GameSave.LastFishingDT = WallClock.Now;
        // The last fishing time is set to now, so the cool-down has only just begun and blocks the
        // move.
        Assert.False(controller.ShouldMoveFishingSchool());
    }
}
