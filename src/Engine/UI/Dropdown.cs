/*
 * Keeps a chosen index into Options and builds a pop-up list for picking another. A click toggles
 * between Show and Hide: Show creates the list anew under an enclosing canvas and Hide destroys
 * it, so changes to Options while it is open appear only at the next opening. An item's click goes
 * through the Value setter, which updates the caption and notifies listeners, and then closes the
 * list. The _list field ties these steps together by telling whether a list is open.
 */
namespace SunnyParcels.Engine.UI;

/// <summary>
/// A choice among <see cref="Options"/>: the caption shows the chosen one; a click opens a list over the canvas
/// (a click outside closes it) that scrolls when it would not fit on the canvas; choosing an item sets <see cref="Value"/> and raises <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Stays at zero or above but can point past the end after Options shrinks, since only the
    /// setters clamp it.
    /// </summary>
    private int _value;
    private UIEvent<int> _changed = new();
    private SceneObject? _list;
    private const float Gap = 4f;
    private const float Margin = 8f;

    public List<string> Options { get; set; } = new();
    public Text? CaptionText { get; set; }
    public Sprite? ListSprite { get; set; }
    public Color ListColor { get; set; } = Color.white;
    public Color ItemTextColor { get; set; } = new(0.25f, 0.2f, 0.15f, 1f);
    public UIEvent<int> OnValueChanged => _changed;
    public bool IsExpanded => _list != null && _list.IsAlive;

    public int Value
    {
        get => _value;
        set
        {
            // With three options, 7 becomes 2; with none, any index becomes 0, which also avoids
            // Math.Clamp throwing on a maximum of -1.
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value) { RefreshShownValue(); return; }
            _value = v;
            RefreshShownValue();
            _changed.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int value)
    {
        _value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // A stale index beyond the options shows an empty caption instead of throwing.
        if (CaptionText != null) CaptionText.Content = _value < Options.Count ? Options[_value] : "";
    }

    protected internal override void Start() => RefreshShownValue();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options under the control (over it when there is more room above).</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return;
        for (var t = canvas.Transform; t.Parent != null && t.Parent.SceneObject.GetComponent<Canvas>() != null; t = t.Parent) canvas = t.Parent.SceneObject.GetComponent<Canvas>()!;
        var root = canvas.RectTransform;

        _list = new SceneObject("Dropdown List");
        _list.Transform.SetParent(root.Transform, false);
        RectTransform.Of(_list).Stretch();
        // Stretched over the canvas, this clear image catches clicks outside the panel, and the
        // button beside it turns them into Hide.
        var blocker = _list.AddComponent<Image>();
        blocker.Color = Color.clear;
        _list.AddComponent<Button>().OnClick.AddListener(Hide);

        var mine = RectTransform;
        Span<Vector2> corners = stackalloc Vector2[4];
        mine.GetScreenCorners(corners);
        // Going through screen points puts the control's corners in the root's units, whatever
        // lies between them in the hierarchy.
        root.ScreenPointToLocalPoint(corners[0], out var bottomLeft);
        root.ScreenPointToLocalPoint(corners[1], out var topLeft);
        root.ScreenPointToLocalPoint(corners[3], out var bottomRight);
        float itemHeight = mine.Rect.height;
        float width = bottomRight.x - bottomLeft.x;
        float full = itemHeight * Options.Count;
        // The list opens below the control, or above it when there is more room there, and no taller than the
        // canvas leaves on that side: a long list scrolls inside it.
        Rect screen = root.Rect;
        float below = bottomLeft.y - Gap - (screen.yMin + Margin);
        float above = screen.yMax - Margin - (topLeft.y + Gap);
        bool downward = full <= below || below >= above;
        // With 60-unit rows and ten options, full is 600; given 200 below and 500 above, the list
        // opens upward at 500. The inner Max keeps at least one row when neither side has room.
        float height = Math.Min(full, Math.Max(downward ? below : above, itemHeight));

        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(_list.Transform, false);
        var prt = RectTransform.Of(panel);
        // The pivot sits on the edge facing the control, so the panel's height extends away from
        // it.
        prt.Pivot = downward ? new Vector2(0f, 1f) : Vector2.zero;
        prt.AnchoredPosition = downward ? bottomLeft + new Vector2(0f, -Gap) : topLeft + new Vector2(0f, Gap);
        prt.SizeDelta = new Vector2(width, height);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = ListSprite;
        panelImage.Type = ListSprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        panelImage.Color = ListColor;
        panel.AddComponent<RectMask>();

        var content = new SceneObject("Content");
        content.Transform.SetParent(panel.Transform, false);
        var crt = RectTransform.Of(content);
        crt.AnchorMin = new Vector2(0f, 1f);
        crt.AnchorMax = new Vector2(1f, 1f);
        crt.Pivot = new Vector2(0.5f, 1f);
        // Pinned to the panel's top edge, the content moves up as its y offset grows. With ten
        // 60-unit rows in a 500-unit panel, option 9 asks for 320 and is clamped to 100, the
        // furthest scroll.
        crt.SizeDelta = new Vector2(0f, full);
        // The chosen item is in view when the list opens.
        crt.AnchoredPosition = new Vector2(0f, Math.Clamp((_value + 0.5f) * itemHeight - height / 2f, 0f, full - height));
        var scroll = panel.AddComponent<ScrollRect>();
        scroll.Content = crt;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.ControlChildCrossSize = true;
        for (int i = 0; i < Options.Count; i++)
        {
            // The click handler needs its own copy, because a for loop's variable is shared by the
            // closures and would hold Options.Count by the time of a click.
            int index = i;
            var item = new SceneObject($"Item {i}: {Options[i]}");
            item.Transform.SetParent(content.Transform, false);
            RectTransform.Of(item).SizeDelta = new Vector2(width, itemHeight);
            var bg = item.AddComponent<Image>();
            bg.Color = i == _value ? new Color(1f, 0.93f, 0.7f, 1f) : Color.clear;
            var button = item.AddComponent<Button>();
            // Listeners of OnValueChanged run while the list is still open, since Hide comes after
            // the assignment.
            button.OnClick.AddListener(() => { Value = index; Hide(); });
            var label = new SceneObject("Label");
            label.Transform.SetParent(item.Transform, false);
            var lrt = RectTransform.Of(label);
            lrt.Stretch();
            lrt.SizeDelta = new Vector2(-32f, 0f);
            var text = label.AddComponent<Text>();
            text.Content = Options[i];
            text.Color = ItemTextColor;
            text.FontSize = CaptionText?.FontSize ?? itemHeight * 0.45f;
            text.Alignment = TextAnchor.MiddleLeft;
        }
    }

    public void Hide()
    {
        if (_list != null && _list.IsAlive) SceneObject.Destroy(_list);
        _list = null;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The list hangs under the canvas, not under this control, so it must be closed explicitly
        // here.
        Hide();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _changed = new();
        // Clearing the reference, without destroying, leaves the source control's open list alone.
        _list = null;
        Options = new List<string>(Options);
    }
}
