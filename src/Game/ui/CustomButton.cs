/*
 * Turns pointer events on its object into clicks, and tints its label, images and bevel to match
 * whether it may be clicked. Setup, run from Awake, wires the event trigger; a release then
 * reaches OnClick, which raises OnButtonClicked and saves. IsClickable gates both pointer events
 * and drives Refresh, which also switches the trigger on or off.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The game's button: it reacts on release (wherever the finger is lifted), greys out when not clickable and saves the
/// game after each handled click.
/// </summary>
public class CustomButton : Behaviour
{
    public delegate void ButtonclickedDelegate();

    public bool RefreshColors = true;
    [Content]
    public Text? LabelText;
    public List<Image> imagesToDeActivate = new();
    [Content(Required = true)]
    public Image? ButtonImage;
    public Color ActiveColor = Color.white;
    public Color UnactiveColor = Color.white;
    public Color ButtonTextActiveColor = Color.black;
    public Color ButtonTextInactiveColor = Color.black;
    public Color ActiveBevelColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color UnactiveBevelColor = new(0.5f, 0.5f, 0.5f, 1f);

    protected Image? _bgImage;
    protected EventTrigger? _eventTrigger;
    private bool _IsClickable = true;

    public event ButtonclickedDelegate? OnButtonClicked;

    public bool IsClickable
    {
        get => _IsClickable;
        set
        {
            // Setting the same value again repaints nothing, so after changing a colour field
            // alone, call Refresh directly.
            if (_IsClickable == value) return;
            _IsClickable = value;
            Refresh();
        }
    }

    public bool HasListeners => OnButtonClicked != null;

    protected override void Awake() => Setup();

    protected virtual void Setup()
    {
        _bgImage = ButtonImage ?? GetComponent<Image>();
        _eventTrigger = GetComponent<EventTrigger>() ?? SceneObject.AddComponent<EventTrigger>();
        // Clearing first keeps a repeated Setup from firing OnClick twice per release, but it also
        // drops listeners that others put on this trigger.
        _eventTrigger.PointerUp.RemoveAllListeners();
        _eventTrigger.PointerDown.RemoveAllListeners();
        // The flag is tested here too: set to false before Awake, Refresh finds no trigger to
        // disable yet.
        _eventTrigger.PointerUp.AddListener(_ => { if (_IsClickable) OnClick(); });
        _eventTrigger.PointerDown.AddListener(_ => { if (_IsClickable) OnButtonDown(); });
    }

    public void Init(string label)
    {
        if (LabelText != null) LabelText.Content = label;
    }

    public virtual void Refresh()
    {
        if (RefreshColors)
        {
            var textColor = _IsClickable ? ButtonTextActiveColor : ButtonTextInactiveColor;
            if (LabelText != null) LabelText.Color = textColor;
            foreach (var image in imagesToDeActivate)
                if (image != null) image.Color = textColor;
            if (_bgImage != null)
            {
                _bgImage.Color = _IsClickable ? ActiveColor : UnactiveColor;
                var shadow = GetComponent<Shadow>();
                if (shadow != null) shadow.EffectColor = _IsClickable ? ActiveBevelColor : UnactiveBevelColor;
            }
        }
        if (_eventTrigger != null) _eventTrigger.Enabled = _IsClickable;
    }

    public virtual void OnClick()
    {
        if (OnButtonClicked != null)
        {
            // Listeners run before the save, so what they change, such as coins spent on an
            // upgrade, is included in it.
            OnButtonClicked.Invoke();
            GameManagerBase.Instance?.SaveGame();
        }
        if (ButtonImage != null) UIUtility.OnButtonClicked(ButtonImage.Transform, false);
    }

    public virtual void OnButtonDown() { }
}
