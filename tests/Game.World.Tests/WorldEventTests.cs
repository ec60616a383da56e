/*
 * Boots the farm through a StartupHarness, sets up one situation, and calls the controller's event
 * check, spawning, rain or growth directly, then asserts on the scene that results. xUnit creates
 * a new instance for each case, so each gets its own harness, which Dispose ends. Most tests begin
 * with BootQuiet, which closes the rating and rain branches so that a case opens just the one it
 * wants. Two ways of passing time are used: advancing the harness clock makes waits and cool-downs
 * run out, while Frame and RunSeconds let the scene play through its animations and pop-up delays.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The world events on the booted farm: the event check's order, the passing-by animals' places and pacing, and the
/// rain from its start to the grown section.
/// </summary>
public sealed class WorldEventTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    private static GameController Controller => StartupHarness.Controller;

    private static UIController UI => UIController.Instance ?? throw new InvalidOperationException("No UI");

    private static PopupRain RainPopup => (PopupRain)UI.PopupRain!;

    /// <summary>
    /// The list is a snapshot: an animal placed or lost later does not alter one already held, so
    /// each check has to call this again.
    /// </summary>
    private static List<AnimalController> PassingBy() =>
        SceneObject.FindObjectsOfType<AnimalController>().Where(a => a.IsPassingByAnimal && a.IsAlive).ToList();

    /// <summary>Boots with a fixed random source, the farmer free, no rating due and the rain's cool-down just restarted.</summary>
    private GameController BootQuiet()
    {
        _game.Seed = 5;
        _game.Boot();
        var controller = Controller;
        // The harness boots with the farmer frozen. Freeing him gives the rain tests a visible
        // change: frozen while it rains, free again afterwards.
        controller.Player!.UnFreeze();
        // With the running version already marked as reviewed, the event check passes over the
        // rating; the "rating" case reopens it by clearing this value.
        controller.Save!.LastReviewedVersion = Application.Version;
        AdsManager.Instance!.ResetInterstitialCoolDown(false);
        return controller;
    }

    /// <summary>
    /// Goes one second past the cool-down, so the result does not hang on whether the exact limit
    /// counts as elapsed. It needs a booted game, because the length is read from the controller.
    /// </summary>
    private void MakeRainDue() => _game.Clock.Advance(TimeSpan.FromSeconds(Controller.SecondsBetweenInterstitials + 1));

    /// <summary>
    /// The columns are the state, whether the rain's cool-down has run out, and whether rain or an
    /// animal is expected. The tutorial stops both, and the rating uses up the check. An open
    /// message or map holds back only the rain, so an animal comes although rain is due. Four
    /// living animals are the limit: with three a fourth is placed, with four none.
    /// </summary>
    [Theory]
    [InlineData("tutorial", true, false, false)]
    [InlineData("idle", true, true, false)]
    [InlineData("idle", false, false, true)]
    [InlineData("message", true, false, true)]
    [InlineData("map open", true, false, true)]
    [InlineData("rating", true, false, false)]
    [InlineData("four alive", false, false, false)]
    [InlineData("three alive", false, false, true)]
    public void TheEventCheckTriesRatingThenRainOnAnIdleScreenAndElseAPassingByAnimal(string state, bool rainDue, bool rains, bool placesAnimal)
    {
        var controller = BootQuiet();
        int alive = state switch { "four alive" => 4, "three alive" => 3, _ => 0 };
        // These direct spawns leave the due time alone, so with three alive the check still finds
        // an animal due and places the fourth.
        for (int i = 0; i < alive; i++) Assert.True(controller.SpawnSpecialAnimal(false));
        _game.Frame();
        Assert.Equal(alive, AnimalController.PassingByAnimalCount);
        switch (state)
        {
            case "tutorial": TutoManager.Instance!.TutoTargetParcel = SceneObject.FindObjectsOfType<Parcel>().First(); break;
            case "message": UI.ShowMessage("", "Sure?", "Yes", "No", null); break;
            case "map open": MiniMapController.Instance!.SetVisible(true, "Test"); break;
            case "rating":
                controller.Save!.LastReviewedVersion = "";
                // The install time is set before the clock moves on, so at the check the game has
                // been installed for one day and 16 minutes.
                controller.Save.InstallTime = _game.Clock.UtcNow.AddDays(-1);
                _game.Clock.Advance(TimeSpan.FromMinutes(16));
                break;
        }
        // One second is too short for the rain's cool-down but enough for the first animal to be
        // due, as the "idle" case without rain shows.
        if (rainDue) MakeRainDue();
        else _game.Clock.Advance(TimeSpan.FromSeconds(1));
        // Read after all the set-up, so a difference afterwards can come only from the check
        // itself.
        var nextBefore = controller.NextPigSpawn;

        controller.CheckAdEvents();

        Assert.Equal(rains, controller.IsRaining);
        Assert.Equal(rains, RainPopup.IsOpened);
        Assert.Equal(alive + (placesAnimal ? 1 : 0), PassingBy().Count);
        // The due time moves only when an animal was placed; a check that places none leaves it as
        // it was.
        Assert.Equal(placesAnimal, controller.NextPigSpawn != nextBefore);
        // The clock stands still during the check, so the review time can be compared for exact
        // equality.
        Assert.Equal(state == "rating", controller.Save!.LastReviewTime == _game.Clock.UtcNow);
    }

    [Fact]
    public void AfterAPlacedAnimalTheNextWaitsThirtyToNinetySecondsAndFailedPlacesKeepItDue()
    {
        var controller = BootQuiet();
        _game.Clock.Advance(TimeSpan.FromSeconds(1));
        // The wait is drawn at random, so the range is tested on twenty draws rather than one.
        for (int i = 0; i < 20; i++)
        {
            controller.UpdateNextPigSpawn();
            double wait = (controller.NextPigSpawn - WallClock.Now).TotalSeconds;
            Assert.InRange(wait, 30, 90);
        }
        // 91 seconds is longer than the longest wait of 90, so the animal is due whatever the last
        // draw was.
        _game.Clock.Advance(TimeSpan.FromSeconds(91));
        controller.CheckAdEvents();
        double next = (controller.NextPigSpawn - WallClock.Now).TotalSeconds;
        Assert.InRange(next, 30, 90);
        Assert.Single(PassingBy());

        // Off the farm no try finds ground: the animal stays due and nothing is placed, check after check.
        _game.Clock.Advance(TimeSpan.FromSeconds(91));
        controller.PlaceFarmer(500f, 500f);
        var due = controller.NextPigSpawn;
        for (int i = 0; i < 10; i++) controller.CheckAdEvents();
        Assert.Equal(due, controller.NextPigSpawn);
        Assert.Single(PassingBy());
        Assert.False(controller.SpawnSpecialAnimal(true));
    }

    /// <summary>
    /// The first two rows sit on either side of the 4 unit limit: (2, 2) is about 2.83 from the
    /// origin and (-3.5, -2.5) about 4.30. The two step heights show that the highest allowed step
    /// lies between 0.5 and 0.62.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 0f, false)]     // on the farm's ground but within 4 units of the world's origin
    [InlineData(-3.5f, -2.5f, 0f, true)] // just over 4 units from the origin
    [InlineData(20f, -9f, 0.5f, true)]   // a low step
    [InlineData(20f, -9f, 0.62f, false)] // too high to stand on
    [InlineData(300f, -9f, 0f, false)]   // off the ground
    [InlineData(-10.5f, 5.5f, 0f, false)] // inside the windmill's tower
    [InlineData(-10.5f, 8.5f, 0f, true)]  // in the meadow beside it
    public void APassingByAnimalNeedsGroundBelowAFreeLowSpotAwayFromTheOrigin(float x, float z, float obstacleTop, bool placeable)
    {
        _game.Boot();
        if (obstacleTop > 0f)
        {
            var box = new SceneObject("Obstacle");
            // Centred at half its height, the box stands on y = 0 with its top at obstacleTop: for
            // 0.62 it reaches from 0 to 0.62.
            box.Transform.Position = new Vector3(x, obstacleTop / 2f, z);
            box.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(2f, obstacleTop, 2f);
        }
        _game.Frame();
        Assert.Equal(placeable, GameController.IsSpecialAnimalPlace(new Vector3(x, 5f, z), Layers.GetMask("Ground")));
    }

    [Fact]
    public void APlacedPigSleepsWithItsSectionAndCarriesItsShareOfTheFarmsIncome()
    {
        var controller = BootQuiet();
        var perMinute = WorldController.Instance!.GetUnlockedGainPerMinute().ToLossyDouble();
        Assert.True(controller.SpawnSpecialAnimal(false));
        var pig = PassingBy().Single();
        var spot = pig.Transform.Position;
        Assert.Equal(0f, spot.y);
        Assert.Same(WorldController.Instance.GetSectionForX(spot.x).Transform, pig.Transform.Parent);
        // The bonus is 20 to 50 percent of a minute's income, with 1 either way for rounding: an
        // income of 100 a minute allows 19 to 51.
        Assert.InRange(pig.CashBonus.ToLossyDouble(), Math.Round(0.2 * perMinute) - 1, Math.Round(0.5 * perMinute) + 1);
        Assert.Equal("Pig", pig.RVTrackingID);
    }

    // ---- rain ----

    [Fact]
    public void TheRainFallsUnderTheFarmerHidesTheScreenAndASecondStartChangesNothing()
    {
        var controller = BootQuiet();
        float shadowsBefore = RenderSettings.ShadowDistance;
        controller.StartRain();
        var rain = controller.RainPS!;
        Assert.True(rain.IsPlaying);
        Assert.Equal(GameController.RainEmissionRate, rain.EmissionRateOverTime);
        Assert.Equal(controller.Player!.Transform.Position.x, rain.Transform.Position.x);
        Assert.True(controller.Player.IsFrozen);
        Assert.False(UI.GameScreen!.ActiveSelf);
        Assert.False(UI.SignRoot!.ActiveSelf);
        Assert.False(UI.BarnHUDRoot!.SceneObject.ActiveInHierarchy);
        Assert.True(RainPopup.IsOpened);
        // The shadow distance, camera pitch and farmer's turn change gradually, so they are read
        // once 2.1 seconds have let them arrive.
        WorldHarness.RunSeconds(_game, 2.1f);
        Assert.Equal(GameController.RainShadowDistance, RenderSettings.ShadowDistance, 3);
        Assert.NotEqual(shadowsBefore, RenderSettings.ShadowDistance);
        Assert.Equal(40f, CameraRig.Instance!.xRotation!.LocalEulerAngles.x, 1);
        Assert.Equal(GameController.FarmerRainYaw, controller.Player.VisualRoot!.LocalEulerAngles.y, 1);
        Assert.True(rain.ParticleCount > 0);

        // A value set by hand serves as a marker: a second start that ran its set-up again would
        // write the usual rate over it.
        rain.EmissionRateOverTime = 50f;
        controller.StartRain();
        Assert.Equal(50f, rain.EmissionRateOverTime);
        Assert.True(controller.IsRaining);
    }

    [Fact]
    public void TheRainPopUpIgnoresPressesForHalfASecondThenEndsTheRainAndTheSectionGrows()
    {
        var controller = BootQuiet();
        MakeRainDue();
        controller.CheckAdEvents();
        Assert.True(controller.IsRaining);
        var button = RainPopup.LetsGrowButton!;

        // At 0.4 seconds the pop-up is still inside its half second, so neither the button nor the
        // back key may close it.
        WorldHarness.RunSeconds(_game, 0.4f);
        button.OnClick();
        UI.HandleBackButton();
        Assert.True(controller.IsRaining);
        Assert.True(RainPopup.IsOpened);

        // Brings the total to 0.55 seconds, just past the half second, and the same press now ends
        // the rain at once.
        WorldHarness.RunSeconds(_game, 0.15f);
        button.OnClick();
        Assert.False(controller.IsRaining);
        Assert.False(RainPopup.IsOpened);
        // The next rain waits a whole cool-down.
        Assert.False(AdsManager.Instance!.IsInterstitialCooldownElapsed("Rain", true));

        WorldHarness.RunSeconds(_game, 2.1f);
        var section = WorldController.Instance!.GetSectionForX(controller.Player!.Transform.Position.x);
        var cells = section.UnlockedParcels.Where(p => p.Field != null).SelectMany(p => p.Field!.FieldCells).ToList();
        // Assert.All passes on an empty list, so this makes sure that there are cells to check.
        Assert.NotEmpty(cells);
        Assert.All(cells, c => Assert.Equal(Field.State.Harvest, c.CurrentState));
        Assert.All(section.UnlockedParcels.Where(p => p.Field != null), p => Assert.Equal(Field.State.Harvest, p.Field!.FieldState));
        Assert.True(UI.GameScreen!.ActiveSelf);
        Assert.True(UI.SignRoot!.ActiveSelf);
        Assert.False(controller.Player.IsFrozen);
        Assert.Equal(GameController.ShadowDistanceInGame, RenderSettings.ShadowDistance, 3);

        // IsRaining turned false at the press, but the particle system is given the fade time
        // before it must have stopped.
        WorldHarness.RunSeconds(_game, GameController.RainFadeSeconds);
        Assert.False(controller.RainPS!.IsPlaying);
        Assert.Equal(0f, controller.RainPS.EmissionRateOverTime);
    }

    // A rider caught in the rain rides on after it, whatever he did at the last mini-game's start (he walked then).
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRainLeavesTheFarmerOnTheBikeOrOnFootAsHeWas(bool riding)
    {
        var controller = BootQuiet();
        var farmer = controller.Player!;
        // The opposite state is saved first and the tested one set after it. With riding true, the
        // saved state is on foot while the farmer is on the bike, so an end of rain that restored
        // this old save would fail the last check.
        farmer.SetBikeState(!riding, false);
        farmer.SaveBikeState();
        farmer.SetBikeState(riding, false);
        controller.StartRain();
        WorldHarness.RunSeconds(_game, 0.6f);
        RainPopup.LetsGrowButton!.OnClick();
        Assert.False(controller.IsRaining);
        WorldHarness.RunSeconds(_game, 2f);
        Assert.Equal(riding, farmer.IsOnbike);
        Assert.False(farmer.IsFrozen);
    }

    [Fact]
    public void InCaptureModeTheRainLeavesTheCameraAndItsPopUpAnswersItself()
    {
        var controller = BootQuiet();
        controller.HideUI(true);
        // Lets the camera settle before its pitch is taken as the value that the rain must leave
        // unchanged.
        WorldHarness.RunSeconds(_game, 1f);
        var pitch = CameraRig.Instance!.xRotation!.LocalEulerAngles.x;
        controller.StartRain();
        // Nobody presses the button here: the pop-up is still open at 0.45 seconds and has closed
        // itself by 0.55.
        WorldHarness.RunSeconds(_game, 0.45f);
        Assert.True(controller.IsRaining);
        Assert.Equal(pitch, CameraRig.Instance.xRotation.LocalEulerAngles.x, 2);
        WorldHarness.RunSeconds(_game, 0.1f);
        Assert.False(controller.IsRaining);
        Assert.False(RainPopup.IsOpened);
    }

    [Fact]
    public void GrowingASectionWhoseCellsAreAllReadyChangesNothing()
    {
        var controller = BootQuiet();
        // The first growth brings the cells to harvest, which is the starting point for the second
        // call.
        controller.GrowSection(false);
        WorldHarness.RunSeconds(_game, 0.5f);
        var section = WorldController.Instance!.GetSectionForX(controller.Player!.Transform.Position.x);
        var ready = section.UnlockedParcels.Where(p => p.Field != null).SelectMany(p => p.Field!.FieldCells).ToList();
        Assert.All(ready, c => Assert.Equal(Field.State.Harvest, c.CurrentState));
        // The number of children under each plant root stands for its models, so a second growth
        // that added or removed one would show even though the state stays at harvest.
        var models = ready.Select(c => c.PlantRoot!.Transform.ChildCount).ToList();

        controller.GrowSection(true);
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.Equal(models, ready.Select(c => c.PlantRoot!.Transform.ChildCount).ToList());
        Assert.All(ready, c => Assert.Equal(Field.State.Harvest, c.CurrentState));
    }
}
