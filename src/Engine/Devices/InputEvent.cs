namespace SunnyParcels.Engine.Devices;

/// <summary>
/// One device event between frames: a pointer move, a mouse button or a key going down or up. Button events carry
/// the pointer position they happened at (screen pixels, y up), or none to leave the pointer where it is.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2? Position = null, int Button = 0, Key Key = default)
{
    public static InputEvent Move(Vector2 position) => new(InputEventKind.PointerMove, position);
    public static InputEvent Down(int button, Vector2? position = null) => new(InputEventKind.ButtonDown, position, button);
    public static InputEvent Up(int button, Vector2? position = null) => new(InputEventKind.ButtonUp, position, button);
    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, Key: key);
    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, Key: key);
}
