/*
 * Runs a round of work through Bytes, which repeats it three times unmeasured and then compares
 * the thread's allocation counter before and after the counted rounds. Each test also checks what
 * the rounds did, so work that never ran cannot pass with zero bytes. Expected totals include the
 * warm-up: 10 counted rounds mean 13 in all. A round with tweens must step enough frames to finish
 * them, so that the next round can reuse them.
 */
using SunnyParcels.Engine.Tweening;
using Xunit;

namespace SunnyParcels.Engine.Tests;

/// <summary>
/// What the farm does at every harvest, sale and pickup, done again once the pools are warm, allocates nothing on the
/// game's thread: the tweens of a throw and of a growing crop, and showing and hiding objects.
/// </summary>
public class FrameAllocationTests : TweenFixture
{
    private sealed class Counts : Behaviour
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    // The hops of a thrown pickup and the pop of a growing crop, as the game makes them.
    private static void ThrowAndGrow(Transform pickup, Transform crop, Material soil)
    {
        // The two hops take 0.3 s each, while the x and z moves start at 0 and last 0.6 s, so they
        // end as the second hop lands. That gives the final position (1, 0, 1).
        Tweens.Sequence()
            .Append(pickup.TweenMoveY(2f, 0.3f).SetEase(Ease.OutQuad))
            .Append(pickup.TweenMoveY(0f, 0.3f).SetEase(Ease.InQuad))
            .Insert(0f, pickup.TweenMoveX(1f, 0.6f).SetEase(Ease.Linear))
            .Insert(0f, pickup.TweenMoveZ(1f, 0.6f).SetEase(Ease.Linear))
            .SetLink(pickup.SceneObject);
        Tweens.Sequence()
            .Append(crop.TweenScale(new Vector3(1.08f, 1.08f, 1.08f), 0.45f).SetEase(Ease.OutElastic))
            .Append(crop.TweenScale(Vector3.one, 0.15f))
            .SetLink(crop.SceneObject);
        soil.TweenColor(Color.red, 0.5f).SetEase(Ease.Linear);
        crop.TweenLocalMove(Vector3.one, 0.5f);
        crop.TweenLocalRotate(Quaternion.Euler(0f, 90f, 0f), 0.5f);
        // A static lambda captures nothing, so C# keeps one delegate for it and repeated calls
        // create no new one.
        Tweens.DelayedCall(0.2f, static () => { }, ignoreTimeScale: false);
    }

