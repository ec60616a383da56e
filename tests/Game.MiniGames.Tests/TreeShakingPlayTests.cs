/*
 * Plays the tree-shaking game from walking up to the tree through to the saved result, and checks
 * that a regrowing tree offers no shake. Both tests boot the farm, wait for control of the farmer,
 * unlock the same parcel through UnlockAppleTree and walk him within reach of the trunk. One then
 * watches the tool buttons while the fruit grows; the other taps the shake button, swipes with
 * SwipeUntil until the game closes, and follows the fruit into the inventory, the save and a
 * restart. Input and animation advance only when frames are run, so a frame follows each pointer
 * step.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The tree-shaking game played on the Farm scene from content, with the simulated pointer only.</summary>
public sealed class TreeShakingPlayTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Unlocks the apple tree's parcel of the first section and waits for its fruit; the tree reads full.</summary>
    private Tree UnlockAppleTree()
    {
        var parcel = WorldHarness.Parcel(-1, 2);
        var tree = parcel.Tree ?? throw new InvalidOperationException("No tree on the parcel");
        parcel.Unlock(false);
        // The growth after unlocking needs time; the full-tree test relies on all ten fruits being
        // there when this returns.
        WorldHarness.RunSeconds(_game, 3f);
        return tree;
    }

    /// <summary>Swipes left and right across the screen's middle until <paramref name="until"/> holds.</summary>
    private void SwipeUntil(Func<bool> until, float inchesPerFrame, int maxFrames = 1200)
    {
        var centre = FarmerDriver.ScreenCentre;
        // The speed is given in inches and turned into pixels, so a swipe covers the same physical
        // distance at any screen density: 0.25 inch at 400 dpi is 100 pixels a frame.
        float step = inchesPerFrame * Screen.Dpi;
        SimulatedPointer.Press(centre);
        _game.Frame();
        float x = 0f, direction = 1f;
        // The frame cap stops a game that never finishes from hanging the run; the caller's own
        // assertions then fail.
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            // Turns round before the step that would pass a third of the width, which keeps the
            // pointer on screen on both sides of the centre.
            if (MathF.Abs(x + direction * step) > Screen.Width / 3f) direction = -direction;
            x += direction * step;
            SimulatedPointer.Move(centre + new Vector2(x, 0f));
            _game.Frame();
        }
        SimulatedPointer.Release();
        // Gives the game a frame in which to see the release before the caller checks anything.
        _game.Frame();
    }

    // A tree regrowing its fruit (after a watched refill) has nothing to shake until it is full again.
    [Fact]
    public void ATreeOffersNoShakeWhileItRegrows()
    {
        var controller = _game.Boot();
        var driver = new FarmerDriver(_game);
        driver.WaitForControl();
        var tree = UnlockAppleTree();
        // Emptied first, so that the growth started below has fruit to bring back.
        tree.DropAllFruits();
        var at = tree.Transform.Position;
        controller.PlaceFarmer(at.x, at.z - 3f);
        _game.Frame();
        driver.WalkTo(at.x, at.z - 1.2f);
        tree.GrowFruitAnimation();
        bool offered = false;
        // Three seconds of frames at most; the assertion after the loop tells a finished animation
        // from a spent cap.
        for (int i = 0; i < 60 * 3 && tree.IsInGrowingAnimation; i++)
        {
            _game.Frame();
            Assert.Same(tree, FarmerDriver.Farmer.CurrentTree);
            // Growth is tested again after the frame, because the frame that ends it may rightly
            // bring the button up. Only a button seen during growth counts.
            offered |= tree.IsInGrowingAnimation && ToolBox.Instance!.InteractionButtons.Any(b => b.GetComponent<InteractionButton>() != null);
        }
        Assert.False(tree.IsInGrowingAnimation);
        Assert.False(offered);
        // One more frame lets the tool box catch up with the full tree.
        _game.Frame();
        Assert.Contains(ToolBox.Instance!.InteractionButtons, b => b.GetComponent<InteractionButton>() != null);
    }

    [Fact]
    public void WalkingToAFullTreePressingItsButtonAndSwipingPutsAllItsFruitInTheInventory()
    {
        var controller = _game.Boot();
        var driver = new FarmerDriver(_game);
        driver.WaitForControl();
        var tree = UnlockAppleTree();
        Assert.Equal(Slots, tree.CurrentFruitNumber);
        Assert.True(tree.IsShakeable);
        var apple = tree.Data!;
        // The player may hold no apples yet, which reads as 0, so the later check compares a gain
        // and not a total.
        int before = controller.Inventory.GetValueOrDefault(apple);

        var at = tree.Transform.Position;
        controller.PlaceFarmer(at.x, at.z - 3f);
        _game.Frame();
        driver.WalkTo(at.x, at.z - 1.2f);
        _game.Frame();
        Assert.Same(tree, FarmerDriver.Farmer.CurrentTree);
        Assert.Contains(ToolBox.Instance!.InteractionButtons, b => b.GetComponent<InteractionButton>() != null);
        // The shake button comes first, before any rewarded one.
        driver.TapToolButton();

        Assert.True(controller.IsInMiniGame);
        var game = Assert.IsType<MiniGameTree>(controller.CurrentMinigame);
        Assert.True(tree.MiniGameOngoing);
        Assert.Same(tree.Transform, CameraRig.Instance!.Target);
        Assert.True(UIController.Instance!.MiniGameScreen!.ActiveSelf);
        Assert.False(UIController.Instance.GameScreen!.ActiveSelf);
        Assert.Contains("MiniGame:Start:tree", _game.DesignEvents);
        // Swiping waits until the farmer has reached the trunk. The limit is a frame number, not a
        // length, hence the frames already run plus 120.
        _game.RunUntil(() => FarmerDriver.Farmer.JoinedTree, _game.FramesRun + 120);

        SwipeUntil(() => !controller.IsInMiniGame, 0.25f);

        Assert.False(controller.IsInMiniGame);
        Assert.False(game.IsAlive);
        Assert.False(tree.MiniGameOngoing);
        Assert.Equal(0, tree.CurrentFruitNumber);
        Assert.True(UIController.Instance.GameScreen.ActiveSelf);
        Assert.False(UIController.Instance.MiniGameScreen.ActiveSelf);
        Assert.Equal(TutoState.None, TutoManager.Instance!.CurrentTutoState);
        // The inventory is checked only after three seconds, leaving the shaken fruit time to be
        // collected.
        WorldHarness.RunSeconds(_game, 3f);
        Assert.Equal(before + Slots, controller.Inventory.GetValueOrDefault(apple));
        var rig = CameraRig.Instance;
        Assert.Same(FarmerDriver.Farmer.Transform, rig.Target);
        // The camera must have travelled back to the farmer, not merely taken him as its target.
        Assert.True(Vector3.Distance(rig.Transform.Position, FarmerDriver.Farmer.Transform.Position) < 0.1f);
        Assert.Equal(GameController.CameraSpeedLimitAfterMiniGame, rig.SpeedLimit);
        Assert.True(FarmerDriver.Farmer.MovementAllowed);

        // The check-in is saved: empty now, full again after the apple's refill time, also across a restart.
        var record = StartupHarness.ReadSavedRecord().Trees.Single(t => t.Name == tree.SceneObject.Name);
        Assert.Equal(0f, record.LastCheckinRatio);
        Assert.Equal(WallClock.Now, record.LastCheckinTime);
        _game.Quit();
        // Half the refill time passes while the game is closed, so the tree must come back with 10
        // / 2 = 5 fruits, worked out from the saved ratio and time.
        _game.Clock.Advance(TimeSpan.FromSeconds(apple.DropGenericTime / 2));
        _game.Boot();
        // Looked up again, because the second boot builds its own farm and the earlier tree
        // belongs to the one that was quit.
        var again = WorldHarness.Parcel(-1, 2).Tree!;
        Assert.Equal(Slots / 2, again.CurrentFruitNumber);
    }

    /// <summary>
    /// The fruit count of a full apple tree; even, so that half of it is a whole number after the
    /// restart.
    /// </summary>
    private const int Slots = 10;
}
