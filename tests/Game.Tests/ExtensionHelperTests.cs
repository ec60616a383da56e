/*
 * Tests the ExtensionMethods helpers and related extension methods on small scenes built in code.
 * The constructor resets the engine, fixes the screen size and makes a fresh scene active, so
 * objects created by a test take part when Frames steps that scene. Mesh, Canvas, Box and Corners
 * build and measure the objects the tests compare. Much of the state is static (active scene,
 * screen, clipboard, debug lines), so Dispose and the tests put back what they replace.
 */
using System.Numerics;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using Xunit;
using Zorvex;
using Quaternion = SunnyParcels.Engine.Quaternion;
using Vector2 = SunnyParcels.Engine.Vector2;
using Vector3 = SunnyParcels.Engine.Vector3;

namespace SunnyParcels.Game.Tests;

/// <summary>The helpers configuration scripts reach by name: materials, joints, matrices, UI rectangles, drawing, the clipboard.</summary>
public sealed class ExtensionHelperTests : IDisposable
{
    private readonly Scene _scene;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the clipboard as it was
    /// before EngineSetup.Reset.
    /// </summary>
    private readonly IClipboard _clipboard = Application.Clipboard;

    public ExtensionHelperTests()
    {
        // The reset has to come first, or it could undo the screen size and active scene set
        // below. The canvas tests depend on that size through the canvas scale.
        EngineSetup.Reset();
        Screen.Width = 1080;
        Screen.Height = 1920;
        _scene = new Scene("Helpers");
        Scene.Active = _scene;
    }

    public void Dispose()
    {
        Application.Clipboard = _clipboard;
        _scene.DestroyAll(keepPersistent: false);
        EngineSetup.Reset();
    }

