namespace SunnyParcels.Engine.Devices;

/// <summary>
/// Drives the primary pointer through <see cref="Input.Next"/> for headless runs and tests: the state set here is
/// what the next frame sees. Screen pixels, y up.
/// </summary>
public static class SimulatedPointer
{
    public static void Move(Vector2 position) => Input.Next.PointerPosition = position;

    public static void Press(Vector2 position)
    {
        Input.Next.PointerPosition = position;
        Input.Next.Buttons[0] = true;
    }

    public static void Release() => Input.Next.Buttons[0] = false;

    public static void Release(Vector2 position)
    {
        Input.Next.PointerPosition = position;
        Input.Next.Buttons[0] = false;
    }

    public static void Wheel(float notches) => Input.Next.Wheel += notches;

    public static void Type(string text) => Input.Next.Typed.AddRange(text);

    public static void Hold(Key key, bool held = true)
    {
        if (held) Input.Next.KeysHeld.Add(key); else Input.Next.KeysHeld.Remove(key);
    }
}
