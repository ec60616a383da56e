using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The consent flow's entry point and its stored choices. <see cref="Show"/> opens the welcome screen on a first start
/// in a protected region (or records the choices of an unprotected one), and the settings screen once the terms are accepted.
/// </summary>
[ScriptHidden]
public sealed class Manager
{
    public static Manager Instance { get; } = new();

    private Manager() { }

    public bool IsTermsAndConditionsAccepted => Prefs.GetInt(ConsentKeys.TermsAndConditions) == 1;
    public bool IsAboveRequiredAge => Prefs.GetInt(ConsentKeys.AboveRequiredAge) == 1;
    public bool IsAnalyticsGranted => Prefs.GetInt(ConsentKeys.AnalyticsTracking) == 1;
    public bool IsTailoredAdsGranted => Prefs.GetInt(ConsentKeys.TailoredAds) == 1;
    public bool IsIOSIDFAFlowDone => Prefs.GetInt(ConsentKeys.TrackingAsked) == 1;

    /// <summary>This platform has no system setting for tracking to send the player to.</summary>
    public bool AllowAppstoRequesttoTrackSetting => false;

    public event Action OnShow
    {
        add => View.OnFirstViewShown += value;
        remove => View.OnFirstViewShown -= value;
    }

    public event Action OnDismiss
    {
        add => View.OnAllViewDismissed += value;
        remove => View.OnAllViewDismissed -= value;
    }

    /// <summary>The settings pop-up's consent button: the flow again (the settings screen once the terms are accepted).</summary>
    [ConsoleCommand]
    public string ShowConsent()
    {
        _ = ShowLogged();
        return IsTermsAndConditionsAccepted ? "Consent settings shown" : "Consent flow shown";
    }

    private async Task ShowLogged()
    {
        try { await Show(); }
        catch (Exception e) { Log.Error(ConsentKeys.LogPrefix + "The consent flow failed: " + e); }
    }

    /// <summary>
    /// Opens the flow; returns when it starts waiting for the region lookup. The remote switch "enable_gdpr" can skip the
    /// welcome screen only where the region is not protected anyway: it never grants a choice the player was owed.
    /// </summary>
    public async Task Show()
    {
        Log.Info(ConsentKeys.LogPrefix + "Showing GDPR");
        if (IsTermsAndConditionsAccepted)
        {
            GDPRSettingsView.Instance?.Enter(null);
        }
        else
        {
            var context = MainThreadPost.Capture();
            var response = await PrivacyResponse.FetchPrivacyForCurrentRegion().ConfigureAwait(false);
            await MainThreadPost.Call(context, () =>
            {
                Log.Info(ConsentKeys.LogPrefix + string.Format("Region detection. Protected region? {0}", response.Protected));
                bool enabled = GDPRPendrelUtils.GetPendrelDynamicVariableValue("enable_gdpr", true);
                if (response.Protected)
                {
                    if (!enabled) Log.Info(ConsentKeys.LogPrefix + "The remote switch is off, but the region is protected: the player chooses");
                    GDPRWelcomeView.Instance?.Enter(null);
                }
                else
                {
                    GDPRWelcomeView.Instance?.SkipGdprWelcomeView();
                }
                return true;
            }).ConfigureAwait(false);
        }
        Log.Info(ConsentKeys.LogPrefix + "GDPR shown");
    }
}
