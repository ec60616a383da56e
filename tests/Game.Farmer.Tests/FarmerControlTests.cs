/*
 * Drives the farmer through calls and simulated input that interrupt or override its walk, then
 * checks its position, tool, animation and lock flags. A test brings the farmer into a known
 * state, applies one interruption, runs frames by hand and compares. The running game is reached
 * through shared objects such as StartupHarness.Controller, UIController.Instance and
 * GameController.GameSave, so a change made there acts on the same game the farmer lives in. Some
 * effects are checked right after the call and others after a frame, so the place of the Frame
 * calls is part of what is tested. The boost tests read the saved record and the boosted look
 * without moving the farmer.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>What other parts do to the farmer: freeze and release, the bike, the rain pose, placements; and the boost record.</summary>
public sealed class FarmerControlTests : PlayingFarm
{
    /// <summary>
    /// Leaves the farmer on the field with the seed tool in hand. The two frames come before the
    /// tap because the tool button is offered by the per-frame scan, not by the placement itself.
    /// </summary>
    private void TakeSeedAtTheField()
    {
        StartupHarness.Controller.PlaceFarmer(3f, 3f);
        _game.Frame();
        _game.Frame();
        _driver.TapToolButton();
        Assert.Equal(Field.State.Seed, Farmer.FieldTool);
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("settings")]
    [InlineData("pop-up without a picture")]
    public void APopUpOverAHeldJoystickStopsTheFarmerWhileTheFingerStaysDown(string opener)
    {
        StartupHarness.Controller.PlaceFarmer(3f, 3f);
        _driver.Steer(new Vector2(1f, 0f));
        WorldHarness.RunSeconds(_game, 0.3f);
        // Without these two checks the test could pass on a farmer that had never started to walk.
        Assert.True(Farmer.IsStickDown);
        Assert.True(Farmer.IsMoving, "the farmer does not walk under the finger");

        if (opener == "back key")
        {
            // The key is held for a single frame, which makes it one press of the back key.
            Input.Next.KeysHeld.Add(Key.Escape);
            _game.Frame();
            Input.Next.KeysHeld.Remove(Key.Escape);
            Assert.NotEmpty(UIController.Instance!.PopUpInfoRoot!.GetComponentsInChildren<PopUpInfo>());
        }
        else if (opener == "settings") UIController.Instance!.OpenPopUpSettings();
        else
        {
            // Registered but drawing nothing: only the registry stands between the finger and the joystick.
            var bare = new SceneObject("Bare Pop Up");
            bare.Transform.SetParent(UIController.Instance!.Transform);
            bare.AddComponent<PopUp>();
        }
        _game.Frame();
        Assert.False(Farmer.IsStickDown, "the joystick is still held behind the pop-up");

        // The finger is still down and keeps dragging: the farmer stays where it is.
        _driver.Steer(new Vector2(-1f, 0f));
        _game.Frame();
        // The position is taken after the frame in which the drag changed direction, so a step
        // made in reply to the pop-up would not count, but movement during the next 0.3 s would.
        var at = Farmer.Transform.Position;
        WorldHarness.RunSeconds(_game, 0.3f);
        Assert.Equal(at, Farmer.Transform.Position);
        _driver.Lift();

        // A new press while the pop-up is open does not take the joystick either.
        _driver.Steer(new Vector2(0f, 1f));
        _game.Frame();
        Assert.False(Farmer.IsStickDown, "a press under an open pop-up took the joystick");
        _driver.Lift();
    }

    [Fact]
    public void AFrozenFarmerNeitherMovesNorScansAndOneReleaseGivesTheSeedToolBack()
    {
        TakeSeedAtTheField();
        Assert.Equal((int)Field.State.Seed, Farmer.TaskInt);
        Farmer.FreezePlayer();
        // Freezing twice and releasing once shows that freezes are not counted: a single UnFreeze
        // is enough however many callers froze the farmer.
        Farmer.FreezePlayer();
        var at = Farmer.Transform.Position;
        _driver.Steer(new Vector2(1f, 0f));
        WorldHarness.RunSeconds(_game, 0.5f);
        _driver.Lift();
        Assert.Equal(at, Farmer.Transform.Position);
        // The farmer still has its tool while frozen, but animation layer 1 has no weight and the
        // tool objects are hidden.
        Assert.Equal(0f, Farmer.Animator!.GetLayerWeight(1));
        Assert.All(Farmer.Tools.SelectMany(t => t!.Objs), o => Assert.False(o!.ActiveSelf));

        Farmer.UnFreeze();
        Assert.False(Farmer.IsFreeze);
        Assert.Equal(Field.State.Seed, Farmer.FieldTool);
        Assert.True(Farmer.FX_Seed!.IsOn, "the seeding animation is played again");
        // The tool and its effect are back as soon as UnFreeze returns; the tool object in the
        // hand is checked after one more frame.
        _game.Frame();
        Assert.True(Farmer.Tools[0]!.Objs[0]!.ActiveSelf);
    }

    [Fact]
    public void MountingWhileWorkingDropsTheToolButAwayFromTheFieldKeepsIt()
    {
        TakeSeedAtTheField();
        Farmer.ToggleBike();
        Assert.True(Farmer.IsOnbike);
        Assert.True(Farmer.Bike!.ActiveSelf);
        Assert.Equal(Field.State.Null, Farmer.FieldTool);
        Farmer.ToggleBike();

        Farmer.TakeTool(Field.State.Water);
        StartupHarness.Controller.PlaceFarmer(3f, -15f);
        // No frame runs between the placement and the mount, as the scan drops the tool when the
        // farmer leaves a field. The field is therefore cleared by hand, so that mounting alone
        // decides whether the tool stays.
        Farmer.CurrentField = null;
        Farmer.ToggleBike();
        Assert.Equal(Field.State.Water, Farmer.FieldTool);
        // Any tool taken puts the farmer back on foot.
        Farmer.TakeTool(Field.State.Harvest);
        Assert.False(Farmer.IsOnbike);
        Assert.False(Farmer.Bike.ActiveSelf);
    }

    /// <summary>
    /// Taps the middle of the button through the pointer rather than calling ToggleBike, so the
    /// button's own handling is covered. Press and release fall in separate frames, letting the
    /// game see the button go down before it comes up.
    /// </summary>
    private void TapBikeButton()
    {
        var rect = SunnyParcels.Engine.UI.RectTransform.Of(UIController.Instance!.BikeButton!.SceneObject).ScreenRect;
        var at = new Vector2(rect.x + rect.width / 2f, rect.y + rect.height / 2f);
        SimulatedPointer.Press(at);
        _game.Frame();
        SimulatedPointer.Release(at);
        _game.Frame();
    }

    [Fact]
    public void TheBikeButtonMountsAndDismountsAndItsPictureFollows()
    {
        var bike = UIController.Instance!.BikeButton!;
        Assert.True(bike.SceneObject.ActiveInHierarchy, "the bike button is on screen once the tutorial is over");
        Assert.Same(bike.MountPicto, bike.PictoImage!.Sprite);
        var at = Farmer.Transform.Position;

        TapBikeButton();
        Assert.True(Farmer.IsOnbike);
        Assert.True(Farmer.Bike!.ActiveSelf);
        Assert.Same(bike.UnMountPicto, bike.PictoImage.Sprite);
        // The tap must not double as a joystick press: the farmer has not moved at all.
        Assert.Equal(at, Farmer.Transform.Position);

        TapBikeButton();
        Assert.False(Farmer.IsOnbike);
        Assert.Same(bike.MountPicto, bike.PictoImage.Sprite);

        // Whoever takes the farmer off the bike, the button shows the bike again.
        TapBikeButton();
        Farmer.TakeTool(Field.State.Water);
        Assert.False(Farmer.IsOnbike);
        Assert.Same(bike.MountPicto, bike.PictoImage.Sprite);
    }

    [Fact]
    public void RainEndingWhileRidingLeavesTheFarmerOnTheBike()
    {
        // The farmer mounts first, so the end of the rain has a riding state to return to, in the
        // animation as well as in the flag.
        Farmer.ToggleBike();
        Farmer.SetInRainMode(true);
        Assert.True(Farmer.IsFreeze);
        Farmer.SetInRainMode(false);
        Assert.False(Farmer.IsFreeze);
        Assert.True(Farmer.IsOnbike);
        Assert.True(Farmer.Animator!.IsInState("Bike-Idle", 0));
    }

    [Fact]
    public void StartFishingWithoutCallbackStillMovesAndLocksTheFarmer()
    {
        Farmer.ToggleBike();
        Farmer.StartFishing(new Vector3(4f, 0f, -15f), 90f, null);
        Assert.False(Farmer.IsOnbike);
        // The move to the fishing spot is not checked at once but after 0.7 s, when the farmer
        // must stand exactly on it.
        WorldHarness.RunSeconds(_game, 0.7f);
        Assert.Equal(new Vector3(4f, 0f, -15f), Farmer.Transform.Position);
        Assert.True(Farmer.Rigidbody!.IsKinematic);
        _driver.Steer(new Vector2(1f, 0f));
        WorldHarness.RunSeconds(_game, 0.3f);
        // At the walking speed of 15 units per second, 0.3 s of steering would carry a free farmer
        // 4.5 units along x.
        Assert.Equal(4f, Farmer.Transform.Position.x, 3);
    }

    [Fact]
    public void ShakingPlacesTheFarmerBesideTheTrunkFromItsOwnSide()
    {
        StartupHarness.Controller.PlaceFarmer(0f, -14f);
        _game.Frame();
        Farmer.StartShakingTree(new Vector3(0f, 5f, -17f));
        WorldHarness.RunSeconds(_game, 0.7f);
        Assert.True(Farmer.JoinedTree);
        // The farmer comes from the +z side (-14 against the trunk's -17) and ends 0.3 units from
        // the trunk on that same side: -17 + 0.3 = -16.7. The trunk's height of 5 plays no part in
        // this.
        Assert.Equal(-16.7f, Farmer.Transform.Position.z, 3);
        Assert.True(Farmer.Animator!.IsInState("Shake", 0));
        Farmer.StopShaking();
        Assert.True(Farmer.MovementAllowed);
    }

    [Fact]
    public void FallingThroughTheGroundPutsTheFarmerBackAfterThreeMissedChecks()
    {
        StartupHarness.Controller.PlaceFarmer(300f, 300f);
        // Checks come every 2 to 5 s: three misses take at most 15 s (plus the first 2).
        WorldHarness.RunSeconds(_game, 18f);
        var p = Farmer.Transform.Position;
        Assert.Equal(3f, p.x, 3);
        Assert.Equal(-8f, p.z, 3);
        Assert.Equal(0f, p.y, 3);
    }

    /// <summary>
    /// The allowed heights run from -0.1 to 0.7: 3 comes down to 0.7, -2 comes up to -0.1, and 0.5
    /// lies between and is kept.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.7f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-2f, -0.1f)]
    public void TheHeightIsClampedEachFrame(float height, float clamped)
    {
        Farmer.Transform.Position = new Vector3(3f, height, -15f);
        _game.Frame();
        Assert.Equal(clamped, Farmer.Transform.Position.y, 4);
    }

    /// <summary>
    /// The first step stands for 30 s and the second for 90 s, with the level capped at 4. One
    /// minute fills the first step and leaves 30 of the next 90 s, so 1 + 30/90 = 1.333; 0.75
    /// minutes is 45 s and leaves 15. A one-minute boost started two minutes ago has run out and
    /// reads 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 0, 4f)]
    [InlineData(1f, 0, 1f + 30f / 90f)]
    [InlineData(0.75f, 0, 1f + 15f / 90f)]
    [InlineData(1f, 2, 0f)]
    public void TheBoostRecordReadsAsStepsOfTheDurations(float minutes, int startedMinutesAgo, float level)
    {
        var save = StartupHarness.Controller.SuperFarmerManager!.Save!;
        save.SuperFarmerStartTime = WallClock.UtcNow.AddMinutes(-startedMinutesAgo);
        save.SuperFarmerDuration = minutes;
        var manager = StartupHarness.Controller.SuperFarmerManager!;
        Assert.Equal(level, manager.RemainingTime, 3);
        Assert.Equal(level / 4f, manager.RemainingTimePerFrac, 3);
    }

    [Fact]
    public void ASaveWithoutBoostRecordGetsAnEmptyOneOnFirstAccess()
    {
        GameController.GameSave!.SuperFarmerSave = null!;
        var record = StartupHarness.Controller.SuperFarmerManager!.Save;
        Assert.NotNull(record);
        // The new record is stored in the game's save as well as returned, so later changes to it
        // are not lost.
        Assert.Same(record, GameController.GameSave.SuperFarmerSave);
        Assert.Equal(0f, StartupHarness.Controller.SuperFarmerManager.RemainingTime);
    }

    [Fact]
    public void TheBoostedLookPutsTheGoldToolsInHand()
    {
        // The test does nothing to start the boost: the farm it begins with already has a boosted
        // farmer.
        Assert.True(Farmer.IsSuperFarmer);
        Assert.Same(Farmer.SuperFarmerMode.SeedBag, Farmer.Tools[0]!.Objs[0]);
        Assert.Same(Farmer.SuperFarmerMode.WaterCan, Farmer.Tools[1]!.Objs[0]);
        Assert.Same(Farmer.SuperFarmerMode.Sycthe, Farmer.Tools[2]!.Objs[0]);
        Assert.Same(Farmer.SuperFarmerMode.SeedFX, Farmer.FX_Seed);
        Assert.Equal(1.6f, Farmer.Animator!.GetFloat("SlashingSpeed"));
        // The show's pose turned the body to the boosted colour.
        Assert.Equal(Farmer.SuperFarmerMode.FarmerColor, Farmer.Renderer!.Color);
    }
}
