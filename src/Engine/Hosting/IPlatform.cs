namespace SunnyParcels.Engine.Hosting;

/// <summary>What the host needs of a platform: frames, input, drawing and the window's state.</summary>
public interface IPlatform : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Starts a frame: reads the devices into <see cref="Input.Next"/> and returns the real seconds since the last frame.</summary>
    float BeginFrame();

    /// <summary>Draws the scene (nothing headless).</summary>
    void Render(Scene scene);

    /// <summary>Ends the frame (presents it and waits for the frame-rate target in a window).</summary>
    void EndFrame();

    /// <summary>True once the user has asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>False while the window is minimised or has lost focus.</summary>
    bool IsForeground { get; }

    /// <summary>Saves what is on screen as a PNG; false when there is no screen.</summary>
    [ScriptHidden]
    bool SaveScreenshot(string path);
}
