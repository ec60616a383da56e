using System.Globalization;
using System.Reflection;

namespace SunnyParcels.Game;

/// <summary>The SDK's access to the remote-variable engine: identifiers and tokens read once the engine is ready (or after 2 s).</summary>
public static class PendrelUtils
{
    public const int WaitTickMs = 250;
    public const int WaitIterations = 8;

    /// <summary>Waits on a worker task for the engine's initialisation, at most 8 × 250 ms; ends either way.</summary>
    public static Task WaitForInitialization()
    {
        var sleep = SdkTiming.Sleep;
        int generation = SdkTiming.Generation;
        return Task.Run(() =>
        {
            for (int i = 0; i < WaitIterations && !Config.Initialized && generation == SdkTiming.Generation; i++)
            {
                RurovaZedozLog.Debug(string.Format("Quarrow not yet initialized. Iteration: {0}. Waiting...", i));
                sleep(WaitTickMs);
            }
        });
    }

    public static Task<string> GetQuarrowScopeId() => GetQuarrowStringProperty(nameof(Config.ScopeId));
    public static Task<string> GetQuarrowVariantId() => GetQuarrowStringProperty(nameof(Config.VariantId));
    public static Task<string> GetQuarrowOverrideId() => GetQuarrowStringProperty(nameof(Config.OverrideId));
    public static Task<string> GetQuarrowExternalToken(string tokenPropertyName) => GetQuarrowStringProperty(tokenPropertyName);

    /// <summary>After the wait, the text of the <see cref="Config"/> static property of that name, read on the main thread; "" when there is none.</summary>
    public static async Task<string> GetQuarrowStringProperty(string propertyName)
    {
        var context = MainThreadPost.Capture();
        try
        {
            await WaitForInitialization().ConfigureAwait(false);
            return await MainThreadPost.Call(context, () => ReadProperty(propertyName)).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            RurovaZedozLog.Warning("Could not obtain " + propertyName + " value from Quarrow: " + e);
            return "";
        }
    }

    private static string ReadProperty(string propertyName)
    {
        var property = typeof(Config).GetProperty(propertyName, BindingFlags.Public | BindingFlags.Static);
        return property == null ? "" : Convert.ToString(property.GetValue(null), CultureInfo.InvariantCulture) ?? "";
    }
}
