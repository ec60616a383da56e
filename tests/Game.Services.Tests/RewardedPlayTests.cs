using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// Rewarded offers played as a player would: the buttons of the built HUD pressed with the simulated pointer, the
/// desktop's simulated advertisement (which ends by itself without a window), the reward and the save.
/// </summary>
public sealed class RewardedPlayTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose()
    {
        Input.Reset();
        _game.Dispose();
    }

    private static Vector2 Centre(Component c)
    {
        var rect = RectTransform.Of(c.SceneObject);
        return rect.ToScreen(rect.Rect.center);
    }

    private void Tap(Component c)
    {
        var at = Centre(c);
        SimulatedPointer.Press(at);
        _game.Frame();
        SimulatedPointer.Release(at);
        _game.Frame();
    }

    private void BootWithVideo()
    {
        _game.Boot();
        _game.RunUntil(() => AdsManager.Instance?.IsRewardedAdAvailable() == true, 2000);
        // The boost's show at start keeps the tool box hidden for a moment.
        WorldHarness.RunSeconds(_game, SuperFarmerManager.ShowLength + 0.2f);
    }

    private static Tree HalfEmptyTree()
    {
        var so = new SceneObject("Half Tree");
        var tree = so.AddComponent<Tree>();
        tree.Data = WorldHarness.Crop("Apple");
        tree.Fruits = Enumerable.Range(0, 10).Select(i =>
        {
            var fruit = new SceneObject("Fruit " + i);
            fruit.Transform.SetParent(so.Transform);
            fruit.SetActive(i < 3);
            return (SceneObject?)fruit;
        }).ToArray();
        return tree;
    }

    [Fact]
    public void TheTreeRefillButtonPressedWithThePointerPlaysTheVideoAndRefillsTheTreeAndSaves()
    {
        BootWithVideo();
        var tree = HalfEmptyTree();
        UIController.Instance!.ProposeTool(tree, -1);
        var button = ToolBox.Instance!.InteractionButtons.Single().GetComponent<InteractionButtonRV>()!;
        Assert.True(button.IsClickable);
        _game.Frame(); // laid out in its row
        Tap(button);
        Assert.NotNull(SimulatedAdScreen.Current);
        Assert.True(AdsManager.Instance!.IsInAd);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.False(tree.IsInGrowingAnimation);

        _game.RunUntil(() => SimulatedAdScreen.Current == null, _game.FramesRun + 200);
        _game.Frame();
        // The tree regrows its fruit: full in 2 s.
        Assert.True(tree.IsInGrowingAnimation);
        Assert.Equal(_game.Clock.Now, StartupHarness.Controller.LastTreeGolded);
        Assert.Empty(ToolBox.Instance.InteractionButtons);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(1, StartupHarness.ReadSavedDocument().RewardedAdSeen);
        Assert.Equal(1, StartupHarness.ReadSavedRecord().GetGIPlacementTriggers("Tree"));
        WorldHarness.RunSeconds(_game, Tree.GrowAnimationSeconds + 0.1f);
        Assert.False(tree.IsInGrowingAnimation);
        Assert.Equal(1f, tree.FruitsRatio);
    }

    [Fact]
    public void TheBonusOfferWatchedWithThePointerPaysItsCoinsAndTheGameBehindTheAdvertisementTakesNoPress()
    {
        BootWithVideo();
        var ui = UIController.Instance!;
        var before = StartupHarness.Controller.CurrencyAmount;
        DevConsole.Execute("OfferBonus", out bool ok);
        Assert.True(ok);
        var offer = ui.AdScreen!;
        Assert.True(offer.SceneObject.ActiveInHierarchy);
        _game.Frame();
        Tap(offer.WatchButton!);
        Assert.NotNull(SimulatedAdScreen.Current);

        // The decline button lies under the advertisement: a press there does nothing (a handled click would save).
        File.Delete(_game.SavePath);
        Tap(offer.DismissButton!);
        Assert.False(File.Exists(_game.SavePath));
        Assert.True(offer.SceneObject.ActiveInHierarchy);

        _game.RunUntil(() => !offer.SceneObject.ActiveInHierarchy, _game.FramesRun + 200);
        Assert.True(ui.GameScreen!.ActiveSelf);
        WorldHarness.RunSeconds(_game, 3f);
        var after = StartupHarness.Controller.CurrencyAmount;
        Assert.True(after > before, $"{before} -> {after}");
        Assert.Contains("Rewarded:Bonus:Shown", _game.DesignEvents);
        Assert.False(AdsManager.Instance!.IsInAd);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    // The passing-by pig's offer is staged: the camera comes close on it with softer shadows, and after a video watched
    // to the end the coins fly, "+bonus" pops over the farmer and the camera goes back to the game's view.
    [Fact]
    public void ACaughtPigIsShownCloseUpAndItsWatchedBonusPopsOverTheFarmer()
    {
        BootWithVideo();
        var controller = StartupHarness.Controller;
        var rig = CameraRig.Instance!;
        float gameDistance = -rig.Camera!.Transform.LocalPosition.z;
        Assert.True(controller.SpawnSpecialAnimal(false));
        var pig = SceneObject.FindObjectsOfType<AnimalController>().Single(a => a.IsPassingByAnimal && a.IsAlive);
        var bonus = pig.CashBonus;
        Assert.True(bonus > new HugeNumber(0));
        _game.Frame();
        pig.DropLoot(0f, null, false);
        WorldHarness.RunSeconds(_game, 1f);

        Assert.Same(pig.Transform, rig.Target);
        Assert.Equal(AnimalController.OfferCameraDistance, -rig.Camera.Transform.LocalPosition.z, 2);
        Assert.Equal(AnimalController.OfferCameraPitch, rig.xRotation!.LocalEulerAngles.x, 1);
        Assert.Equal(AnimalController.OfferShadowDistance, RenderSettings.ShadowDistance, 2);
        var offer = UIController.Instance!.AdScreen!;
        Assert.True(offer.SceneObject.ActiveInHierarchy);

        offer.OnWatch();
        _game.RunUntil(() => SimulatedAdScreen.Current == null, _game.FramesRun + 200);
        WorldHarness.RunSeconds(_game, 0.5f);
        var text = "+" + bonus.ToString(1, true);
        Assert.Contains(SceneObject.FindObjectsOfType<PoppingTextGain>(), g => g.SceneObject.ActiveInHierarchy && g.TextAmount?.Content == text);
        WorldHarness.RunSeconds(_game, 1f);
        Assert.Same(controller.Player!.Transform, rig.Target);
        Assert.Equal(gameDistance, -rig.Camera.Transform.LocalPosition.z, 1);
        Assert.Equal(GameController.ShadowDistanceInGame, RenderSettings.ShadowDistance, 2);
    }
}
