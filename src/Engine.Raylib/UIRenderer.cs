/*
 * Paints the shared UI render list as textured quads and triangles in list order, so a later item
 * covers an earlier one. Draw rebuilds the list, flushes the font atlases, then walks the items,
 * keeping the scissor rectangle in step and drawing shadow copies before the graphic they belong
 * to. DrawGraphic picks a routine by the graphic's type, and these routines work in the graphic's
 * local space with y pointing up. ToTarget transforms each corner and flips it to the y-down
 * render target. Textures, glyphs and render targets come from the collaborators passed to the
 * constructor.
 */
using System.Numerics;
using Raylib_cs;
using SunnyParcels.Engine.UI;
using Image = SunnyParcels.Engine.UI.Image;
using NVector2 = System.Numerics.Vector2;
using RL = Raylib_cs.Raylib;
using Text = SunnyParcels.Engine.UI.Text;

namespace SunnyParcels.Engine.Raylib;

/// <summary>Draws the UI list (the same one the event system hit-tests) over the 3D picture, in render-target pixels.</summary>
internal sealed class UIRenderer
{
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    /// <summary>
    /// Gives null for a texture it has no target for, and DrawRaw then falls back to the sprite.
    /// </summary>
    private readonly Func<RenderTexture, Texture2D?> _renderTargets;

    public UIRenderer(TextureCache textures, FontCache fonts, Func<RenderTexture, Texture2D?> renderTargets)
    {
        _textures = textures;
        _fonts = fonts;
        _renderTargets = renderTargets;
    }

    /// <summary>
    /// Lists what the UI draws and notes the characters of its texts, so that the next flush of the atlases (the
    /// 3D texts', when it comes first) rasterises and uploads them too.
    /// </summary>
    public void RequestGlyphs()
    {
        var list = UIRenderList.Shared;
        // Items is read after Build, which makes the list current; Draw relies on this call too,
        // since it reads the shared list without building it itself.
        list.Build();
        var items = list.Items;
        // Index loops: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 0; i < items.Count; i++)
            if (items[i].Graphic is Text t) _fonts.Request(t.Font ?? SunnyParcels.Engine.Typography.Font.Default, t.Layout());
    }

