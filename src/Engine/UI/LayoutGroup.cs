namespace SunnyParcels.Engine.UI;

/// <summary>
/// Places the active children of its object one after another with <see cref="Spacing"/> inside <see cref="Padding"/>.
/// Children keep their sizes unless the group controls the cross size; <see cref="FitContent"/> resizes the group
/// along its axis to hold them all (scroll view content). Applied before the UI is hit-tested or drawn.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [Content]
    public RectOffset Padding { get; set; } = new();
    [Content]
    public float Spacing { get; set; }
    [Content]
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Children are stretched across the group (width of a vertical group, height of a horizontal one).</summary>
    [Content]
    public bool ControlChildCrossSize { get; set; }
    [Content]
    public bool FitContent { get; set; }
    [Content]
    public bool ReverseArrangement { get; set; }

    protected abstract int Axis { get; }

    // Kept from one layout pass to the next: the pass runs every frame.
    private readonly List<RectTransform> _children = new();

    internal void Apply()
    {
        var rt = RectTransform.Of(SceneObject);
        var children = _children;
        children.Clear();
        var all = Transform.Children;
        for (int i = 0; i < all.Count; i++)
        {
            var child = all[i];
            if (!child.SceneObject.ActiveSelf) continue;
            var crt = child.SceneObject.GetComponent<RectTransform>();
            if (crt != null) children.Add(crt);
        }
        if (ReverseArrangement) children.Reverse();
        int axis = Axis, cross = 1 - axis;
        float total = 0f;
        for (int i = 0; i < children.Count; i++) total += children[i].Rect.size[axis];
        total += Spacing * Math.Max(0, children.Count - 1);
        float padStart = axis == 0 ? Padding.Left : Padding.Top;
        float padTotal = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (FitContent) rt.SetSizeWithCurrentAnchors(axis, total + padTotal);

        Rect r = rt.Rect;
        float inner = r.size[axis] - padTotal;
        float innerCross = r.size[cross] - (axis == 0 ? Padding.Vertical : Padding.Horizontal);
        int h = (int)ChildAlignment % 3, v = (int)ChildAlignment / 3;
        float mainAlign = axis == 0 ? h * 0.5f : v * 0.5f;
        float crossAlign = axis == 0 ? v * 0.5f : h * 0.5f;
        float pos = padStart + MathF.Max(0f, inner - total) * mainAlign;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            Vector2 size = c.Rect.size;
            if (ControlChildCrossSize) size[cross] = innerCross;
            float crossPos = (axis == 0 ? Padding.Top : Padding.Left) + (innerCross - size[cross]) * crossAlign;
            // Top-left anchoring: x grows right from the left edge, y grows down from the top edge.
            float left = axis == 0 ? pos : crossPos;
            float top = axis == 0 ? crossPos : pos;
            var anchor = new Vector2(0f, 1f);
            if (c.AnchorMin != anchor) c.AnchorMin = anchor;
            if (c.AnchorMax != anchor) c.AnchorMax = anchor;
            if (c.SizeDelta != size) c.SizeDelta = size;
            var p = c.Pivot;
            var anchored = new Vector2(left + p.x * size.x, -(top + (1f - p.y) * size.y));
            if (c.AnchoredPosition != anchored) c.AnchoredPosition = anchored;
            pos += size[axis] + Spacing;
        }
    }
}
