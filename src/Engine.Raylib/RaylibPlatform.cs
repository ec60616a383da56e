using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using RL = Raylib_cs.Raylib;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// A real window: the game draws into a render target of <see cref="Screen"/>'s size, which is letterboxed into the
/// resizable window, so pointer and UI share one coordinate space. Closing the window quits; minimising or losing
/// focus pauses.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    private RenderTexture2D _target;
    private readonly EdgeSmoothing _smoothing;
    private readonly SceneRenderer _renderer;
    private readonly UIRenderer _ui;
    private readonly TextureCache _textures = new();
    private readonly FontCache _fonts = new();
    private readonly RaylibAudio _audio;
    private readonly ConsoleOverlay _console = new();
    private readonly WindowInput _input;
    private readonly DeviceSnapshot _snapshot = new();
    private readonly Dictionary<KeyboardKey, Key> _keys = KeyMap.All.ToDictionary(k => k.Raylib, k => k.Key);
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _frameStart, _nextFrame;
    private bool _firstFrame = true;
    private bool _markFirstFrame = FirstFrameMark.Requested;
    private Rectangle _letterbox;

    /// <summary>How often the devices are read while a frame waits for its time: a press and a release further
    /// apart than this are two events even inside one frame.</summary>
    private const double PollSeconds = 0.001;

    public RaylibPlatform(int width, int height, string title)
    {
        Screen.Width = width;
        Screen.Height = height;
        NativeLog.Install();
        NativeHeap.KeepFreedBlocks();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            RL.CloseWindow();
            throw new InvalidOperationException("the window system refused to open a window");
        }
        // The frame's wait is ours (EndFrame), so the devices can be read all through it.
        RL.SetTargetFPS(0);
        _input = new WindowInput(_console);
        if (!MouseButtonHook.Install((button, down) => _input.Button(button, down, GamePointer())))
            Log.Info("Mouse buttons are read by polling: a click shorter than one poll of the devices may be missed");
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        _target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _smoothing = new EdgeSmoothing(width, height);
        Screen.Dpi = MonitorDpi();
        _renderer = new SceneRenderer(_textures, _fonts);
        _ui = new UIRenderer(_textures, _fonts, _renderer.TargetTexture);
        _audio = new RaylibAudio();
        Audio.AudioOutput.Backend = _audio;
        Application.UrlOpener = SystemBrowser.Open;
        Application.Clipboard = new RaylibClipboard();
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
        double now = _clock.Elapsed.TotalSeconds;
        float dt = _firstFrame ? 0f : (float)(now - _frameStart);
        _frameStart = now;
        if (_firstFrame) _nextFrame = now;
        RL.PollInputEvents();
        ReadDevices();
        _input.DeliverFrame();
        ReadPad(Input.Next);
        return dt;
    }

    private readonly GamepadButton[] _padButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
    ];

    /// <summary>
    /// The first gamepad's state for the coming frame. Stick y is turned to up positive. A trigger reads -1 at rest
    /// once it has been used and 0 before that, so only its upper half counts: a pad never touched cannot zoom.
    /// </summary>
    private void ReadPad(InputState next)
    {
        if (!RL.IsGamepadAvailable(0))
        {
            next.ClearPad();
            return;
        }
        next.PadConnected = true;
        next.PadAxes[(int)PadAxis.LeftX] = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        next.PadAxes[(int)PadAxis.LeftY] = -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        next.PadAxes[(int)PadAxis.RightX] = RL.GetGamepadAxisMovement(0, GamepadAxis.RightX);
        next.PadAxes[(int)PadAxis.RightY] = -RL.GetGamepadAxisMovement(0, GamepadAxis.RightY);
        next.PadAxes[(int)PadAxis.LeftTrigger] = Math.Clamp(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger), 0f, 1f);
        next.PadAxes[(int)PadAxis.RightTrigger] = Math.Clamp(RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger), 0f, 1f);
        for (int i = 0; i < _padButtons.Length; i++) next.PadButtons[i] = RL.IsGamepadButtonDown(0, _padButtons[i]);
    }

    /// <summary>Reads what the last poll of the window saw into the event stream.</summary>
    private void ReadDevices()
    {
        var s = _snapshot;
        s.Clear();
        s.Pointer = GamePointer();
        s.Buttons[0] = RL.IsMouseButtonDown(MouseButton.Left);
        s.Buttons[1] = RL.IsMouseButtonDown(MouseButton.Right);
        s.Buttons[2] = RL.IsMouseButtonDown(MouseButton.Middle);
        s.Wheel = RL.GetMouseWheelMove();
        for (int ch = RL.GetCharPressed(); ch != 0; ch = RL.GetCharPressed()) s.Typed.Add((char)ch);
        for (var k = (KeyboardKey)RL.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)RL.GetKeyPressed())
            if (_keys.TryGetValue(k, out var key)) s.KeysPressed.Add(key);
        foreach (var (key, raylibKey) in KeyMap.All)
            if (RL.IsKeyDown(raylibKey)) s.KeysDown.Add(key);
        if (RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) s.KeysRepeated.Add(Key.Backspace);
        _input.Poll(s);
    }

    /// <summary>The mouse in game pixels (y up), through the letterbox.</summary>
    private Vector2 GamePointer()
    {
        ComputeLetterbox();
        NVector2 mouse = RL.GetMousePosition();
        float gx = (mouse.X - _letterbox.X) / _letterbox.Width * Screen.Width;
        float gy = (mouse.Y - _letterbox.Y) / _letterbox.Height * Screen.Height;
        return new Vector2(gx, Screen.Height - gy);
    }

    /// <summary>How long the last frame waited for its time after it was shown, in milliseconds (frame statistics).</summary>
    public double LastWaitMilliseconds { get; private set; }

    /// <summary>Waits for the next frame's time, reading the devices all the while.</summary>
    private void WaitForNextFrame()
    {
        _nextFrame += 1.0 / GameTime.TargetFrameRate;
        double now = _clock.Elapsed.TotalSeconds, start = now;
        if (now - _nextFrame > 0.25) _nextFrame = now; // far behind (a stall): do not rush to catch up
        while ((now = _clock.Elapsed.TotalSeconds) < _nextFrame)
        {
            if (_nextFrame - now > PollSeconds * 1.5) Thread.Sleep(1);
            RL.PollInputEvents();
            ReadDevices();
        }
        LastWaitMilliseconds = (now - start) * 1000.0;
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
        // The first frame's glyphs go onto their page in one flush, the 3D texts', with the UI's: a page that gets
        // characters after its upload is uploaded again whole, with every level of its mipmaps.
        if (_firstFrame) _ui.RequestGlyphs();
        // The 3D picture first, on its own, to smooth its edges; the UI is drawn sharp over it.
        RL.BeginTextureMode(_smoothing.Scene);
        // The farm's camera clears the picture itself (colour and depth): a clear before it would be a full-screen pass for nothing.
        if (!_renderer.ScreenClearedByCamera()) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        _renderer.DrawScreenCameras();
        RL.EndTextureMode();
        // A window of the game's very size shows the picture pixel for pixel: it is drawn there straight away,
        // without the render target and the copy of it (a full-screen pass less).
        _direct = !KeepsPicture && RL.GetScreenWidth() == Screen.Width && RL.GetScreenHeight() == Screen.Height;
        if (_direct)
        {
            // Ended by EndFrame, after the console. No clear: the smoothed picture covers the window opaquely.
            RL.BeginDrawing();
            Compose();
            return;
        }
        RL.BeginTextureMode(_target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Compose();
        RL.EndTextureMode();
    }

    /// <summary>
    /// Whether every frame is kept in the render target, for <see cref="SaveScreenshot"/>; otherwise a window of the
    /// game's size is drawn into directly.
    /// </summary>
    public bool KeepsPicture { get; set; }

    private bool _direct;

    /// <summary>The smoothed 3D picture, the UI and the overlays, over the whole of the current target.</summary>
    private void Compose()
    {
        _smoothing.Draw();
        _ui.Draw();
        DrawOverlay?.Invoke();
    }

    /// <summary>
    /// Draws a text of an overlay in the game's font, centred in a box of the game's screen (pixels, y down from the
    /// top-left), wrapped and shrunk until it fits. Only while <see cref="DrawOverlay"/> runs.
    /// </summary>
    public void DrawOverlayText(string text, float x, float y, float width, float height, float size, SunnyParcels.Engine.Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        var font = SunnyParcels.Engine.Typography.Font.Default;
        var layout = SunnyParcels.Engine.Typography.TextLayout.Layout(text, width, height, new SunnyParcels.Engine.Typography.TextSettings
        {
            Font = font,
            FontSize = size,
            Color = color,
            Alignment = SunnyParcels.Engine.Typography.TextAnchor.MiddleCenter,
            Wrap = true,
            Truncate = true,
            BestFit = true,
            MinSize = MathF.Max(6f, size * 0.3f),
            RichText = false,
        });
        _fonts.Request(font, layout);
        _fonts.Flush(font);
        var tint = Quads.ToRl(color);
        foreach (var g in layout.Glyphs)
        {
            if (!_fonts.TryGlyph(font, g, out var texture, out var src, out float ox, out float oy, out float w, out float h)) continue;
            var dest = new Rectangle(x + g.X + ox, y + g.Baseline + oy, w, h);
            RL.DrawTexturePro(texture, src, dest, NVector2.Zero, 0f, tint);
        }
    }

    public void EndFrame()
    {
        _firstFrame = false;
        ComputeLetterbox();
        if (!_direct)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(12, 12, 16, 255));
            var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
            RL.DrawTexturePro(_target.Texture, source, _letterbox, NVector2.Zero, 0f, Raylib_cs.Color.White);
        }
        _direct = false;
        _console.Draw();
        RL.EndDrawing(); // also polls the devices
        if (_markFirstFrame)
        {
            _markFirstFrame = false;
            FirstFrameMark.Write();
        }
        ReadDevices();
        WaitForNextFrame();
    }

    /// <summary>Saves the last frame drawn into the render target: set <see cref="KeepsPicture"/> before the frames to be saved.</summary>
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
        MouseButtonHook.Uninstall();
        _renderer.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        Audio.AudioOutput.Backend = new Audio.SilentAudio();
        Application.Clipboard = new MemoryClipboard();
        _audio.Dispose();
        _smoothing.Dispose();
        RL.UnloadRenderTexture(_target);
        RL.CloseWindow();
    }
}
