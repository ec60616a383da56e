using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The pieces that screens built from code (consent, capture tools) put together: rects, images and texts.</summary>
internal static class CodeBuiltUI
{
    /// <summary>A new child of <paramref name="parent"/> with a rect placed by anchors, pivot, position and size.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent, false);
        var rt = so.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An image of the sprite "Sprites/<paramref name="sprite"/>" drawn sliced, or a plain colour without one.</summary>
    public static Image AddImage(RectTransform rt, string? sprite, Color color, bool raycast)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite == null ? null : Resources.Load<Sprite>("Sprites/" + sprite);
        image.Type = sprite == null ? ImageType.Simple : ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A text that shrinks to fit its rect, down to <paramref name="smallestShare"/> of its size.</summary>
    public static Text AddText(RectTransform rt, string content, float size, Color color, TextAnchor align, float smallestShare)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = align;
        text.BestFit = true;
        text.MinFontSize = size * smallestShare;
        return text;
    }
}
