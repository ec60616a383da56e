using System.Globalization;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// Records a start and an end pose of the capture camera and plays a travelling shot between them: the camera jumps
/// to the start, the tool's panel slides out of the picture, the travel runs for the given seconds after 3 s, on real
/// time, and the panel comes back 3 s after it ends. The panel slides its whole height and a little more, tab bar
/// included, out of the picture. Turning capture off (or playing another shot) stops a shot under way: its tweens
/// let go of the camera and the panel is back in place.
/// </summary>
public class TravellingRecorder : Behaviour
{
    public const string MissingWarning = "Check if all points are set and that you set a duration";
    public const float TravelDelay = 3f, PanelSlideSeconds = 2f, PanelClearance = 40f;

    /// <summary>Where the panel (pinned by its bottom edge) stands while a shot runs: wholly below the picture.</summary>
    public static float PanelOutY(RectTransform root) => -(root.Rect.height + PanelClearance);

    public CameraSettings? _settings;
    public Button? _startSetButton, _startGoToButton, _endSetButton, _endGoToButton, _playButton;
    public Text? _startSetText, _endSetText;
    public InputField? _playInputDuration;

    private Point? _startPoint, _endPoint;
    private float _duration = -1f;
    private readonly List<TweenHandle> _shot = new();

    /// <summary>A travelling shot is under way (from Play until its panel is back).</summary>
    public bool IsPlaying => _shot.Any(t => t.IsActive);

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
        StopShot();
        // A negative duration other than -1 would make tweens of negative length: it plays as a jump.
        float d = Math.Max(0f, _duration);
        var start = _startPoint;
        var end = _endPoint;
        Place(cam, start);

        var root = CreativeCameraManager.Instance?.CreativeRoot;
        if (root != null)
            _shot.Add(Tweens.ToAxis(() => root.AnchoredPosition, v => root.AnchoredPosition = v, PanelOutY(root), 1, PanelSlideSeconds).SetTarget(root));

        var ease = _settings?.Ease ?? Ease.InOutQuad;
        var t = cam.Transform;
        _shot.Add(Tweens.To(() => t.Position, v => t.Position = v, end.PointPosition, d).SetDelay(TravelDelay).SetUpdate(true).SetEase(ease).SetTarget(t));
        _shot.Add(Tweens.To(() => t.Rotation, v => t.Rotation = v, end.PointRotation, d).SetDelay(TravelDelay).SetUpdate(true).SetEase(ease).SetTarget(t));
        _shot.Add(Tweens.To(() => cam.FieldOfView, v => cam.FieldOfView = v, end.PointFOV, d).SetDelay(TravelDelay).SetUpdate(true).SetEase(ease).SetTarget(cam));

        if (root != null)
            _shot.Add(Tweens.DelayedCall(d + 2 * TravelDelay, () =>
                _shot.Add(Tweens.ToAxis(() => root.AnchoredPosition, v => root.AnchoredPosition = v, 0f, 1, PanelSlideSeconds).SetTarget(root))));
    }

    /// <summary>Stops a shot under way: the camera stays where the shot had it, free again, and the panel is back.</summary>
    public void StopShot()
    {
        bool playing = IsPlaying;
        foreach (var tween in _shot)
            if (tween.IsActive) tween.Kill();
        _shot.Clear();
        if (!playing) return;
        var root = CreativeCameraManager.Instance?.CreativeRoot;
        if (root != null) root.AnchoredPosition = new Vector2(root.AnchoredPosition.x, 0f);
    }

    private static void Place(Camera cam, Point point)
    {
        cam.Transform.Position = point.PointPosition;
        cam.Transform.Rotation = point.PointRotation;
        cam.FieldOfView = point.PointFOV;
    }
}
