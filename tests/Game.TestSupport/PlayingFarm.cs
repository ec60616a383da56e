using SunnyParcels.Game;

namespace SunnyParcels.Game.Tests;

/// <summary>A booted Farm scene whose farmer has come out of its start-up show and takes the finger.</summary>
public abstract class PlayingFarm : IDisposable
{
    protected readonly StartupHarness _game = new();
    protected readonly FarmerDriver _driver;

    protected PlayingFarm()
    {
        _game.Boot();
        _driver = new FarmerDriver(_game);
        _driver.WaitForControl();
    }

    protected static PlayerController Farmer => FarmerDriver.Farmer;

    protected static GameController Controller => StartupHarness.Controller;

    public void Dispose() => _game.Dispose();
}
