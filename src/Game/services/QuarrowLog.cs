using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>Log lines of the remote-variable engine; debug lines only while its settings switch them on.</summary>
internal static class QuarrowLog
{
    public const string Prefix = "[Quarrow] ";

    public static volatile bool DebugEnabled;

    public static void Debug(string message)
    {
        if (DebugEnabled) Log.Info(Prefix + message);
    }

    public static void Info(string message) => Log.Info(Prefix + message);
    public static void Warning(string message) => Log.Warning(Prefix + message);
    public static void Error(string message) => Log.Error(Prefix + message);
}
