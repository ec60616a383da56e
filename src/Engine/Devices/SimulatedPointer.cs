namespace SunnyParcels.Engine.Devices;

/// <summary>
/// Drives the primary pointer and the keys for headless runs and tests, through the same event queue the window
/// fills (<see cref="Input.Events"/>): a press and a release before one frame still give a down in that frame and
/// an up in the next. Screen pixels, y up.
/// </summary>
public static class SimulatedPointer
{
    public static void Move(Vector2 position) => Input.Events.Enqueue(InputEvent.Move(position));

    public static void Press(Vector2 position) => Input.Events.Enqueue(InputEvent.Down(0, position));

    /// <summary>Releases where the pointer is.</summary>
    public static void Release() => Input.Events.Enqueue(InputEvent.Up(0));

    public static void Release(Vector2 position) => Input.Events.Enqueue(InputEvent.Up(0, position));

    /// <summary>A press and a release at one place, both before the next frame.</summary>
    public static void Click(Vector2 position)
    {
        Press(position);
        Release(position);
    }

    public static void Wheel(float notches) => Input.Next.Wheel += notches;

    public static void Type(string text) => Input.Next.Typed.AddRange(text);

    public static void Hold(Key key, bool held = true) => Input.Events.Enqueue(held ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));

    /// <summary>A key pressed and released before the next frame.</summary>
    public static void Tap(Key key)
    {
        Hold(key);
        Hold(key, false);
    }
}
