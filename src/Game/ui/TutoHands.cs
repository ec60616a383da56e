using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The tutorial's hands on the HUD. The gesture hand under <see cref="TutoHandRoot"/> draws a figure of eight
/// ("Infinity"), swipes side to side ("Horizontal") or drags down ("Vertical") on its own clock, whatever the other hand
/// does; <see cref="Hand"/> taps twice over a pulsing ring ("TapTap") or taps the button it was put on ("Tap"), moved
/// by the state their animator plays. The tutorial manager shows and hides them. Outside the mini-games the figure of
/// eight, which tells how to steer, waits while the farmer cannot move; no hand is drawn over a pop-up that does not
/// hold its button.
/// </summary>
public class TutoHands : Behaviour
{
    [Content(Required = true)]
    public SceneObject? TutoHandRoot;
    /// <summary>The gesture hand, inside the root.</summary>
    [Content(Required = true)]
    public RectTransform? Gesture;
    /// <summary>The tapping hand, also the UI hand; its pivot is the fingertip.</summary>
    [Content(Required = true)]
    public SceneObject? Hand;
    [Content(Required = true)]
    public SceneObject? TapFeedback;
    /// <summary>Canvas units of the gesture's sweep.</summary>
    [Content]
    public float Sweep = 170f;

    private Animator? _animator;
    private CanvasGroup? _group;
    private CanvasGroup? _handGroup;
    private Vector2 _handPoint;
    // Where the double tap plays: the ring's own place, wherever the UI hand was put last.
    private Vector2 _tapTapPoint;