    private long Bytes(Action round, int rounds)
    {
        for (int i = 0; i < 3; i++) round(); // warms the pools and the code
        // This counter covers the current thread only and never goes down, so a garbage collection
        // between the two readings cannot hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < rounds; i++) round();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Making_and_running_the_tweens_of_throws_and_growth_allocates_nothing_once_they_are_reused()
    {
        var pickup = new SceneObject("Pickup").Transform;
        var crop = new SceneObject("Crop").Transform;
        var soil = new Material();
        Frames(1);
        long bytes = Bytes(() =>
        {
            ThrowAndGrow(pickup, crop, soil);
            // The first frame only starts the tweens; the other seven give 0.7 s, enough for the
            // longest, 0.6 s.
            Frames(8, 0.1f);
        }, 20);
        Assert.Equal(0, bytes);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(new Vector3(1f, 0f, 1f), pickup.Position);
        Assert.Equal(Vector3.one, crop.LocalScale);
        Assert.Equal(Color.red, soil.Color);
    }

    [Fact]
    public void Punches_and_shakes_of_a_fruit_allocate_nothing_once_reused_and_end_where_they_started()
    {
        var fruit = new SceneObject("Fruit").Transform;
        var tree = new SceneObject("Tree").Transform;
        var rest = Quaternion.Euler(0f, 30f, 0f);
        tree.LocalRotation = rest;
        // The starting values differ from the defaults, so a tween that ended at zero, unit scale
        // or no rotation would be caught.
        fruit.LocalPosition = new Vector3(1f, 2f, 3f);
        fruit.LocalScale = new Vector3(2f, 2f, 2f);
        fruit.LocalRotation = rest;
        Frames(1);
        bool moved = false;
        long bytes = Bytes(() =>
        {
            fruit.TweenPunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.2f, 5, 0.5f).SetEase(Ease.OutElastic);
            fruit.TweenPunchRotation(new Vector3(0.2f, 0.2f, 0.2f), 0.4f, 10, 1f).SetEase(Ease.OutElastic);
            fruit.TweenPunchPosition(new Vector3(0f, 0.5f, 0f), 0.3f);
            tree.TweenShakeRotation(0.5f, new Vector3(0f, 10f, 0f), 11, 90f, false);
            Frames(2, 0.05f);
            // Ending at the start would also hold if nothing had run, so the round looks once
            // midway, after two frames, while the punches and the shake are still under way.
            moved |= fruit.LocalPosition != new Vector3(1f, 2f, 3f) && Quaternion.Angle(tree.LocalRotation, rest) > 0.01f;
            Frames(9, 0.05f);
        }, 20);
        Assert.Equal(0, bytes);
        Assert.True(moved, "the punches moved nothing");
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), fruit.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), fruit.LocalScale);
        Assert.True(Quaternion.Angle(fruit.LocalRotation, rest) < 0.01f, $"rotation {fruit.LocalRotation.eulerAngles}");
        Assert.True(Quaternion.Angle(tree.LocalRotation, rest) < 0.01f, $"rotation {tree.LocalRotation.eulerAngles}");
    }

    [Fact]
    public void Showing_and_hiding_an_object_with_children_allocates_nothing()
    {
        var root = new SceneObject("Pickup");
        var counts = root.AddComponent<Counts>();
        var child = new SceneObject("Icon");
        // The child is never switched itself: its callbacks come from the root being hidden and
        // shown.
        child.Transform.SetParent(root.Transform, false);
        var childCounts = child.AddComponent<Counts>();
        Frames(1);
        long bytes = Bytes(() =>
        {
            root.SetActive(false);
            root.SetActive(true);
        }, 50);
        Assert.Equal(0, bytes);
        Assert.Equal(53, counts.Disables);
        Assert.Equal(53, childCounts.Disables);
        // One enable comes from being added, then one from each of the 3 warm-up and 50 counted
        // rounds, which makes 54 against 53 disables.
        Assert.Equal(54, childCounts.Enables);
    }

    private sealed class Later : Behaviour
    {
        public int Calls;
        public Action? Call;
        /// <summary>
        /// The lambda captures this object, so a new one at each call would allocate. It is made at
        /// the first Ask, which falls in the warm-up, and kept.
        /// </summary>
        public void Ask() => AtEndOfFrame(Call ??= () => Calls++);
    }

    [Fact]
    public void Calls_at_the_end_of_the_frame_allocate_nothing_once_warm()
    {
        var later = new SceneObject("Pickup").AddComponent<Later>();
        Frames(1);
        long bytes = Bytes(() =>
        {
            later.Ask();
            Frames(1);
        }, 50);
        Assert.Equal(0, bytes);
        Assert.Equal(53, later.Calls);
    }

    [Fact]
    public void A_value_tween_with_a_kept_delegate_allocates_nothing_and_reports_from_start_to_end()
    {
        // Room for 64 values, more than the 26 reported, because a list that grew during the
        // counted rounds would allocate.
        var seen = new List<float>(64);
        Action<float> report = seen.Add;
        Frames(1);
        long bytes = Bytes(() =>
        {
            Tweens.Value(2f, 4f, 0.5f, report).SetEase(Ease.Linear);
            Frames(4, 0.25f);
        }, 10);
        Assert.Equal(0, bytes);
        // Each round runs from 2 to 4 in two steps of a quarter second (the frame that makes a tween does not run it).
        Assert.Equal(13 * 2, seen.Count);
        for (int i = 0; i < seen.Count; i++) Assert.Equal(i % 2 == 0 ? 3f : 4f, seen[i], 3);
    }

    [Fact]
    public void Paths_of_kept_waypoints_allocate_nothing_once_reused_and_a_shorter_path_ends_at_its_own_last_point()
    {
        var walker = new SceneObject("Animal").Transform;
        var reached = new List<int>(256);
        Action<int> onWaypoint = reached.Add;
        Vector3[] long_ = [new(1f, 0f, 0f), new(1f, 0f, 1f), new(3f, 0f, 1f)];
        Vector3[] short_ = [new(0f, 0f, 2f)];
        var ends = new List<Vector3>(64);
        Frames(1);
        long bytes = Bytes(() =>
        {
            // The walker's own position counts as waypoint 0, so three given points make four.
            walker.TweenPath(long_.AsSpan(), 0.4f).SetEase(Ease.Linear).OnWaypointChange(onWaypoint);
            Frames(6, 0.1f);
            ends.Add(walker.Position);
            // The tween taken back from the pool held four points; this path has two.
            walker.TweenPath(short_.AsSpan(), 0.4f).SetEase(Ease.Linear).OnWaypointChange(onWaypoint);
            Frames(6, 0.1f);
            ends.Add(walker.Position);
        }, 10);
        Assert.Equal(0, bytes);
        Assert.Equal(Enumerable.Repeat<Vector3[]>([new(3f, 0f, 1f), new(0f, 0f, 2f)], 13).SelectMany(r => r), ends);
        Assert.Equal(0, Tweens.ActiveCount);
        // Each round: waypoints 0 to 3 of the long path, then 0 and 1 of the short one.
        Assert.Equal(Enumerable.Repeat<int[]>([0, 1, 2, 3, 0, 1], 13).SelectMany(r => r), reached);
    }
}
