namespace SunnyParcels.Engine.Devices;

/// <summary>What the platform read from the devices for one frame. Positions are in screen pixels, y up from the bottom.</summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    /// <summary>Mouse buttons held: 0 left (the finger), 1 right, 2 middle.</summary>
    public readonly bool[] Buttons = new bool[3];
    /// <summary>Where each mouse button last went down or up: the event's own place, whatever the pointer did after it.</summary>
    public readonly Vector2[] ButtonPositions = new Vector2[3];
    public readonly HashSet<Key> KeysHeld = new();
    public float Wheel;
    /// <summary>Characters typed this frame (text fields, the console).</summary>
    public readonly List<char> Typed = new();
    /// <summary>Whether the first gamepad is there; its axes by <see cref="PadAxis"/> and buttons by <see cref="PadButton"/>.</summary>
    public bool PadConnected;
    public readonly float[] PadAxes = new float[6];
    public readonly bool[] PadButtons = new bool[8];

    public void ClearPad()
    {
        PadConnected = false;
        Array.Clear(PadAxes);
        Array.Clear(PadButtons);
    }

    public void CopyTo(InputState other)
    {
        other.PointerPosition = PointerPosition;
        Array.Copy(Buttons, other.Buttons, Buttons.Length);
        Array.Copy(ButtonPositions, other.ButtonPositions, ButtonPositions.Length);
        other.KeysHeld.Clear();
        other.KeysHeld.UnionWith(KeysHeld);
        other.Wheel = Wheel;
        other.Typed.Clear();
        other.Typed.AddRange(Typed);
        other.PadConnected = PadConnected;
        Array.Copy(PadAxes, other.PadAxes, PadAxes.Length);
        Array.Copy(PadButtons, other.PadButtons, PadButtons.Length);
    }
}