    public void Draw()
    {
        // Glyphs first, so atlases hold every character before anything is drawn.
        RequestGlyphs();
        var items = UIRenderList.Shared.Items;
        if (items.Count == 0) return;
        _fonts.Flush(SunnyParcels.Engine.Typography.Font.Default);

        // Mirrored transforms and the two sweep directions of DrawFilled produce triangles of
        // either winding, so culling would drop some of them. Depth is ignored because list order
        // alone decides what covers what.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rect? scissor = null;
        for (int n = 0; n < items.Count; n++)
        {
            var item = items[n];
            // The scissor changes only when the clip differs from the previous item's, as each
            // switch makes raylib flush its batch. This comes before the alpha test, so a skipped
            // item still leaves the tracked clip and the real one equal.
            if (item.Clip != scissor)
            {
                if (scissor.HasValue) RL.EndScissorMode();
                scissor = item.Clip;
                if (scissor.HasValue)
                {
                    var c = scissor.Value;
                    // Clip rectangles have y up while raylib wants the top edge measured downward.
                    // With a screen height of 1080 and a clip from y 100 to 300, the top is 1080 -
                    // 300 = 780 and the height 200.
                    RL.BeginScissorMode((int)MathF.Floor(c.x), (int)MathF.Floor(Screen.Height - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
                }
            }
            float alpha = item.Alpha;
            if (alpha <= 0.001f) continue;
            var g = item.Graphic;
            var components = g.SceneObject.AllComponents;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Shadow { Enabled: true } shadow)
                    for (int o = 0; o < shadow.OffsetCount; o++)
                    {
                        var offset = shadow.Offset(o);
                        // Three alphas multiply, so a shadow fades with its graphic: effect 0.5,
                        // item 0.8 and graphic 0.5 give 0.2.
                        var shade = shadow.EffectColor.WithAlpha(shadow.EffectColor.a * alpha * g.Color.a);
                        if (!Invisible(shade)) DrawGraphic(item, shade, new NVector2(offset.x, offset.y), true);
                    }
            var color = g.Color * g.Tint;
            color = color.WithAlpha(color.a * alpha);
            // A graphic faded out entirely (a full-screen fade at rest) would cost a blended pass over its whole area
            // and change no pixel. A text's glyphs carry colours of their own, so only its drop copies are skipped.
            if (g is Text || !Invisible(color)) DrawGraphic(item, color, NVector2.Zero, false);
        }
        if (scissor.HasValue) RL.EndScissorMode();
        // Batched quads take the render state in force when they are flushed, so they must go out
        // before culling is turned back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Whether a colour draws nothing: its alpha reaches the blending as 0, which leaves the target as it was.</summary>
    internal static bool Invisible(SunnyParcels.Engine.Color color) => SunnyParcels.Engine.Color.To8(color.a) == 0;

    /// <summary>
    /// The flat flag matters to texts alone: it makes each glyph take the given colour in place of
    /// its own, as a shadow needs.
    /// </summary>
    private void DrawGraphic(in UIDrawItem item, SunnyParcels.Engine.Color color, NVector2 offset, bool flat)
    {
        // The offset is applied before the item's transform, so it is in local units and scales
        // and turns with the graphic. Under a scale of 2, an offset of (3, -3) moves the copy by
        // (6, -6) on screen.
        var m = Matrix3x2.CreateTranslation(offset) * item.LocalToScreen;
        switch (item.Graphic)
        {
            case Image image: DrawImage(image, image.DrawRect, m, color); break;
            case RawImage raw: DrawRaw(raw, item.LocalRect, m, color); break;
            case Text text: DrawText(text, item.LocalRect, m, color, flat); break;
        }
    }

    private static NVector2 ToTarget(Matrix3x2 m, float x, float y)
    {
        var p = NVector2.Transform(new NVector2(x, y), m);
        return new NVector2(p.X, Screen.Height - p.Y);
    }

    /// <summary>A local rectangle with texture coordinates (u0, v0 at the bottom-left; u1, v1 at the top-right).</summary>
    private static void Quad(uint tex, Matrix3x2 m, Rect r, float u0, float v0, float u1, float v1, Raylib_cs.Color c) =>
        Quads.Quad2D(tex,
            ToTarget(m, r.xMin, r.yMax), ToTarget(m, r.xMin, r.yMin), ToTarget(m, r.xMax, r.yMin), ToTarget(m, r.xMax, r.yMax),
            new NVector2(u0, v1), new NVector2(u0, v0), new NVector2(u1, v0), new NVector2(u1, v1), c);

    private void DrawImage(Image image, Rect r, Matrix3x2 m, SunnyParcels.Engine.Color color)
    {
        var sprite = image.Sprite;
        var texture = _textures.Get(sprite);
        var c = Quads.ToRl(color);
        // Without a texture the id is 0 and the coordinates below keep their full 0 to 1 range.
        uint tex = texture?.Id ?? 0;
        // Texture coordinates of the sprite's region: v grows downward in the file, so the bottom is the larger v.
        float u0 = 0f, u1 = 1f, vb = 1f, vt = 0f;
        if (sprite != null && texture.HasValue)
        {
            // A sprite at X 64, 32 wide, in a texture 256 wide gets u0 = 0.25 and u1 = 0.375. The
            // casts keep the division from being done in integers.
            u0 = sprite.X / (float)sprite.TextureWidth;
            u1 = (sprite.X + sprite.Width) / (float)sprite.TextureWidth;
            vt = sprite.Y / (float)sprite.TextureHeight;
            vb = (sprite.Y + sprite.Height) / (float)sprite.TextureHeight;
        }
        switch (image.Type)
        {
            // A sliced image without a border or a loaded texture fails this guard and is drawn as
            // one stretched quad by the default case.
            case ImageType.Sliced when sprite is { HasBorder: true } && texture.HasValue:
                DrawSliced(image, sprite, r, m, tex, u0, u1, vt, vb, c);
                return;
            case ImageType.Filled:
                DrawFilled(image, r, m, tex, u0, u1, vt, vb, c);
                return;
            default:
                Quad(tex, m, r, u0, vb, u1, vt, c);
                return;
        }
    }

    private static void DrawSliced(Image image, Sprite sprite, Rect r, Matrix3x2 m, uint tex, float u0, float u1, float vt, float vb, Raylib_cs.Color c)
    {
        var b = sprite.Border; // left, bottom, right, top in pixels
        float k = image.PixelsPerUnitMultiplier <= 0f ? 1f : image.PixelsPerUnitMultiplier;
        float l = b.x * k, bo = b.y * k, ri = b.z * k, t = b.w * k;
        // Borders too large for the rectangle shrink in proportion instead of overlapping. Left
        // and right of 30 each in a width of 40 are scaled by 40/60 to 20 each, which leaves the
        // middle column no width.
        float sx = l + ri > r.width && l + ri > 0f ? r.width / (l + ri) : 1f;
        float sy = bo + t > r.height && bo + t > 0f ? r.height / (bo + t) : 1f;
        l *= sx; ri *= sx; bo *= sy; t *= sy;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        float du = u1 - u0, dv = vb - vt;
        // The cuts in the texture use the unscaled border, so the same pixels are sampled however
        // large the border is drawn. The v list runs from vb to vt because ys runs from bottom to
        // top, and the loop pairs them by index.
        Span<float> us = stackalloc float[] { u0, u0 + b.x / sprite.Width * du, u1 - b.z / sprite.Width * du, u1 };
        Span<float> vs = stackalloc float[] { vb, vb - b.y / sprite.Height * dv, vt + b.w / sprite.Height * dv, vt };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Collapsed cells are skipped, such as the middle column when the borders use up
                // the width.
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                Quad(tex, m, Rect.MinMaxRect(xs[i], ys[j], xs[i + 1], ys[j + 1]), us[i], vs[j], us[i + 1], vs[j + 1], c);
            }
    }

    private static void DrawFilled(Image image, Rect r, Matrix3x2 m, uint tex, float u0, float u1, float vt, float vb, Raylib_cs.Color c)
    {
        float f = image.FillAmount;
        if (f <= 0f) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    bool fromRight = image.FillOrigin == 1;
                    float x0 = fromRight ? r.xMax - r.width * f : r.xMin, x1 = fromRight ? r.xMax : r.xMin + r.width * f;
                    // The texture is cropped with the shape, not squeezed into it. For a width of
                    // 200 filled to 0.25 from the right, x0 lies 150 along, so u starts three
                    // quarters of the way from u0 to u1.
                    float a = u0 + (u1 - u0) * ((x0 - r.xMin) / r.width), bu = u0 + (u1 - u0) * ((x1 - r.xMin) / r.width);
                    Quad(tex, m, Rect.MinMaxRect(x0, r.yMin, x1, r.yMax), a, vb, bu, vt, c);
                    return;
                }
            case FillMethod.Vertical:
                {
                    bool fromTop = image.FillOrigin == 1;
                    float y0 = fromTop ? r.yMax - r.height * f : r.yMin, y1 = fromTop ? r.yMax : r.yMin + r.height * f;
                    float va = vb + (vt - vb) * ((y0 - r.yMin) / r.height), vbb = vb + (vt - vb) * ((y1 - r.yMin) / r.height);
                    Quad(tex, m, Rect.MinMaxRect(r.xMin, y0, r.xMax, y1), u0, va, u1, vbb, c);
                    return;
                }
            default:
                {
                    // A sweep from the top: clockwise unless told otherwise.
                    var centre = r.center;
                    // A full circle takes 64 triangles and a quarter takes 16; tiny amounts still
                    // get 2.
                    int steps = Math.Max(2, (int)MathF.Ceiling(64 * f));
                    // Angles grow counter-clockwise with y up, so a clockwise sweep is negative.
                    float sweep = MathF.PI * 2f * f * (image.FillClockwise ? -1f : 1f);
                    NVector2 Uv(Vector2 p) => new(u0 + (u1 - u0) * (p.x - r.xMin) / r.width, vb + (vt - vb) * (p.y - r.yMin) / r.height);
                    Vector2 prev = Edge(r, MathF.PI / 2f);
                    for (int i = 1; i <= steps; i++)
                    {
                        Vector2 next = Edge(r, MathF.PI / 2f + sweep * i / steps);
                        Quads.Triangle2D(tex, ToTarget(m, centre.x, centre.y), ToTarget(m, prev.x, prev.y), ToTarget(m, next.x, next.y), Uv(centre), Uv(prev), Uv(next), c);
                        prev = next;
                    }
                    return;
                }
        }
    }

    /// <summary>Where a ray from the rectangle's centre at <paramref name="angle"/> leaves it.</summary>
    private static Vector2 Edge(Rect r, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float hx = r.width * 0.5f, hy = r.height * 0.5f;
        // The ray leaves through whichever side it reaches first, hence the smaller distance; a
        // ray parallel to a pair of sides never meets them and gets MaxValue instead of a division
        // by zero. In a 200 by 100 rectangle at 45 degrees the distances are about 141 and 71, so
        // the exit is at (50, 50) from the centre.
        float t = MathF.Min(MathF.Abs(dx) < 1e-6f ? float.MaxValue : hx / MathF.Abs(dx), MathF.Abs(dy) < 1e-6f ? float.MaxValue : hy / MathF.Abs(dy));
        return r.center + new Vector2(dx * t, dy * t);
    }

    private void DrawRaw(RawImage raw, Rect r, Matrix3x2 m, SunnyParcels.Engine.Color color)
    {
        var uv = raw.UvRect;
        var c = Quads.ToRl(color);
        if (raw.Texture != null && _renderTargets(raw.Texture) is { } target)
        {
            // Render targets are stored bottom-up.
            Quad(target.Id, m, r, uv.xMin, uv.yMin, uv.xMax, uv.yMax, c);
            return;
        }
        var texture = raw.Sprite != null ? _textures.Get(raw.Sprite) : null;
        // UvRect counts v from the bottom but sprite textures store their top row first, so v is
        // flipped: a range of 0 to 0.5 becomes 1 to 0.5, the lower half of the picture.
        Quad(texture?.Id ?? 0, m, r, uv.xMin, 1f - uv.yMin, uv.xMax, 1f - uv.yMax, c);
    }

    private void DrawText(Text text, Rect r, Matrix3x2 m, SunnyParcels.Engine.Color color, bool flat)
    {
        // The fallback font must match the one in RequestGlyphs, or the glyphs looked up here
        // would not be those requested.
        var font = text.Font ?? SunnyParcels.Engine.Typography.Font.Default;
        var layout = text.Layout();
        var tint = text.Tint;
        // The lower bound keeps the division finite when the text's own alpha is 0.
        float alpha = color.a / MathF.Max(text.Color.a, 0.0001f);
        foreach (var g in layout.Glyphs)
        {
            // A glyph the cache cannot supply is skipped and the rest keep their places, as
            // positions come from the layout.
            if (!_fonts.TryGlyph(font, g, out var texture, out var src, out float ox, out float oy, out float w, out float h)) continue;
            var gc = flat ? color : (g.Color * tint).WithAlpha(g.Color.a * tint.a * alpha);
            // Baselines are measured down from the rectangle's top, so they are subtracted from
            // yMax. With yMax 100, baseline 20 and oy -15 the glyph's top is at 95, and a height
            // of 12 puts its bottom at 83.
            float left = r.xMin + g.X + ox, top = r.yMax - (g.Baseline + oy);
            float tw = texture.Width, th = texture.Height;
            Quad(texture.Id, m, Rect.MinMaxRect(left, top - h, left + w, top), src.X / tw, (src.Y + src.Height) / th, (src.X + src.Width) / tw, src.Y / th, Quads.ToRl(gc));
        }
    }
}
