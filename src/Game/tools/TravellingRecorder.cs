using SunnyParcels.Engine.Tweening;
using System.Globalization;
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// Records a start and an end pose of the capture camera and plays a travelling shot between them: the camera jumps
/// to the start, the tool's panel slides out of the picture, the travel runs for the given seconds after 3 s, on real
/// time, and the panel comes back 3 s after it ends.
/// </summary>
public class TravellingRecorder : Behaviour
{
    public const string MissingWarning = "Check if all points are set and that you set a duration";
    public const float TravelDelay = 3f, PanelSlideSeconds = 2f, PanelOutY = -600f;

    public CameraSettings? _settings;
    public Button? _startSetButton, _startGoToButton, _endSetButton, _endGoToButton, _playButton;
    public Text? _startSetText, _endSetText;
    public InputField? _playInputDuration;

    private Point? _startPoint, _endPoint;
    private float _duration = -1f;

    public Point? StartPoint => _startPoint;
    public Point? EndPoint => _endPoint;
    public float Duration => _duration;

    protected override void Start() => _settings ??= CreativeCameraManager.Instance?.CameraSettings;

    private static Camera? Cam => CreativeCameraManager.Instance?.CreativeCameraScript?.cam;

    public void SetPoint(bool start)
    {
        var cam = Cam;
        if (cam == null) return;
        var point = new Point { PointPosition = cam.Transform.Position, PointRotation = cam.Transform.Rotation, PointFOV = cam.FieldOfView };
        if (start) _startPoint = point; else _endPoint = point;
        var label = start ? _startSetText : _endSetText;
        if (label != null)
        {
            label.Content = "Set";
            label.Color = Color.green;
        }
    }

    public void GoToPoint(bool start)
    {
        var point = start ? _startPoint : _endPoint;
        var cam = Cam;
        if (point == null || cam == null) return;
        Place(cam, point);
    }

    public void OnPlayButtonClicked()
    {
        if (!int.TryParse(_playInputDuration?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seconds)) return;
        _duration = seconds;
        if (_startPoint == null || _endPoint == null || _duration == -1f)
        {
            Log.Warning(MissingWarning);
            return;
        }
        var cam = Cam;
        if (cam == null) return;
        // A negative duration other than -1 would make tweens of negative length: it plays as a jump.
        float d = Math.Max(0f, _duration);
        var start = _startPoint;
        var end = _endPoint;
        Place(cam, start);

        var root = CreativeCameraManager.Instance?.CreativeRoot;
        if (root != null)
            Tweens.ToAxis(() => root.AnchoredPosition, v => root.AnchoredPosition = v, PanelOutY, 1, PanelSlideSeconds).SetTarget(root);

        var ease = _settings?.Ease ?? Ease.InOutQuad;
        var t = cam.Transform;
        Tweens.To(() => t.Position, v => t.Position = v, end.PointPosition, d).SetDelay(TravelDelay).SetUpdate(true).SetEase(ease).SetTarget(t);
        Tweens.To(() => t.Rotation, v => t.Rotation = v, end.PointRotation, d).SetDelay(TravelDelay).SetUpdate(true).SetEase(ease).SetTarget(t);
        Tweens.To(() => cam.FieldOfView, v => cam.FieldOfView = v, end.PointFOV, d).SetDelay(TravelDelay).SetUpdate(true).SetEase(ease).SetTarget(cam);

        if (root != null)
            Tweens.DelayedCall(d + 2 * TravelDelay, () =>
                Tweens.ToAxis(() => root.AnchoredPosition, v => root.AnchoredPosition = v, 0f, 1, PanelSlideSeconds).SetTarget(root));
    }

    private static void Place(Camera cam, Point point)
    {
        cam.Transform.Position = point.PointPosition;
        cam.Transform.Rotation = point.PointRotation;
        cam.FieldOfView = point.PointFOV;
    }
}
