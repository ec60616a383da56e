using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The settings pop-up's consent button, added to the pop-up when the game starts unless the pop-up brings its own
/// (<see cref="PopUpSettings.GDPRHotzone"/>).
/// </summary>
public static class ConsentSettingsButton
{
    [ScriptHidden]
    public static Button? AddTo(SceneObject? settingsPopUp)
    {
        if (settingsPopUp == null) return null;
        if (settingsPopUp.GetComponent<PopUpSettings>()?.GDPRHotzone != null) return null;
        return ConsentScreens.AddSettingsButton(settingsPopUp);
    }
}
