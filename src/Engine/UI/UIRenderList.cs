namespace SunnyParcels.Engine.UI;

/// <summary>
/// The UI of the frame in drawing order: layout groups applied, then every active graphic of every root canvas
/// (canvases by sorting order, objects parents first and siblings in order), with group alpha, clipping and whether
/// it blocks the pointer. The window draws this list and the event system hit-tests it, so both agree headless too.
/// </summary>
public sealed class UIRenderList
{
    private readonly List<UIDrawItem> _items = new();

    /// <summary>The list the event system and the window share.</summary>
    public static UIRenderList Shared { get; } = new();

    public IReadOnlyList<UIDrawItem> Items => _items;

    public void Build()
    {
        _items.Clear();
        var roots = Canvas.RootCanvases;
        for (int r = 0; r < roots.Count; r++)
        {
            var canvas = roots[r];
            if (!canvas.IsAlive || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            ApplyLayouts(canvas.SceneObject);
            Walk(canvas.SceneObject, canvas, 1f, true, true, null);
        }
    }

    private static void ApplyLayouts(SceneObject so)
    {
        // Index loops: a foreach over the read-only views would box an enumerator per object and frame.
        var children = so.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) ApplyLayouts(children[i].SceneObject);
        var components = so.AllComponents;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup { IsActiveAndEnabled: true } group) group.Apply();
    }

    private void Walk(SceneObject so, Canvas canvas, float alpha, bool blocks, bool interactable, Rect? clip)
    {
        if (so.IsDestroyed || !so.ActiveSelf) return;
        var components = so.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group:
                    if (group.IgnoreParentGroups) { alpha = group.Alpha; blocks = group.BlocksRaycasts; interactable = group.Interactable; }
                    else { alpha *= group.Alpha; blocks &= group.BlocksRaycasts; interactable &= group.Interactable; }
                    break;
                case Canvas nested when nested != canvas:
                    if (!nested.Enabled) return;
                    break;
            }
        }
        RectTransform? rt = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true } g && !g.IsDestroyed)
            {
                rt ??= g.RectTransform;
                _items.Add(new UIDrawItem(g, canvas, rt.LocalToScreen, rt.Rect, alpha, clip, blocks, interactable));
            }
        }
        var mask = so.GetComponent<RectMask>();
        if (mask is { Enabled: true })
        {
            rt ??= RectTransform.Of(so);
            Rect r = rt.ScreenRect;
            clip = clip.HasValue ? Rect.Intersect(clip.Value, r) : r;
        }
        if (alpha <= 0f && !blocks) return; // nothing below can show or be hit
        var children = so.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, canvas, alpha, blocks, interactable, clip);
    }

    /// <summary>Graphics under a screen point that take the pointer, topmost first.</summary>
    public List<RaycastResult> Raycast(Vector2 point, List<RaycastResult>? into = null)
    {
        var results = into ?? new List<RaycastResult>();
        results.Clear();
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (!item.BlocksRaycasts || !item.Graphic.RaycastTarget) continue;
            if (item.Clip.HasValue && !item.Clip.Value.Contains(point)) continue;
            if (!System.Numerics.Matrix3x2.Invert(item.LocalToScreen, out var inverse)) continue;
            var local = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(point.x, point.y), inverse);
            if (!item.LocalRect.Contains(new Vector2(local.X, local.Y))) continue;
            results.Add(new RaycastResult(item.Graphic, item.Canvas, i));
        }
        return results;
    }

    /// <summary>Whether the controls of an object may react: every canvas group above lets them.</summary>
    public static bool GroupsAllowInteraction(SceneObject so)
    {
        for (Transform? t = so.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}
