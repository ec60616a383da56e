/*
 * Checks how crop models grow into view and how standing plants lean away from bodies, on a scene
 * that the tests advance by hand in steps of 1/60 s. Both classes reset the engine and install a
 * fresh active scene in the constructor, then reset again in Dispose, so engine-wide state does
 * not pass from one test to the next. GrowerTests builds growers with known phase times and
 * compares scale, colour and activity with the time run so far. BendingTests calls the lean
 * formulas directly, or wraps a plant and passes body positions to Bend, which steps by the time
 * of the frame run before it.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class GrowerTests : IDisposable
{
    private readonly Scene _scene;

    public GrowerTests()
    {
        EngineSetup.Reset();
        _scene = new Scene("GrowerTest");
        Scene.Active = _scene;
    }

    public void Dispose() => EngineSetup.Reset();

    private void RunSeconds(float seconds)
    {
        // Rounding keeps the frame count right when the float product falls just under a whole
        // number: 0.4 s gives 24 frames and 1.2 s gives 72.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) _scene.RunFrame(1f / 60f);
    }

    /// <summary>
    /// The grower scales its own object, from 0.2 through an overshoot of 1.1 to 1 times the end
    /// size. The phases add up to 0.5 + 0.3 + 0.2 = 1 s, and the waiting times in the tests are
    /// chosen around that sum.
    /// </summary>
    private static Grower MakeGrower(string name, Vector3 end)
    {
        var model = new SceneObject(name);
        var g = model.AddComponent<Grower>();
        g.VisualRoot = model.Transform;
        g.StartScale = end * 0.2f;
        g.MiddleScale = end * 1.1f;
        g.EndScale = end;
        g.Delay = 0.5f;
        g.StartPhaseTime = 0.3f;
        g.EndPhaseTime = 0.2f;
        return g;
    }

    /// <summary>
    /// No frame is run here, so the final scale and the activation must both happen inside the Grow
    /// call. The next model has a grower too, and its scale of 0.5 shows that an instant grow does
    /// not start it.
    /// </summary>
    [Fact]
    public void AnInstantGrowEndsAtOnceAndShowsWhatItGrowsInto()
    {
        var g = MakeGrower("Plant", new Vector3(2, 2, 2));
        var next = MakeGrower("Fruit", Vector3.one);
        next.SceneObject.SetActive(false);
        next.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        g.ActiveOnGrown = next.SceneObject;

        g.Grow(true);

        Assert.Equal(new Vector3(2, 2, 2), g.Transform.LocalScale);
        Assert.False(g.IsGrowing);
        Assert.True(next.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), next.Transform.LocalScale); // shown, not grown
    }

    [Fact]
    public void AGrowHidesThenPopsAndThenGrowsWhatComesNext()
    {
        var g = MakeGrower("Plant", new Vector3(2, 2, 2));
        var next = MakeGrower("Fruit", Vector3.one);
        var hidden = new SceneObject("Bud");
        next.SceneObject.SetActive(false);
        g.ActiveOnGrown = next.SceneObject;
        g.DesactiveOnGrown = hidden;

        // The checks fall at 0.4 s, inside the 0.5 s delay, at 0.6 s, in the first phase, and at
        // 1.1 s, just after the end at 1 s.
        g.Grow(false);
        RunSeconds(0.4f);
        Assert.Equal(Vector3.zero, g.Transform.LocalScale);
        Assert.False(g.IsGrowing);

        RunSeconds(0.2f);
        Assert.True(g.IsGrowing);
        // The first phase starts from 2 * 0.2 = 0.4, so a larger value proves that the scale is
        // already moving.
        Assert.True(g.Transform.LocalScale.x > 0.4f);

        RunSeconds(0.5f);
        Assert.False(g.IsGrowing);
        Assert.Equal(2f, g.Transform.LocalScale.x, 3);
        Assert.True(next.SceneObject.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(Vector3.zero, next.Transform.LocalScale); // its own grow has started, hidden for its delay

        // The second grower started at about 1 s and needs 1 s of its own; by now 2.3 s have run,
        // so it must be at full size.
        RunSeconds(1.2f);
        Assert.Equal(1f, next.Transform.LocalScale.x, 3);
    }

    [Fact]
    public void AModelDestroyedDuringTheDelayRaisesNothing()
    {
        var g = MakeGrower("Plant", Vector3.one);
        g.Grow(false);
        RunSeconds(0.2f);

        SceneObject.Destroy(g.SceneObject);
        // The 1.5 s run past the moments when the delay, both phases and the end would have come,
        // so a step still touching the destroyed model would throw out of RunFrame and be
        // recorded.
        var error = Record.Exception(() => RunSeconds(1.5f));

        Assert.Null(error);
    }

    [Fact]
    public void TheVariantsTurnTheVineAndRipenTheWheat()
    {
        var vine = new SceneObject("Vine").AddComponent<GrapeGrower>();
        vine.YRotation = 40f;
        vine.MinMaxRange = 10f;
        vine.Grow(true);
        float heading = vine.Transform.EulerAngles.y;
        // The vine may face either way along its row, so a heading within 10 degrees of 40 or of
        // the opposite 220 passes. DeltaAngle compares across the 0/360 seam, and the extra 0.01
        // absorbs float error.
        Assert.True(MathF.Abs(Maths.DeltaAngle(40f, heading)) <= 10.01f || MathF.Abs(Maths.DeltaAngle(220f, heading)) <= 10.01f, $"heading {heading}");

        var wheatModel = new SceneObject("Wheat");
        var renderer = wheatModel.AddComponent<MeshRenderer>();
        var wheat = wheatModel.AddComponent<WheatGrower>();
        wheat.Renderer = renderer;
        wheat.BaseColor = new Color(0.2f, 0.8f, 0.2f, 1f);
        wheat.GrownColor = new Color(0.9f, 0.8f, 0.2f, 1f);
        wheat.Delay = 0.2f;
        wheat.StartPhaseTime = 0.3f;
        wheat.EndPhaseTime = 0.2f;

        wheat.Grow(false);
        // At 0.1 s the 0.2 s delay is still running and the base colour must already be on; at 0.9
        // s the 0.7 s grow is over.
        RunSeconds(0.1f);
        Assert.Equal(0.2f, renderer.Material.Color.r, 3);
        RunSeconds(0.8f);
        Assert.Equal(0.9f, renderer.Material.Color.r, 3);

        wheat.Grow(true);
        Assert.Equal(wheat.GrownColor, renderer.Material.Color);
    }

    [Fact]
    public void ACropModelWithoutAGrowerPopsToItsOwnSize()
    {
        var model = new SceneObject("Tomato");
        model.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);

        FieldCell.GrowModel(model, instant: false);
        // GrowModel has to read the model's own size before shrinking it: 1.5 * 0.2 = 0.3 shows at
        // once, without a frame, and 1.5 is the size it returns to.
        Assert.Equal(0.3f, model.Transform.LocalScale.y, 3);
        RunSeconds(1f);

        Assert.Equal(1.5f, model.Transform.LocalScale.y, 3);
        Assert.Single(model.GetComponentsInChildren<Grower>());
    }
}

public sealed class BendingTests : IDisposable
{
    private readonly Scene _scene;

    public BendingTests()
    {
        EngineSetup.Reset();
        // A name's position in the list is its layer number, so the empty entries put CropMove at
        // 8.
        Layers.Set(["Default", "", "", "", "", "", "", "", "CropMove"]);
        _scene = new Scene("BendingTest");
        Scene.Active = _scene;
    }

    public void Dispose() => EngineSetup.Reset();

    private static CropMover Plant()
    {
        var model = new SceneObject("Wheat");
        model.Transform.Position = new Vector3(3f, 0f, 2f);
        return CropMover.Wrap(model, 100f);
    }

    /// <summary>
    /// The expected values follow 90 - mult * d²: at 0.5 that is 90 - 100 * 0.25 = 65, and at 1 it
    /// is -10, so the result is not clamped at zero. The height of 3 in the offset must not count
    /// towards the distance.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 65f)]
    [InlineData(1f, -10f)]
    [InlineData(0f, 90f)]
    public void TheLeanTargetFallsWithTheSquaredDistance(float distance, float degrees)
    {
        Assert.Equal(degrees, CropMover.TargetLean(new Vector3(distance, 3f, 0f), 100f), 3);
    }

    /// <summary>
    /// At 0.5 away the target is 65 degrees, far beyond one frame's reach, so the speed limits
    /// decide the result: Lean climbs at 80 degrees a second and the visual turns at no more than
    /// 50, which is about 1.33 and 0.83 degrees in one frame.
    /// </summary>
    [Fact]
    public void APlantLeansAwayFromABodyAtNoMoreThanItsSpeeds()
    {
        var mover = Plant();
        _scene.RunFrame(1f / 60f);
        mover.Bend(mover.Transform.Position + new Vector3(0.5f, 0f, 0f)); // one step of a frame's time

        Assert.Equal(80f / 60f, mover.Lean, 3);
        float tilt = Quaternion.Angle(Quaternion.identity, mover.VisualRoot!.Rotation);
        Assert.True(tilt <= 50f / 60f + 1e-3f, $"turned {tilt}");
        // Leaning away from a body on +x tips the top toward −x.
        Assert.True((mover.VisualRoot.Rotation * Vector3.up).x < 0f);
    }

    /// <summary>
    /// Distance zero gives the largest target, 90 degrees, but no horizontal direction to lean in.
    /// The rotation must then stay at identity instead of coming from a zero-length axis.
    /// </summary>
    [Fact]
    public void ABodyAtThePlantsCentreMakesNoLean()
    {
        Assert.Equal(Quaternion.identity, CropMover.LeanRotation(new Vector3(0f, 1f, 0f), 90f));
        var mover = Plant();
        _scene.RunFrame(1f / 60f);
        mover.Bend(mover.Transform.Position); // one step of a frame's time

        Assert.Equal(Quaternion.identity, mover.VisualRoot!.Rotation);
    }

    [Fact]
    public void AGrowingPlantIgnoresBodies()
    {
        var mover = Plant();
        // The grower sits on the model below the visual root, so the mover has to look down its
        // hierarchy to learn that the plant is growing.
        var grower = mover.VisualRoot!.Children.Single().SceneObject.AddComponent<Grower>();
        grower.Delay = 0f;
        grower.StartPhaseTime = 1f;
        grower.EndPhaseTime = 1f;
        grower.Grow(false);
        _scene.RunFrame(1f / 60f);
        _scene.RunFrame(1f / 60f);
        Assert.True(grower.IsGrowing);

        mover.Bend(mover.Transform.Position + new Vector3(0.5f, 0f, 0f));

        Assert.Equal(0f, mover.Lean);
    }

    /// <summary>
    /// Init puts two parents above the bush: an outer root that holds the mover and trigger, and an
    /// inner one that tilts, so the trigger stays upright while the bush leans.
    /// </summary>
    [Fact]
    public void StuffMoverWrapsTheDecorationOnTheGround()
    {
        var parent = new SceneObject("Assets");
        var bush = new SceneObject("Bush"); // a decoration standing 1.5 up
        bush.Transform.SetParent(parent.Transform);
        bush.Transform.Position = new Vector3(4f, 1.5f, -2f);
        bush.Transform.LocalScale = new Vector3(2f, 3f, 2f);
        var capsule = bush.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 1f;
        capsule.Center = new Vector3(0f, 0.5f, 0f);
        var stuff = bush.AddComponent<StuffMover>();

        var root = stuff.Init();

        Assert.Equal("Bush_root", root.Name);
        Assert.Same(parent.Transform, root.Transform.Parent);
        var rotated = bush.Transform.Parent!;
        Assert.Equal("Bush_rotated_root", rotated.SceneObject.Name);
        Assert.Same(root.Transform, rotated.Parent);
        Assert.Equal(new Vector3(4f, 0f, -2f), bush.Transform.Position);
        Assert.Equal(Layers.NameToLayer("CropMove"), root.Layer);
        var mover = root.GetComponent<CropMover>()!;
        Assert.Same(rotated, mover.VisualRoot);
        Assert.Equal(50f, mover.mult);
        var trigger = root.GetComponent<CapsuleCollider>()!;
        Assert.True(trigger.IsTrigger);
        // The new root does not carry the bush's scale, so the trigger's size has it worked in:
        // radius 0.5 and height 1 double with the width scale of 2, and the centre's 0.5 triples
        // with the height scale of 3.
        Assert.Equal(1f, trigger.Radius, 4);
        Assert.Equal(2f, trigger.Height, 4);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), trigger.Center);
        Assert.False(capsule.Enabled);
    }
}
