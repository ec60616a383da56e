using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Caps the messages of one pass over a configuration (its parse, or its application): the first
/// <see cref="Max"/> are logged, the rest only counted in one line at the end, so a downloaded text of a million bad
/// lines or failing patches cannot flood the log or hold the loading screen. Outside a pass every message is logged.
/// </summary>
[ScriptHidden]
public sealed class ConfigMessageCap
{
    public const int Max = 100;

    private readonly string _what;
    // Messages of the pass running; -1 outside one.
    private int _count = -1;

    /// <param name="what">What the closing line counts ("messages about this configuration").</param>
    public ConfigMessageCap(string what)
    {
        _what = what;
    }

    public void Begin() => _count = 0;

    /// <summary>Whether the next message is still logged (and counts it).</summary>
    public bool Counted() => _count < 0 || ++_count <= Max;

    /// <summary>Ends the pass with the line that counts what was not logged.</summary>
    public void End()
    {
        int unlogged = _count - Max;
        _count = -1;
        if (unlogged > 0) Log.Warning("CFG> " + unlogged + " more " + _what + " were not logged");
    }

    /// <summary>An error of the pass, logged while the cap allows.</summary>
    public void Error(string message)
    {
        if (Counted()) Log.Error(message);
    }
}
