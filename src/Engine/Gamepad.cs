namespace SunnyParcels.Engine;

/// <summary>The gamepad's rumble motors, where the window has a pad; without one a rumble does nothing.</summary>
public static class Gamepad
{
    /// <summary>Set by the window platform: strength 0 to 1 on both motors for a number of seconds.</summary>
    public static Action<float, float>? RumbleOutput { get; set; }

    public static void Rumble(float strength, float seconds)
    {
        if (seconds > 0f) RumbleOutput?.Invoke(Maths.Clamp01(strength), seconds);
    }

    [ScriptHidden]
    public static void Reset() => RumbleOutput = null;
}
