using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using static SunnyParcels.ContentBuilder.Make;

namespace SunnyParcels.ContentBuilder;

/// <summary>Pieces shared by the UI content (the HUD and the UI demo). Sizes are canvas units of the 1080 × 1920 layout.</summary>
public static class Ui
{
    public static Fields<RectTransform> Rect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size) =>
        C<RectTransform>().Set(r => r.AnchorMin, anchorMin).Set(r => r.AnchorMax, anchorMax).Set(r => r.Pivot, pivot)
            .Set(r => r.AnchoredPosition, position).Set(r => r.SizeDelta, size);

    /// <summary>A rectangle of a fixed size about one anchor point.</summary>
    public static Fields<RectTransform> At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Rect(anchor, anchor, pivot ?? V(0.5f, 0.5f), position, size);

    /// <summary>A rectangle over the whole parent, grown (or shrunk, when negative) by <paramref name="inset"/>.</summary>
    public static Fields<RectTransform> Stretch(float insetX = 0, float insetY = 0) => Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(insetX, insetY));

    /// <summary>A picture or a plain colour; <paramref name="sprite"/> names a file of content/Sprites.</summary>
    public static Fields<Image> Image(string? sprite = null, string color = "#FFFFFF", bool sliced = false, bool raycast = true,
                                      bool? preserveAspect = null, FillMethod? fill = null, float fillAmount = 0)
    {
        var image = C<Image>().Set(i => i.Color, color).Set(i => i.RaycastTarget, raycast);
        if (sprite != null) image.Asset(i => i.Sprite, "Sprites/" + sprite);
        if (sliced) image.Set(i => i.Type, ImageType.Sliced);
        if (preserveAspect is { } keep) image.Set(i => i.PreserveAspect, keep);
        if (fill is { } method) image.Set(i => i.Type, ImageType.Filled).Set(i => i.FillMethod, method).Set(i => i.FillAmount, fillAmount);
        return image;
    }

    public static Fields<Text> Text(string content, float size, string color = "#FFFFFF", TextAnchor align = TextAnchor.MiddleCenter) =>
        C<Text>().Set(t => t.Content, content).Set(t => t.FontSize, size).Set(t => t.Color, color).Set(t => t.Alignment, align);

    public static Fields<Shadow> Shadow(string color, Vector2 distance) =>
        C<Shadow>().Set(s => s.EffectColor, color).Set(s => s.EffectDistance, distance);
}
