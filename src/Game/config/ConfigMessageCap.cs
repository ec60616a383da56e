using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Caps the log of one pass over a configuration (its parse, or its application): of the lines the pass's thread
/// writes meanwhile (the configuration's own messages, the script library's error lines, a script's own logging) the
/// first <see cref="Max"/> are logged and the rest only counted in one line at the end, so a downloaded text of a
/// million bad lines or failing patches cannot flood the log or hold the loading screen. A pass inside another is
/// counted by the outer one; other threads log as usual.
/// </summary>
[ScriptHidden]
public sealed class ConfigMessageCap
{
    public const int Max = 100;

    private static ConfigMessageCap? _running;

    private readonly string _what;
    private int _count;
    private int _thread;

    /// <param name="what">What the closing line counts ("messages about this configuration").</param>
    public ConfigMessageCap(string what)
    {
        _what = what;
    }

    /// <summary>Starts the pass; false (and nothing to end) inside a pass already running.</summary>
    public bool Begin()
    {
        if (_running != null) return false;
        _running = this;
        _count = 0;
        _thread = Environment.CurrentManagedThreadId;
        Log.Gate = Admit;
        return true;
    }

    private bool Admit(Log.Level level, string message) =>
        Environment.CurrentManagedThreadId != _thread || ++_count <= Max;

    /// <summary>Ends the pass with the line that counts what was not logged.</summary>
    public void End()
    {
        if (_running != this) return;
        _running = null;
        if (Log.Gate == Admit) Log.Gate = null;
        int unlogged = _count - Max;
        if (unlogged > 0) Log.Warning("CFG> " + unlogged + " more " + _what + " were not logged");
    }

    /// <summary>A fresh process: no pass running.</summary>
    public static void Forget() => _running = null;
}