    public Vector2 HandPoint => _handPoint;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _group = GetComponent<CanvasGroup>();
        _handGroup = Hand?.GetComponent<CanvasGroup>();
        if (Hand != null) _handPoint = RectTransform.Of(Hand).AnchoredPosition;
        _tapTapPoint = TapFeedback != null ? RectTransform.Of(TapFeedback).AnchoredPosition : _handPoint;
    }

    /// <summary>Puts the hand's fingertip on a screen point (pixels, y up).</summary>
    public void PlaceHand(Vector2 screenPoint)
    {
        if (Hand == null) return;
        var rect = RectTransform.Of(Hand);
        var parent = rect.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (parent == null || !parent.ScreenPointToLocalPoint(screenPoint, out var local)) return;
        // The parent's rectangle is centred on its pivot, where the hand is anchored.
        _handPoint = local;
        rect.AnchoredPosition = local;
    }

    /// <summary>The UI hand was put on a HUD element that is not on screen now.</summary>
    public bool IsUIHandTargetHidden =>
        TutoManager.Instance?.UIHandTarget is { } target && (!target.IsAlive || !target.SceneObject.ActiveInHierarchy);

    /// <summary>The seconds of one round of each gesture.</summary>
    public static float GesturePeriod(TutoState state) => state switch
    {
        TutoState.Infinity => 2.4f,
        TutoState.Horizontal => 1.2f,
        TutoState.Vertical => 1.3f,
        _ => 1f,
    };

    private float _gestureTime;

    /// <summary>The gesture starts its round again (the tutorial manager calls it when it shows one).</summary>
    public void RestartGesture() => _gestureTime = 0f;

    protected override void LateUpdate()
    {
        var tuto = TutoManager.Instance;
        var ui = UIController.Instance;
        // The hands point at the farm and its buttons, which the open mini-map covers: they wait under it.
        if (_group != null) _group.Alpha = MiniMapController.Instance?.IsActive == true ? 0f : 1f;
        // The UI hand taps a button: while that button is hidden (the tool box during the boost show) or a pop-up
        // other than its own covers it, it would point at nothing, so it waits.
        if (_handGroup != null)
            _handGroup.Alpha = IsUIHandTargetHidden || ui?.IsCoveredByPopUp(tuto?.UIHandTarget?.SceneObject) == true ? 0f : 1f;

        var gestureState = tuto?.CurrentTutoState ?? TutoState.None;
        bool gesture = TutoManager.IsGesture(gestureState) && TutoHandRoot != null && TutoHandRoot.ActiveInHierarchy
                       && (gestureState != TutoState.Infinity || FarmerCanSteer()) && ui?.IsCoveredByPopUp(null) != true;
        if (Gesture != null && Gesture.SceneObject.ActiveSelf != gesture) Gesture.SceneObject.SetActive(gesture);
        if (gesture)
        {
            _gestureTime += GameTime.UnscaledDeltaTime;
            float g = _gestureTime / GesturePeriod(gestureState);
            PoseGesture(gestureState, g - MathF.Floor(g));
        }

        if (_animator == null || !_animator.Enabled) return;
        var state = _animator.GetCurrentStateInfo(0);
        float t = state.NormalizedTime - MathF.Floor(state.NormalizedTime);
        switch (state.Name)
        {
            case nameof(TutoState.TapTap):
                Tap(t * 2f - MathF.Floor(t * 2f), _tapTapPoint, feedback: true);
                break;
            case TutoManager.UIHandState:
                Tap(t, _handPoint, feedback: false);
                break;
        }
    }

    /// <summary>
    /// The figure of eight shows how to steer: outside the mini-games (whose swipe it also draws) only while the farmer
    /// may move, not during the boost show or a frozen moment.
    /// </summary>
    private static bool FarmerCanSteer()
    {
        var controller = GameController.Instance;
        if (controller == null || controller.IsInMiniGame) return true;
        var farmer = controller.Player;
        return farmer == null || (farmer.MovementAllowed && !farmer.IsFrozen);
    }

    private void PoseGesture(TutoState state, float t)
    {
        float turn = t * MathF.PI * 2f;
        switch (state)
        {
            case TutoState.Infinity:
                // A lemniscate: once round both loops per cycle.
                Pose(Gesture, new Vector2(MathF.Sin(turn) * Sweep, MathF.Sin(turn * 2f) * Sweep * 0.35f), 1f, -12f * MathF.Cos(turn));
                break;
            case TutoState.Horizontal:
                Pose(Gesture, new Vector2(MathF.Sin(turn) * Sweep, 0f), 1f, -20f * MathF.Sin(turn));
                break;
            case TutoState.Vertical:
                {
                    // Down with the finger pressed, back up lifted.
                    float down = t < 0.7f ? Ease(t / 0.7f) : 1f - Ease((t - 0.7f) / 0.3f);
                    float press = t < 0.7f ? 0.92f : 1f;
                    Pose(Gesture, new Vector2(0f, Sweep * 0.6f - down * Sweep * 1.2f), press, 0f);
                    break;
                }
        }
    }

    // One tap: the hand comes down onto its point and lifts again; the ring grows and fades from the touch.
    private void Tap(float t, Vector2 point, bool feedback)
    {
        if (Hand == null) return;
        float press = t < 0.35f ? Ease(t / 0.35f) : t < 0.55f ? 1f : 1f - Ease((t - 0.55f) / 0.45f);
        var rect = RectTransform.Of(Hand);
        rect.AnchoredPosition = point + new Vector2(18f, -40f) * (1f - press);
        rect.LocalScale = Vector2.one * (1.08f - 0.16f * press);
        if (!feedback || TapFeedback == null) return;
        var ring = RectTransform.Of(TapFeedback);
        float grow = t < 0.35f ? 0f : (t - 0.35f) / 0.65f;
        ring.AnchoredPosition = point;
        ring.LocalScale = Vector2.one * (0.4f + grow * 1.1f);
        if (TapFeedback.GetComponent<Image>() is { } image)
        {
            var c = image.Color;
            image.Color = new Color(c.r, c.g, c.b, t < 0.35f ? 0f : 1f - grow);
        }
    }

    private static void Pose(RectTransform? rect, Vector2 position, float scale, float degrees)
    {
        if (rect == null) return;
        rect.AnchoredPosition = position;
        rect.LocalScale = Vector2.one * scale;
        rect.Rotation = degrees;
    }

    private static float Ease(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
