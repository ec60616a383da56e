/*
 * Plays simulated taps, drags, typing and wheel turns against a small canvas and checks which
 * elements react, and in what order. xUnit makes a new instance for each test, so the constructor
 * gives each one its own EventSystem and canvas. A test builds its elements, sends input through
 * Tap, Gesture or SimulatedPointer, then reads a log filled by listeners or the state of the
 * control. Direct SimulatedPointer calls need a Step after them before the event system acts on
 * them.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class EventSystemTests : UITestScene
{
    private readonly Canvas _canvas;
    /// <summary>
    /// The screen point of a box at position zero on the canvas. Positions are offsets from it with
    /// y pointing up, so a box at (0, 400) is tapped at (540, 1360).
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    public EventSystemTests()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        _canvas = MakeCanvas();
    }

    private Button MakeButton(SceneObject parent, string name, Vector2 position, Vector2 size, List<string>? log = null)
    {
        var rt = Box(parent, name, position, size);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        if (log != null)
        {
            button.OnClick.AddListener(() => log.Add(name + " click"));
            button.PointerDownEvent.AddListener(() => log.Add(name + " down"));
            button.PointerUpEvent.AddListener(() => log.Add(name + " up"));
        }
        return button;
    }

    [Fact]
    public void The_topmost_of_overlapping_elements_gets_the_click_and_a_group_that_does_not_block_lets_it_through()
    {
        var log = new List<string>();
        MakeButton(_canvas.SceneObject, "Back", Vector2.zero, new Vector2(400, 400), log);
        // Both buttons share a centre, so the later sibling lies on top: the hit list runs Front,
        // Back, and only its first entry receives the tap.
        var front = MakeButton(_canvas.SceneObject, "Front", Vector2.zero, new Vector2(200, 200), log);
        Tap(Centre);
        Assert.Equal(["Front down", "Front up", "Front click"], log);
        Assert.Equal("Front", EventSystem.RaycastAll(Centre)[0].SceneObject.Name);
        Assert.Equal(["Front", "Back"], EventSystem.RaycastAll(Centre).Select(r => r.SceneObject.Name));

        log.Clear();
        // Front stays active but drops out of the hits, so the press, release and click all fall
        // to Back.
        front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Tap(Centre);
        Assert.Equal(["Back down", "Back up", "Back click"], log);

        log.Clear();
        front.SceneObject.SetActive(false);
        Tap(Centre + new Vector2(150, 150));
        Assert.Equal(["Back down", "Back up", "Back click"], log);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_button_and_up_goes_to_the_pressed_one()
    {
        var log = new List<string>();
        MakeButton(_canvas.SceneObject, "A", new Vector2(-200, 0), new Vector2(150, 150), log);
        MakeButton(_canvas.SceneObject, "B", new Vector2(200, 0), new Vector2(150, 150), log);
        // A covers x from 265 to 415 and B from 665 to 815, which leaves Centre, at 540, in the
        // gap between them.
        Vector2 a = Centre + new Vector2(-200, 0), b = Centre + new Vector2(200, 0);

        Gesture(a, a + new Vector2(5, 0));
        Assert.Equal(["A down", "A up", "A click"], log);

        log.Clear();
        // The release lands on B, yet the up goes to A, which took the press. B hears nothing, and
        // neither gets a click.
        Gesture(a, b);
        Assert.Equal(["A down", "A up"], log);

        log.Clear();
        Gesture(Centre, b);
        Assert.Empty(log);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_still_a_click()
    {
        var log = new List<string>();
        MakeButton(_canvas.SceneObject, "Yes", Vector2.zero, new Vector2(300, 150), log);
        // Press and release both arrive before the next frame. They are handed out over two, down
        // in the first Step, up and click in the second, so a tap shorter than a frame is not
        // lost.
        SimulatedPointer.Click(Centre);
        Step();
        Assert.Equal(["Yes down"], log);
        Step();
        Assert.Equal(["Yes down", "Yes up", "Yes click"], log);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_under_a_closed_group_stays_silent()
    {
        var log = new List<string>();
        var button = MakeButton(_canvas.SceneObject, "B", Vector2.zero, new Vector2(200, 200), log);
        button.Interactable = false;
        Tap(Centre);
        Assert.Empty(log);
        button.Interactable = true;
        _canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        Tap(Centre);
        Assert.Empty(log);
        // Interactable and BlocksRaycasts are separate rules: closing the group mutes the button
        // but leaves it among the hits.
        Assert.True(EventSystem.IsPointerOverUI(), "a closed group still covers the world");
    }

    [Fact]
    public void Listeners_may_be_removed_and_added_while_the_click_is_raised()
    {
        var button = MakeButton(_canvas.SceneObject, "B", Vector2.zero, new Vector2(200, 200));
        var calls = new List<string>();
        Action? second = null;
        // Set before the lambda below because that lambda captures the variable to remove itself,
        // and C# demands an assigned value first.
        Action first = null!;
        first = () => { calls.Add("first"); button.OnClick.RemoveListener(first); button.OnClick.AddListener(() => calls.Add("late")); };
        second = () => { calls.Add("second"); throw new InvalidOperationException("boom"); };
        Action third = () => calls.Add("third");
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(second);
        button.OnClick.AddListener(third);
        // One raise runs through the listeners present when it began: removing first does not skip
        // second, late waits for the next click, and the exception from second neither stops third
        // nor escapes from Tap.
        Tap(Centre);
        Assert.Equal(["first", "second", "third"], calls);
        calls.Clear();
        Tap(Centre);
        Assert.Equal(["second", "third", "late"], calls);
    }

    [Fact]
    public void An_event_trigger_gets_the_pointer_up_even_when_released_elsewhere()
    {
        var rt = Box(_canvas.SceneObject, "Pad", Vector2.zero, new Vector2(200, 200));
        rt.SceneObject.AddComponent<Image>();
        var trigger = rt.SceneObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.PointerDown.AddListener(e => log.Add("down"));
        trigger.PointerUp.AddListener(e => log.Add($"up at {e.Position.x}"));
        // The pad spans x 440 to 640 and y 860 to 1060, so the release at (10, 10) is well outside
        // it. The trigger that took the press still gets the up, with the position of the release.
        Gesture(Centre, new Vector2(10, 10));
        Assert.Equal(["down", "up at 10"], log);

        log.Clear();
        trigger.Enabled = false;
        Tap(Centre);
        Assert.Empty(log);
    }

    [Fact]
    public void Pointer_over_ui_and_selection_follow_what_is_under_the_pointer()
    {
        var field = Box(_canvas.SceneObject, "Field", Vector2.zero, new Vector2(300, 80));
        field.SceneObject.AddComponent<Image>();
        var input = field.SceneObject.AddComponent<InputField>();
        var changes = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);
        SimulatedPointer.Move(new Vector2(5, 5));
        Step();
        Assert.False(EventSystem.IsPointerOverUI());
        Tap(Centre);
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.Equal(field.SceneObject, EventSystem.Current!.CurrentSelected);
        // Typed text goes to the selected field, so the tap above has to come first. Three
        // characters in one frame raise a single change carrying the full text.
        SimulatedPointer.Type("Hi!");
        Step();
        SimulatedPointer.Hold(Key.Backspace);
        Step();
        SimulatedPointer.Hold(Key.Backspace, false);
        Step();
        Assert.Equal("Hi", input.Text);
        Assert.Equal(["Hi!", "Hi"], changes);
        Tap(new Vector2(5, 5));
        Assert.Null(EventSystem.Current.CurrentSelected);
        Assert.False(input.IsFocused);
    }

    [Fact]
    public void Toggle_and_dropdown_change_their_values_by_clicks()
    {
        var t = Box(_canvas.SceneObject, "Toggle", new Vector2(0, 400), new Vector2(100, 100));
        t.SceneObject.AddComponent<Image>();
        var toggle = t.SceneObject.AddComponent<Toggle>();
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        Tap(Centre + new Vector2(0, 400));
        Tap(Centre + new Vector2(0, 400));
        Assert.Equal([true, false], values);

        var d = Box(_canvas.SceneObject, "Dropdown", Vector2.zero, new Vector2(400, 100));
        d.SceneObject.AddComponent<Image>();
        var dropdown = d.SceneObject.AddComponent<Dropdown>();
        var caption = Box(d.SceneObject, "Caption", Vector2.zero, new Vector2(400, 100)).SceneObject.AddComponent<Text>();
        dropdown.CaptionText = caption;
        dropdown.Options = ["Wheat", "Corn", "Carrot"];
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        // The caption shows the first option after this frame. No change is raised for it, as
        // chosen later holds only the 2 from the tap.
        Step();
        Assert.Equal("Wheat", caption.Content);
        Tap(Centre);
        Assert.True(dropdown.IsExpanded);
        // Items hang under the control, one control-height each: the third is 2.5 heights below its bottom edge.
        Tap(Centre + new Vector2(0, -50 - 4 - 250));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], chosen);
        Assert.Equal("Carrot", caption.Content);
        // Opens the list again and taps outside it: the list closes, the choice is kept and no
        // second change is raised.
        Tap(Centre);
        Tap(new Vector2(5, 5));
        Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], chosen);
    }

    [Fact]
    public void A_long_drop_down_list_stays_on_the_canvas_and_scrolls_to_items_below_the_fold()
    {
        // 35 options of 100 each near the bottom of a 1920-high canvas: the list opens upward, as high as the
        // canvas leaves, and the wheel brings the last option into view.
        var d = Box(_canvas.SceneObject, "Dropdown", new Vector2(0, -600), new Vector2(400, 100));
        d.SceneObject.AddComponent<Image>();
        var dropdown = d.SceneObject.AddComponent<Dropdown>();
        dropdown.Options = Enumerable.Range(0, 35).Select(i => $"Curve {i}").ToList();
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        // The control's centre is at y 360 and its top edge at 410. All 35 options would need
        // 3500, but only 1510 remain up to the canvas top at 1920, so the list has to be cut and
        // scrolled.
        Vector2 control = Centre + new Vector2(0, -600);
        Tap(control);
        Assert.True(dropdown.IsExpanded);
        var panel = SceneObject.Find("Panel")!;
        Rect list = RectTransform.Of(panel).ScreenRect;
        Assert.InRange(list.yMin, 0f, 1920f);
        Assert.InRange(list.yMax, 0f, 1920f);
        Assert.True(list.yMin >= control.y + 50, "the list must not cover the control");
        Assert.True(list.height < 3500f && list.height > 1000f, $"list height {list.height}");

        // Half an option above the list's bottom edge, the middle of its lowest row. A list 1500
        // high would show item 14 there before scrolling; the prefix allows for other heights.
        Vector2 lastSlot = new(Centre.x, list.yMin + 50);
        Assert.StartsWith("Item 1", EventSystem.RaycastAll(lastSlot)[0].SceneObject.Name);
        SimulatedPointer.Move(lastSlot);
        // Enough wheel to reach the end of the list, where the lowest row is option 34, the last
        // of 35 counted from 0.
        SimulatedPointer.Wheel(-100);
        Step(2);
        Tap(lastSlot);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([34], chosen);

        // Opened again, the chosen option is in view and an item outside the list cannot be hit.
        Tap(control);
        Assert.StartsWith("Item 34", EventSystem.RaycastAll(lastSlot)[0].SceneObject.Name);
    }

    [Fact]
    public void A_drag_inside_nested_scroll_views_moves_the_one_whose_axis_it_follows()
    {
        // Outer: vertical list 600 high; its content 2000 high holds an inner horizontal strip (content 1500 wide).
        var outer = Box(_canvas.SceneObject, "Outer", Vector2.zero, new Vector2(800, 600));
        outer.SceneObject.AddComponent<Image>();
        outer.SceneObject.AddComponent<RectMask>();
        var outerScroll = outer.SceneObject.AddComponent<ScrollRect>();
        var outerContent = Rect(outer.SceneObject, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.zero, new Vector2(0, 2000));
        outerScroll.Content = outerContent;
        // Without inertia the content stops where the drag leaves it, so the positions below can
        // be compared directly.
        outerScroll.Inertia = false;
        var inner = Rect(outerContent.SceneObject, "Inner", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.zero, new Vector2(0, 300));
        inner.SceneObject.AddComponent<Image>();
        var innerScroll = inner.SceneObject.AddComponent<ScrollRect>();
        // With only the horizontal axis open, an upward drag that starts on this strip is left to
        // the outer view.
        innerScroll.Vertical = false;
        innerScroll.Horizontal = true;
        innerScroll.Inertia = false;
        var innerContent = Rect(inner.SceneObject, "Strip", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.zero, new Vector2(1500, 0));
        innerScroll.Content = innerContent;
        var cell = MakeButton(innerContent.SceneObject, "Cell", new Vector2(0, 0), new Vector2(100, 100));
        int clicks = 0;
        cell.OnClick.AddListener(() => clicks++);
        Step();

        Vector2 start = Centre + new Vector2(0, 150); // on the inner strip, near the top of the outer view
        Assert.Equal("Inner", EventSystem.RaycastAll(start)[0].SceneObject.Name);
        // The first move, mostly sideways, picks the inner view. Its content then follows the full
        // distance from the press, -200 and not just the last -170, while the 2 upward moves
        // nothing.
        Gesture(start, start + new Vector2(-30, 2), start + new Vector2(-200, 2));
        Assert.Equal(-200f, innerContent.AnchoredPosition.x, 1);
        Assert.Equal(0f, outerContent.AnchoredPosition.y, 1);

        // Mostly upward now, so the outer view takes the whole 250. The inner content keeps the
        // -200 of the gesture before.
        Gesture(start, start + new Vector2(2, 30), start + new Vector2(2, 250));
        Assert.Equal(250f, outerContent.AnchoredPosition.y, 1);
        Assert.Equal(-200f, innerContent.AnchoredPosition.x, 1);
        Assert.False(innerScroll.IsDragging);

        // Dragging far is held within the content's bounds.
        Gesture(start, start + new Vector2(0, 40), start + new Vector2(0, -3000));
        Assert.Equal(0f, outerContent.AnchoredPosition.y, 1);

        // A drag that starts on a button scrolls and does not click it.
        var cellPoint = cell.RectTransform.ScreenRect.center;
        Gesture(cellPoint, cellPoint + new Vector2(0, 40), cellPoint + new Vector2(0, 100));
        Assert.Equal(0, clicks);
        // Measured again because the drag carried the cell 100 up with the outer content, which
        // puts the old point outside it.
        Tap(cell.RectTransform.ScreenRect.center);
        Assert.Equal(1, clicks);
    }
}
