using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// Flies the game camera while the capture camera is on: the stick moves it over the ground, the hold buttons (and
/// their keys, or a gamepad's sticks) turn it about the ground point ahead, move it along its view and up or down, and
/// the pointer drags the ground and zooms the field of view (a gamepad's triggers too).
/// </summary>
public class CreativeCameraScript : Behaviour
{
    public const float ZoomSpeedTouch = 0.25f;
    public const float ZoomSpeedMouse = 10f;
    public static readonly Vector2 ZoomBounds = new(24f, 53f);
    /// <summary>Degrees of field of view per second with a trigger fully pressed.</summary>
    public const float PadZoomSpeed = 30f;
    public const float PadDeadZone = 0.15f;

    public Camera? cam;
    public CreativeCameraSettings? _settings;

    private bool wasPanningLastFrame;
    private Vector3 lastPanPosition;
    private int panFingerId;
    private bool wasZoomingLastFrame;
    private readonly Vector2[] lastZoomPositions = new Vector2[2];

    protected override void Start()
    {
        cam ??= GetComponentInChildren<Camera>();
        _settings ??= CreativeCameraManager.Instance?.CreativeCameraSettings;
    }

    protected override void Update()
    {
        if (!CreativeCameraManager.IsEnabled || cam == null) return;
        Step(GameTime.DeltaTime, CreativeCameraManager.Instance?.VirtualThumbstick);
        if (!Input.TouchSupported) HandleMouse();
        else if (!IsPointerOverUIObject()) HandleTouch(CurrentTouches());
    }

    /// <summary>The stick and the hold buttons for one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt, VirtualThumbstick? stick)
    {
        if (cam == null) return;
        var t = cam.Transform;
        var value = stick?.Value ?? Vector2.zero;
        if (value != Vector2.zero) t.Position += new Vector3(value.x, 0f, value.y);

        bool keys = !TypingInField();
        bool Held(bool flag, Key key) => flag || (keys && Input.GetKey(key));
        bool yawLeft = Held(stick?.LeftYawButtonIsDown ?? false, Key.A), yawRight = Held(stick?.RightYawButtonIsDown ?? false, Key.D);
        bool pitchUp = Held(stick?.UpPitchButtonIsDown ?? false, Key.Up), pitchDown = Held(stick?.DownPitchButtonIsDown ?? false, Key.Down);
        bool forward = Held(stick?.ForwardButtonIsDown ?? false, Key.W), backward = Held(stick?.BackwardButtonIsDown ?? false, Key.S);
        bool up = Held(stick?.MoveUpButtonIsDown ?? false, Key.E), down = Held(stick?.MoveDownButtonIsDown ?? false, Key.Q);

        // A gamepad stands in for the hold buttons with its sticks, as far as they are pushed: left x yaws, left y
        // moves along the view, right y pitches, right x rises or sinks; the right trigger narrows the view and the
        // left one widens it. A held button beats the stick on its own pair.
        float yawBy = yawLeft ? 1f : yawRight ? -1f : -PadAxisValue(PadAxis.LeftX);
        float pitchBy = pitchUp ? 1f : pitchDown ? -1f : PadAxisValue(PadAxis.RightY);
        float moveBy = forward ? 1f : backward ? -1f : PadAxisValue(PadAxis.LeftY);
        float liftBy = up ? 1f : down ? -1f : PadAxisValue(PadAxis.RightX);

        float yaw = dt * Sensitivity(s => s.YawSensitivity, 45f) * yawBy;
        if (yaw != 0f) t.RotateAround(ProjectOnGround(), Vector3.up, yaw);

        float pitch = dt * Sensitivity(s => s.PitchSensitivity, 45f) * pitchBy;
        if (pitch != 0f) t.RotateAround(ProjectOnGround(), GetPitchAxis(), pitch);

        float move = dt * Sensitivity(s => s.ForwardBackwardSensitivity, 90f) * moveBy;
        if (move != 0f) t.Position += t.Forward * move;

        float lift = dt * Sensitivity(s => s.UpDownSensitivity, 45f) * liftBy;
        if (lift != 0f) t.Position += t.Up * lift;

        float zoom = Input.GetPadAxis(PadAxis.RightTrigger) - Input.GetPadAxis(PadAxis.LeftTrigger);
        if (MathF.Abs(zoom) > PadDeadZone) ZoomCamera(zoom * dt, PadZoomSpeed);
    }

    /// <summary>A stick axis with its dead zone taken out: 0 within it, then rising to 1 at full tilt.</summary>
    private static float PadAxisValue(PadAxis axis)
    {
        float v = Input.GetPadAxis(axis);
        float a = MathF.Abs(v);
        return a <= PadDeadZone ? 0f : MathF.Sign(v) * (a - PadDeadZone) / (1f - PadDeadZone);
    }

