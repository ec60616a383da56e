using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// A bare scene with a camera rig (its camera 10 units up, looking down the +z way at 45°) and the capture tools
/// built onto it, in a fresh data folder. Frames run as the host runs them: input first, then the scene.
/// </summary>
internal sealed class CaptureRigFixture : IDisposable
{
    private readonly SaveTestDataFolder _folder = new();

    public CaptureRigFixture()
    {
        Scene = new Scene("Capture");
        Scene.Active = Scene;
        var rigObject = new SceneObject("Camera Rig");
        Rig = rigObject.AddComponent<CameraRig>();
        var camObject = new SceneObject("Main Camera");
        camObject.Transform.SetParent(rigObject.Transform, false);
        Camera = camObject.AddComponent<Camera>();
        Rig.Camera = Camera;
        Camera.FieldOfView = 40f;
        Camera.Transform.Position = new Vector3(0, 10, -10);
        Camera.Transform.Rotation = Quaternion.Euler(45, 0, 0);
        Root = CaptureTools.AddTo(Rig)!;
        Frame();
    }

    public Scene Scene { get; }
    public CameraRig Rig { get; }
    public Camera Camera { get; }
    public SceneObject Root { get; }
    public SaveTestDataFolder Folder => _folder;

    public static CreativeCameraManager Manager => CreativeCameraManager.Instance ?? throw new InvalidOperationException("No capture camera");
    public static CreativeCameraScript Script => Manager.CreativeCameraScript!;
    public static VirtualThumbstick Stick => Manager.VirtualThumbstick!;
    public static TravellingRecorder Recorder => Manager.TravellingRecorder!;
    public static CreativeCameraSettings Settings => Manager.CreativeCameraSettings!;

    public void Frame(float dt = 1 / 60f)
    {
        Input.Advance();
        Scene.RunFrame(dt);
    }

    public void Frames(int count, float dt = 1 / 60f)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    /// <summary>The screen point of the centre of a UI object of the tools.</summary>
    public Vector2 ScreenPointOf(Component component) => component.GetComponent<RectTransform>()!.ScreenRect.center;

    public void Dispose()
    {
        Scene.DestroyAll(keepPersistent: false);
        Scene.RunFrame(1 / 60f);
        _folder.Dispose();
    }
}
