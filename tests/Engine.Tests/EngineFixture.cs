using SunnyParcels.Engine;

namespace SunnyParcels.Engine.Tests;

/// <summary>A fresh engine and scene for each test, stepped by hand at 60 frames a second.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture()
    {
        EngineSetup.Reset();
        Log.EchoToConsole = false;
        TypeIndex.AddAssembly(typeof(EngineFixture).Assembly);
        Scene = new Scene("Test");
        Scene.Active = Scene;
    }

    protected Scene Scene { get; }

    protected void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Scene.RunFrame(dt);
    }

    public void Dispose()
    {
        Scene.DestroyAll(keepPersistent: false);
        EngineSetup.Reset();
        GC.SuppressFinalize(this);
    }
}
