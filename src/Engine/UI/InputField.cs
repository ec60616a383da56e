/*
 * Builds a string from the characters typed each frame and mirrors it to the text and placeholder
 * graphics. Selection sets the focus, Update edits while it lasts, and OnDeselect ends the edit.
 * Edits go through the Text setter, which applies the limit and raises OnValueChanged.
 */
namespace SunnyParcels.Engine.UI;

/// <summary>
/// A one-line text entry: pressing it selects it; while selected, typed characters (<see cref="Input.TypedCharacters"/>)
/// are added, Backspace removes the last one and Enter ends the edit. Shows its text in <see cref="TextComponent"/>
/// and <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    private UIEvent<string> _changed = new(), _ended = new();

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public UIEvent<string> OnValueChanged => _changed;
    public UIEvent<string> OnEndEdit => _ended;
    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            string v = value ?? "";
            // A limit of 3 turns "abcd" into "abc"; zero or less means no limit. Cutting before
            // the comparison keeps typing into a full field from raising an event.
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == _text) return;
            _text = v;
            Show();
            _changed.Invoke(v);
        }
    }

    public void OnSelect(PointerEventData e)
    {
        if (IsInteractable()) IsFocused = true;
        Show();
    }

    public void OnDeselect(PointerEventData e)
    {
        // Without this check a second deselect would raise OnEndEdit again.
        if (!IsFocused) return;
        IsFocused = false;
        Show();
        _ended.Invoke(_text);
    }

    protected internal override void Start() => Show();

    protected internal override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { IsFocused = false; Show(); return; }
        string t = _text;
        foreach (char c in Input.TypedCharacters)
            if (!char.IsControl(c)) t += c;
        // Applied after this frame's characters, so "ab" plus a typed "c" ends as "ab".
        if (Input.GetKeyDown(Key.Backspace) && t.Length > 0) t = t[..^1];
        Text = t;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape))
        {
            if (EventSystem.Current?.CurrentSelected == SceneObject) EventSystem.Current.ClearSelection();
            else OnDeselect(EventSystem.Current?.Pointer ?? new PointerEventData());
        }
        Show();
    }

    private void Show()
    {
        if (TextComponent != null)
        {
            // Blinks every half second of unscaled time: 0.3 s gives 0, shown; 0.7 s gives 1,
            // hidden.
            bool caret = IsFocused && (int)(GameTime.UnscaledTime * 2f) % 2 == 0;
            TextComponent.Content = caret ? _text + "|" : _text;
        }
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // New events keep listeners added to the clone off the source.
        _changed = new();
        _ended = new();
    }
}
