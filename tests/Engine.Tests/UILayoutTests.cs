/*
 * Checks the UI layout from the outside: it builds small canvases, then compares rectangles in
 * screen pixels, y up, with numbers worked out by hand. The base class constructor sets the shared
 * screen size to 1080 x 1920, and xUnit makes a new instance for each test case, so a test that
 * changes the size doesn't pass it on to the next. Box and Rect hang rectangles under a canvas or
 * another rectangle, and the checks read ScreenRect. Tests of layout groups and drawn graphics
 * first call UIRenderList.Shared.Build and look at the result afterwards.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class UILayoutTests : UITestScene
{
    // Expected screen rects (x, y, width, height in pixels, y up) of five rectangles on a canvas made for 1080 x 1920:
    // A centred 200 x 100; B top-left 300 x 80 at (20, -30); C a bottom bar across with 20 margins, 200 high;
    // D the whole canvas less 50 on every side; E a 50 x 50 square hung off B's right edge.
    public static TheoryData<int, int, float, float[][]> Cases => new()
    {
        { 540, 960, 0f, [[220, 455, 100, 50], [10, 905, 150, 40], [10, 0, 520, 100], [25, 25, 490, 910], [165, 912.5f, 25, 25]] },
        { 540, 960, 1f, [[220, 455, 100, 50], [10, 905, 150, 40], [10, 0, 520, 100], [25, 25, 490, 910], [165, 912.5f, 25, 25]] },
        { 1080, 1920, 0.5f, [[440, 910, 200, 100], [20, 1810, 300, 80], [20, 0, 1040, 200], [50, 50, 980, 1820], [330, 1825, 50, 50]] },
        { 1080, 2400, 0f, [[440, 1150, 200, 100], [20, 2290, 300, 80], [20, 0, 1040, 200], [50, 50, 980, 2300], [330, 2305, 50, 50]] },
        { 1080, 2400, 1f, [[415, 1137.5f, 250, 125], [25, 2262.5f, 375, 100], [25, 0, 1030, 250], [62.5f, 62.5f, 955, 2275], [412.5f, 2281.25f, 62.5f, 62.5f]] },
        { 1080, 2400, 0.5f, [[428.197f, 1144.098f, 223.607f, 111.803f], [22.361f, 2277.016f, 335.41f, 89.443f], [22.361f, 0, 1035.279f, 223.607f], [55.902f, 55.902f, 968.197f, 2288.197f], [368.951f, 2293.787f, 55.902f, 55.902f]] },
    };

    /// <summary>
    /// The expected numbers follow from a scale of (width / 1080)^(1 - match) * (height /
    /// 1920)^match. At 1080 x 2400 that is 1 for match 0, 1.25 for match 1 and the square root of
    /// 1.25, about 1.118, for match 0.5, so A's 200 units become 223.607 pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Rect_transforms_give_the_screen_rects_of_their_anchors_pivots_and_scaler(int width, int height, float match, float[][] expected)
    {
        Screen.Width = width;
        Screen.Height = height;
        var canvas = MakeCanvas(match).SceneObject;
        var a = Box(canvas, "A", Vector2.zero, new Vector2(200, 100));
        var b = Rect(canvas, "B", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -30), new Vector2(300, 80));
        // Where the anchors differ on an axis, the size is added to the anchored span: 1080 - 40
        // gives the 1040 width, while the equal y anchors leave 200 as the height.
        var c = Rect(canvas, "C", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.zero, new Vector2(-40, 200));
        var d = Rect(canvas, "D", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(-100, -100));
        // E's parent is B, so it starts from B's right edge: 20 + 300 + 10 = 330, with its middle
        // at B's middle, 1850, and its bottom at 1825.
        var e = Rect(b.SceneObject, "E", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(50, 50));
        var rects = new[] { a, b, c, d, e };
        for (int i = 0; i < rects.Length; i++)
        {
            Rect r = rects[i].ScreenRect;
            Assert.True(Near(r, expected[i]), $"{rects[i].Name} at {width}x{height} match {match}: {r}, expected ({string.Join(", ", expected[i])})");
        }
    }

    /// <summary>
    /// The table holds values rounded to three decimals, so the comparison allows a hundredth of a
    /// pixel.
    /// </summary>
    private static bool Near(Rect r, float[] e) =>
        MathF.Abs(r.x - e[0]) < 0.01f && MathF.Abs(r.y - e[1]) < 0.01f && MathF.Abs(r.width - e[2]) < 0.01f && MathF.Abs(r.height - e[3]) < 0.01f;

    /// <summary>
    /// The child's rect is read before each change, so a value kept from the earlier read would
    /// fail the next check.
    /// </summary>
    [Fact]
    public void Screen_size_changes_and_parent_moves_reach_cached_rects()
    {
        var canvas = MakeCanvas().SceneObject;
        var panel = Box(canvas, "Panel", Vector2.zero, new Vector2(400, 400));
        var child = Box(panel.SceneObject, "Child", new Vector2(100, 0), new Vector2(50, 50));
        Assert.Equal(new Vector2(640, 960), child.ScreenRect.center);
        panel.AnchoredPosition = new Vector2(0, 100);
        Assert.Equal(new Vector2(640, 1060), child.ScreenRect.center);
        Screen.Width = 540; Screen.Height = 960;
        Assert.Equal(new Vector2(320, 530), child.ScreenRect.center);
        panel.LocalScale = new Vector2(2, 2);
        // The panel's centre is at x 270 on the halved screen. The child's offset is 100 * 2 * 0.5
        // = 100, giving 370, and its width is 50 * 2 * 0.5 = 50.
        Assert.Equal(new Vector2(370, 530), child.ScreenRect.center);
        Assert.Equal(50f, child.ScreenRect.width, 3);
    }

    [Fact]
    public void A_screen_point_maps_into_a_rotated_and_scaled_rect()
    {
        var canvas = MakeCanvas().SceneObject;
        var box = Box(canvas, "Box", new Vector2(100, 0), new Vector2(200, 100));
        box.Rotation = 90f;
        box.LocalScale = new Vector2(2, 2);
        // The box is centred at (640, 960). A point 40 pixels above it, turned back by 90 degrees
        // and divided by the scale of 2, is local (20, 0).
        Assert.True(box.ScreenPointToLocalPoint(new Vector2(640, 960 + 40), out var local));
        Assert.Equal(20f, local.x, 3);
        Assert.Equal(0f, local.y, 3);
        // Turned and doubled, the box covers 200 x 400 pixels, so 190 up is inside and 150 to the
        // right is outside. Without the rotation both answers would be reversed.
        Assert.True(box.ContainsScreenPoint(new Vector2(640, 960 + 190)));
        Assert.False(box.ContainsScreenPoint(new Vector2(640 + 150, 960)));
    }

    [Fact]
    public void Layout_groups_stack_children_with_padding_and_spacing_and_can_fit_them()
    {
        var canvas = MakeCanvas().SceneObject;
        var column = Rect(canvas, "Column", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.zero, new Vector2(300, 10));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 20);
        group.Spacing = 5;
        group.FitContent = true;
        group.ControlChildCrossSize = true;
        var items = Enumerable.Range(0, 3).Select(i => Box(column.SceneObject, $"Item{i}", Vector2.zero, new Vector2(50, 40 + i * 10))).ToList();
        // An inactive child must take no room: counted, its 999 and one more spacing would show in
        // the column's height.
        var hidden = Box(column.SceneObject, "Hidden", Vector2.zero, new Vector2(50, 999));
        hidden.SceneObject.SetActive(false);
        UIRenderList.Shared.Build();

        Assert.Equal(20 + 40 + 5 + 50 + 5 + 60 + 20, column.Rect.height, 3);
        // The top-left pivot keeps the column's top at 1920 while its height grows from 10 to 200.
        // The width of 280 is 300 less the side padding, replacing the item's own 50.
        Assert.Equal(new Rect(10, 1920 - 20 - 40, 280, 40), Round(items[0].ScreenRect));
        Assert.Equal(new Rect(10, 1920 - 65 - 50, 280, 50), Round(items[1].ScreenRect));
        Assert.Equal(new Rect(10, 1920 - 120 - 60, 280, 60), Round(items[2].ScreenRect));

        var row = Rect(canvas, "Row", Vector2.zero, Vector2.zero, Vector2.zero, Vector2.zero, new Vector2(500, 100));
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        var cells = Enumerable.Range(0, 2).Select(i => Box(row.SceneObject, $"Cell{i}", Vector2.zero, new Vector2(100, 50))).ToList();
        UIRenderList.Shared.Build();
        // The cells and their gap take 210 of 500, leaving 145 on each side; the second starts at
        // 145 + 100 + 10 = 255.
        Assert.Equal(new Rect(145, 25, 100, 50), Round(cells[0].ScreenRect));
        Assert.Equal(new Rect(255, 25, 100, 50), Round(cells[1].ScreenRect));
    }

    [Fact]
    public void Ui_templates_instantiated_under_a_root_take_their_place_in_it()
    {
        var canvas = MakeCanvas().SceneObject;
        var root = Rect(canvas, "Popups", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);
        var template = SceneObject.CreateTemplate("Gain");
        var trt = template.AddComponent<RectTransform>();
        trt.AnchorMin = trt.AnchorMax = new Vector2(1, 1);
        trt.Pivot = new Vector2(1, 1);
        trt.SizeDelta = new Vector2(200, 80);
        // NaN goes in on the template, and the copy must read 0.
        template.AddComponent<Image>().FillAmount = float.NaN;
        var copy = SceneObject.Instantiate(template, root.Transform);
        Assert.Equal(new Rect(880, 1840, 200, 80), copy.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(0f, copy.GetComponent<Image>()!.FillAmount);
        Assert.Contains(UIRenderListItems(), g => g.SceneObject == copy);
        // Iterates over an array copy, so that destroying children can't disturb the enumeration.
        foreach (var child in root.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        Frames(1);
        Assert.DoesNotContain(UIRenderListItems(), g => g.SceneObject.Name.StartsWith("Gain"));
    }

    private static List<Graphic> UIRenderListItems()
    {
        // Rebuilds first, so the result reflects the scene as it is at the call.
        UIRenderList.Shared.Build();
        return UIRenderList.Shared.Items.Select(i => i.Graphic).ToList();
    }

    /// <summary>
    /// Rounds to two decimals so that exact Rect equality isn't broken by float error.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
}
