using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The SDK facade's log: debug lines only while the debug switch is on; warnings and errors always.</summary>
public static class RurovaZedozLog
{
    private static volatile bool _debugEnabled = true;

    [ScriptReachable]
    public static bool DebugEnabled
    {
        get => _debugEnabled;
        set => _debugEnabled = value;
    }

    public static void Debug(string message)
    {
        if (_debugEnabled) Log.Info(string.Format("{0}", message));
    }

    public static void Warning(string message) => Log.Warning(string.Format("{0}", message));
    public static void Error(string message) => Log.Error(string.Format("{0}", message));
}
