/*
 * Checks the data prepared for drawing, not pixels: meshes looked up by name, the batches and blob
 * shadows made for a camera, the choice of lights, and the state of skinned meshes, trails and
 * template copies. The view tests place cubes in front of a camera, call RenderList.Collect on the
 * scene and then ViewFor with the camera. Collect has to come first, but layers and the shadow
 * distance may change between two ViewFor calls without collecting again.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class RenderModelTests : EngineFixture
{
    /// <summary>
    /// The pose used by the view tests, (0, 10, -10) pitched 45 degrees, looks down at the origin:
    /// 10 forward for 10 down.
    /// </summary>
    private Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var so = new SceneObject("Camera");
        so.Transform.LocalPosition = position;
        so.Transform.LocalEulerAngles = euler;
        return so.AddComponent<Camera>();
    }

    /// <summary>
    /// A unit cube, so one placed at y = 0.5 stands on y = 0. The colour is set on the renderer; a
    /// test that needs a material assigns it afterwards.
    /// </summary>
    private static MeshRenderer Cube(Vector3 position, Color color, int layer = 0)
    {
        var so = new SceneObject("Cube") { Layer = layer };
        so.Transform.LocalPosition = position;
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(PrimitiveType.Cube);
        r.Color = color;
        return r;
    }

    /// <summary>
    /// The number after the colon sets the segments, and the shape's name is matched without regard
    /// to case, as "cylinder:6" shows.
    /// </summary>
    [Theory]
    [InlineData("Sphere:8", "Sphere")]
    [InlineData("cylinder:6", "Cylinder")]
    [InlineData("Capsule:4", "Capsule")]
    [InlineData("Cone:12", "Cone")]
    public void ContentNamesAPrimitiveWithFewerSegments(string name, string primitive)
    {
        var low = Mesh.FromName(name)!;
        var full = Mesh.FromName(primitive)!;
        Assert.True(low.VertexCount < full.VertexCount, $"{name}: {low.VertexCount} vertices, {primitive}: {full.VertexCount}");
        // A repeated lookup must return the same instance, not an equal copy.
        Assert.Same(low, Mesh.FromName(name));
        // The same unit size as the primitive, so a part keeps its scale when its segments change.
        Assert.Equal(full.Bounds.Size.y, low.Bounds.Size.y, 3);
        // A polygon can be narrower than the circle it stands for: six sides measured across the
        // flats give cos 30° = 0.866, just above the lower bound.
        Assert.InRange(low.Bounds.Size.x, 0.85f, 1.0001f);
    }

    /// <summary>
    /// Refused are a missing count, counts just too low and too high, a negative one, trailing
    /// text, an unknown shape, and a digit in place of the shape, which a plain enum parse would
    /// accept.
    /// </summary>
    [Theory]
    [InlineData("Sphere:")]
    [InlineData("Sphere:2")]
    [InlineData("Sphere:65")]
    [InlineData("Sphere:-8")]
    [InlineData("Sphere:8x6")]
    [InlineData("Teapot:8")]
    [InlineData("3:8")]
    public void AWrongSegmentNameIsNoMesh(string name) => Assert.Null(Mesh.FromName(name));

    [Fact]
    public void ADomeIsTheTopOfTheSphereDownToThirtyDegreesBelowItsMiddle()
    {
        var dome = Mesh.FromName("Dome:40")!;
        var sphere = Mesh.FromName("Sphere:40")!;
        float lowest = dome.Vertices.Min(v => v.y);
        Assert.Equal(-0.25f, lowest, 4); // 0.5 × sin 30°
        Assert.Equal(0.5f, dome.Vertices.Max(v => v.y), 4);
        // The cut lies below the middle, so the widest ring is still there and the dome is as wide
        // as the sphere.
        Assert.Equal(1f, dome.Bounds.Size.x, 3);
        // Every vertex on the unit sphere's surface, with its normal pointing out.
        for (int i = 0; i < dome.VertexCount; i++)
        {
            Assert.Equal(0.5f, dome.Vertices[i].magnitude, 4);
            // A unit normal parallel to a vertex 0.5 from the centre gives a dot product of 0.5;
            // 0.49 allows a tilt of about 11 degrees.
            Assert.True(Vector3.Dot(dome.Normals[i], dome.Vertices[i]) > 0.49f);
        }
        Assert.True(dome.VertexCount < sphere.VertexCount);
    }

    /// <summary>
    /// The window skips the faces turned away from the camera, so every triangle of a closed primitive must wind
    /// clockwise seen from outside (its face normal, by the builder's cross product, along its vertices' normals);
    /// the open ones are drawn from both sides.
    /// </summary>
    [Theory]
    [InlineData("Cube", false)]
    [InlineData("Sphere", false)]
    [InlineData("Sphere:8", false)]
    [InlineData("Cylinder", false)]
    [InlineData("Cylinder:6", false)]
    [InlineData("Cone", false)]
    [InlineData("Cone:5", false)]
    [InlineData("Capsule", false)]
    [InlineData("Capsule:8", false)]
    [InlineData("Plane", true)]
    [InlineData("Dome:40", true)]
    public void PrimitivesFaceOutwardAndOnlyOpenOnesAreDoubleSided(string name, bool doubleSided)
    {
        var mesh = Mesh.FromName(name)!;
        Assert.Equal(doubleSided, mesh.DoubleSided);
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            // Points along the side from which a, b, c run clockwise. Its length is twice the
            // triangle's area, so a near-zero one has no usable direction and is skipped below.
            var face = Vector3.Cross(b - a, c - a);
            if (face.magnitude < 1e-6f) continue; // a sliver at a pole
            // The sum is not normalised because only the sign of the dot product is tested.
            var normal = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{name}: triangle {i / 3} ({a}, {b}, {c}) faces inward");
        }
        Assert.True(mesh.Copy().DoubleSided == doubleSided, "a copy keeps the sides drawn");
    }

    /// <summary>
    /// A segment count on a cube is accepted and ignored, giving the one shared cube, whereas an
    /// unknown shape gives null.
    /// </summary>
    [Fact]
    public void ABoxHasNoSegments() => Assert.Same(Mesh.FromName("Cube"), Mesh.FromName("Cube:8"));

    [Fact]
    public void Identical_meshes_with_equal_looks_share_one_batch_and_culling_follows_the_visibility_rule()
    {
        var camera = MakeCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        // Integer division makes five rows of ten at z = 0 to 4, with x from -1.8 to 1.8.
        for (int i = 0; i < 50; i++) Cube(new Vector3(i % 10 * 0.4f - 1.8f, 0.5f, i / 10), Color.red);
        // x repeats every five cubes, so four of them share each spot. Being hidden inside another
        // cube does not remove one: all 20 are counted.
        for (int i = 0; i < 20; i++) Cube(new Vector3(i % 5 * 0.4f - 0.8f, 0.5f, 6), Color.blue);
        // The camera stands at z = -10 and looks forward, so this cube is behind it. It looks like
        // the 50 red ones and would make that batch 51 if culling failed.
        var behind = Cube(new Vector3(0, 0.5f, -40), Color.red);
        var hiddenLayer = Cube(new Vector3(1, 0.5f, 1), Color.red, layer: 5);
        camera.RemoveLayer(5);
        var list = new RenderList();
        list.Collect(Scene);
        var view = list.ViewFor(camera);

        Assert.Equal(2, view.Batches.Count);
        Assert.Equal([50, 20], view.Batches.Select(b => b.Matrices.Count).OrderByDescending(n => n));
        Assert.False(Camera.IsVisibleToAny(behind));
        Assert.False(Camera.IsVisibleToAny(hiddenLayer));
        Assert.Equal(70, view.MeshCount);
        camera.AddLayer(5);
        // The list is not collected again, so it must have kept the cube on layer 5 and left the
        // layer test to ViewFor: 70 + 1.
        Assert.Equal(71, list.ViewFor(camera).MeshCount);
    }

    [Fact]
    public void Water_materials_draw_in_batches_of_their_own_that_carry_the_material()
    {
        var camera = MakeCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        var pond = new Material(WaterMaterial.Shader) { Color = Color.blue };
        var river = new Material(WaterMaterial.Shader) { Color = Color.blue };
        // Pond and river have the same shader and colour, so only the identity of the material can
        // separate them: two cubes share pond, one has river.
        var surfaces = new[] { pond, pond, river }.Select((m, i) =>
        {
            var r = Cube(new Vector3(i - 1, 0, 2), Color.white);
            r.SharedMaterial = m;
            return r;
        }).ToList();
        // An ordinary cube of the same blue, which must not join the water batches and has no
        // source material in its key.
        Cube(new Vector3(0, 0.5f, 4), Color.blue);
        var list = new RenderList();
        list.Collect(Scene);
        var batches = list.ViewFor(camera).Batches;

        // Same mesh and colour, but each water material keeps its own batch so its foam and clear colour are its own.
        Assert.Equal(3, batches.Count);
        Assert.Equal(2, batches.Single(b => ReferenceEquals(b.Key.Source, pond)).Matrices.Count);
        Assert.Single(batches.Single(b => ReferenceEquals(b.Key.Source, river)).Matrices);
        Assert.Null(batches.Single(b => b.Key.Shader == "Lit").Key.Source);
    }

    [Fact]
    public void The_cookie_light_is_an_enabled_light_with_a_cookie_other_than_the_main_one()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Cookie = new Sprite("Sprites/caustic.png", 8, 8);
        Assert.Null(Light.CookieLight); // the main light lights the scene; its cookie is not projected
        var caustics = new SceneObject("Caustics").AddComponent<Light>();
        // Being a second enabled light is not enough; it needs a cookie as well.
        Assert.Null(Light.CookieLight);
        caustics.Cookie = new Sprite("Sprites/caustic.png", 8, 8);
        Assert.Same(caustics, Light.CookieLight);
        Assert.Same(sun, Light.Main);
        caustics.SceneObject.SetActive(false);
        Assert.Null(Light.CookieLight);
    }

    [Fact]
    public void Blob_shadows_fall_under_standing_objects_within_the_shadow_distance()
    {
        var camera = MakeCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        new SceneObject("Sun").AddComponent<Light>();
        // Centred at -0.25 and 0.5 thick, so its top is y = 0 and the near cube stands on it.
        var ground = Cube(new Vector3(0, -0.25f, 0), Color.green);
        ground.Transform.LocalScale = new Vector3(100, 0.5f, 100);
        Cube(new Vector3(0, 0.5f, 0), Color.red);
        Cube(new Vector3(0, 0.5f, 80), Color.red);
        var list = new RenderList();
        list.Collect(Scene);
        RenderSettings.ShadowDistance = 60f;
        var shadows = list.ViewFor(camera).Shadows;
        // Just the cube at the origin counts: the one at z = 80 is about 90 from the camera,
        // beyond 60, and the ground slab gets no shadow of its own.
        Assert.Single(shadows);
        Assert.Equal(0f, shadows[0].Center.x, 3);
        // A distance of zero turns the shadows off, even for the near cube.
        RenderSettings.ShadowDistance = 0f;
        Assert.Empty(list.ViewFor(camera).Shadows);
    }

    [Fact]
    public void Skinned_meshes_swap_trails_clear_and_cameras_into_textures_use_their_size()
    {
        var so = new SceneObject("Farmer");
        var skinned = so.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = Mesh.Primitive(PrimitiveType.Capsule);
        float tall = skinned.WorldBounds.Size.y;
        skinned.SharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        // The bounds must follow the newly assigned mesh: a capsule is taller than a cube.
        Assert.True(skinned.WorldBounds.Size.y < tall);

        var trail = so.AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.MinVertexDistance = 0.1f;
        // Each step of 1 is well over MinVertexDistance, so each frame adds a point.
        for (int i = 0; i < 10; i++) { so.Transform.Position = new Vector3(i, 0, 0); Frames(1); }
        Assert.Equal(10, trail.PositionCount);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        // 70 frames of 1/60 s are about 1.17 s, longer than the trail's Time of 1 s.
        Frames(70);
        Assert.Equal(1, trail.PositionCount); // standing still: one point, old ones aged out

        var map = MakeCamera(new Vector3(0, 50, 0), new Vector3(90, 0, 0));
        map.Orthographic = true;
        map.TargetTexture = new RenderTexture(256, 128);
        // The aspect comes from the texture, 256 / 128. Seen from straight above, the origin falls
        // on the texture's centre, (128, 64).
        Assert.Equal(2f, map.Aspect);
        var centre = map.WorldToScreenPoint(Vector3.zero);
        Assert.Equal((128f, 64f), (MathF.Round(centre.x, 3), MathF.Round(centre.y, 3)));
    }

    [Fact]
    public void Copies_of_a_template_do_not_share_ui_listeners_or_particles()
    {
        var template = SceneObject.CreateTemplate("Offer");
        var button = template.AddComponent<Button>();
        // Nothing is emitted unasked, so a particle in b could only have come from a.
        template.AddComponent<ParticleSystem>().PlayOnAwake = false;
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        int clicksA = 0;
        a.GetComponent<Button>()!.OnClick.AddListener(() => clicksA++);
        b.GetComponent<Button>()!.Click();
        Assert.Equal(0, clicksA);
        // The template is checked too: a listener added to a copy must not reach back into it.
        Assert.Equal(0, button.OnClick.ListenerCount);
        a.GetComponent<ParticleSystem>()!.Emit(5);
        Assert.Equal(0, b.GetComponent<ParticleSystem>()!.ParticleCount);
    }
}
