/*
 * Tracks whether a control is pressed, hovered and interactable, and shows that as a tint and a
 * scale. The pointer handlers, OnEnable, OnDisable and the Interactable setter update the state
 * and then call Refresh, which works out the whole look again. Nothing here polls, so a canvas
 * group change shows at the next such call.
 */
namespace SunnyParcels.Engine.UI;

/// <summary>
/// A control: interactable or not (and gated by canvas groups above), with colour-tint and press-scale feedback
/// on its target graphic.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _hovered;

    public bool Interactable { get => _interactable; set { _interactable = value; Refresh(); } }
    /// <summary>The graphic tinted for feedback (the object's own graphic when not set).</summary>
    public Graphic? TargetGraphic { get; set; }
    /// <summary>
    /// Setting a colour does not repaint; it shows at the next Refresh.
    /// </summary>
    public Color NormalColor { get; set; } = Color.white;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor { get; set; } = new(0.82f, 0.82f, 0.82f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.6f);
    /// <summary>Scale while pressed (1: none).</summary>
    [Content]
    public float PressedScale { get; set; } = 1f;

    public bool IsPressed => _pressed;
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && UIRenderList.GroupsAllowInteraction(SceneObject);

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        // Cleared so that a control disabled during a press does not come back pressed.
        _pressed = _hovered = false;
        Refresh();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        Refresh();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        // There is no interactable check, so a press still ends if the control was turned off
        // meanwhile.
        _pressed = false;
        Refresh();
    }

    public virtual void OnPointerEnter(PointerEventData e) { _hovered = true; Refresh(); }
    public virtual void OnPointerExit(PointerEventData e) { _hovered = false; Refresh(); }

    private void Refresh()
    {
        var graphic = TargetGraphic ?? OwnerOrNull?.GetComponent<Graphic>();
        // The owner is tested first, so SceneObject is read only when there is one.
        bool live = OwnerOrNull != null && _interactable && UIRenderList.GroupsAllowInteraction(SceneObject);
        // Disabled wins over pressed, and pressed over hovered.
        if (graphic != null) graphic.Tint = !live ? DisabledColor : _pressed ? PressedColor : _hovered ? HighlightedColor : NormalColor;
        var rt = OwnerOrNull?.GetComponent<RectTransform>();
        // Multiplies the transform's own scale: LocalScale 2 with PressedScale 0.9 draws at 1.8.
        if (rt != null) rt.FeedbackScale = _pressed && live ? PressedScale : 1f;
    }
}
