/*
 * Faults gathers the active texts and buttons under the given roots, lays out each visible text
 * and compares the result with the text's box and with the buttons on screen. InkOnScreen turns
 * the laid-out glyphs into a screen rectangle for the button check, and Path names the objects in
 * the messages. Nothing is kept between calls, so callers must bring the scene up to date first.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// Finds the texts a player cannot read whole: cut, a word split across lines, drawn past the text's own box, or
/// drawn over a button that is not the text's own.
/// </summary>
public static class TextFit
{
    /// <summary>The faults of every text shown under <paramref name="roots"/>, each a line naming the screen, the object and the text.</summary>
    public static List<string> Faults(string screen, IEnumerable<SceneObject> roots)
    {
        var faults = new List<string>();
        var rootList = roots.Where(r => r.IsAlive && r.ActiveInHierarchy).ToList();
        var buttons = rootList.SelectMany(r => r.GetComponentsInChildren<Button>())
            .Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.GetComponent<RectTransform>() != null).ToList();
        // Texts are compared with the buttons of all roots, so overlaps between two roots are
        // found. A root nested in another would have its texts reported twice.
        foreach (var text in rootList.SelectMany(r => r.GetComponentsInChildren<Text>()))
        {
            if (!text.SceneObject.ActiveInHierarchy || text.Content.Trim().Length == 0 || text.Color.a <= 0f) continue;
            var layout = text.Layout();
            var box = text.RectTransform.Rect;
            string where = $"{screen}: {Path(text.SceneObject)} \"{text.Content}\"";
            // Only the first of these three faults is reported for a text, but the button check
            // below can still add more. The half unit of slack absorbs rounding.
            if (layout.Truncated) faults.Add($"{where} is cut to \"{string.Join(" / ", layout.Lines)}\"");
            else if (layout.WordSplit) faults.Add($"{where} splits a word: \"{string.Join(" / ", layout.Lines)}\"");
            else if (layout.Width > box.width + 0.5f || layout.Height > box.height + 0.5f)
                faults.Add($"{where} needs {layout.Width:0}x{layout.Height:0} in a box of {box.width:0}x{box.height:0}");
            // Without glyphs, the bounds in InkOnScreen would keep their extreme starting values.
            if (layout.Glyphs.Count == 0) continue;
            var ink = InkOnScreen(text, layout);
            foreach (var button in buttons)
            {
                // A button's own label is meant to lie on it.
                if (IsWithin(text.SceneObject, button.SceneObject)) continue;
                var other = RectTransform.Of(button.SceneObject).ScreenRect;
                if (ink.Overlaps(other) && Overlap(ink, other) > 1f)
                    faults.Add($"{where} runs under the button {Path(button.SceneObject)}");
            }
        }
        return faults;
    }

    /// <summary>The screen box of the drawn lines (layout x right, y down from the box's top-left).</summary>
    private static Rect InkOnScreen(Text text, Engine.Typography.TextLayoutResult layout)
    {
        var font = text.Font ?? Engine.Typography.Font.Default;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var g in layout.Glyphs)
        {
            x0 = MathF.Min(x0, g.X);
            x1 = MathF.Max(x1, g.X + g.Advance);
            // Layout y grows downwards, so the ascent is subtracted to reach the top: baseline 20,
            // ascent 0.8 and size 10 give 12.
            y0 = MathF.Min(y0, g.Baseline - font.Ascent * g.Size);
            y1 = MathF.Max(y1, g.Baseline + font.Descent * g.Size);
        }
        var box = text.RectTransform.Rect;
        var rt = text.RectTransform;
        // The box's y grows upwards, hence yMax minus the layout y.
        var a = rt.ToScreen(new Vector2(box.xMin + x0, box.yMax - y0));
        var b = rt.ToScreen(new Vector2(box.xMin + x1, box.yMax - y1));
        return Rect.MinMaxRect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
    }

    /// <summary>
    /// Gives the shorter side of the shared area, or 0 when the boxes are apart. A 30 by 5 overlap
    /// gives 5, so a long but thin graze stays under the caller's limit of 1.
    /// </summary>
    private static float Overlap(Rect a, Rect b) =>
        MathF.Max(0f, MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin)) * MathF.Max(0f, MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin)) > 0f
            ? MathF.Min(MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin), MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin))
            : 0f;

    private static bool IsWithin(SceneObject child, SceneObject ancestor)
    {
        // The walk starts at the child itself, so an object counts as within itself.
        for (var t = child.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, ancestor)) return true;
        return false;
    }

    private static string Path(SceneObject so)
    {
        var names = new List<string>();
        // Keeps the four names nearest the text, collected from the inside out and then reversed.
        for (var t = so.Transform; t != null && names.Count < 4; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
