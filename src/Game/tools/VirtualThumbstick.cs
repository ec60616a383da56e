using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The capture camera's on-screen stick and its eight hold buttons. While the knob is held it follows the pointer
/// within <see cref="_radius"/> screen pixels of its resting point, and the value is the offset over the radius on
/// each axis, from -1 to 1.
/// </summary>
public class VirtualThumbstick : Behaviour
{
    public float _radius = 60f;
    public Stick? _stick;
    public Vector2 _startPos;
    private Vector2 _value;
    private bool _down;

    public bool LeftYawButtonIsDown, RightYawButtonIsDown, UpPitchButtonIsDown, DownPitchButtonIsDown;
    public bool ForwardButtonIsDown, BackwardButtonIsDown, MoveUpButtonIsDown, MoveDownButtonIsDown;

    public Vector2 Value => _value;

    protected override void Start()
    {
        var knob = KnobRect;
        if (knob != null)
        {
            knob.AnchoredPosition = Vector2.zero;
            _startPos = knob.ScreenRect.center;
        }
        _value = Vector2.zero;
        if (_stick == null) return;
        _stick.onStickDown.AddListener(_ => _down = true);
        _stick.onStickUp.AddListener(_ =>
        {
            _down = false;
            if (KnobRect is { } rt) rt.AnchoredPosition = Vector2.zero;
        });
    }

    protected override void Update() => Track(Input.MousePosition);

    /// <summary>One frame of the stick with the pointer at <paramref name="pointer"/> (screen pixels).</summary>
    public void Track(Vector2 pointer)
    {
        if (!_down)
        {
            _value = Vector2.zero;
            return;
        }
        var d = pointer - _startPos;
        var knobAt = d.sqrMagnitude < _radius * _radius ? pointer : _startPos + d.normalized * _radius;
        PlaceKnob(knobAt);
        _value = new Vector2(2f * Maths.InverseLerp(-_radius, _radius, d.x) - 1f, 2f * Maths.InverseLerp(-_radius, _radius, d.y) - 1f);
    }

    /// <summary>The knob's screen point (pixels).</summary>
    public Vector2 KnobScreenPosition => KnobRect?.ScreenRect.center ?? _startPos;

    private RectTransform? KnobRect => _stick?.GetComponent<RectTransform>();

    private void PlaceKnob(Vector2 screen)
    {
        var knob = KnobRect;
        var parent = knob?.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (knob == null || parent == null) return;
        // The knob rests at anchored (0, 0): its offset from the resting point in the parent's units.
        if (parent.ScreenPointToLocalPoint(screen, out var local) && parent.ScreenPointToLocalPoint(_startPos, out var rest))
            knob.AnchoredPosition = local - rest;
    }

    public void LeftYawButtonDown(bool down) => LeftYawButtonIsDown = down;
    public void RightYawButtonDown(bool down) => RightYawButtonIsDown = down;
    public void UpPitchButtonDown(bool down) => UpPitchButtonIsDown = down;
    public void DownPitchButtonDown(bool down) => DownPitchButtonIsDown = down;
    public void ForwardButtonDown(bool down) => ForwardButtonIsDown = down;
    public void BackwardButtonDown(bool down) => BackwardButtonIsDown = down;
    public void MoveUpButtonDown(bool down) => MoveUpButtonIsDown = down;
    public void MoveDownButtonDown(bool down) => MoveDownButtonIsDown = down;
}
