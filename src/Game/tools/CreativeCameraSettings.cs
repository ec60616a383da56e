/*
 * Feeds the capture camera's tuning from a shared settings object into the tab's rows and its
 * easing menu. Init picks that object, hands each row its own parameter and then builds the menu,
 * whose choices are written straight back to the same object. CreativeCameraScript reads the rows'
 * values every frame, and TravellingRecorder reads the ease when a shot starts.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The settings tab of the capture camera: four sensitivity rows and the curve of travelling shots.</summary>
public class CreativeCameraSettings : Behaviour
{
    public CameraSettings? _camSettings;
    public CameraParameter ForwardBackwardSensitivity = new() { Title = "Forward / back" };
    public CameraParameter UpDownSensitivity = new() { Title = "Up / down" };
    public CameraParameter YawSensitivity = new() { Title = "Yaw" };
    public CameraParameter PitchSensitivity = new() { Title = "Pitch" };
    public Dropdown? EasingDropDown;

    public void Init()
    {
        // The manager's settings win over those already held; new ones are made only when neither
        // exists, so the rows below can be set up without a manager.
        _camSettings = CreativeCameraManager.Instance?.CameraSettings ?? _camSettings ?? new CameraSettings();
        ForwardBackwardSensitivity.Setup(_camSettings.ForwardBackwardSensitivity);
        UpDownSensitivity.Setup(_camSettings.UpDownSensitivity);
        YawSensitivity.Setup(_camSettings.YawSensitivity);
        PitchSensitivity.Setup(_camSettings.PitchSensitivity);
        InitEaseDropDown();
    }

    public void InitEaseDropDown()
    {
        if (_camSettings == null) return;
        var settings = _camSettings;
        // Set directly, because the menu's first entry is selected below without notifying and so
        // the listener does not run.
        settings.Ease = Ease.InOutQuad;
        if (EasingDropDown == null) return;
        EasingDropDown.Options = new List<string>(Easing.MenuNames);
        EasingDropDown.SetValueWithoutNotify(0);
        EasingDropDown.RefreshShownValue();
        EasingDropDown.OnValueChanged.AddListener(index =>
        {
            // The option's text must parse as an Ease name; otherwise the previous ease stays.
            if (index >= 0 && index < EasingDropDown.Options.Count && Enum.TryParse<Ease>(EasingDropDown.Options[index], out var ease))
                settings.Ease = ease;
        });
    }

    public void OnResetCameraButtonClicked() => CreativeCameraManager.Instance?.ResetCreativeCamera();
}
