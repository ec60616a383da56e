using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The capture tools' free camera. While it is on, the camera rig and the farmer leave the view to it, and the tool's
/// panel (stick, hold buttons, travelling-shot recorder, settings tab) shows over the game. Nothing of it is saved.
/// </summary>
public class CreativeCameraManager : Behaviour
{
    private static CreativeCameraManager? _instance;

    public static CreativeCameraManager? Instance => _instance is { IsAlive: true } ? _instance : null;

    public static bool IsEnabled { get; protected internal set; }

    public CameraSettings CameraSettings = new();
    public TabsManager? TabsManager;
    public VirtualThumbstick? VirtualThumbstick;
    public TravellingRecorder? TravellingRecorder;
    public CreativeCameraScript? CreativeCameraScript;
    public CreativeCameraSettings? CreativeCameraSettings;
    public RectTransform? CreativeRoot;

    protected override void Awake()
    {
        _instance = this;
        CreativeRoot?.SceneObject.SetActive(false);
        TabsManager?.onTabButtonClicked.AddListener(OnTabClicked);
        CreativeCameraSettings?.Init();
        DevConsole.Register(this);
    }

    protected override void OnDestroy()
    {
        DevConsole.Unregister(this);
        if (_instance == this) _instance = null;
    }

    [ConsoleCommand]
    public void EnableCreativeCamera(bool on)
    {
        IsEnabled = on;
        // A travelling shot under way lets go of the camera, which goes back to the game.
        if (!on) TravellingRecorder?.StopShot();
        CreativeRoot?.SceneObject.SetActive(on);
        if (!on) ResetCreativeCamera();
    }

    /// <summary>Calls the reset of the component named by <see cref="CameraSettings.CameraType"/> on the camera's object.</summary>
    public void ResetCreativeCamera()
    {
        if (CreativeCameraScript == null) return;
        foreach (var tweakable in CreativeCameraScript.SceneObject.GetComponents<ICameraTweakable>())
            if (tweakable.GetType().Name == CameraSettings.CameraType)
            {
                tweakable.ResetCamera();
                return;
            }
    }

    public void OnTabClicked(Tab tabClicked)
    {
        switch (tabClicked)
        {
            case Tab.Main:
                SetShown(VirtualThumbstick, true);
                SetShown(TravellingRecorder, true);
                SetShown(CreativeCameraSettings, false);
                break;
            case Tab.Settings:
                SetShown(VirtualThumbstick, false);
                SetShown(TravellingRecorder, false);
                SetShown(CreativeCameraSettings, true);
                break;
        }
    }

    public void InitComponents() => CreativeCameraSettings?.Init();

    private static void SetShown(Component? component, bool shown) => component?.SceneObject.SetActive(shown);
}
