using SunnyParcels.Engine;

namespace SunnyParcels.Game.Tests;

/// <summary>An empty active scene of its own, with no game in it, the engine reset before and after.</summary>
public abstract class BareScene : IDisposable
{
    protected readonly Engine.Scenes.Scene Scene;

    protected BareScene(string name)
    {
        EngineSetup.Reset();
        Scene = new Engine.Scenes.Scene(name);
        Engine.Scenes.Scene.Active = Scene;
    }

    public void Dispose()
    {
        EngineSetup.Reset();
        GC.SuppressFinalize(this);
    }
}
