using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;

namespace SunnyParcels.Game.Tests;

/// <summary>Steers the booted farmer with the simulated pointer only, as a finger would.</summary>
public sealed class FarmerDriver
{
    private readonly StartupHarness _game;
    private Vector2 _origin;
    private bool _held;

    public FarmerDriver(StartupHarness game) => _game = game;

    public static PlayerController Farmer => PlayerController.Instance ?? throw new InvalidOperationException("No farmer");

    public static Vector2 ScreenCentre => new(Screen.Width / 2f, Screen.Height / 2f);

    private static float Dpi => Screen.Dpi > 0f ? Screen.Dpi : Screen.FallbackDpi;

    /// <summary>Waits out the boost show that blocks movement after start.</summary>
    public void WaitForControl() => _game.RunUntil(() => Farmer.MovementAllowed, _game.FramesRun + 400);

    /// <summary>Holds the finger one inch from where it went down, toward world (x, z).</summary>
    public void Steer(Vector2 direction)
    {
        if (!_held)
        {
            _origin = ScreenCentre;
            SimulatedPointer.Press(_origin);
            _game.Frame();
            _held = true;
        }
        SimulatedPointer.Move(_origin + direction.normalized * Dpi);
    }

    public void Lift()
    {
        if (!_held) return;
        SimulatedPointer.Release();
        _game.Frame();
        _held = false;
    }

    /// <summary>Walks until the farmer is within <paramref name="tolerance"/> of (x, z), then lifts the finger.</summary>
    public void WalkTo(float x, float z, float tolerance = 0.2f, Action? eachFrame = null)
    {
        for (int i = 0; i < 3000; i++)
        {
            var p = Farmer.Transform.Position;
            var delta = new Vector2(x - p.x, z - p.z);
            if (delta.magnitude <= tolerance) break;
            Steer(delta);
            _game.Frame();
            eachFrame?.Invoke();
        }
        Lift();
    }

    /// <summary>Taps the tool box's button: down and up on it.</summary>
    public void TapToolButton()
    {
        Lift();
        var box = ToolBox.Instance ?? throw new InvalidOperationException("No tool box");
        if (box.InteractionButtons.Count == 0) throw new InvalidOperationException("No tool button offered");
        var rect = RectTransform.Of(box.InteractionButtons[0]).ScreenRect;
        var at = new Vector2(rect.x + rect.width / 2f, rect.y + rect.height / 2f);
        SimulatedPointer.Press(at);
        _game.Frame();
        SimulatedPointer.Release(at);
        _game.Frame();
        // The press lands after the farmer's step of that frame; the tool is used from the next one.
        _game.Frame();
    }
}
