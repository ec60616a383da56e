using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Build and run settings of the publisher SDK and its desktop stand-ins. Every server address is empty by default,
/// so no request leaves the machine unless one is set (command line, test or designer setup).
/// </summary>
public static class SdkSettings
{
    /// <summary>Base address of the remote-variable engine ("http://host:port"); empty: its requests fail.</summary>
    [ScriptHidden]
    public static string RemoteVariableServer { get; set; } = "";

    /// <summary>Base address of the SDK's own configuration requests; empty: they fail.</summary>
    [ScriptHidden]
    public static string SdkConfigurationServer { get; set; } = "";

    /// <summary>Base address of the consent flow's region lookup ("http://host:port"); empty: the region counts as protected.</summary>
    [ScriptHidden]
    public static string PrivacyServer { get; set; } = "";

    /// <summary>The consent package's version fields sent with the region lookup ("cv" and "sv").</summary>
    [ScriptHidden]
    public static string ConsentVersion { get; set; } = DefaultConsentVersion;
    [ScriptHidden]
    public static string ConsentSettingsVersion { get; set; } = DefaultConsentSettingsVersion;
    public const string DefaultConsentVersion = "1.0.0";
    public const string DefaultConsentSettingsVersion = "1";

    /// <summary>Longest wait for one HTTP answer before the request counts as failed.</summary>
    [ScriptHidden]
    public static double RequestTimeoutSeconds { get; set; } = 10;

    /// <summary>Share of simulated ad loads that end with an ad ready (0 to 1).</summary>
    [ScriptHidden]
    public static double SimulatedAdFillRate { get; set; } = 1;

    /// <summary>Real seconds a simulated ad load takes.</summary>
    [ScriptHidden]
    public static float SimulatedAdLoadSeconds { get; set; } = 0.5f;

    /// <summary>Real seconds of a simulated ad's countdown in the window.</summary>
    [ScriptHidden]
    public static float SimulatedAdSeconds { get; set; } = 5f;

    /// <summary>Real seconds after which a simulated ad ends by itself when there is no window.</summary>
    [ScriptHidden]
    public static float SimulatedAdHeadlessSeconds { get; set; } = 1f;

    /// <summary>Seed of the simulated fill-rate draw; null draws from a random seed.</summary>
    [ScriptHidden]
    public static int? SimulatedAdSeed { get; set; }

    [ScriptHidden]
    public static void Reset()
    {
        RemoteVariableServer = "";
        SdkConfigurationServer = "";
        PrivacyServer = "";
        ConsentVersion = DefaultConsentVersion;
        ConsentSettingsVersion = DefaultConsentSettingsVersion;
        RequestTimeoutSeconds = 10;
        SimulatedAdFillRate = 1;
        SimulatedAdLoadSeconds = 0.5f;
        SimulatedAdSeconds = 5f;
        SimulatedAdHeadlessSeconds = 1f;
        SimulatedAdSeed = null;
    }

    /// <summary>Whether a simulated ad closes by itself at the end of its countdown.</summary>
    internal static bool SimulatedAdsCloseThemselves => Application.IsHeadless;
}
