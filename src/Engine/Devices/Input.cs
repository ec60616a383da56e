namespace SunnyParcels.Engine.Devices;

/// <summary>
/// Input of the current frame. The mouse is the primary touch: button 0 is the finger.
/// The platform queues device events in <see cref="Events"/> (or sets <see cref="Next"/>) and the host calls
/// <see cref="Advance"/> once at the start of each frame; headless tests drive the same state.
/// </summary>
public static class Input
{
    private static readonly InputState _current = new();
    private static readonly InputState _previous = new();

    /// <summary>What the devices say now; copied into the frame's state by <see cref="Advance"/>.</summary>
    public static InputState Next { get; } = new();

    /// <summary>Presses, releases and moves since the last frame, taken into <see cref="Next"/> by <see cref="Advance"/>.</summary>
    public static InputQueue Events { get; } = new();

    /// <summary>Pointer position in screen pixels, y up from the bottom of the screen.</summary>
    public static Vector2 MousePosition => _current.PointerPosition;
    public static Vector2 PointerDelta => _current.PointerPosition - _previous.PointerPosition;
    public static float MouseScrollDelta => _current.Wheel;
    public static IReadOnlyList<char> TypedCharacters => _current.Typed;

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && _current.Buttons[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _current.Buttons[button] && !_previous.Buttons[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !_current.Buttons[button] && _previous.Buttons[button];

    /// <summary>
    /// Where <paramref name="button"/> last went down or up (screen pixels, y up). A frame takes the waiting events up to
    /// a button's second change, so in the frame of a press the pointer may already stand further on, and a release
    /// may come with moves no frame showed held: this is the place of the press or release itself.
    /// </summary>
    public static Vector2 GetMouseButtonPosition(int button) => button is >= 0 and < 3 ? _current.ButtonPositions[button] : MousePosition;

    public static bool GetKey(Key key) => _current.KeysHeld.Contains(key);
    public static bool GetKeyDown(Key key) => _current.KeysHeld.Contains(key) && !_previous.KeysHeld.Contains(key);
    public static bool GetKeyUp(Key key) => !_current.KeysHeld.Contains(key) && _previous.KeysHeld.Contains(key);

    /// <summary>The first gamepad, where the window sees one; none headless unless a test sets <see cref="SimulatedPad"/>.</summary>
    public static bool GamepadConnected => _current.PadConnected;
    /// <summary>Sticks -1 to 1 (right and up positive), triggers 0 to 1; 0 without a pad.</summary>
    public static float GetPadAxis(PadAxis axis) => _current.PadAxes[(int)axis];
    public static bool GetPadButton(PadButton button) => _current.PadButtons[(int)button];
    public static bool GetPadButtonDown(PadButton button) => _current.PadButtons[(int)button] && !_previous.PadButtons[(int)button];

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public static bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>The mouse stands in for one finger: one touch while button 0 is held.</summary>
    public static int TouchCount => _current.Buttons[0] || _previous.Buttons[0] ? 1 : 0;
    public static bool TouchSupported => false;

    public static TouchPhase PrimaryTouchPhase
    {
        get
        {
            bool now = _current.Buttons[0], before = _previous.Buttons[0];
            if (now && !before) return TouchPhase.Began;
            if (!now && before) return TouchPhase.Ended;
            if (!now) return TouchPhase.None;
            return PointerDelta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
        }
    }

    /// <summary>Moves to the next frame: what was current becomes previous, and <see cref="Next"/> becomes current.</summary>
    public static void Advance()
    {
        Events.ApplyTo(Next);
        _current.CopyTo(_previous);
        Next.CopyTo(_current);
        Next.Wheel = 0f;
        Next.Typed.Clear();
    }

    public static void Reset()
    {
        Events.Clear();
        foreach (var s in new[] { _current, _previous, Next })
        {
            s.PointerPosition = Vector2.zero;
            Array.Clear(s.Buttons);
            Array.Clear(s.ButtonPositions);
            s.KeysHeld.Clear();
            s.Wheel = 0f;
            s.Typed.Clear();
            s.ClearPad();
        }
    }
}
