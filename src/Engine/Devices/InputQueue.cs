namespace SunnyParcels.Engine.Devices;

/// <summary>
/// Device events waiting for a frame. Each frame takes events in order until one would change a button or key that
/// already changed in that frame; the rest wait for the next frame. So a press and a release that both came between
/// two frames still give one frame with the button down and the next with it up (a click), and nothing is lost
/// however short it was.
/// </summary>
public sealed class InputQueue
{
    private readonly Queue<InputEvent> _events = new();
    private readonly HashSet<int> _buttonsChanged = new();
    private readonly HashSet<Key> _keysChanged = new();

    public int Count => _events.Count;

    public void Enqueue(InputEvent e) => _events.Enqueue(e);

    public void Clear() => _events.Clear();

    /// <summary>Applies this frame's share of the waiting events to <paramref name="state"/>.</summary>
    public void ApplyTo(InputState state)
    {
        _buttonsChanged.Clear();
        _keysChanged.Clear();
        while (_events.TryPeek(out var e))
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    if (e.Position is { } moved) state.PointerPosition = moved;
                    break;
                case InputEventKind.ButtonDown or InputEventKind.ButtonUp:
                    if (e.Button is < 0 or >= 3) break;
                    bool down = e.Kind == InputEventKind.ButtonDown;
                    if (state.Buttons[e.Button] != down && !_buttonsChanged.Add(e.Button)) return; // second change: next frame
                    bool changes = state.Buttons[e.Button] != down;
                    state.Buttons[e.Button] = down;
                    if (e.Position is { } at) state.PointerPosition = at;
                    if (changes) state.ButtonPositions[e.Button] = state.PointerPosition;
                    break;
                case InputEventKind.KeyDown or InputEventKind.KeyUp:
                    bool held = e.Kind == InputEventKind.KeyDown;
                    if (state.KeysHeld.Contains(e.Key) != held && !_keysChanged.Add(e.Key)) return;
                    if (held) state.KeysHeld.Add(e.Key); else state.KeysHeld.Remove(e.Key);
                    break;
            }
            _events.Dequeue();
        }
    }
}
