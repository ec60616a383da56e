using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The settings pop-up's consent button, added to the pop-up when the game starts.</summary>
public static class ConsentSettingsButton
{
    public static Button? AddTo(SceneObject? settingsPopUp) => settingsPopUp == null ? null : ConsentScreens.AddSettingsButton(settingsPopUp);
}
