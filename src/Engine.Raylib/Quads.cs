/*
 * Turns corners, texture coordinates and one colour into rlgl vertex calls. Each draw method
 * selects the texture, begins a batch, sets the colour once for the whole shape, sends the
 * vertices in the order given and then deselects the texture. The 2D shapes share Emit2D, while
 * Quad3D runs the same sequence with a z coordinate.
 */
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace SunnyParcels.Engine.Raylib;

/// <summary>Immediate-mode textured quads and triangles, in 2D (render-target pixels, y down) or 3D.</summary>
internal static class Quads
{
    public static Raylib_cs.Color ToRl(SunnyParcels.Engine.Color c) =>
        new(SunnyParcels.Engine.Color.To8(c.r), SunnyParcels.Engine.Color.To8(c.g), SunnyParcels.Engine.Color.To8(c.b), SunnyParcels.Engine.Color.To8(c.a));

    /// <summary>
    /// Id 0 stands for no texture: raylib's default one, a single white pixel, takes its place, so
    /// the shape shows its plain colour.
    /// </summary>
    public static void Texture(uint id) => Rlgl.SetTexture(id == 0 ? Rlgl.GetTextureIdDefault() : id);

    /// <summary>A quad with corners a, b, c, d (counter-clockwise on screen) and their texture coordinates.</summary>
    public static void Quad2D(uint texture, NVector2 a, NVector2 b, NVector2 c, NVector2 d, NVector2 ta, NVector2 tb, NVector2 tc, NVector2 td, Raylib_cs.Color color) =>
        Emit2D(DrawMode.Quads, texture, color, [(a, ta), (b, tb), (c, tc), (d, td)]);

    public static void Triangle2D(uint texture, NVector2 a, NVector2 b, NVector2 c, NVector2 ta, NVector2 tb, NVector2 tc, Raylib_cs.Color color) =>
        Emit2D(DrawMode.Triangles, texture, color, [(a, ta), (b, tb), (c, tc)]);

    private static void Emit2D(DrawMode mode, uint texture, Raylib_cs.Color color, ReadOnlySpan<(NVector2 P, NVector2 Uv)> vertices)
    {
        Texture(texture);
        Rlgl.Begin(mode);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var (p, uv) in vertices)
        {
            // The coordinate comes before its vertex, because rlgl stores the current coordinate
            // with each vertex as it is issued.
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The corners go out as a, b, c, d; that order decides which side faces the camera when
    /// back-face culling is on.
    /// </summary>
    public static void Quad3D(uint texture, NVector3 a, NVector3 b, NVector3 c, NVector3 d, NVector2 ta, NVector2 tb, NVector2 tc, NVector2 td, Raylib_cs.Color color)
    {
        Texture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(ta.X, ta.Y); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(tb.X, tb.Y); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(tc.X, tc.Y); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(td.X, td.Y); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
