namespace SunnyParcels.Engine.Raylib;

/// <summary>What one poll of the window's devices read: pointer (game pixels, y up), buttons, keys and text.</summary>
public sealed class DeviceSnapshot
{
    public Vector2 Pointer;
    public readonly bool[] Buttons = new bool[3];
    public readonly HashSet<Key> KeysDown = new();
    /// <summary>Keys that went down during the poll, in order, even when they are up again by its end.</summary>
    public readonly List<Key> KeysPressed = new();
    /// <summary>Keys the system repeated while held (the console's Backspace).</summary>
    public readonly List<Key> KeysRepeated = new();
    public readonly List<char> Typed = new();
    public float Wheel;

    public void Clear()
    {
        Array.Clear(Buttons);
        KeysDown.Clear();
        KeysPressed.Clear();
        KeysRepeated.Clear();
        Typed.Clear();
        Wheel = 0f;
    }
}
