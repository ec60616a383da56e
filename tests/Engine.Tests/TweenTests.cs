/*
 * Drives tweens, sequences, delayed calls and handles through frames of a manual clock and checks
 * values, callbacks and lifetimes after chosen frames. A test usually makes its tweens, runs a
 * zero-length frame to get them past their first frame without time passing, then steps in quarter
 * seconds, so expected values are plain fractions of the duration. The fixture resets the engine
 * before and after each test, since running tweens, pools and time settings are shared static
 * state. The last tests cover recycling: an ended tween object may be handed out again, and
 * TweenHandle keeps an old holder from controlling its new use.
 */
using SunnyParcels.Engine.Tweening;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class TweenTests : TweenFixture
{
    /// <summary>
    /// Runs a given action from inside the frame loop, for tests where it matters that a tween is
    /// made during a frame and not between two.
    /// </summary>
    private sealed class CallsInUpdate : Behaviour
    {
        public Action? OnUpdate;
        /// <summary>
        /// The field is cleared before the call, so the action runs in one Update only, and may set
        /// a new action for a later frame without losing it.
        /// </summary>
        protected override void Update() { var a = OnUpdate; OnUpdate = null; a?.Invoke(); }
    }

    /// <summary>
    /// Linear easing makes the value proportional to elapsed time; without it the default ease,
    /// OutQuad, would bend the expected numbers.
    /// </summary>
    private static Tweener<float> Linear(Func<float> get, Action<float> set, float end, float duration) =>
        Tweens.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Delay_then_linear_progress_then_exact_end_with_callbacks_in_order()
    {
        float v = 0f;
        var log = new List<string>();
        var t = Linear(() => v, x => v = x, 4f, 1f).SetDelay(0.5f)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Frames(1, 0f);
        Frames(1);
        Assert.Empty(log);
        // The half-second delay is used up here: the tween starts, but no time of its own has
        // passed, so the value is still 0.
        Frames(1);
        Assert.Equal(0f, v);
        Assert.Equal(["start"], log);
        // A quarter of the one-second run towards 4 gives 1.
        Frames(1);
        Assert.Equal(1f, v, 5);
        Assert.Equal(["start"], log);
        // The run is over at 1.5 s including the delay, so the third of these frames only
        // completes it. Completion is reported before the kill.
        Frames(3);
        Assert.Equal(4f, v);
        Assert.Equal(["start", "complete", "kill"], log);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Negative_duration_and_delay_count_as_zero()
    {
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 2f, -3f).SetDelay(-1f);
        // The clamped values can be read back at once, before a frame runs.
        Assert.Equal(0f, t.Duration);
        Assert.Equal(0f, t.Delay);
        Frames(1);
        Assert.Equal(2f, v);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_Kill_complete_jumps_to_the_end()
    {
        float a = 0f, b = 0f;
        int completes = 0;
        var ta = Linear(() => a, x => a = x, 1f, 1f).OnComplete(() => completes++);
        var tb = Linear(() => b, x => b = x, 1f, 1f).OnComplete(() => completes++);
        Frames(1, 0f);
        Frames(2);
        ta.Kill();
        // Only this kill runs OnComplete, hence a count of 1 for two tweens; the plain kill leaves
        // its value at 0.5.
        tb.Kill(complete: true);
        Assert.Equal(0.5f, a, 5);
        Assert.Equal(1f, b);
        Assert.Equal(1, completes);
        // More frames than either tween had left, to show that a killed one no longer writes its
        // value.
        Frames(4);
        Assert.Equal(0.5f, a, 5);
        Assert.False(ta.IsActive || ta.IsPlaying || tb.IsActive);
    }

    [Fact]
    public void Kill_by_target_with_and_without_complete()
    {
        var so = new SceneObject("Box");
        var other = new SceneObject("Other");
        // These shortcuts register the transform itself as the target, which is what Kill and
        // IsTweening search by.
        so.Transform.TweenMove(new Vector3(4, 0, 0), 1f);
        so.Transform.TweenScale(2f, 1f);
        var keep = other.Transform.TweenMove(Vector3.one, 1f);
        Frames(2);
        Assert.True(Tweens.IsTweening(so.Transform));
        // The result is the number of tweens ended. Both are only part of the way when killed, so
        // the exact end values below come from the completion.
        Assert.Equal(2, Tweens.Kill(so.Transform, complete: true));
        Assert.Equal(new Vector3(4, 0, 0), so.Transform.Position);
        Assert.Equal(Vector3.one * 2f, so.Transform.LocalScale);
        Assert.False(Tweens.IsTweening(so.Transform));
        Assert.True(keep.IsPlaying);
    }

    [Fact]
    public void Sequence_append_join_insert_interval_callback_and_prepend_timings()
    {
        // Join starts with the last appended tween, and Insert takes a time from the start without
        // moving the end of the sequence. Prepend shifts everything already placed, so it comes
        // last here to prove that inserted tweens and callbacks move as well.
        float a = 0f, b = 0f, c = 0f, p = 0f;
        var calls = new List<float>();
        var seq = Tweens.Sequence();
        seq.Append(Linear(() => a, x => a = x, 1f, 1f))            // a: 0.5 .. 1.5 (after the prepend)
           .Join(Linear(() => b, x => b = x, 1f, 0.5f))            // b: 0.5 .. 1.0
           .AppendInterval(0.5f)                                    // gap to 2.0
           .AppendCallback(() => calls.Add(GameTime.Time))          // at 2.0
           .Insert(0.25f, Linear(() => c, x => c = x, 1f, 0.25f))  // c: 0.75 .. 1.0 (shifted by the prepend)
           .Prepend(Linear(() => p, x => p = x, 1f, 0.5f));        // p: 0 .. 0.5
        // One second of a and the 0.5 interval make 1.5, and the prepended tween adds 0.5. The
        // joined and inserted tweens lie inside that span.
        Assert.Equal(2f, seq.Duration, 5);
        Frames(1, 0f);

        Frames(1); // 0.25
        Assert.Equal((0.5f, 0f, 0f, 0f), (p, a, b, c));
        Frames(2); // 0.75
        Assert.Equal(1f, p);
        // At 0.75 s both a and b have run for 0.25 s, a quarter of a but half of b, and c is just
        // starting.
        Assert.Equal(0.25f, a, 5);
        Assert.Equal(0.5f, b, 5);
        Assert.Equal(0f, c, 5);
        Frames(1); // 1.0
        Assert.Equal((1f, 1f), (b, c));
        Frames(2); // 1.5
        Assert.Equal(1f, a);
        Assert.Empty(calls);
        Frames(2); // 2.0
        // The recorded game time shows both that the callback ran once and that it ran at the very
        // end.
        Assert.Equal([2f], calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Sequence_restart_loops_replay_children_and_callbacks()
    {
        float v = 0f;
        int calls = 0, steps = 0;
        var seq = Tweens.Sequence()
            .Append(Linear(() => v, x => v = x, 1f, 0.5f))
            .AppendCallback(() => calls++)
            .SetLoops(3)
            .OnStepComplete(() => steps++);
        Frames(1, 0f);
        // The callback sits at the end of each 0.5 s loop, so it has run once by now, and the
        // child has started again from 0.
        Frames(3); // 0.75: second loop, 0.25 in
        Assert.Equal(0.5f, v, 5);
        Assert.Equal(1, calls);
        Frames(3); // 1.5: done
        Assert.Equal(1f, v);
        Assert.Equal(3, calls);
        Assert.Equal(3, steps);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Empty_sequence_completes_on_its_first_update()
    {
        bool done = false;
        // The sequence waits for a frame before it completes, which leaves the caller time to
        // attach callbacks or append children.
        var seq = Tweens.Sequence().OnComplete(() => done = true);
        Assert.False(done);
        Frames(1);
        Assert.True(done);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Each loop lasts two frames, so the second value falls on the loop boundary. Restart already
    /// shows the next loop's start there, 0 and not 1; only its last loop stays on the end value.
    /// Yoyo runs back to 0, and Incremental begins its second loop at 1 and ends at 2.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 0.5f, 1f, 1.5f, 2f })]
    public void Loops_restart_yoyo_and_incremental(LoopType type, float[] expected)
    {
        float v = 0f;
        int steps = 0;
        var t = Linear(() => v, x => v = x, 1f, 0.5f).SetLoops(2, type).OnStepComplete(() => steps++);
        Frames(1, 0f);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++) { Frames(1); seen.Add(v); }
        Assert.Equal(expected, seen);
        Assert.Equal(2, steps);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Infinite_loops_run_until_completed_then_end_their_loop()
    {
        float v = 0f;
        var t = Linear(() => v, x => v = x, 1f, 0.5f).SetLoops(-1);
        Frames(1, 0f);
        // 41 frames are 10.25 s: 20 full loops of 0.5 s and half of the next.
        Frames(41);
        Assert.True(t.IsPlaying);
        Assert.Equal(20, t.CompletedLoops);
        Assert.Equal(0.5f, v, 4);
        // Endless loops have no last end to jump to, so completing finishes the current loop and
        // ends the tween.
        t.Complete();
        Assert.Equal(1f, v);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Linked_tween_survives_deactivation_and_dies_with_its_object()
    {
        var so = new SceneObject("Linked");
        bool killed = false, completed = false;
        var t = so.Transform.TweenMoveX(10f, 2f).SetEase(Ease.Linear).SetLink(so).OnKill(() => killed = true).OnComplete(() => completed = true);
        var free = new SceneObject("Free");
        var unlinked = free.Transform.TweenMoveX(10f, 2f).SetEase(Ease.Linear);
        Frames(1, 0f);
        // Deactivation must not pause either tween: after 0.5 s of 2 s both have covered a quarter
        // of 10.
        so.SetActive(false);
        free.SetActive(false);
        Frames(2);
        Assert.Equal(2.5f, so.Transform.Position.x, 4);
        Assert.Equal(2.5f, free.Transform.Position.x, 4);
        // Destroy only marks the object; it goes at the end of the next frame, and the frame after
        // that is allowed for the tween to end.
        SceneObject.Destroy(so);
        Frames(1); // destroyed at the end of this frame
        Frames(1);
        Assert.True(killed);
        // Losing the linked object is a kill and not a completion, so OnComplete stays silent.
        Assert.False(completed);
        Assert.False(t.IsActive);
        Assert.True(unlinked.IsActive);
    }

    [Fact]
    public void Killing_an_objects_linked_tweens_stops_them_and_their_sequences_and_leaves_the_rest()
    {
        var so = new SceneObject("Kept");
        var other = new SceneObject("Other");
        bool killed = false;
        var linked = so.Transform.TweenMoveX(10f, 2f).SetEase(Ease.Linear).SetLink(so).OnKill(() => killed = true);
        // The sequence carries the link, not its children. Storing it as a TweenHandle converts it
        // implicitly.
        TweenHandle hops = Tweens.Sequence()
            .Append(so.Transform.TweenMoveY(1f, 1f))
            .Append(so.Transform.TweenMoveY(0f, 1f))
            .SetLink(so);
        TweenHandle unlinked = so.Transform.TweenMoveZ(10f, 2f).SetEase(Ease.Linear);
        TweenHandle elsewhere = other.Transform.TweenMoveX(10f, 2f).SetLink(other);
        Frames(2);

        // The sequence counts as one, without its two children. The Z tween moves the same
        // transform but has no link, so it is the link and not the target that decides.
        Assert.Equal(2, Tweens.KillLinked(so));
        Assert.True(killed);
        Assert.False(linked.IsActive || hops.IsActive);
        Assert.True(unlinked.IsActive && elsewhere.IsActive);
        float x = so.Transform.Position.x;
        Frames(2);
        // The kill leaves the object where it was, while the unlinked tween goes on: four frames
        // are 1 s of its 2 s, half of 10.
        Assert.Equal(x, so.Transform.Position.x);
        Assert.Equal(5f, so.Transform.Position.z, 4);
        Assert.Equal(0, Tweens.KillLinked(so));
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_and_scaled_ones_wait()
    {
        float scaled = 0f, unscaled = 0f;
        Linear(() => scaled, x => scaled = x, 1f, 1f);
        Linear(() => unscaled, x => unscaled = x, 1f, 1f).SetUpdate(true);
        Frames(1, 0f);
        GameTime.TimeScale = 0f;
        // With the scale at zero, game time stands still while the unscaled tween still gets 0.25
        // s from each frame.
        Frames(2);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 5);
        GameTime.TimeScale = 2f;
        Frames(1);
        // At scale 2 one frame of 0.25 s counts as 0.5 s for the scaled tween.
        Assert.Equal(0.5f, scaled, 5);
    }

    [Fact]
    public void Zero_second_delayed_call_made_in_a_frame_runs_in_the_next_frame()
    {
        var so = new SceneObject("Caller");
        var caller = so.AddComponent<CallsInUpdate>();
        int firedIn = -1, madeIn = -1;
        // The call is made from an Update within frame 1. Even a zero delay has to wait for the
        // next frame, so firedIn still holds its -1 after the first.
        caller.OnUpdate = () =>
        {
            madeIn = GameTime.FrameCount;
            Tweens.DelayedCall(0f, () => firedIn = GameTime.FrameCount);
        };
        Frames(1);
        Assert.Equal(1, madeIn);
        Assert.Equal(-1, firedIn);
        Frames(1);
        Assert.Equal(2, firedIn);
    }

    [Fact]
    public void Delayed_calls_scaled_unscaled_killed_and_linked()
    {
        var so = new SceneObject("Owner");
        var fired = new List<string>();
        // Delayed calls ignore the time scale unless told otherwise, so this one fires while the
        // scale is zero.
        Tweens.DelayedCall(0.5f, () => fired.Add("real"));
        Tweens.DelayedCall(0.5f, () => fired.Add("game"), ignoreTimeScale: false);
        var killed = Tweens.DelayedCall(0.5f, () => fired.Add("killed"));
        Tweens.DelayedCall(0.5f, () => fired.Add("linked")).SetLink(so);
        killed.Kill();
        // The owner is gone at the end of the first frame, before the half second is up, so its
        // linked call never fires.
        SceneObject.Destroy(so);
        GameTime.TimeScale = 0f;
        Frames(3);
        Assert.Equal(["real"], fired);
        GameTime.TimeScale = 1f;
        // Two frames at normal scale give the scaled call the 0.5 s it has been waiting for.
        Frames(2);
        Assert.Equal(["real", "game"], fired);
    }

    [Fact]
    public void Fixed_update_tweens_advance_by_the_fixed_step()
    {
        float v = 0f;
        Linear(() => v, x => v = x, 1f, 1f).SetUpdate(UpdateType.Fixed);
        Frames(1, 0f);
        // With this step a 0.25 s frame holds exactly two fixed updates, so nothing is left over
        // to blur the expected value.
        GameTime.FixedDeltaTime = 0.125f;
        Frames(1); // two fixed steps
        Assert.Equal(0.25f, v, 5);
    }

    [Fact]
    public void Int_vector_colour_and_quaternion_tweens_interpolate()
    {
        int i = 0;
        Vector2 v2 = Vector2.zero;
        Color c = Color.black;
        var so = new SceneObject("Rot");
        Tweens.To(() => i, x => i = x, 10, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, x => v2 = x, new Vector2(2, 4), 1f).SetEase(Ease.Linear);
        Tweens.To(() => c, x => c = x, Color.white, 1f).SetEase(Ease.Linear);
        so.Transform.TweenRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear); // the short way: -90
        Frames(1, 0f);
        Frames(2);
        Assert.Equal(5, i);
        Assert.Equal(new Vector2(1, 2), v2);
        Assert.Equal(0.5f, c.g, 5);
        // Half of the short way is -45 degrees; the long way would be at 135. The actual rotation
        // is passed as the failure message.
        Assert.True(Quaternion.Euler(0, -45, 0) == so.Transform.Rotation, so.Transform.Rotation.ToString());
    }

    [Fact]
    public void Euler_rotate_mode_spins_through_the_angles_as_given()
    {
        var so = new SceneObject("Spin");
        // As a rotation, 360 degrees equals none, so a tween along the shortest way would not move
        // at all. Euler mode interpolates the angles, which gives 180 half way.
        so.Transform.TweenLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.Euler).SetEase(Ease.Linear);
        Frames(1, 0f);
        Frames(2);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 180, 0), so.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Punch_and_shake_come_back_to_rest()
    {
        // A fixed seed gives the same random numbers in each run, so the threshold checks below
        // cannot pass one time and fail the next.
        Rand.Seed(7);
        var so = new SceneObject("Punched") { };
        so.Transform.LocalPosition = new Vector3(1, 2, 3);
        var punch = so.Transform.TweenPunchScale(Vector3.one, 1f, vibrato: 4, elasticity: 0.5f);
        var shake = so.Transform.TweenShakeRotation(1f, new Vector3(0, 0, 30), vibrato: 10, randomness: 90, fadeOut: false);
        Frames(1, 0f);
        // An eighth of a second in, both effects must be visibly away from rest; otherwise the
        // return to rest below would prove nothing.
        Frames(1, 0.125f);
        Assert.True(so.Transform.LocalScale.x > 1.1f);
        Assert.True(Quaternion.Angle(Quaternion.identity, so.Transform.LocalRotation) > 1f);
        // With the frame above this makes 1.125 s, just past the end of both one-second tweens.
        // The position is checked too, since neither effect may touch it.
        Frames(8, 0.125f);
        Assert.Equal(Vector3.one, so.Transform.LocalScale);
        Assert.True(Quaternion.identity == so.Transform.LocalRotation);
        Assert.Equal(new Vector3(1, 2, 3), so.Transform.LocalPosition);
        Assert.False(punch.IsActive || shake.IsActive);
    }

    [Fact]
    public void Path_tween_passes_each_waypoint_in_turn_and_reports_it()
    {
        var so = new SceneObject("Walker");
        var reached = new List<int>();
        // The legs from the origin are 1, 1 and 2 long, so 4 units in 2 s is a steady 2 units per
        // second, shared by length and not by waypoint. The 0.5 after the first quarter second
        // also shows that a path is not eased with OutQuad by default.
        so.Transform.TweenPath([new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(1, 0, 3)], 2f)
            .OnWaypointChange(reached.Add);
        Frames(1, 0f);
        Frames(1);
        Assert.Equal(new Vector3(0.5f, 0, 0), so.Transform.Position);
        // Index 0 stands for the starting point and is reported as the path begins; the given
        // waypoints count from 1.
        Assert.Equal([0], reached);
        Frames(1);
        Assert.Equal(new Vector3(1, 0, 0), so.Transform.Position);
        Frames(6);
        Assert.Equal(new Vector3(1, 0, 3), so.Transform.Position);
        Assert.Equal([0, 1, 2, 3], reached);
    }

    [Fact]
    public void Material_colour_by_property_and_camera_field_of_view()
    {
        var m = new Material();
        m.SetColor("_EmissionColor", Color.black);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        m.TweenColor(Color.white, "_EmissionColor", 1f).SetEase(Ease.Linear);
        cam.TweenFieldOfView(80f, 1f).SetEase(Ease.Linear);
        Frames(1, 0f);
        Frames(2);
        Assert.Equal(0.5f, m.GetColor("_EmissionColor").r, 5);
        // Only the named property is tweened, so the main colour keeps its white.
        Assert.Equal(Color.white, m.Color);
        Assert.Equal(70f, cam.FieldOfView, 4);
        // The material is the target of its colour tween, which is still half way; the camera's
        // tween is not counted.
        Assert.Equal(1, Tweens.Kill(m));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_go_on()
    {
        float v = 0f;
        // This throws in the first quarter-second frame, while the second tween still needs
        // another. If the exception left the tween update, Frames would fail or w would stop short
        // of 1.
        Linear(() => v, x => v = x, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        float w = 0f;
        Linear(() => w, x => w = x, 1f, 0.5f);
        Frames(1, 0f);
        Frames(2);
        Assert.Equal(1f, v);
        Assert.Equal(1f, w);
    }

    [Fact]
    public void Ended_tweens_are_reused_only_when_recycling_is_on()
    {
        float v = 0f;
        Tweens.Recycle = false;
        var first = Linear(() => v, x => v = x, 1f, 0.25f);
        Frames(2);
        var second = Linear(() => v, x => v = x, 1f, 0.25f);
        Assert.NotSame(first, second);
        // The setting counts at the moment a tween ends: the first ended with recycling off and
        // was dropped, while the second ends with it on and comes back as the third.
        Tweens.Recycle = true;
        Frames(2);
        var third = Linear(() => v, x => v = x, 1f, 0.25f);
        Assert.Same(second, third);
        Assert.True(third.IsActive);
    }

    /// <summary>
    /// Each factory builds a one-second tween of one kind and calls the given action no later than
    /// its completion. It has to build the same kind each time, because ended tweens are pooled by
    /// type and the test expects the same object back.
    /// </summary>
    public static TheoryData<string, Func<Action, Tween>> ReusedKinds() => new()
    {
        { "float", done => { float x = 0f; return Linear(() => x, v => { x = v; done(); }, 1f, 1f); } },
        { "vector", done => { var o = new SceneObject("Mover"); return o.Transform.TweenMove(Vector3.one, 1f).SetEase(Ease.Linear).OnUpdate(done); } },
        { "delayed call", done => Tweens.DelayedCall(1f, done, ignoreTimeScale: false) },
        { "sequence", done => { float x = 0f; return Tweens.Sequence().Append(Linear(() => x, v => x = v, 1f, 1f)).AppendCallback(done); } },
    };

    [Theory]
    [MemberData(nameof(ReusedKinds))]
    public void A_handle_kept_after_its_tween_ended_leaves_the_tween_that_reused_it_alone(string kind, Func<Action, Tween> make)
    {
        var old = make(() => { });
        // The handle is taken while the first tween runs, which ties it to that use of the object
        // and not to later ones.
        TweenHandle kept = old;
        // 1.5 s, enough to end the one-second tween and put it in its pool.
        Frames(6);
        Assert.False(kept.IsActive);
        int calls = 0;
        var reused = make(() => calls++);
        Assert.Same(old, reused); // the same object, now another caller's tween
        // HasTween tells that the handle was once given a tween, even though that tween has ended
        // and Tween gives null.
        Assert.True(kept.HasTween);
        Assert.Null(kept.Tween);
        Assert.False(kept.IsActive);
        Assert.False(kept.IsPlaying);
        // Every control through the stale handle is inert: the new tween is not paused, completed or killed.
        kept.Pause();
        kept.Complete();
        kept.Kill(complete: true);
        Assert.True(reused.IsPlaying, kind);
        Assert.False(reused.IsComplete, kind);
        Assert.Equal(0, calls);
        Frames(2);
        Assert.True(reused.IsPlaying, kind);
        // The range accepts both 0.25 and 0.5 s, so it does not depend on whether the first frame
        // advances the tween; a stale pause would leave it at 0.
        Assert.InRange(reused.Elapsed, 0.2f, 0.6f);
        // Its own handle still controls it.
        TweenHandle current = reused;
        current.Complete();
        Assert.False(reused.IsActive);
        Assert.True(calls > 0, kind);
    }

    [Fact]
    public void A_handle_controls_its_tween_until_the_tween_ends()
    {
        float v = 0f;
        TweenHandle handle = Linear(() => v, x => v = x, 1f, 1f);
        Assert.True(handle.IsActive);
        Frames(1, 0f);
        Frames(1);
        handle.Pause();
        Frames(1);
        // The paused frame adds nothing, so the value is still that of the one quarter second
        // before it.
        Assert.Equal(0.25f, v, 4);
        handle.Play();
        handle.Complete();
        Assert.Equal(1f, v);
        Assert.False(handle.IsActive);
        // A handle that was never given a tween reads as inactive, and controlling it does
        // nothing, so callers need no check first.
        Assert.False(default(TweenHandle).IsActive);
        default(TweenHandle).Kill();
    }

    [Fact]
    public void A_tween_inside_a_sequence_is_not_reused_while_the_sequence_holds_it()
    {
        float a = 0f, b = 0f;
        var child = Linear(() => a, x => a = x, 1f, 0.5f);
        var sequence = Tweens.Sequence().Append(child).AppendInterval(1f);
        // If the child went to the pool now, the next caller would get an object that the sequence
        // still holds and could drive.
        child.Kill(); // a child killed on its own still belongs to the sequence
        Frames(2);
        var next = Linear(() => b, x => b = x, 1f, 0.5f);
        Assert.NotSame(child, next);
        Assert.True(sequence.IsActive);
    }

    [Fact]
    public void The_children_of_an_ended_sequence_are_reused_once_each()
    {
        float a = 0f, b = 0f;
        var child = Linear(() => a, x => a = x, 1f, 0.25f);
        Tweens.Sequence().Append(child);
        // The sequence lasts 0.25 s, so three frames end it and release its child as well.
        Frames(3);
        var first = Linear(() => b, x => b = x, 1f, 1f);
        var second = Linear(() => b, x => b = x, 1f, 1f);
        Assert.Same(child, first);
        // An object put in the pool twice would be handed to both callers, and the second set-up
        // would overwrite the first.
        Assert.NotSame(first, second); // put away once, though the running list and the sequence both let it go
        Frames(2);
        Assert.True(first.IsPlaying);
        Assert.True(second.IsPlaying);
        // The reused object now writes to b, so the variable of its earlier use keeps its end
        // value.
        Assert.Equal(1f, a);
    }
}
