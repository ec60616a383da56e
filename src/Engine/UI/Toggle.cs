/*
 * Keeps one on/off state, mirrors it in a graphic's Enabled flag and raises an event when it
 * changes. A click goes through IsOn, whose setter stores the state before it notifies.
 */
namespace SunnyParcels.Engine.UI;

/// <summary>An on/off switch: a click flips it; <see cref="Graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private UIEvent<bool> _changed = new();

    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged => _changed;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // A listener that writes the same value back stops here instead of raising the event
            // again.
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            _changed.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Graphic != null) Graphic.Enabled = value;
    }

    protected internal override void Start()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // Listeners added to the source are not called by the clone.
        _changed = new();
    }
}
