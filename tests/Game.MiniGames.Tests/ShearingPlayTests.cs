using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>Shearing on the farm from content: a ready sheep caught starts the game, the pointer shears the fleece away.</summary>
public sealed class ShearingPlayTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    private static GameController Controller => StartupHarness.Controller;

    [Fact]
    public void TheFarmerCatchesAReadySheepAndShearsItsFleece()
    {
        _game.Boot();
        var driver = new FarmerDriver(_game);
        driver.WaitForControl();
        var parcel = WorldHarness.World.Parcels.First(p => p != null && p.Animal is SheepController)!;
        parcel.Unlock(false);
        WorldHarness.RunSeconds(_game, 3f);
        var sheep = parcel.Animal!;
        Assert.True(sheep.ReadyToCollect);
        var wool = sheep.Loot!;
        int before = Controller.Inventory.GetValueOrDefault(wool);
        var at = sheep.Transform.Position;
        Controller.PlaceFarmer(at.x - 4f, at.z);
        _game.Frame();
        for (int i = 0; i < 600 && !Controller.IsInMiniGame; i++)
        {
            var p = FarmerDriver.Farmer.Transform.Position;
            var c = sheep.Transform.Position;
            driver.Steer(new Vector2(c.x - p.x, c.z - p.z));
            _game.Frame();
        }
        // The finger that walked him there plays the game now: the joystick has let go and does not show over it.
        Assert.False(FarmerDriver.Farmer.IsStickDown);
        driver.Lift();
        var game = Assert.IsType<MiniGameSheep>(Controller.CurrentMinigame);
        Assert.Equal(MiniGameSheep.DefaultMinProgressToComplete, game.Threshold);
        Assert.Same(sheep, game.LinkedObject);
        Assert.Contains("MiniGame:Start:sheep", _game.DesignEvents);
        // The pets step aside for the game; the player's switch stays on (a save meanwhile keeps it).
        Assert.True(Controller.SeePets);
        Assert.Null(Controller.GetPet("Dog"));
        // Until the wool is cut, none of the fleece is painted.
        WorldHarness.RunSeconds(_game, 2f);
        var cutter = game.SheepWoolCutter!;
        Assert.Equal(0f, cutter.Paintable!.Completion);

        // The whole fleece is on screen, in the middle of it.
        var fleece = cutter.Transform;
        var view = CameraRig.Instance?.Camera ?? Camera.Main!;
        var middle = view.WorldToScreenPoint(fleece.Position);
        float radius = Vector2.Distance(new Vector2(middle.x, middle.y), (Vector2)view.WorldToScreenPoint(fleece.Position + view.Transform.Right * 0.5f * fleece.LossyScale.x));
        Assert.InRange(middle.x, Screen.Width * 0.4f, Screen.Width * 0.6f);
        Assert.InRange(radius, Screen.Width * 0.2f, Screen.Width * 0.5f);

        // Sweep the held pointer to and fro over the fleece until the game completes.
        for (int pass = 0; pass < 40 && game.IsAlive && !game.IsCompleted; pass++)
        {
            var camera = CameraRig.Instance?.Camera ?? Camera.Main!;
            var centre = camera.WorldToScreenPoint(fleece.Position);
            float reach = radius * 0.95f;
            SimulatedPointer.Press(new Vector2(centre.x - reach, centre.y - reach));
            _game.Frame();
            for (int row = 0; row <= 12 && game.IsAlive; row++)
                for (int col = 0; col <= 12 && game.IsAlive; col++)
                {
                    float x = (row % 2 == 0 ? col : 12 - col) / 12f * 2f - 1f;
                    SimulatedPointer.Move(new Vector2(centre.x + x * reach, centre.y + (row / 12f * 2f - 1f) * reach));
                    _game.Frame();
                }
            SimulatedPointer.Release();
            _game.Frame();
        }
        Assert.True(game.IsCompleted, $"shorn share {cutter.Paintable.Completion}");
        WorldHarness.RunSeconds(_game, 4f);
        Assert.True(Controller.Inventory.GetValueOrDefault(wool) > before);
        Assert.True(UIController.Instance!.GameScreen!.ActiveSelf);
        // And come back as they were.
        Assert.True(Controller.SeePets);
        Assert.NotNull(Controller.GetPet("Dog"));
    }
}
