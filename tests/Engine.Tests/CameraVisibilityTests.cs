/*
 * Checks which renderers a camera can see, and the behaviour of the Perlin noise function. The
 * visibility tests place a unit cube around a default camera at the origin that looks along +z,
 * then ask the static Camera.IsVisibleToAny, which finds the cameras itself. The cube's half size
 * of 0.5 matters at the edges of the view.
 */
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class CameraVisibilityTests : TweenFixture
{
    /// <summary>
    /// At z = 0.1 the cube reaches from -0.4 to 0.6, so its centre alone would not decide the near
    /// plane case.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(30f, 0f, 10f, false)]   // far to the right of a portrait view
    [InlineData(0f, 7f, 10f, false)]    // above the 60 degree view (tan 30 x 10 = 5.8, plus the half size)
    [InlineData(0f, 6f, 10f, true)]     // its lower half still inside
    [InlineData(0f, 0f, 0.1f, true)]    // straddles the near plane
    [InlineData(0f, 0f, 600f, false)]   // past the far plane
    public void Renderers_are_visible_only_inside_the_view_volume(float x, float y, float z, bool visible)
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(x, y, z);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(PrimitiveType.Cube);
        Assert.Equal(visible, Camera.IsVisibleToAny(renderer));
        Assert.True(cam.IsAlive);
    }

    [Fact]
    public void Culling_mask_disabled_renderers_and_disabled_cameras_hide_it()
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var box = new SceneObject("Box") { Layer = 5 };
        box.Transform.Position = new Vector3(0, 0, 10);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(PrimitiveType.Cube);
        Assert.True(Camera.IsVisibleToAny(renderer));
        // Each cause of hiding is undone before the next is tried, so every false result has a
        // single cause.
        cam.RemoveLayer(5);
        Assert.False(Camera.IsVisibleToAny(renderer));
        cam.AddLayer(5);
        renderer.Enabled = false;
        Assert.False(Camera.IsVisibleToAny(renderer));
        renderer.Enabled = true;
        cam.Enabled = false;
        Assert.False(Camera.IsVisibleToAny(renderer));
    }

    [Fact]
    public void A_turned_camera_sees_what_it_faces()
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Rotation = Quaternion.Euler(0, 90, 0); // looking along +x
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(10, 0, 0);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(PrimitiveType.Cube);
        Assert.True(Camera.IsVisibleToAny(renderer));
        // Straight ahead for an unturned camera, but 90 degrees to the side of this one.
        box.Transform.Position = new Vector3(0, 0, 10);
        Assert.False(Camera.IsVisibleToAny(renderer));
    }

    [Fact]
    public void Perlin_noise_stays_in_range_and_changes_smoothly()
    {
        float previous = Maths.PerlinNoise(0.05f, 3.3f);
        // The limits start the wrong way round, so the first sample replaces both.
        float min = 1f, max = 0f;
        for (int i = 1; i < 20000; i++)
        {
            // The walk runs x to about 20 and y to about 17, crossing many lattice cells in steps
            // of at most 0.001; a seam between cells would show as a jump above 0.01.
            float x = i * 0.001f + 0.05f, y = 3.3f + i * 0.0007f;
            float v = Maths.PerlinNoise(x, y);
            Assert.InRange(v, 0f, 1f);
            Assert.True(MathF.Abs(v - previous) < 0.01f, $"jump at {x}, {y}");
            previous = v;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.True(max - min > 0.3f); // it does vary
        Assert.Equal(Maths.PerlinNoise(12.34f, 5.6f), Maths.PerlinNoise(12.34f, 5.6f));
    }
}
