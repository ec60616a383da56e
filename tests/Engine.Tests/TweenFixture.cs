namespace SunnyParcels.Engine.Tests;

/// <summary>A fresh engine and scene driven frame by frame on a manual clock.</summary>
public abstract class TweenFixture : IDisposable
{
    protected readonly Scene Scene;

    protected TweenFixture()
    {
        EngineSetup.Reset();
        Scene = new Scene("Test");
        Scene.Active = Scene;
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds.</summary>
    protected void Frames(int count, float dt = 0.25f)
    {
        for (int i = 0; i < count; i++) Scene.RunFrame(dt);
    }

    public void Dispose()
    {
        EngineSetup.Reset();
        GC.SuppressFinalize(this);
    }
}
