namespace SunnyParcels.Engine.Hosting;

/// <summary>
/// Runs the frame loop of a scene over a platform: input, the frame, drawing, and the application's
/// pause (window minimised or unfocused), resume and quit (window closed or <see cref="Application.Quit"/>).
/// Kept from scripts: a frame loop started from a script would never give the game back, and quitting writes the
/// preferences.
/// </summary>
[ScriptHidden]
public sealed class GameHost
{
    private readonly IPlatform _platform;
    private bool _foreground = true;
    private bool _quitSent;
    private volatile bool _closeRequested;
    private Action? _render;

    public GameHost(IPlatform platform, Scene scene)
    {
        _platform = platform;
        Scene = scene;
        Scene.Active = scene;
        Application.IsHeadless = platform.IsHeadless;
        if (MainThread.Instance == null || !MainThread.Instance.IsMainThread) MainThread.Install();
        else SynchronizationContext.SetSynchronizationContext(MainThread.Instance);
    }

    public Scene Scene { get; }
    public IPlatform Platform => _platform;

    /// <summary>Called after each frame with the number of frames run so far.</summary>
    public event Action<int>? FrameEnded;

    /// <summary>
    /// Asks the loop to end after the frame it is in, as closing the window does; safe from any thread (the
    /// termination signals call it). The quit itself runs on the loop's thread.
    /// </summary>
    public void RequestClose() => _closeRequested = true;

    public bool CloseRequested => _closeRequested || _platform.CloseRequested;

    /// <summary>Runs until quit, the window closes or <paramref name="maxFrames"/> frames have run.</summary>
    public int Run(int? maxFrames = null)
    {
        int frames = 0;
        while (!Application.QuitRequested && !CloseRequested && (maxFrames == null || frames < maxFrames))
        {
            Step();
            frames++;
            FrameEnded?.Invoke(frames);
        }
        Quit();
        return frames;
    }

    /// <summary>One frame.</summary>
    public void Step()
    {
        float delta = _platform.BeginFrame();
        Input.Advance();
        bool foreground = _platform.IsForeground;
        if (foreground != _foreground)
        {
            _foreground = foreground;
            Scene.SendApplicationFocus(foreground);
            Scene.SendApplicationPause(!foreground);
        }
        Scene.RunFrame(delta, _render ??= () => _platform.Render(Scene));
        _platform.EndFrame();
    }

    /// <summary>Sends quit to the scene once and saves the preferences.</summary>
    public void Quit()
    {
        if (_quitSent) return;
        _quitSent = true;
        Scene.SendApplicationQuit();
        Prefs.Save();
    }
}
