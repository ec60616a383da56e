using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>Tells the player where tracking is allowed in the system settings; coming back to the game dismisses it.</summary>
public class TrackingSettingsView : View<TrackingSettingsView>
{
    public Button? CloseButton;

    internal void Bind() => CloseButton?.OnClick.AddListener(Dismiss);

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && IsVisible) Dismiss();
    }
}
