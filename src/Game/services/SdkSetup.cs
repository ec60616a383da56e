using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>Starting and resetting the publisher SDK's process-wide state.</summary>
public static class SdkSetup
{
    /// <summary>Starts the remote-variable engine; the application calls it when it loads, before the first scene.</summary>
    [ScriptHidden]
    public static void StartRemoteVariables() => Config.Start();

    /// <summary>Back to a fresh process: no facade, no subscriptions, engine not started, default settings and stand-ins.</summary>
    [ScriptHidden]
    public static void Reset()
    {
        OstrelLumbo.ForgetInstance();
        Events.ClearAll();
        Config.Reset();
        SdkSettings.Reset();
        LocalSettings.Reset();
        SdkTiming.Reset();
        SdkServices.Reset();
        SdkServiceRegistry.Reset();
        RurovaZedozLog.DebugEnabled = true;
        SimulatedAdScreen.Current = null;
    }
}
