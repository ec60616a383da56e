/*
 * Runs small physics scenes frame by frame and checks trigger callbacks, bodies coming to rest,
 * kinematic moves, frozen rotation, a spring joint and a path tween on a body. A test builds its
 * objects, sets GameTime.FixedDeltaTime where the number of physics steps matters, advances with
 * Frames or Scene.RunFrame, then asserts on transforms or logged events. The trigger tests share
 * TriggerScene, whose two logs show the same pair from both sides. Positions are changed between
 * frames, so a new or lost overlap is reported in the frame that follows.
 */
using SunnyParcels.Engine.Physics;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class PhysicsSimulationTests : TweenFixture
{
    /// <summary>
    /// Stores callbacks in arrival order as a word plus the other collider's name, so one list
    /// comparison checks kind, partner, order and count together.
    /// </summary>
    private sealed class TriggerLog : Behaviour
    {
        public readonly List<string> Events = new();
        protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
        protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    /// <summary>
    /// The box is 1 high and centred at y = -0.5, which puts its top at y = 0: a body at rest then
    /// has a centre height equal to half its own height.
    /// </summary>
    private static SceneObject Ground()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        return ground;
    }

    /// <summary>
    /// The zone spans -1 to 1 on each axis and the mover starts at x = 5, so nothing overlaps until
    /// a test moves something. The sphere keeps its default radius, which the tests below count as
    /// 0.5.
    /// </summary>
    private (TriggerLog Zone, TriggerLog Mover, SceneObject MoverObject, Collider MoverCollider) TriggerScene()
    {
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0, 0, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var zoneLog = zone.AddComponent<TriggerLog>();
        var mover = new SceneObject("Mover");
        mover.Transform.Position = new Vector3(5, 0, 0);
        var sphere = mover.AddComponent<SphereCollider>();
        // Kinematic, so gravity leaves the mover where the test puts it.
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        var moverLog = mover.AddComponent<TriggerLog>();
        return (zoneLog, moverLog, mover, sphere);
    }

    [Fact]
    public void Trigger_enter_stay_exit_reach_both_objects_across_moves()
    {
        var (zone, mover, moverObject, _) = TriggerScene();
        // The expected lists rely on one physics step per frame: the two frames after the move
        // give one enter and then one stay.
        GameTime.FixedDeltaTime = 0.25f;
        Frames(1);
        Assert.Empty(zone.Events);
        moverObject.Transform.Position = new Vector3(1.2f, 0, 0); // sphere reaches x = 0.7, inside the box
        Frames(2);
        Assert.Equal(["enter Mover", "stay Mover"], zone.Events);
        Assert.Equal(["enter Zone", "stay Zone"], mover.Events);
        moverObject.Transform.Position = new Vector3(1.6f, 0, 0); // 1.1: just outside
        Frames(1);
        Assert.Equal("exit Mover", zone.Events[^1]);
        Assert.Equal("exit Zone", mover.Events[^1]);
        // Frames spent apart must add nothing, so the total stays at enter, stay, exit.
        Frames(2);
        Assert.Equal(3, zone.Events.Count);
    }

    /// <summary>
    /// Stay must go on for a pair in which neither side moved, even while another collider does,
    /// and exit must come when it is the trigger that leaves, not the visitor.
    /// </summary>
    [Fact]
    public void A_still_pair_keeps_staying_while_others_move_and_ends_when_the_trigger_itself_moves_away()
    {
        var (zone, _, moverObject, _) = TriggerScene();
        GameTime.FixedDeltaTime = 0.25f;
        // Neither this object nor the zone has a Rigidbody, yet the pair is expected to be
        // reported.
        var resting = new SceneObject("Resting");
        resting.Transform.Position = new Vector3(0, 0.5f, 0);
        resting.AddComponent<SphereCollider>().Radius = 0.3f;
        Frames(1);
        // The mover goes from x = 5 to 8, so its near edge never comes below 4.5 while the zone
        // ends at 1. The frame before the loop gives the enter, these four give the stays.
        for (int i = 0; i < 4; i++)
        {
            moverObject.Transform.Position = new Vector3(5 + i, 0, 0); // moving, never near the zone
            Frames(1);
        }
        Assert.Equal(["enter Resting", "stay Resting", "stay Resting", "stay Resting", "stay Resting"], zone.Events);
        // The zone now covers z = 9 to 11, and the resting sphere at z = 0 is left behind without
        // having moved.
        zone.Transform.Position = new Vector3(0, 0, 10);
        Frames(1);
        Assert.Equal("exit Resting", zone.Events[^1]);
        moverObject.Transform.Position = new Vector3(0, 0, 10.5f); // comes to the zone where it now is
        Frames(1);
        Assert.Equal("enter Mover", zone.Events[^1]);
        resting.Transform.Position = new Vector3(0, 0.5f, 10); // the still one follows, then is left alone
        Frames(2);
        // The two frames log four events: stay Mover, enter Resting, then stay Mover, stay
        // Resting. The slice takes the last three, so it also fixes Mover before Resting within a
        // step.
        Assert.Equal(["enter Resting", "stay Mover", "stay Resting"], zone.Events[^3..]);
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_in_a_trigger_sends_exit()
    {
        var (zone, _, moverObject, moverCollider) = TriggerScene();
        GameTime.FixedDeltaTime = 0.25f;
        moverObject.Transform.Position = Vector3.zero;
        Frames(1);
        // The collider is switched off in place, so the exit cannot come from a change of
        // position.
        moverCollider.Enabled = false;
        Frames(1);
        Assert.Equal(["enter Mover", "exit Mover"], zone.Events);
        // Enabled again at the same spot, the pair counts as new and starts with an enter, not a
        // stay.
        moverCollider.Enabled = true;
        Frames(1);
        SceneObject.DestroyImmediate(moverObject);
        // The second frame shows that the exit comes just once. Its entry must still carry the
        // name of the destroyed object.
        Frames(2);
        Assert.Equal(["enter Mover", "exit Mover", "enter Mover", "exit Mover"], zone.Events);
    }

    /// <summary>
    /// The two sides differ here: the zone hears the exit, while the deactivated mover gets no
    /// further callback and its log ends at the enter.
    /// </summary>
    [Fact]
    public void Deactivating_the_object_sends_exit_and_stops_callbacks_to_it()
    {
        var (zone, mover, moverObject, _) = TriggerScene();
        GameTime.FixedDeltaTime = 0.25f;
        moverObject.Transform.Position = Vector3.zero;
        Frames(1);
        moverObject.SetActive(false);
        Frames(1);
        Assert.Equal(["enter Mover", "exit Mover"], zone.Events);
        Assert.Equal(["enter Zone"], mover.Events);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void A_thrown_body_lands_on_the_ground_and_comes_to_rest(string shape)
    {
        Ground();
        var pickup = new SceneObject("Pickup");
        pickup.Transform.Position = new Vector3(0, 3, 0);
        // Half of each shape's height as it lies, since the ground's top is y = 0: the box is 0.3
        // high and rests at 0.15.
        float restHeight;
        switch (shape)
        {
            case "sphere": pickup.AddComponent<SphereCollider>().Radius = 0.25f; restHeight = 0.25f; break;
            case "box": pickup.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.3f, 0.5f); restHeight = 0.15f; break;
            default: pickup.AddComponent<CapsuleCollider>().Direction = 0; restHeight = 0.5f; break;
        }
        var body = pickup.AddComponent<Rigidbody>();
        // With rotation frozen the shape cannot tip over, so its rest height is known beforehand.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.Velocity = new Vector3(3, 4, 0);
        // 300 frames of 1/60 s are 5 s, time enough to rise, fall, slide and fall asleep.
        for (int i = 0; i < 300; i++) Scene.RunFrame(1f / 60f);
        Assert.True(body.IsSleeping);
        // Compared exactly: a sleeping body must have no small leftover speed.
        Assert.Equal(Vector3.zero, body.Velocity);
        Assert.Equal(restHeight, pickup.Transform.Position.y, 2);
        // The range is wide because the length of the slide is not fixed here, only that the body
        // went forward and stopped. Nothing pushes it along z, so that stays near 0.
        Assert.InRange(pickup.Transform.Position.x, 1f, 8f);
        Assert.Equal(0f, pickup.Transform.Position.z, 4);
    }

    /// <summary>
    /// The ground is a flat mesh instead of a thick box, so a ball that sank through would have
    /// nothing below to stop it. At rest its centre is one radius, 0.5, above the plane.
    /// </summary>
    [Fact]
    public void Body_resting_on_a_mesh_ground_stays_above_it()
    {
        var ground = new SceneObject("MeshGround");
        ground.Transform.LocalScale = new Vector3(20, 1, 20);
        ground.AddComponent<MeshCollider>().SharedMesh = Mesh.Primitive(PrimitiveType.Plane);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(1, 2, 1);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        for (int i = 0; i < 240; i++) Scene.RunFrame(1f / 60f);
        Assert.Equal(0.5f, ball.Transform.Position.y, 2);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void Kinematic_bodies_ignore_gravity_and_move_by_MovePosition_at_the_fixed_step()
    {
        var so = new SceneObject("Platform");
        so.AddComponent<BoxCollider>();
        var body = so.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.MovePosition(new Vector3(2, 0, 0));
        // MovePosition only notes the target; the transform must not change before a fixed step
        // runs. The 0.05 s frame below has to contain one.
        Assert.Equal(Vector3.zero, so.Transform.Position);
        Frames(1, 0.05f);
        Assert.Equal(new Vector3(2, 0, 0), so.Transform.Position);
        // Ten more frames show that the move is not repeated and that gravity does not pull the
        // platform down.
        Frames(10, 0.05f);
        Assert.Equal(new Vector3(2, 0, 0), so.Transform.Position);
    }

    [Fact]
    public void Frozen_rotation_keeps_angular_velocity_from_turning_the_body()
    {
        var so = new SceneObject("Spinner");
        var body = so.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AngularVelocity = new Vector3(0, MathF.PI, 0);
        // Half a second at π radians per second would be 90 degrees; the bound of 30 leaves room
        // for damping and step timing.
        Frames(2, 0.25f);
        Assert.True(Quaternion.Angle(Quaternion.identity, so.Transform.Rotation) > 30f);
        // The angular velocity is not reset, so the constraint alone has to stop the turning.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var before = so.Transform.Rotation;
        Frames(2, 0.25f);
        Assert.True(before == so.Transform.Rotation);
    }

    [Fact]
    public void Spring_joint_pulls_a_body_back_within_its_reach()
    {
        var so = new SceneObject("Bob");
        so.Transform.Position = new Vector3(5, 0, 0);
        var body = so.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Without drag the body could keep swinging about the anchor and be at any distance when
        // the 10 s are over.
        body.Drag = 2f;
        var joint = so.AddComponent<SpringJoint>();
        joint.ConnectedAnchor = Vector3.zero;
        joint.Spring = 20f;
        joint.MaxDistance = 1f;
        for (int i = 0; i < 600; i++) Scene.RunFrame(1f / 60f);
        // The upper bound is MaxDistance plus a little. The lower one shows that the spring pulls
        // back to its reach, not all the way to the anchor.
        Assert.InRange(so.Transform.Position.magnitude, 0.5f, 1.1f);
    }

    [Fact]
    public void A_body_path_tween_moves_through_waypoints_in_the_fixed_step()
    {
        var so = new SceneObject("Cart");
        var body = so.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var reached = new List<int>();
        Tweening.TweenShortcuts.TweenPath(body, [new Vector3(1, 0, 0), new Vector3(1, 0, 1)], 1f).OnWaypointChange(reached.Add);
        // 0.125 divides the frame lengths exactly, so each 0.25 s frame holds two steps and no
        // rounding remainder shifts the count.
        GameTime.FixedDeltaTime = 0.125f;
        Frames(1, 0f);
        Frames(4, 0.25f); // 1 s of fixed steps; the last MovePosition lands at the next step
        Frames(1, 0.125f);
        Assert.Equal(new Vector3(1, 0, 1), so.Transform.Position);
        // Two waypoints give three indices, because the starting point is reported as 0.
        Assert.Equal([0, 1, 2], reached);
    }
}
