using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>Fishing played on the Farm scene from content: the bridge opened, the school found, six fish won by taps.</summary>
public sealed class FishingPlayTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose()
    {
        Input.Reset();
        _game.Dispose();
    }

    private void Tap(Vector2 at)
    {
        SimulatedPointer.Press(at);
        _game.Frame();
        SimulatedPointer.Release(at);
        _game.Frame();
    }

    private void Tap(Component c)
    {
        var rect = RectTransform.Of(c.SceneObject);
        Tap(rect.ToScreen(rect.Rect.center));
    }

    /// <summary>The bridge and both banks (the fisherman's among them) unlocked; the bridge's fishing spot.</summary>
    /// <summary>Boots the farm, opens the bridge, starts fishing at its ready spot and waits for the first bite.</summary>
    private (GameController Controller, FishingSpot Spot, MiniGameFishing Game) FishUntilABite()
    {
        var controller = _game.Boot();
        new FarmerDriver(_game).WaitForControl();
        var spot = OpenBridge(controller);
        _game.RunUntil(() => spot.IsReady, _game.FramesRun + 1500);
        spot.StartMiniGame();
        var game = Assert.IsType<MiniGameFishing>(controller.CurrentMinigame);
        _game.RunUntil(() => game.HookedFish != null, _game.FramesRun + 1500);
        return (controller, spot, game);
    }

    private FishingSpot OpenBridge(GameController controller)
    {
        // Only the farmer's section and its neighbours are awake: he goes to the bridge's west bank first.
        controller.PlaceFarmer(33f, -9f);
        _game.Frame();
        foreach (var (x, z) in new[] { (5, -2), (6, -2), (7, -2) }) WorldHarness.Parcel(x, z).Unlock(false);
        WorldHarness.RunSeconds(_game, 1f);
        Assert.True(controller.Save!.GameSave.FishermanUnlock);
        return WorldHarness.Parcel(6, -2).GetComponentInChildren<FishingSpot>() ?? throw new InvalidOperationException("No fishing spot");
    }

    /// <summary>Taps a few times a second until the hooked fish is out (or the frames run out).</summary>
    private void WinDuel(MiniGameFishing game, int caughtBefore)
    {
        var centre = FarmerDriver.ScreenCentre;
        for (int i = 0; i < 2400 && game.NbFishCaught == caughtBefore; i++)
        {
            if (game.HookedFish != null && i % 6 == 0) Tap(centre);
            else _game.Frame();
        }
        Assert.Equal(caughtBefore + 1, game.NbFishCaught);
    }

    [Fact]
    public void TheFarmerFindsTheSchoolAtTheBridgeFishesAllSixWithTapsAndGetsTheCatch()
    {
        var controller = _game.Boot();
        var driver = new FarmerDriver(_game);
        driver.WaitForControl();
        var spot = OpenBridge(controller);
        // The school comes once the farmer has played 20 s.
        _game.RunUntil(() => spot.IsReady, _game.FramesRun + 1500);
        Assert.True(spot.IsReady);
        Assert.Same(spot, controller.LastFishingSpot);
        var school = spot.School!;
        Assert.Same(spot.Spots[0], school.Transform.Parent);
        Assert.Equal(6, school.Transform.Children.Count);

        var at = spot.Transform.Position;
        driver.WalkTo(at.x, at.z);
        _game.Frame();
        Assert.Same(spot, FarmerDriver.Farmer.CurrentFishingSpot);
        driver.TapToolButton();

        var game = Assert.IsType<MiniGameFishing>(controller.CurrentMinigame);
        Assert.True(spot.MiniGameOngoing);
        Assert.Contains("MiniGame:Start:fishing", _game.DesignEvents);
        // The close button is there from the start: the first fish can be left.
        Assert.True(UIController.Instance!.CloseMiniGameButton!.SceneObject.ActiveInHierarchy);
        _game.RunUntil(() => game.RemainingFish.Count == 6, _game.FramesRun + 400);
        Assert.Equal(6, game.RemainingFish.Count);
        Assert.False(spot.Spots[0]!.SceneObject.ActiveSelf);

        _game.RunUntil(() => AdsManager.Instance?.IsRewardedAdAvailable() == true, _game.FramesRun + 2000);
        for (int caught = 0; caught < 6; caught++)
        {
            _game.RunUntil(() => game.HookedFish != null, _game.FramesRun + 900);
            Assert.NotNull(game.HookedFish);
            WinDuel(game, caught);
            if (caught == 5) break;
            var offer = UIController.Instance.MiniGameButtonsRoot!;
            _game.RunUntil(() => offer.ActiveSelf, _game.FramesRun + 400);
            Assert.True(offer.ActiveSelf);
            var button = UIController.Instance.MiniGameInteractionRVButton!;
            _game.RunUntil(() => button.IsClickable, _game.FramesRun + 200);
            Tap(button);
            // The simulated video ends by itself; the next throw follows.
            _game.RunUntil(() => !offer.ActiveSelf, _game.FramesRun + 1200);
            Assert.False(offer.ActiveSelf);
        }

        // After the sixth fish the game ends by itself, without an offer.
        _game.RunUntil(() => !controller.IsInMiniGame, _game.FramesRun + 300);
        Assert.False(controller.IsInMiniGame);
        Assert.False(spot.IsReady);
        Assert.Null(spot.School);
        Assert.Null(controller.LastFishingSpot);
        var events = _game.DesignEvents;
        Assert.Equal(3, events.Count(e => e == "Fishing:Catch:SmallFish"));
        Assert.Equal(2, events.Count(e => e == "Fishing:Catch:MediumFish"));
        Assert.Equal(1, events.Count(e => e == "Fishing:Catch:RareFish"));
        Assert.Equal(6f, _game.Designs.Single(e => e.Name == "Fishing:NbTries").Value);
        Assert.Equal(WallClock.Now, controller.Save!.GameSave.LastFishingDT);

        // The catch is thrown 1.5 s after the end, the last fish 2.5 s later, and collected when it lands.
        WorldHarness.RunSeconds(_game, 7f);
        Assert.False(game.IsAlive);
        Assert.Equal(3, controller.Inventory.GetValueOrDefault(WorldHarness.Crop("SmallFish")));
        Assert.Equal(2, controller.Inventory.GetValueOrDefault(WorldHarness.Crop("MediumFish")));
        Assert.Equal(1, controller.Inventory.GetValueOrDefault(WorldHarness.Crop("RareFish")));
        Assert.True(FarmerDriver.Farmer.MovementAllowed);
        Assert.True(UIController.Instance.GameScreen!.ActiveSelf);
    }

    // The way to try a catch from the console: the spot's command answers once the farmer is in its section, even
    // though that section slept at the start.
    [Fact]
    public void TheSpotsCatchCommandAnswersOnceItsSectionIsAwake()
    {
        var controller = _game.Boot();
        new FarmerDriver(_game).WaitForControl();
        var spot = OpenBridge(controller);
        // He walks back to the farmhouse: the bridge's section goes to sleep, then wakes as he comes back.
        controller.PlaceFarmer(3f, 14f);
        WorldHarness.RunSeconds(_game, 1f);
        Assert.False(spot.SceneObject.ActiveInHierarchy);
        controller.PlaceFarmer(39f, -6.5f);
        WorldHarness.RunSeconds(_game, 1f);

        Assert.DoesNotContain("Unknown", DevConsole.Execute("TestSpawnFish"));

        WorldHarness.RunSeconds(_game, 6f);
        Assert.Equal(3, controller.Inventory.GetValueOrDefault(WorldHarness.Crop("SmallFish")));
        Assert.Equal(1, controller.Inventory.GetValueOrDefault(WorldHarness.Crop("RareFish")));
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("back key")]
    public void TheFirstFishCanBeLeftAtOnceAndTheSchoolGoes(string way)
    {
        var controller = _game.Boot();
        var driver = new FarmerDriver(_game);
        driver.WaitForControl();
        var spot = OpenBridge(controller);
        _game.RunUntil(() => spot.IsReady, _game.FramesRun + 1500);
        var farmer = FarmerDriver.Farmer;
        bool kinematic = farmer.Rigidbody!.IsKinematic;
        spot.StartMiniGame();
        var game = Assert.IsType<MiniGameFishing>(controller.CurrentMinigame);
        // The save made at the start holds the time of the fishing before this one.
        Assert.Equal(DateTime.MinValue, StartupHarness.ReadSavedRecord().LastFishingDT);
        _game.Frame();
        // Left while the farmer still walks to his stand: he stops where he is.
        Assert.True(farmer.IsWalkingToPlace);
        if (way == "back key") UIController.Instance!.HandleBackButton();
        else Tap(UIController.Instance!.CloseMiniGameButton!);
        Assert.False(controller.IsInMiniGame);
        var left = farmer.Transform.Position;
        Assert.Equal(0f, _game.Designs.Single(e => e.Name == "Fishing:NbTries").Value);
        Assert.Equal(WallClock.Now, StartupHarness.ReadSavedRecord().LastFishingDT);
        // The underwater switch and the flash that were still to come never run; the game goes, and with it the
        // spot's school.
        var flash = game.FlashImage!;
        float whitest = 0f;
        for (int i = 0; i < 240; i++)
        {
            _game.Frame();
            whitest = Math.Max(whitest, flash.Color.a);
        }
        Assert.Equal(0f, whitest);
        Assert.False(game.SceneRoot!.ActiveSelf);
        Assert.False(game.IsAlive);
        Assert.Null(spot.School);
        Assert.True(spot.Spots[0]!.SceneObject.ActiveSelf);
        Assert.True(FarmerDriver.Farmer.MovementAllowed);
        Assert.False(farmer.IsWalkingToPlace);
        Assert.True(Vector3.Distance(left, farmer.Transform.Position) < 0.01f, $"slid from {left} to {farmer.Transform.Position}");
        Assert.Equal(kinematic, farmer.Rigidbody.IsKinematic);
        // A second end request after the end reaches nothing.
        UIController.Instance.HandleBackButton();
        Assert.False(controller.IsInMiniGame);
        Assert.Single(_game.Designs, e => e.Name == "Fishing:NbTries");
    }

    [Fact]
    public void LeavingFromTheOfferAfterOneCatchThrowsThatFishAndTheSchoolGoes()
    {
        var (controller, spot, game) = FishUntilABite();
        var crop = game.HookedFish!.Data!;
        WinDuel(game, 0);
        var offer = UIController.Instance!.MiniGameButtonsRoot!;
        _game.RunUntil(() => offer.ActiveSelf, _game.FramesRun + 400);
        Assert.True(offer.ActiveSelf);
        Assert.Equal(5, game.RemainingFish.Count);
        Tap(UIController.Instance.CloseMiniGameButton!);
        Assert.False(controller.IsInMiniGame);
        Assert.False(offer.ActiveSelf);
        Assert.Equal(1f, _game.Designs.Single(e => e.Name == "Fishing:NbTries").Value);
        Assert.Null(game.FishInHand);
        WorldHarness.RunSeconds(_game, 5f);
        Assert.Equal(1, controller.Inventory.GetValueOrDefault(crop));
        Assert.Null(spot.School);
        Assert.False(spot.IsReady);
        // The next school comes only after the cool-down.
        WorldHarness.RunSeconds(_game, 25f);
        Assert.False(spot.IsReady);
    }

    // A fish is the player's the moment it is out of the water: a kill or a quit during the game keeps it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACaughtFishIsKeptWhenTheGameIsKilledOrQuitDuringTheFishing(bool kill)
    {
        var (controller, _, game) = FishUntilABite();
        var crop = game.HookedFish!.Data!;
        int before = controller.Inventory.GetValueOrDefault(crop);
        WinDuel(game, 0);
        int caught = controller.UnitsInFlight(crop);
        Assert.InRange(caught, Math.Max(1, crop.DropAmount.Min), crop.DropAmount.Max);
        _game.Frame();
        Assert.True(controller.IsInMiniGame);
        if (kill) _game.Kill();
        else _game.Quit();

        controller = _game.Boot();
        Assert.Equal(before + caught, controller.Inventory.GetValueOrDefault(WorldHarness.Crop(crop.cropName!)));
    }

    [Fact]
    public void OnTheSouthSideTheFlashRunsFrom24To26SecondsAndTheViewGoesUnderWaterAt28()
    {
        var controller = _game.Boot();
        new FarmerDriver(_game).WaitForControl();
        var spot = OpenBridge(controller);
        _game.RunUntil(() => spot.IsReady, _game.FramesRun + 1500);
        spot.StartMiniGame();
        var game = Assert.IsType<MiniGameFishing>(controller.CurrentMinigame);
        Assert.Equal(180f, game.Yaw);
        Assert.Equal(4f, game.DurationMultiplier);
        Assert.Equal(Quaternion.Euler(0f, 180f, 0f), game.Transform.LocalRotation);
        // The flash is the mini-map's travel fade, white this time.
        Assert.Same(MiniMapController.Instance!.TravelTransitionImage, game.FlashImage);
        float start = GameTime.UnscaledTime;
        var samples = new List<(float T, float Alpha, bool Under)>();
        while (GameTime.UnscaledTime - start < 3.3f)
        {
            _game.Frame();
            samples.Add((GameTime.UnscaledTime - start, game.FlashImage!.Color.a, game.SceneRoot!.ActiveSelf));
        }
        Assert.All(samples.Where(s => s.T < 2.38f), s => Assert.Equal(0f, s.Alpha));
        Assert.All(samples.Where(s => s.T > 2.62f && s.T < 2.78f), s => Assert.Equal(1f, s.Alpha));
        Assert.All(samples.Where(s => s.T > 3.02f), s => Assert.Equal(0f, s.Alpha));
        Assert.Contains(samples, s => s.T > 2.45f && s.T < 2.55f && s.Alpha is > 0.1f and < 0.9f);
        Assert.All(samples.Where(s => s.T < 2.78f), s => Assert.False(s.Under));
        Assert.All(samples.Where(s => s.T > 2.82f), s => Assert.True(s.Under));
        Assert.Equal(6, game.RemainingFish.Count);
        // The farmer stands on the south stand, facing the water.
        Assert.True(Vector3.Distance(spot.PlayerSpots[0]!.Position, FarmerDriver.Farmer.Transform.Position) < 0.05f);
    }

    [Fact]
    public void LeavingWhileTheScreenIsWhiteFadesTheFlashOutAndItNeverComesBack()
    {
        var controller = _game.Boot();
        new FarmerDriver(_game).WaitForControl();
        var spot = OpenBridge(controller);
        _game.RunUntil(() => spot.IsReady, _game.FramesRun + 1500);
        spot.StartMiniGame();
        var game = Assert.IsType<MiniGameFishing>(controller.CurrentMinigame);
        var image = game.FlashImage!;
        float start = GameTime.UnscaledTime;
        _game.RunUntil(() => GameTime.UnscaledTime - start > 2.65f, _game.FramesRun + 400);
        Assert.Equal(1f, image.Color.a);
        UIController.Instance!.HandleBackButton();
        Assert.False(controller.IsInMiniGame);
        WorldHarness.RunSeconds(_game, 0.3f);
        Assert.Equal(0f, image.Color.a);
        // Nothing of the flash is left to come: the screen stays clear after the game has gone.
        float max = 0f;
        for (int i = 0; i < 240; i++)
        {
            _game.Frame();
            max = Math.Max(max, image.Color.a);
        }
        Assert.Equal(0f, max);
        Assert.False(game.IsAlive);
        Assert.False(game.SceneRoot!.ActiveSelf);
    }

    [Fact]
    public void ThreeTapsASecondLandTheFirstFishAndALineLeftAloneNever()
    {
        var (controller, spot, game) = FishUntilABite();
        Assert.NotNull(game.HookedFish);
        // Left alone, the line slackens: the fish never comes up.
        WorldHarness.RunSeconds(_game, 20f);
        Assert.Equal(0, game.NbFishCaught);
        Assert.True(game.LineTension < 0.5f);
        // A player tapping three times a second (from the slack line the wait left) hauls it out within half a minute.
        var centre = FarmerDriver.ScreenCentre;
        for (int i = 0; i < 30 * 60 && game.NbFishCaught == 0; i += 20)
        {
            Tap(centre);
            for (int k = 0; k < 18; k++) _game.Frame();
        }
        Assert.Equal(1, game.NbFishCaught);
    }

    [Fact]
    public void BothWaterPointsLieInTheBridgePondAndTheSchoolAndItsFishOnTheOpenWaterOffTheDeck()
    {
        var controller = _game.Boot();
        new FarmerDriver(_game).WaitForControl();
        var spot = OpenBridge(controller);
        var parcel = WorldHarness.Parcel(6, -2);
        var renderers = parcel.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var surface = renderers.Single(r => r.Name == "Surface" && r.Transform.Parent?.Name == "Water").Transform;
        var planks = renderers.Where(r => r.Name.StartsWith("Plank_", StringComparison.Ordinal)).Select(r => r.Transform).ToList();
        Assert.NotEmpty(planks);
        var c = surface.Position;
        var half = surface.LossyScale * 0.5f;
        bool InPond(Vector3 p, float margin = 0f) => Math.Abs(p.x - c.x) <= half.x - margin && Math.Abs(p.z - c.z) <= half.z - margin;
        bool UnderDeck(Vector3 p) => planks.Any(t => Math.Abs(p.x - t.Position.x) <= t.LossyScale.x / 2 + 0.1f && Math.Abs(p.z - t.Position.z) <= t.LossyScale.z / 2);
        foreach (var point in spot.Spots)
        {
            Assert.True(InPond(point!.Position), $"{point.Name} at {point.Position} outside the pond at {c} ± {half}");
            Assert.True(point.Position.y < surface.Position.y);
        }
        // The school's side: the school floats on the surface over open water, the fish's swim centre below it.
        _game.RunUntil(() => spot.IsReady, _game.FramesRun + 1500);
        var school = spot.School!.Transform;
        Assert.Same(spot.Spots[0], school.Parent);
        Assert.Equal(surface.Position.y, school.Position.y, 3);
        foreach (var fish in school.Children)
        {
            Assert.True(InPond(fish.Position, 0.2f), $"{fish.Name} at {fish.Position} outside the pond");
            Assert.False(UnderDeck(fish.Position), $"{fish.Name} at {fish.Position} under the deck");
        }
        Assert.True(InPond(spot.Spots[0]!.Position, MiniGameFishing.SchoolSize.x / 2 - 0.3f));
    }
}
