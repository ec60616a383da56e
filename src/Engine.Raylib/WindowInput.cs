namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Turns the window's device polls into events for the game. The window is polled many times a frame; each change
/// between two polls becomes an event (a key that went down and up inside one poll still gives both), kept in order
/// until the frame starts. Then <see cref="DeliverFrame"/> hands them to the developer console while it is open and
/// to the game's <see cref="Input.Events"/> otherwise. A key or button the console took is the console's until it
/// is released: the Escape that closes the console never reaches the game as its back key.
/// </summary>
public sealed class WindowInput
{
    private readonly ConsoleOverlay _console;
    private readonly List<(InputEvent Event, char Char, bool Repeat)> _pending = new();
    private readonly DeviceSnapshot _last = new();
    private readonly HashSet<int> _buttonsTaken = new();
    private readonly HashSet<Key> _keysTaken = new();
    private readonly bool[] _gameButtons = new bool[3];
    private readonly HashSet<Key> _gameKeys = new();
    private Vector2 _pointer;
    private float _wheel;
    private bool _buttonEvents;

    internal WindowInput(ConsoleOverlay console) => _console = console;

    /// <summary>
    /// A mouse button event as the window system sent it. From the first one on, buttons come from these events
    /// only and the polls' button states are not used.
    /// </summary>
    public void Button(int button, bool down, Vector2 position)
    {
        if (button is < 0 or >= 3) return;
        _buttonEvents = true;
        Add(down ? InputEvent.Down(button, position) : InputEvent.Up(button, position));
    }

    /// <summary>Records what changed since the previous poll.</summary>
    public void Poll(DeviceSnapshot now)
    {
        if (now.Pointer != _pointer)
        {
            _pointer = now.Pointer;
            Add(InputEvent.Move(now.Pointer));
        }
        foreach (char c in now.Typed) _pending.Add((default, c, false));
        for (int b = 0; b < now.Buttons.Length && !_buttonEvents; b++)
            if (now.Buttons[b] != _last.Buttons[b]) Add(now.Buttons[b] ? InputEvent.Down(b, now.Pointer) : InputEvent.Up(b, now.Pointer));

        foreach (var key in now.KeysPressed.Distinct())
        {
            int presses = now.KeysPressed.Count(k => k == key);
            bool isDown = now.KeysDown.Contains(key);
            if (_last.KeysDown.Contains(key)) Add(InputEvent.KeyUp(key));
            for (int i = 0; i < presses; i++)
            {
                Add(InputEvent.KeyDown(key));
                if (i < presses - 1 || !isDown) Add(InputEvent.KeyUp(key));
            }
        }
        foreach (var key in now.KeysDown)
            if (!_last.KeysDown.Contains(key) && !now.KeysPressed.Contains(key)) Add(InputEvent.KeyDown(key));
        foreach (var key in _last.KeysDown)
            if (!now.KeysDown.Contains(key) && !now.KeysPressed.Contains(key)) Add(InputEvent.KeyUp(key));
        foreach (var key in now.KeysRepeated) _pending.Add((InputEvent.KeyDown(key), '\0', true));
        _wheel += now.Wheel;

        _last.Pointer = now.Pointer;
        Array.Copy(now.Buttons, _last.Buttons, now.Buttons.Length);
        _last.KeysDown.Clear();
        _last.KeysDown.UnionWith(now.KeysDown);
    }

    private void Add(InputEvent e) => _pending.Add((e, '\0', false));

    // The characters typed for the console in one frame, kept from frame to frame.
    private readonly List<char> _typed = new();

    /// <summary>Hands the events since the last frame to the console or the game.</summary>
    public void DeliverFrame()
    {
        var typed = _typed;
        typed.Clear();
        foreach (var (e, ch, repeat) in _pending)
        {
            if (ch != '\0')
            {
                if (_console.IsOpen) typed.Add(ch);
                else if (!IsConsoleKeyChar(ch)) Input.Next.Typed.Add(ch);
                continue;
            }
            if (repeat)
            {
                if (_console.IsOpen && e.Key == Key.Backspace) Feed(typed, backspace: true);
                continue;
            }
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    Input.Events.Enqueue(e);
                    break;
                case InputEventKind.ButtonDown:
                    if (_console.IsOpen) _buttonsTaken.Add(e.Button);
                    else { _gameButtons[e.Button] = true; Input.Events.Enqueue(e); }
                    break;
                case InputEventKind.ButtonUp:
                    if (_buttonsTaken.Remove(e.Button)) break;
                    if (_gameButtons[e.Button]) { _gameButtons[e.Button] = false; Input.Events.Enqueue(e); }
                    break;
                case InputEventKind.KeyDown:
                    if (e.Key is Key.F1 or Key.Backquote)
                    {
                        _keysTaken.Add(e.Key);
                        Feed(typed);
                        _console.Toggle();
                        if (_console.IsOpen) ReleaseGameInput();
                        break;
                    }
                    if (_console.IsOpen)
                    {
                        _keysTaken.Add(e.Key);
                        if (e.Key == Key.Enter) Feed(typed, enter: true);
                        else if (e.Key == Key.Backspace) Feed(typed, backspace: true);
                        else if (e.Key == Key.Escape) Feed(typed, escape: true);
                        else if (e.Key == Key.PageUp) _console.Scroll(_console.Page);
                        else if (e.Key == Key.PageDown) _console.Scroll(-_console.Page);
                        break;
                    }
                    _gameKeys.Add(e.Key);
                    Input.Events.Enqueue(e);
                    break;
                case InputEventKind.KeyUp:
                    if (_keysTaken.Remove(e.Key)) break;
                    if (_gameKeys.Remove(e.Key)) Input.Events.Enqueue(e);
                    break;
            }
        }
        if (_console.IsOpen) Feed(typed);
        _pending.Clear();
        if (!_console.IsOpen) Input.Next.Wheel += _wheel;
        else if (_wheel != 0f) _console.Scroll((int)MathF.Round(_wheel * 3f));
        _wheel = 0f;
    }

    /// <summary>The console key's own character (the backquote) opens the console; it is not text.</summary>
    private static bool IsConsoleKeyChar(char c) => c == '`';

    private void Feed(List<char> typed, bool enter = false, bool backspace = false, bool escape = false)
    {
        typed.RemoveAll(IsConsoleKeyChar);
        if (typed.Count > 0 || enter || backspace || escape) _console.Feed(typed, enter, backspace, escape);
        typed.Clear();
    }

    /// <summary>What the game holds is let go when the console takes the devices, so nothing stays held behind it.</summary>
    private void ReleaseGameInput()
    {
        for (int b = 0; b < _gameButtons.Length; b++)
            if (_gameButtons[b])
            {
                _gameButtons[b] = false;
                _buttonsTaken.Add(b);
                Input.Events.Enqueue(InputEvent.Up(b));
            }
        foreach (var key in _gameKeys)
        {
            _keysTaken.Add(key);
            Input.Events.Enqueue(InputEvent.KeyUp(key));
        }
        _gameKeys.Clear();
    }
}
