using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// What every load of the farm adds to it from code, at start and at each reload alike: the device services, the
/// capture tools and the settings pop-up's privacy button. (The SDK outlives a reload and keeps the consent choices.)
/// </summary>
public static class GameSceneAdditions
{
    public const string GameScene = "Farm";

    [ScriptHidden]
    public static void AddTo(string sceneName)
    {
        if (sceneName != GameScene) return;
        DeviceServices.AddMissing();
        CaptureTools.AddTo(CameraRig.Instance);
        ConsentSettingsButton.AddTo(UIController.Instance?.PopUpSettings);
    }
}
