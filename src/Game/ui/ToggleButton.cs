/*
 * State holds the switch's value, and the frame colour and checkmark position follow it. A press
 * of the button on the same object runs Toggle, which flips State at once and lets two tweens
 * catch up over 0.25 s. Start must measure the checkmark's travel before it places it, as both
 * ends are derived from that distance.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>An on/off switch whose frame recolours and whose checkmark slides between its two ends.</summary>
public class ToggleButton : Behaviour
{
    public const float AnimationSeconds = 0.25f;

    public Color Active = Color.green;
    public Color Desactive = Color.grey;
    public Image? Frame;
    public RectTransform? Checkmark;
    public bool State;

    private float maxPosCheckmark;
    private TweenHandle _frameTween;
    private TweenHandle _checkmarkTween;

    public float MaxPosCheckmark => maxPosCheckmark;

    protected override void Awake()
    {
        var button = GetComponent<CustomButton>();
        if (button != null) button.OnButtonClicked += Toggle;
    }

    protected override void Start()
    {
        // The absolute value lets the checkmark be laid out at either end: x = -30 or 30 both give
        // ends at -30 and 30.
        if (Checkmark != null) maxPosCheckmark = MathF.Abs(Checkmark.AnchoredPosition.x);
        SetState(State, true);
    }

    /// <summary>Bound to the switch's press.</summary>
    public void Toggle()
    {
        // Running tweens are stopped first, otherwise a quick second press would leave two of them
        // pulling the same colour and position.
        _frameTween.Kill();
        _checkmarkTween.Kill();
        State = !State;
        if (Frame != null)
        {
            var frame = Frame;
            _frameTween = Tweens.To(() => frame.Color, c => frame.Color = c, State ? Active : Desactive, AnimationSeconds).SetTarget(frame);
        }
        if (Checkmark != null)
        {
            var check = Checkmark;
            _checkmarkTween = Tweens.ToAxis(() => check.AnchoredPosition, p => check.AnchoredPosition = p,
                State ? maxPosCheckmark : -maxPosCheckmark, 0, AnimationSeconds).SetTarget(check).SetLink(check);
        }
    }

    public void SetState(bool state, bool instant)
    {
        if (!instant)
        {
            // Setting the opposite value first makes Toggle land on the wanted one: for true,
            // State becomes false and Toggle turns it to true.
            State = !state;
            Toggle();
            return;
        }
        State = state;
        if (Frame != null) Frame.Color = state ? Active : Desactive;
        if (Checkmark != null) Checkmark.AnchoredPosition = new Vector2(state ? maxPosCheckmark : -maxPosCheckmark, 0f);
    }
}
