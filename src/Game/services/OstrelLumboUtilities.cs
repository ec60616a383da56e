using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The consent flow's link to the SDK facade. The flow can run before the game scene (and its facade) exists: then the
/// choices stay in the preference store and the flow's own events wait, and <see cref="HandStoredChoicesToSdk"/>
/// passes both on as the game starts, choices first, so the events already obey them. Kept from scripts: the choices
/// are the player's alone.
/// </summary>
[ScriptHidden]
public static class OstrelLumboUtilities
{
    private static readonly List<(string Name, bool Attribution)> _pendingEvents = new();

    public static void InformOstrelLumboWithGDPRChoices(bool userAboveRequiredAge, bool termsAndConditionsAccepted, bool analyticksTrackingConsent, bool tailoredAdsConsent)
    {
        TrackingManager.UseAnalytics = analyticksTrackingConsent;
        // Analytics granted from the settings while the game runs: the tracking manager starts now, not at the next start.
        if (analyticksTrackingConsent && GameManagerBase.IsGameInitialized) TrackingManager.Instance?.OnGameManagerInitialized();
        if (!OstrelLumbo.HasInstance)
        {
            Log.Info(ConsentKeys.LogPrefix + "The SDK has not started yet: the choices reach it when the game starts");
            return;
        }
        var sdk = OstrelLumbo.Instance;
        Inform(nameof(OstrelLumbo.SetUserIsAboveRequiredAge), userAboveRequiredAge, sdk.SetUserIsAboveRequiredAge);
        Inform(nameof(OstrelLumbo.SetTermsAndConditionsAcceptance), termsAndConditionsAccepted, sdk.SetTermsAndConditionsAcceptance);
        Inform(nameof(OstrelLumbo.SetAnalyticsTrackingConsentGranted), analyticksTrackingConsent, sdk.SetAnalyticsTrackingConsentGranted);
        Inform(nameof(OstrelLumbo.SetTailoredAdsConsentGranted), tailoredAdsConsent, sdk.SetTailoredAdsConsentGranted);
    }

    private static void Inform(string method, bool value, Action<bool> call)
    {
        Log.Info(string.Format("Informing Ostrel Lumbo method {0} with value: {1}", method, value));
        call(value);
    }

    /// <summary>The four stored choices, as the preference store has them now.</summary>
    public static void InformWithStoredChoices()
    {
        var m = Manager.Instance;
        InformOstrelLumboWithGDPRChoices(m.IsAboveRequiredAge, m.IsTermsAndConditionsAccepted, m.IsAnalyticsGranted, m.IsTailoredAdsGranted);
    }

    /// <summary>
    /// At every start, once the facade lives: the stored choices (a choice never made reads as not granted), then the
    /// consent events that waited for the facade.
    /// </summary>
    public static void HandStoredChoicesToSdk()
    {
        InformWithStoredChoices();
        if (!OstrelLumbo.HasInstance) return;
        var pending = _pendingEvents.ToList();
        _pendingEvents.Clear();
        foreach (var (name, attribution) in pending) Send(name, attribution);
    }

    /// <summary>A consent event: the design event with value 0, and the attribution event of the same name when asked.</summary>
    public static void TrackEvent(string name, bool attribution)
    {
        if (OstrelLumbo.HasInstance) Send(name, attribution);
        else _pendingEvents.Add((name, attribution));
    }

    private static void Send(string name, bool attribution)
    {
        OstrelLumbo.Instance.TrackDesignEvent(name, 0);
        if (attribution) OstrelLumbo.Instance.TrackAttributionEvent(name, null);
    }

    internal static void Reset() => _pendingEvents.Clear();
}
