using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The cow milking game: the pull in inches, squirts, udders and buckets, and a play on the farm from content.</summary>
public sealed class MilkingTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    private static GameController Controller => StartupHarness.Controller;

    private static Parcel CowParcel() =>
        WorldHarness.World.Parcels.First(p => p != null && p.Animal != null && p.Animal.SceneObject.Name.StartsWith("Cow", StringComparison.Ordinal))!;

    /// <summary>The cow's parcel opened, its cow ready, and the farmer's finger free.</summary>
    private AnimalController OpenCow(FarmerDriver driver)
    {
        driver.WaitForControl();
        var parcel = CowParcel();
        parcel.Unlock(false);
        WorldHarness.RunSeconds(_game, 3f);
        var cow = parcel.Animal!;
        Assert.True(cow.SceneObject.ActiveInHierarchy);
        Assert.True(cow.ReadyToCollect);
        return cow;
    }

    /// <summary>Starts the content's milking game on the farm's cow directly, the pointer up.</summary>
    private MiniGameCow StartOnCow(float milkingSpeed)
    {
        var cow = OpenCow(new FarmerDriver(_game));
        cow.StartMiniGame();
        var game = Assert.IsType<MiniGameCow>(Controller.CurrentMinigame);
        game.MilkingSpeed = milkingSpeed;
        WaitForBucket(game);
        return game;
    }

    private void WaitForBucket(MiniGameCow game) => _game.RunUntil(() => !game.IsAlive || !game.ChangingMilkBucket, _game.FramesRun + 200);

    private static Vector2 Centre => FarmerDriver.ScreenCentre;

    /// <summary>One pull of <paramref name="inches"/> straight down in a single held frame, then the finger lifted.</summary>
    private void Pull(float inches, bool release = true)
    {
        SimulatedPointer.Press(Centre);
        _game.Frame();
        SimulatedPointer.Move(Centre - new Vector2(0f, inches * Screen.Dpi));
        _game.Frame();
        if (!release) return;
        SimulatedPointer.Release();
        _game.Frame();
    }

    [Fact]
    public void EightInchesDownAtDpi100SetsTheRatioAndSquirtsOnce()
    {
        _game.Boot();
        Screen.Dpi = 100f;
        var game = StartOnCow(0.1f);
        Pull(8f, release: false);
        Assert.Equal(0.8f, game.Ratio, 4);
        Assert.Equal(1, game.SquishCounter);
        // Held further down the pull stays squirted: no second squirt without a re-arm.
        SimulatedPointer.Move(Centre - new Vector2(0f, 10f * Screen.Dpi));
        _game.Frame();
        Assert.Equal(1, game.SquishCounter);
        SimulatedPointer.Release();
        _game.Frame();
        Assert.Equal(0f, game.Ratio);
    }

    // A quick swipe in the window can fall into few frames: press and travel before one frame, or the travel and the
    // lift before one. The pull counts from the press point to the release point all the same.
    [Theory]
    [InlineData("press, travel and lift before one frame")]
    [InlineData("press, then travel and lift before the next frame")]
    public void AQuickPullSquirtsHoweverItsEventsFallIntoFrames(string gesture)
    {
        _game.Boot();
        Screen.Dpi = 100f;
        var game = StartOnCow(0.35f);
        var end = Centre - new Vector2(0f, 3f * Screen.Dpi);
        SimulatedPointer.Press(Centre);
        if (gesture.StartsWith("press, then", StringComparison.Ordinal)) _game.Frame();
        SimulatedPointer.Move(end);
        SimulatedPointer.Release();
        for (int i = 0; i < 3; i++) _game.Frame();
        Assert.Equal(1, game.SquishCounter);
        Assert.Equal(0f, game.Ratio);

        // A push back up from the press point pulls nothing.
        SimulatedPointer.Press(end);
        SimulatedPointer.Move(Centre);
        SimulatedPointer.Release();
        for (int i = 0; i < 3; i++) _game.Frame();
        Assert.Equal(1, game.SquishCounter);
    }

    [Fact]
    public void ThreeSquirtsEmptyAnUdderAndTheTwelfthEndsTheGameWithLoot()
    {
        _game.Boot();
        var game = StartOnCow(0.5f);
        var cow = (AnimalController)game.LinkedObject!;
        var milk = cow.Loot!;
        int before = Controller.Inventory.GetValueOrDefault(milk);
        for (int i = 0; i < 3; i++) Pull(2f);
        Assert.Equal(0.25f, game.Progress, 4);
        _game.Frame();
        WorldHarness.RunSeconds(_game, 0.2f);
        Assert.Equal(1, game.CurrentUdderIndex);
        Assert.True(game.ChangingMilkBucket);

        // The pointer is ignored during the bucket change.
        Pull(2f);
        Assert.Equal(0.25f, game.Progress, 4);
        WaitForBucket(game);

        // Nine more squirts, each counted, end the game on the twelfth.
        for (int squirt = 4; squirt <= 12; squirt++)
        {
            WaitForBucket(game);
            Pull(2f);
            Assert.Equal(squirt / 12f, game.Progress, 4);
            if (squirt < 12) WorldHarness.RunSeconds(_game, 0.15f);
        }
        WorldHarness.RunSeconds(_game, 0.2f);
        Assert.True(game.IsCompleted);
        Assert.False(game.IsAlive);
        Assert.False(Controller.IsInMiniGame);
        Assert.True(cow.SceneObject.ActiveSelf);
        Assert.Equal(AnimalController.StateMachine.Celebrating, cow.State);
        Assert.False(cow.ReadyToCollect);
        // The loot leaves the cow 1 s after the end, and lands a little later.
        WorldHarness.RunSeconds(_game, 0.8f);
        Assert.Equal(before, Controller.Inventory.GetValueOrDefault(milk));
        WorldHarness.RunSeconds(_game, 3f);
        Assert.InRange(Controller.Inventory.GetValueOrDefault(milk) - before, milk.DropAmount.Min, milk.DropAmount.Max);
        Assert.True(milk.DropAmount.Min > 0);
    }

    [Fact]
    public void ThePointerHeldFromBeforeTheGameSquirtsAtOnce()
    {
        _game.Boot();
        var cow = OpenCow(new FarmerDriver(_game));
        SimulatedPointer.Press(Centre);
        _game.Frame();
        cow.StartMiniGame();
        var game = Assert.IsType<MiniGameCow>(Controller.CurrentMinigame);
        _game.RunUntil(() => !game.ChangingMilkBucket, _game.FramesRun + 200);
        _game.Frame();
        Assert.Equal(1, game.SquishCounter);
        SimulatedPointer.Release();
        _game.Frame();
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> crosses the box <paramref name="box"/>.</summary>
    private static bool Crosses(Vector3 a, Vector3 b, Bounds box)
    {
        float enter = 0f, exit = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float from = a[axis], d = b[axis] - a[axis], lo = box.Min[axis], hi = box.Max[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (from < lo || from > hi) return false;
                continue;
            }
            float t0 = (lo - from) / d, t1 = (hi - from) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return true;
    }

    // The player sees what he pulls: for each udder in turn, once the camera has turned to it, the udder is on screen
    // and nothing of the cow (body, head, legs) stands between it and the camera.
    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(200f)]
    public void EachUdderInTurnIsInViewAndNotHiddenByTheCow(float cowYaw)
    {
        _game.Boot();
        var cow = OpenCow(new FarmerDriver(_game));
        cow.Transform.Rotation = Quaternion.Euler(0f, cowYaw, 0f);
        cow.StartMiniGame();
        var game = Assert.IsType<MiniGameCow>(Controller.CurrentMinigame);
        game.MilkingSpeed = 0.5f;
        WaitForBucket(game);
        var cam = CameraRig.Instance!.Camera!;
        var parts = game.SceneObject.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.SceneObject.Name is not ("Teat" or "Bag" or "Pail" or "Milk")).ToList();
        for (int udder = 0; udder < game.UdderCount; udder++)
        {
            WaitForBucket(game);
            WorldHarness.RunSeconds(_game, 0.5f);
            Assert.Equal(udder, game.CurrentUdderIndex);
            var teat = game.Udders[udder]!.UdderVisual!;
            var at = teat.WorldBounds.Center;
            var screen = cam.WorldToViewportPoint(at);
            Assert.True(screen.z > 0f && screen.x is > 0.1f and < 0.9f && screen.y is > 0.1f and < 0.9f, $"udder {udder} at {screen} of the view");
            // Each part is tested in its own frame against its mesh's box, so a cow standing at any angle is judged alike.
            var blocking = parts.Where(r => r.Mesh != null && Crosses(r.Transform.InverseTransformPoint(cam.Transform.Position),
                r.Transform.InverseTransformPoint(at), r.Mesh.Bounds)).Select(r => r.SceneObject.Name).ToList();
            Assert.True(blocking.Count == 0, $"udder {udder} is hidden by {string.Join(", ", blocking)}");
            for (int i = 0; i < 3; i++) Pull(2f);
            WorldHarness.RunSeconds(_game, 0.2f);
        }
    }

    [Fact]
    public void ClosingTheGamePaysNothing()
    {
        _game.Boot();
        var game = StartOnCow(0.5f);
        var cow = (AnimalController)game.LinkedObject!;
        Pull(2f);
        Controller.CloseMiniGame();
        Assert.False(game.IsCompleted);
        Assert.True(cow.SceneObject.ActiveSelf);
        Assert.True(cow.ReadyToCollect);
        Assert.NotEqual(AnimalController.StateMachine.Celebrating, cow.State);
    }

    // The pets step aside for the game, yet the player's own switch is what a save made meanwhile (a quit, a kill
    // after a save) must keep: once the pets came back off after a restart.
    [Fact]
    public void ASaveDuringTheGameKeepsThePlayersPetSwitch()
    {
        _game.Boot();
        Assert.True(Controller.SeePets);
        var game = StartOnCow(0.5f);
        Assert.True(Controller.Pet1 == null || !Controller.Pet1.IsAlive);

        Controller.SaveGame();
        Assert.True(new SaveStorage<FarmSave>().Load().GameSave.SeePets);
        Assert.True(Controller.SeePets);

        Controller.CloseMiniGame();
        _game.Frame();
        Assert.True(Controller.Pet1 != null && Controller.Pet1.IsAlive);
    }

    [Fact]
    public void TheFarmerWalksIntoAReadyCowAndMilksIt()
    {
        _game.Boot();
        var driver = new FarmerDriver(_game);
        var cow = OpenCow(driver);
        var milk = cow.Loot!;
        int before = Controller.Inventory.GetValueOrDefault(milk);
        var at = cow.Transform.Position;
        Controller.PlaceFarmer(at.x - 4f, at.z);
        _game.Frame();
        for (int i = 0; i < 600 && !Controller.IsInMiniGame; i++)
        {
            var p = FarmerDriver.Farmer.Transform.Position;
            var c = cow.Transform.Position;
            driver.Steer(new Vector2(c.x - p.x, c.z - p.z));
            _game.Frame();
        }
        driver.Lift();
        var game = Assert.IsType<MiniGameCow>(Controller.CurrentMinigame);
        Assert.Same(cow, game.LinkedObject);
        Assert.Contains("MiniGame:Start:cow", _game.DesignEvents);
        Assert.False(cow.SceneObject.ActiveSelf);
        Assert.True(UIController.Instance!.MiniGameScreen!.ActiveSelf);

        for (int pulls = 0; pulls < 60 && game.IsAlive; pulls++)
        {
            WaitForBucket(game);
            if (!game.IsAlive) break;
            Pull(3f);
        }
        Assert.True(game.IsCompleted);
        WorldHarness.RunSeconds(_game, 4f);
        Assert.True(Controller.Inventory.GetValueOrDefault(milk) > before);
        Assert.True(UIController.Instance.GameScreen!.ActiveSelf);
        Assert.Same(FarmerDriver.Farmer.Transform, CameraRig.Instance!.Target);
    }
}
