namespace SunnyParcels.Engine.UI;

/// <summary>A pressable control: click (press and release over it), and down, up, enter and exit, while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UIEvent _onClick = new(), _down = new(), _up = new(), _enter = new(), _exit = new();

    public UIEvent OnClick => _onClick;

    /// <summary>Raised after any button's click listeners have run (the game plays its click sound from it).</summary>
    public static event Action<Button>? AnyClicked;

    internal static void ResetAll() => AnyClicked = null;
    public UIEvent PointerDownEvent => _down;
    public UIEvent PointerUpEvent => _up;
    public UIEvent PointerEnterEvent => _enter;
    public UIEvent PointerExitEvent => _exit;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) PointerDownEvent.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (IsInteractable()) PointerUpEvent.Invoke();
    }

    public override void OnPointerEnter(PointerEventData e)
    {
        base.OnPointerEnter(e);
        if (IsInteractable()) PointerEnterEvent.Invoke();
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        if (IsInteractable()) PointerExitEvent.Invoke();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
        AnyClicked?.Invoke(this);
    }

    /// <summary>Clicks from code (tests, keyboard shortcuts), if interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
        AnyClicked?.Invoke(this);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // Listeners belong to whoever wired the original; a copy starts with none of its own.
        _onClick = new(); _down = new(); _up = new(); _enter = new(); _exit = new();
    }
}