    /// <summary>
    /// Steps the scene by a fixed sixtieth of a second, so 60 frames are one simulated second
    /// however fast the machine is.
    /// </summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) _scene.RunFrame(1f / 60f);
    }

    /// <summary>
    /// The parent is set before the position, so position is in world space even for a nested
    /// object, while scale stays relative to the parent.
    /// </summary>
    private static MeshRenderer Mesh(string name, Transform parent, Material? material, Vector3 position, Vector3 scale)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent);
        so.Transform.Position = position;
        so.Transform.LocalScale = scale;
        var r = so.AddComponent<MeshRenderer>();
        // The type is written with its namespace because the simple name Mesh means this method
        // inside the class.
        r.Mesh = SunnyParcels.Engine.Rendering.Mesh.Primitive(PrimitiveType.Cube);
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void SharedMaterialsAreMappedToTheirRenderersAndCopiedOncePerMaterial()
    {
        var red = new Material { Color = Color.red };
        var blue = new Material { Color = Color.blue };
        var root = new SceneObject("Root");
        var a = Mesh("A", root.Transform, red, Vector3.zero, Vector3.one);
        var b = Mesh("B", a.Transform, red, Vector3.zero, Vector3.one);
        var c = Mesh("C", root.Transform, blue, Vector3.zero, Vector3.one);
        // An inactive object must be mapped too: the map below still has to list this renderer
        // under blue.
        c.SceneObject.SetActive(false);
        // Shares the red material but hangs under another root, so it must stay out of the map and
        // keep the original material after the copying.
        var outside = Mesh("Outside", new SceneObject("Elsewhere").Transform, red, Vector3.zero, Vector3.one);

        var map = root.ResolveSharedMaterials();
        Assert.Equal(2, map.Count);
        Assert.Equal(new HashSet<Renderer> { a, b }, map[red]);
        Assert.Equal(new HashSet<Renderer> { c }, map[blue]);

        var copies = root.InstantiateSharedMaterials();
        Assert.Equal(2, copies.Count);
        // A and B shared one material before and must share one copy afterwards; a copy per
        // renderer would break this and give three copies instead of two.
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.NotSame(red, a.SharedMaterial);
        Assert.Contains(a.SharedMaterial!, copies);
        Assert.Equal(Color.red, a.SharedMaterial!.Color);
        // The copies are the object's own: changing one leaves the original and other objects alone.
        a.SharedMaterial.Color = Color.green;
        // Reads the colour through B, which shows that the change made through A reached the
        // shared copy.
        Assert.Equal(Color.green, b.Color);
        Assert.Equal(Color.red, red.Color);
        Assert.Same(red, outside.SharedMaterial);
    }

    /// <summary>
    /// The second value is how far the body may move along an axis: 0 when locked, the joint's
    /// limit of 0.5 when limited, and infinity when free, which skips the range check.
    /// </summary>
    [Theory]
    [InlineData(ConfigurableJointMotion.Locked, 0f)]
    [InlineData(ConfigurableJointMotion.Limited, 0.5f)]
    [InlineData(ConfigurableJointMotion.Free, float.PositiveInfinity)]
    public void SetMotionHoldsTheBodyOnEveryAxisAlike(ConfigurableJointMotion motion, float reach)
    {
        var so = new SceneObject("Swing");
        so.Transform.Position = new Vector3(1f, 5f, 2f);
        var body = so.AddComponent<Rigidbody>();
        var joint = so.AddComponent<ConfigurableJoint>();
        joint.LinearLimit = 0.5f;
        joint.SetMotion(motion);
        Assert.Equal((motion, motion, motion), (joint.XMotion, joint.YMotion, joint.ZMotion));

        // The velocity pushes along x and z while gravity pulls along y, so each of the three axes
        // is put under load.
        body.Velocity = new Vector3(3f, 0f, -2f);
        Frames(60);
        var moved = so.Transform.Position - new Vector3(1f, 5f, 2f);
        foreach (float d in new[] { moved.x, moved.y, moved.z })
        {
            if (float.IsPositiveInfinity(reach)) continue;
            Assert.InRange(MathF.Abs(d), 0f, reach + 1e-4f);
        }
        // Gravity acts for the whole second, so the body must end right at its reach on y: 0 when
        // locked, 0.5 when limited. The range check alone would also accept a limited body that
        // never moved.
        if (float.IsPositiveInfinity(reach)) Assert.True(moved.y < -1f, "a free body falls");
        else Assert.Equal(reach, MathF.Abs(moved.y), 3);
    }

    [Fact]
    public void MatricesOfTransformsGiveBackTheirPositionRotationAndScale()
    {
        var so = new SceneObject("Placed");
        so.Transform.Position = new Vector3(2f, -3f, 7f);
        so.Transform.Rotation = Quaternion.Euler(20f, 130f, -15f);
        // The three factors differ, so swapped axes would show up in the extracted scale.
        so.Transform.LocalScale = new Vector3(2f, 0.5f, 3f);
        var m = so.Transform.LocalToWorldMatrix;

        Assert.Equal(so.Transform.Position, m.ExtractPosition());
        var scale = m.ExtractScale();
        Assert.Equal(2f, scale.x, 4);
        Assert.Equal(0.5f, scale.y, 4);
        Assert.Equal(3f, scale.z, 4);
        // Compared by angle and not by component, because a quaternion and its negation describe
        // the same rotation.
        Assert.True(Quaternion.Angle(so.Transform.Rotation, m.ExtractRotation()) < 0.05f);

        // The xz-plane rotation of the column form turns (1, 0, 0) into (cos, 0, sin).
        var turned = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(1f, 0f, 0f), ExtensionMethods.CreateRotMatrixXZPlane(0.5f));
        Assert.Equal(MathF.Cos(0.5f), turned.X, 5);
        Assert.Equal(MathF.Sin(0.5f), turned.Z, 5);
    }

    [Fact]
    public void AxisSizeSpansTheMeshesUnderTheParent()
    {
        var root = new SceneObject("Root");
        Mesh("Low", root.Transform, null, new Vector3(0f, 0f, 0f), Vector3.one);
        Mesh("High", root.Transform, null, new Vector3(4f, 3f, 0f), new Vector3(1f, 2f, 1f));
        // The size runs from the lowest to the highest face over both cubes. On x that is -0.5 to
        // 4.5, giving 5; on y High is 2 tall around 3, so -0.5 to 4 gives 4.5; on z both cover
        // -0.5 to 0.5.
        Assert.Equal(5f, root.Transform.GetAxisSize(Axis.X), 4);
        Assert.Equal(4.5f, root.Transform.GetAxisSize(Axis.Y), 4);
        Assert.Equal(1f, root.Transform.GetAxisSize(Axis.Z), 4);
        // Without any mesh the answer is 0, not an infinite or negative extent from an empty
        // minimum and maximum.
        Assert.Equal(0f, new SceneObject("Empty").Transform.GetAxisSize(Axis.X));
    }

    private static RectTransform Canvas()
    {
        var so = new SceneObject("Canvas");
        so.AddComponent<Canvas>();
        so.AddComponent<CanvasScaler>();
        return RectTransform.Of(so);
    }

    /// <summary>
    /// The layout values are written after parenting, with false passed so that the parent's
    /// placement is not compensated for. Anchors are fractions of the parent, so position and size
    /// mean nothing without it.
    /// </summary>
    private static RectTransform Box(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        var rt = so.AddComponent<RectTransform>();
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta) = (anchorMin, anchorMax, pivot, position, size);
        return rt;
    }

    private static Vector2[] Corners(RectTransform rect)
    {
        var c = new Vector2[4];
        rect.GetScreenCorners(c);
        return c;
    }

    /// <summary>
    /// Changing the pivot alone would shift the rectangle, so SetPivot has to move the anchored
    /// position along. For pivot x from 0.5 to 0 that is half the width to the left, times the
    /// scale; the last row also needs the shift turned by the rotation.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(0.25f, 0.9f, 2f, 0f)]
    [InlineData(0f, 1f, 0.5f, 30f)]
    public void SetPivotLeavesTheRectangleWhereItWas(float px, float py, float scale, float rotation)
    {
        var rect = Box(Canvas(), "Panel", new Vector2(0.2f, 0.3f), new Vector2(0.6f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40f, -25f), new Vector2(120f, 60f));
        rect.LocalScale = new Vector2(scale, scale);
        rect.Rotation = rotation;
        // Taken before SetPivot, in screen space, so the comparison covers scale and rotation too.
        var before = Corners(rect);

        rect.SetPivot(new Vector2(px, py));

        Assert.Equal(new Vector2(px, py), rect.Pivot);
        var after = Corners(rect);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(before[i].x, after[i].x, 2);
            Assert.Equal(before[i].y, after[i].y, 2);
        }
    }

    [Fact]
    public void EdgeInsetsMoveOnlyTheirOwnEdge()
    {
        var canvas = Canvas();
        // The pivot lies off the centre on purpose: an inset computed as if the pivot were in the
        // middle would move the opposite edge as well.
        var rect = Box(canvas, "Stretched", Vector2.zero, Vector2.one, new Vector2(0.3f, 0.7f), Vector2.zero, Vector2.zero);
        rect.SetLeft(10f);
        rect.SetRight(20f);
        rect.SetTop(30f);
        rect.SetBottom(40f);
        var parent = canvas.Rect;
        var box = rect.Rect;
        // In the parent's space: each edge sits its inset inside the parent's edge.
        Assert.Equal(parent.width - 30f, box.width, 3);
        Assert.Equal(parent.height - 70f, box.height, 3);
        Assert.Equal(new Vector2(10f, 40f), rect.OffsetMin);
        // Offsets at the far corner point inwards as negative numbers, so a right inset of 20 is
        // stored as -20 and a top inset of 30 as -30.
        Assert.Equal(new Vector2(-20f, -30f), rect.OffsetMax);
        var screen = rect.ScreenRect;
        var whole = canvas.ScreenRect;
        // Insets are in canvas units and ScreenRect is in pixels, so each inset is multiplied by
        // this factor.
        float k = canvas.ScreenScale;
        Assert.Equal(whole.xMin + 10f * k, screen.xMin, 2);
        Assert.Equal(whole.yMin + 40f * k, screen.yMin, 2);
        Assert.Equal(whole.xMax - 20f * k, screen.xMax, 2);
        Assert.Equal(whole.yMax - 30f * k, screen.yMax, 2);
    }

    [Fact]
    public void SwitchToRectTransformPutsTheOtherRectangleOverTheFirstsCentre()
    {
        var canvas = Canvas();
        var from = Box(canvas, "From", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(-300f, -100f), new Vector2(200f, 80f));
        // The two rectangles differ in parent, scale, anchors and pivot, so a conversion that
        // ignores one of these misses the centre.
        var holder = Box(canvas, "Holder", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(100f, 200f), new Vector2(500f, 500f));
        holder.LocalScale = new Vector2(0.5f, 0.5f);
        var to = Box(holder, "To", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1f, 0f), new Vector2(10f, 10f), new Vector2(60f, 60f));

        // The call computes the position for the target, and the assignment is what moves it.
        to.AnchoredPosition = from.SwitchToRectTransform(to);

        var a = from.ToScreen(from.Rect.center);
        var b = to.ToScreen(to.Rect.center);
        Assert.Equal(a.x, b.x, 2);
        Assert.Equal(a.y, b.y, 2);
    }

    [Fact]
    public void ChildrenAppearFromTransparentBackToTheirOwnOpacity()
    {
        var canvas = Canvas();
        var panel = Box(canvas, "Panel", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);
        var image = panel.SceneObject.AddComponent<Image>();
        // An opacity of 0.8 tells fading back to the graphic's own value apart from fading to 1.
        image.Color = new Color(1f, 0f, 0f, 0.8f);
        var label = Box(panel, "Label", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero).SceneObject.AddComponent<Text>();
        label.Color = new Color(0f, 0f, 1f, 1f);
        int ended = 0;

        panel.Transform.DOMakeAllChildrenAppear(0.5f, Ease.Linear, () => ended++);
        // Both graphics are transparent at once, before a frame has run, so they do not flash at
        // full opacity. The panel's own image is included, not just its child.
        Assert.Equal(0f, image.Color.a);
        Assert.Equal(0f, label.Color.a);
        Frames(16);
        // 16 frames are about 0.267 of 0.5 seconds, so a linear fade to 0.8 stands near 0.43.
        Assert.InRange(image.Color.a, 0.3f, 0.5f);
        Frames(30);
        Assert.Equal(0.8f, image.Color.a, 4);
        Assert.Equal(1f, label.Color.a, 4);
        Assert.Equal(Color.red.r, image.Color.r);
        // The callback runs once per graphic, so this call gives 2 and not 1. Code that passes a
        // callback has to expect that.
        Assert.Equal(2, ended);
    }

    /// <summary>
    /// A full disc has 360 segments and the dashed one 180. The last two values are flags: above 0
    /// means the disc extends along that axis.
    /// </summary>
    [Theory]
    [InlineData("XZ", 360, 0f, 1f)]
    [InlineData("XY", 360, 1f, 0f)]
    [InlineData("Dashes", 180, 0f, 1f)]
    [InlineData("Matrix", 360, 0f, 1f)]
    public void DiscsAreDrawnAsOneDegreeSegmentsOnlyForADevelopmentView(string kind, int segments, float usesY, float usesZ)
    {
        var centre = new Vector3(1f, 2f, 3f);
        void Draw()
        {
            switch (kind)
            {
                case "XZ": ExtensionMethods.DrawDiscXZ(centre, 2f); break;
                case "XY": ExtensionMethods.DrawDiscXY(centre, 2f); break;
                case "Dashes": ExtensionMethods.DrawDiscDashes(centre, 2f); break;
                // The matrix is a plain translation to the same centre, so the assertions hold for
                // this variant unchanged.
                default: ExtensionMethods.DrawDisc(Matrix4x4.CreateTranslation(1f, 2f, 3f), 2f); break;
            }
        }
        Draw(); // nobody listens: nothing to do
        var lines = new List<(Vector3 From, Vector3 To)>();
        void Listen(Vector3 a, Vector3 b, Color _) => lines.Add((a, b));
        DebugLines.LineAdded += Listen;
        try { Draw(); }
        finally { DebugLines.LineAdded -= Listen; }

        Assert.Equal(segments, lines.Count);
        Assert.All(lines, l => Assert.Equal(2f, (l.From - centre).magnitude, 4));
        // One degree on radius 2 is 2π · 2 / 360, about 0.035. The dashed disc must match too: it
        // leaves out segments instead of drawing longer ones.
        Assert.Equal(2f * MathF.PI * 2f / 360f, (lines[0].To - lines[0].From).magnitude, 3);
        // At radius 2 a disc that uses an axis gets up to 2 away from the centre along it, and one
        // that does not stays at 0, so 0.5 separates the two clearly.
        Assert.Equal(usesY > 0f, lines.Any(l => MathF.Abs(l.From.y - centre.y) > 0.5f));
        Assert.Equal(usesZ > 0f, lines.Any(l => MathF.Abs(l.From.z - centre.z) > 0.5f));
    }

    [Fact]
    public void CopyToClipboardPutsTheTextInTheClipboardAlsoFromAScript()
    {
        // An in-memory clipboard stands in so that the test can read the text back without the
        // system clipboard; Dispose restores the previous one.
        var clipboard = new MemoryClipboard();
        Application.Clipboard = clipboard;
        ExtensionMethods.CopyToClipboard("player-1234");
        Assert.Equal("player-1234", clipboard.Text);
        // Null is stored as an empty text, replacing what was copied before instead of throwing or
        // keeping it.
        ExtensionMethods.CopyToClipboard(null!);
        Assert.Equal("", clipboard.Text);

        // The script names ExtensionMethods without a using line, which shows that the interpreter
        // finds the class by its simple name.
        new Script("ExtensionMethods.CopyToClipboard(\"from a script\");").Run();
        Assert.Equal("from a script", clipboard.Text);
    }
}
