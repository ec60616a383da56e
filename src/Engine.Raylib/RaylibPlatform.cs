using RL = Raylib_cs.Raylib;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// A real window: the game draws into a render target of <see cref="Screen"/>'s size, which is letterboxed into the
/// resizable window, so pointer and UI share one coordinate space. Closing the window quits; minimising or losing
/// focus pauses.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    private RenderTexture2D _target;
    private readonly SceneRenderer _renderer;
    private readonly UIRenderer _ui;
    private readonly TextureCache _textures = new();
    private readonly FontCache _fonts = new();
    private readonly RaylibAudio _audio;
    private readonly ConsoleOverlay _console = new();
    private bool _firstFrame = true;
    private Rectangle _letterbox;

    public RaylibPlatform(int width, int height, string title)
    {
        Screen.Width = width;
        Screen.Height = height;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        RL.InitWindow(width, height, title);
        RL.SetTargetFPS(GameTime.TargetFrameRate);
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        _target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Screen.Dpi = MonitorDpi();
        _renderer = new SceneRenderer(_textures, _fonts);
        _ui = new UIRenderer(_textures, _fonts, _renderer.TargetTexture);
        _audio = new RaylibAudio();
        Audio.AudioOutput.Backend = _audio;
        Application.UrlOpener = uri => Log.Info($"(desktop) open {uri} in a browser");
        Gamepad.RumbleOutput = (strength, seconds) =>
        {
            if (RL.IsGamepadAvailable(0)) RL.SetGamepadVibration(0, strength, strength, seconds);
        };
    }

    /// <summary>Pixels per inch of the window's monitor from its physical size; the fallback when the monitor does not say.</summary>
    private static float MonitorDpi()
    {
        int monitor = RL.GetCurrentMonitor();
        int mm = RL.GetMonitorPhysicalWidth(monitor), px = RL.GetMonitorWidth(monitor);
        if (mm > 0 && px > 0) return px / (mm / 25.4f);
        float scale = RL.GetWindowScaleDPI().X;
        return scale > 0f ? 96f * scale : Screen.FallbackDpi;
    }

    public bool IsHeadless => false;
    public bool CloseRequested => RL.WindowShouldClose();
    public bool IsForeground => !RL.IsWindowMinimized() && (RL.IsWindowFocused() || _firstFrame);

    /// <summary>Draws over the finished frame, in screen pixels (y down), before it is shown (overlays of later layers).</summary>
    public event Action? DrawOverlay;

    public float BeginFrame()
    {
        float dt = _firstFrame ? 0f : RL.GetFrameTime();
        ReadInput();
        return dt;
    }

    private void ReadInput()
    {
        var state = Input.Next;
        ComputeLetterbox();
        NVector2 mouse = RL.GetMousePosition();
        float gx = (mouse.X - _letterbox.X) / _letterbox.Width * Screen.Width;
        float gy = (mouse.Y - _letterbox.Y) / _letterbox.Height * Screen.Height;
        state.PointerPosition = new Vector2(gx, Screen.Height - gy);
        bool consoleOpen = _console.IsOpen;
        state.Buttons[0] = !consoleOpen && RL.IsMouseButtonDown(MouseButton.Left);
        state.Buttons[1] = !consoleOpen && RL.IsMouseButtonDown(MouseButton.Right);
        state.Buttons[2] = !consoleOpen && RL.IsMouseButtonDown(MouseButton.Middle);
        state.Wheel += RL.GetMouseWheelMove();
        state.KeysHeld.Clear();
        var typed = new List<char>();
        for (int ch = RL.GetCharPressed(); ch != 0; ch = RL.GetCharPressed()) typed.Add((char)ch);
        if (RL.IsKeyPressed(KeyboardKey.F1) || RL.IsKeyPressed(KeyboardKey.Grave)) { _console.Toggle(); typed.Clear(); }
        if (consoleOpen)
        {
            _console.Feed(typed, RL.IsKeyPressed(KeyboardKey.Enter), RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace), RL.IsKeyPressed(KeyboardKey.Escape));
            return;
        }
        state.Typed.AddRange(typed);
        foreach (var (key, raylibKey) in KeyMap.All)
            if (RL.IsKeyDown(raylibKey)) state.KeysHeld.Add(key);
    }

    private void ComputeLetterbox()
    {
        float ww = RL.GetScreenWidth(), wh = RL.GetScreenHeight();
        float scale = MathF.Min(ww / Screen.Width, wh / Screen.Height);
        float w = Screen.Width * scale, h = Screen.Height * scale;
        _letterbox = new Rectangle((ww - w) * 0.5f, (wh - h) * 0.5f, w, h);
    }

    public void Render(Scene scene)
    {
        _audio.Update();
        _renderer.Collect(scene);
        _renderer.DrawOffscreenCameras();
        RL.BeginTextureMode(_target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        _renderer.DrawScreenCameras();
        _ui.Draw();
        DrawOverlay?.Invoke();
        RL.EndTextureMode();
    }

    public void EndFrame()
    {
        _firstFrame = false;
        ComputeLetterbox();
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(12, 12, 16, 255));
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        RL.DrawTexturePro(_target.Texture, source, _letterbox, NVector2.Zero, 0f, Raylib_cs.Color.White);
        _console.Draw();
        RL.EndDrawing();
    }

    public bool SaveScreenshot(string path)
    {
        Image image = RL.LoadImageFromTexture(_target.Texture);
        RL.ImageFlipVertical(ref image);
        string full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        bool ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved to {full}");
        else Log.Error($"Screenshot could not be saved to {full}");
        return ok;
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        Audio.AudioOutput.Backend = new Audio.SilentAudio();
        _audio.Dispose();
        RL.UnloadRenderTexture(_target);
        RL.CloseWindow();
    }
}
