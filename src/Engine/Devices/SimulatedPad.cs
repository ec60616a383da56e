namespace SunnyParcels.Engine.Devices;

/// <summary>A gamepad for headless runs and tests: what it is set to holds from the next frame on, like a real pad.</summary>
public static class SimulatedPad
{
    public static void Connect(bool connected = true)
    {
        Input.Next.PadConnected = connected;
        if (!connected) Input.Next.ClearPad();
    }

    /// <summary>Connects the pad and sets an axis (sticks clamped to -1..1, triggers to 0..1).</summary>
    public static void SetAxis(PadAxis axis, float value)
    {
        Input.Next.PadConnected = true;
        Input.Next.PadAxes[(int)axis] = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? Maths.Clamp01(value) : Math.Clamp(value, -1f, 1f);
    }

    public static void SetButton(PadButton button, bool down = true)
    {
        Input.Next.PadConnected = true;
        Input.Next.PadButtons[(int)button] = down;
    }
}
