/*
 * Puts a screen before the tracking request: the button sends the request, and the answer is
 * reported as an event, may open the pay wall, and dismisses the screen. Dismissal stores that the
 * question was asked.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>Explains the platform's tracking question before asking it. Nothing in the flow enters it on this platform.</summary>
public class IDFAPrePopup : View<IDFAPrePopup>
{
    public const int Authorized = 3;

    public Button? RequestButton;
    private bool _listening;

    internal void Bind() => RequestButton?.OnClick.AddListener(OnRequestClicked);

    protected override void OnEnter() => OstrelLumboUtilities.TrackEvent("prepopup_open", attribution: false);

    public void OnRequestClicked()
    {
        if (GDPRPendrelUtils.GetPendrelDynamicVariableValue("enable_idfa", true))
        {
            // Set before the request, because an answer arriving during the call would otherwise
            // be dropped by OnTrackingAnswer.
            _listening = true;
            SdkServices.TrackingPermission.RequestAuthorization(OnTrackingAnswer);
        }
        OstrelLumboUtilities.TrackEvent("native_idfa_popup_request", attribution: true);
    }

    public void OnTrackingAnswer(int status)
    {
        // An answer that comes after dismissal is ignored, since OnDismiss clears the flag.
        if (!_listening || !IsAlive) return;
        SendTrackingAnswerEvents(status);
        if (GDPRPendrelUtils.GetPendrelDynamicVariableValue("enable_idfa_paywall", false)) PayWall.Instance?.Enter(this);
        Dismiss();
    }

    /// <summary>
    /// Only status 3 counts as allowed; 0, 1 and 2 send the not-allowed event.
    /// </summary>
    internal static void SendTrackingAnswerEvents(int status) =>
        OstrelLumboUtilities.TrackEvent(status == Authorized ? "native_idfa_popup_tracking_allowed" : "native_idfa_popup_tracking_not_allowed", attribution: true);

    protected override void OnDismiss()
    {
        _listening = false;
        SetFlag(ConsentKeys.TrackingAsked, true);
        Prefs.Save();
    }
}