    private float Sensitivity(Func<CreativeCameraSettings, CameraParameter> row, float fallback) =>
        _settings != null ? row(_settings).Value : fallback;

    private static bool TypingInField() =>
        EventSystem.Current?.CurrentSelected?.GetComponent<InputField>() != null;

    /// <summary>Where the camera's view ray meets the ground (y = 0); 5 units ahead when it looks level.</summary>
    public Vector3 ProjectOnGround()
    {
        if (cam == null) return Vector3.zero;
        var f = cam.Transform.Forward;
        var p = cam.Transform.Position;
        float d = f.y == 0f ? 5f : -p.y / f.y;
        return p + f * d;
    }

    /// <summary>The horizontal axis at right angles to the view, about which pitch turns.</summary>
    public Vector3 GetPitchAxis()
    {
        if (cam == null) return Vector3.right;
        var f = cam.Transform.Forward;
        float length = f.magnitude;
        if (length == 0f) return Vector3.right;
        var n = f / length;
        return new Vector3(-n.z, 0f, n.x);
    }

    private static List<CaptureTouch> CurrentTouches()
    {
        var touches = new List<CaptureTouch>();
        if (Input.TouchCount == 1) touches.Add(new CaptureTouch(0, Input.MousePosition, Input.PrimaryTouchPhase));
        return touches;
    }

    public void HandleTouch(IReadOnlyList<CaptureTouch> touches)
    {
        if (touches.Count == 2)
        {
            Vector2 a = touches[0].Position, b = touches[1].Position;
            if (!IsNotIntercepted()) return;
            if (!wasZoomingLastFrame)
            {
                wasZoomingLastFrame = true;
            }
            else
            {
                float offset = Vector2.Distance(a, b) - Vector2.Distance(lastZoomPositions[0], lastZoomPositions[1]);
                ZoomCamera(offset, ZoomSpeedTouch);
            }
            lastZoomPositions[0] = a;
            lastZoomPositions[1] = b;
            return;
        }
        wasZoomingLastFrame = false;
        if (touches.Count != 1) return;
        var touch = touches[0];
        if (touch.Phase == TouchPhase.Began && IsNotIntercepted())
        {
            lastPanPosition = GetWorldPosition(touch.Position, 0f);
            panFingerId = touch.FingerId;
        }
        else if (touch.Phase == TouchPhase.Moved && touch.FingerId == panFingerId && IsNotIntercepted())
        {
            PanCamera(touch.Position);
        }
    }

    public void HandleMouse()
    {
        if (Input.GetMouseButtonDown(0))
        {
            if (IsNotIntercepted())
            {
                lastPanPosition = GetWorldPosition(Input.MousePosition, 0f);
                wasPanningLastFrame = true;
            }
        }
        else if (Input.GetMouseButton(0) && wasPanningLastFrame)
        {
            if (IsNotIntercepted()) PanCamera(Input.MousePosition);
        }
        else
        {
            wasPanningLastFrame = false;
        }
        if (IsNotIntercepted()) ZoomCamera(Input.MouseScrollDelta, ZoomSpeedMouse);
    }

    /// <summary>Narrows the view by offset x speed degrees (widens for a negative offset), within <see cref="ZoomBounds"/>.</summary>
    public void ZoomCamera(float offset, float speed)
    {
        if (offset == 0f || cam == null) return;
        cam.FieldOfView = Math.Clamp(cam.FieldOfView - offset * speed, ZoomBounds.x, ZoomBounds.y);
    }

    /// <summary>The point of the ground plane under a screen point, at the signed distance the cast gives even on a miss.</summary>
    public Vector3 GetWorldPosition(Vector2 pos, float z)
    {
        if (cam == null) return Vector3.zero;
        var ray = cam.ScreenPointToRay(pos);
        var ground = new Plane(Vector3.up, new Vector3(0f, 0f, z));
        ground.Raycast(ray, out float distance);
        return ray.GetPoint(distance);
    }

    /// <summary>Moves the camera so that the ground point grabbed when the drag began lies under the pointer again.</summary>
    public void PanCamera(Vector2 inputPos)
    {
        if (cam == null) return;
        cam.Transform.Position += lastPanPosition - GetWorldPosition(inputPos, 0f);
    }

    public bool IsNotIntercepted() => EventSystem.Current != null && !EventSystem.IsPointerOverUI();

    public bool IsPointerOverUIObject() => EventSystem.Current == null || EventSystem.RaycastAll(Input.MousePosition).Count > 0;
}
