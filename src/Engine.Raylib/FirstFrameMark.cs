namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// A line on standard output right after the first frame is on the screen, for a tool that times a window start from
/// the process's start to its first picture (the window start-up benchmark). Written only when the environment asks for
/// it, so a player's output never has it; the benchmark's bare window writes the same line the same way.
/// </summary>
[ScriptHidden]
public static class FirstFrameMark
{
    /// <summary>The environment variable that asks for the line: set to "1".</summary>
    public const string Variable = "SUNNYPARCELS_MARK_FIRST_FRAME";

    /// <summary>The line itself.</summary>
    public const string Line = "first frame presented";

    public static bool Requested => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Writes the line and flushes it, so it leaves the process at once whatever the output's buffering.</summary>
    public static void Write()
    {
        Console.Out.WriteLine(Line);
        Console.Out.Flush();
    }
}
