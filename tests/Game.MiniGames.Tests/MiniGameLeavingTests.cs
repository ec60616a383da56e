using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// Leaving the animals' games on the farm from content: the close button ends milking and shearing without a reward
/// and saves, and a finger still down when a game ends never walks the farmer on.
/// </summary>
public sealed class MiniGameLeavingTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose()
    {
        Input.Reset();
        _game.Dispose();
    }

    private static GameController Controller => StartupHarness.Controller;

    private static Vector2 Centre => FarmerDriver.ScreenCentre;

    /// <summary>The parcel of the animal whose game is of <paramref name="kind"/>, unlocked, its animal ready; the game started.</summary>
    private MiniGame StartAnimalGame(string kind)
    {
        _game.Boot();
        new FarmerDriver(_game).WaitForControl();
        var parcel = WorldHarness.World.Parcels.First(p => p?.Animal?.MiniGame is { } g && g.GetType().Name == kind)!;
        parcel.Unlock(false);
        WorldHarness.RunSeconds(_game, 3f);
        var animal = parcel.Animal!;
        Assert.True(animal.ReadyToCollect);
        animal.StartMiniGame();
        var game = Controller.CurrentMinigame!;
        Assert.Equal(kind, game.GetType().Name);
        WorldHarness.RunSeconds(_game, 2f);
        return game;
    }

    private void Tap(Component c)
    {
        var rect = RectTransform.Of(c.SceneObject);
        var at = rect.ToScreen(rect.Rect.center);
        SimulatedPointer.Press(at);
        _game.Frame();
        SimulatedPointer.Release(at);
        _game.Frame();
    }

    [Theory]
    [InlineData(nameof(MiniGameCow))]
    [InlineData(nameof(MiniGameSheep))]
    public void TheCloseButtonLeavesTheGameWithoutRewardAndSaves(string kind)
    {
        var game = StartAnimalGame(kind);
        var animal = (AnimalController)game.LinkedObject!;
        var loot = animal.Loot!;
        int before = Controller.Inventory.GetValueOrDefault(loot);
        var close = UIController.Instance!.CloseMiniGameButton!;
        Assert.True(close.SceneObject.ActiveInHierarchy);
        _game.Clock.Advance(30);

        Tap(close);

        Assert.False(Controller.IsInMiniGame);
        Assert.False(game.IsCompleted);
        Assert.False(close.SceneObject.ActiveInHierarchy);
        // The click saved: the document carries the click's time.
        Assert.Equal(_game.Clock.Now, StartupHarness.ReadSavedRecord().LastSavedTime);
        WorldHarness.RunSeconds(_game, 3f);
        Assert.False(game.IsAlive);
        Assert.Equal(before, Controller.Inventory.GetValueOrDefault(loot));
        Assert.True(animal.SceneObject.ActiveSelf);
        Assert.True(animal.ReadyToCollect);
        Assert.True(FarmerDriver.Farmer.VisualRoot!.SceneObject.ActiveSelf);
        Assert.True(UIController.Instance.GameScreen!.ActiveSelf);
        // The button calls the ended game no more: shown again by hand, a click ends nothing and rewards nothing.
        close.SceneObject.SetActive(true);
        close.OnClick();
        close.SceneObject.SetActive(false);
        Assert.False(Controller.IsInMiniGame);
        Assert.Equal(before, Controller.Inventory.GetValueOrDefault(loot));
    }

    // A swipe under way when the game ends (its last pull, a cut, a close by the game controller) is not a walk: the
    // farmer stays until the finger goes down again.
    [Theory]
    [InlineData(nameof(MiniGameCow))]
    [InlineData(nameof(MiniGameSheep))]
    public void AFingerStillDownAtTheEndDoesNotWalkTheFarmer(string kind)
    {
        var game = StartAnimalGame(kind);
        SimulatedPointer.Press(Centre);
        _game.Frame();
        SimulatedPointer.Move(Centre - new Vector2(0f, 40f));
        _game.Frame();
        Controller.CloseMiniGame();
        Assert.False(Controller.IsInMiniGame);
        var farmer = FarmerDriver.Farmer;
        var at = farmer.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            SimulatedPointer.Move(Centre + new Vector2(i * 4f, -80f - i * 4f));
            _game.Frame();
        }
        Assert.False(farmer.IsStickDown);
        Assert.True(Vector3.Distance(at, farmer.Transform.Position) < 0.01f, $"walked to {farmer.Transform.Position} from {at}");
        SimulatedPointer.Release();
        _game.Frame();

        // A new press steers as ever.
        SimulatedPointer.Press(Centre);
        _game.Frame();
        SimulatedPointer.Move(Centre + new Vector2(0f, 100f));
        for (int i = 0; i < 30; i++) _game.Frame();
        Assert.True(farmer.IsStickDown);
        Assert.True(Vector3.Distance(at, farmer.Transform.Position) > 1f);
        SimulatedPointer.Release();
        _game.Frame();
    }
}
