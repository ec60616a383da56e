/*
 * Steers the farmer with a simulated finger and compares distance, facing and animation values
 * with exact numbers. The constructor puts the farmer on open ground, so the plain walking speed
 * applies unless a test changes it. Sixty frames make one second, which turns frame counts into
 * distances: 30 frames on foot are 7.5 units. Most measurements begin one frame after the finger
 * moves, so the frame that takes up the new input stays out of the distance.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The farmer's walk on the manual clock: speed by state, the capped turn, the joystick's start and release.</summary>
public sealed class FarmerMovementTests : PlayingFarm
{
    public FarmerMovementTests()
    {
        // Off the field and away from every merchant: nothing slows the walk.
        StartupHarness.Controller.PlaceFarmer(3f, -15f);
        _game.Frame();
    }

    /// <summary>
    /// Over 30 frames, or 0.5 s, the farmer covers 7.5 units on foot and 15 on the bike. The
    /// animator's Speed is 6 in both cases, so it cannot be used to tell riding from walking.
    /// </summary>
    [Theory]
    [InlineData(false, 15f, 6f)]
    [InlineData(true, 30f, 6f)]
    public void FullStickWalksAtBaseSpeedAndTwiceThatOnTheBike(bool bike, float unitsPerSecond, float animatorSpeed)
    {
        if (bike) Farmer.ToggleBike();
        _driver.Steer(new Vector2(1f, 0f));
        _game.Frame();
        float x0 = Farmer.Transform.Position.x;
        for (int i = 0; i < 30; i++) _game.Frame();
        Assert.Equal(unitsPerSecond * 0.5f, Farmer.Transform.Position.x - x0, 2);
        Assert.Equal(animatorSpeed, Farmer.Animator!.GetFloat("Speed"));
        Assert.True(Farmer.IsMoving);
    }

    [Fact]
    public void SpeedDoesNotScaleWithDeflectionAndATinyVectorDoesNotMove()
    {
        SimulatedPointer.Press(FarmerDriver.ScreenCentre);
        _game.Frame();
        // The joystick's deflection is measured in inches, so pixel offsets are scaled by the same
        // dpi, with the fallback where the screen reports none.
        float dpi = Screen.Dpi > 0 ? Screen.Dpi : Screen.FallbackDpi;
        // 0.01 inch: a squared length of 0.0001 is still at rest.
        SimulatedPointer.Move(FarmerDriver.ScreenCentre + new Vector2(0f, 0.01f * dpi));
        var before = Farmer.Transform.Position;
        _game.Frame();
        Assert.Equal(before, Farmer.Transform.Position);
        Assert.False(Farmer.IsMoving);
        // A quarter inch walks as fast as a whole one.
        SimulatedPointer.Move(FarmerDriver.ScreenCentre + new Vector2(0f, 0.25f * dpi));
        _game.Frame();
        float z0 = Farmer.Transform.Position.z;
        for (int i = 0; i < 60; i++) _game.Frame();
        Assert.Equal(15f, Farmer.Transform.Position.z - z0, 2);
    }

    [Fact]
    public void AReversalTurnsTheModelAtTheCappedRateWhileTheBodyAlreadyMovesBack()
    {
        _driver.Steer(new Vector2(0f, 1f));
        for (int i = 0; i < 40; i++) _game.Frame();
        // DeltaAngle gives the signed shortest turn, so a yaw of 359.9° reads as -0.1° and still
        // counts as facing north.
        Assert.Equal(0f, Maths.DeltaAngle(0f, Farmer.VisualRoot!.Rotation.eulerAngles.y), 1);

        _driver.Steer(new Vector2(0f, -1f));
        _game.Frame();
        float z0 = Farmer.Transform.Position.z;
        var yaws = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            _game.Frame();
            // The sign is dropped because a half turn may go either way round.
            yaws.Add(Math.Abs(Maths.DeltaAngle(0f, Farmer.VisualRoot.Rotation.eulerAngles.y)));
        }
        Assert.True(Farmer.Transform.Position.z < z0 - 7f, "the body moves the new way at once");
        // 360° per second: 6° a frame, so half a turn takes half a second.
        Assert.Equal(12f, yaws[0], 1);
        Assert.Equal(96f, yaws[14], 1);
        Assert.Equal(180f, yaws[29], 1);
    }

    [Fact]
    public void ReleasingTheFingerStopsAndTheSpeedValueFadesToZero()
    {
        _driver.Steer(new Vector2(1f, 1f));
        for (int i = 0; i < 10; i++) _game.Frame();
        _driver.Lift();
        var stopped = Farmer.Transform.Position;
        for (int i = 0; i < 60; i++) _game.Frame();
        Assert.Equal(stopped, Farmer.Transform.Position);
        Assert.False(Farmer.IsMoving);
        // The fade may end slightly below zero, so the check is not for exactly 0.
        Assert.True(Farmer.Animator!.GetFloat("Speed") <= 0f);
    }

    [Fact]
    public void APressOnTheUIStartsNoDragButADragFromOutsideKeepsSteeringOverIt()
    {
        // Offer a button by standing on the field, then press on it.
        StartupHarness.Controller.PlaceFarmer(3f, 3f);
        _game.Frame();
        _game.Frame();
        var box = ToolBox.Instance!;
        Assert.NotEmpty(box.InteractionButtons);
        var rect = Engine.UI.RectTransform.Of(box.InteractionButtons[0]).ScreenRect;
        var onButton = new Vector2(rect.x + rect.width / 2f, rect.y + rect.height / 2f);
        SimulatedPointer.Press(onButton);
        _game.Frame();
        Assert.False(Farmer.IsStickDown);
        SimulatedPointer.Release();
        _game.Frame();

        StartupHarness.Controller.PlaceFarmer(3f, -15f);
        // Whether a drag steers is settled where the finger goes down. This press lands 300 pixels
        // above the button's place and takes the joystick, which it keeps when the finger then
        // slides onto that place.
        var start = onButton + new Vector2(0f, 300f);
        SimulatedPointer.Press(start);
        _game.Frame();
        SimulatedPointer.Move(onButton);
        _game.Frame();
        Assert.True(Farmer.IsStickDown);
        Assert.True(Farmer.IsMoving);
    }

    [Fact]
    public void StartingTheGamePlaysTheBoostShowOnceAndBlocksMovementMeanwhile()
    {
        // A second game is booted here because the show belongs to the start, which the shared
        // farm has already passed.
        using var game = new StartupHarness();
        game.Boot();
        Assert.True(Farmer.IsSuperFarmer);
        Assert.False(Farmer.MovementAllowed);
        // The two checks lie 0.1 s before and 0.1 s after the end of the show, which pins its
        // length from both sides.
        WorldHarness.RunSeconds(game, SuperFarmerManager.ShowLength - 0.1f);
        Assert.False(Farmer.MovementAllowed);
        WorldHarness.RunSeconds(game, 0.2f);
        Assert.True(Farmer.MovementAllowed);
        // Enabling the boost on a farmer that already has it must not block movement again.
        SuperFarmerManager.EnableSuperFarmer(Farmer, true);
        Assert.True(Farmer.MovementAllowed);
    }
}
