/*
 * Checks how routines wait: for the next frame, for game or real seconds, for the end of the
 * frame, for nested routines and for tasks, and what stops them. Tests start routines on a Host,
 * advance with Frames, whose default step is 1/60 s, and compare GameTime.FrameCount or recorded
 * steps. Two tests cover AtEndOfFrame, which takes a plain callback, and the last one covers
 * posting work from another thread.
 */
using System.Collections;
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class RoutineTests : EngineFixture
{
    private sealed class Host : Behaviour;

    private Host NewHost() => new SceneObject("Host").AddComponent<Host>();

    [Fact]
    public void Null_resumes_next_frame_and_seconds_wait_on_game_time()
    {
        var host = NewHost();
        var marks = new List<int>();
        IEnumerator Body()
        {
            marks.Add(GameTime.FrameCount);
            yield return null;
            marks.Add(GameTime.FrameCount);
            yield return Wait.Seconds(0.5f);
            marks.Add(GameTime.FrameCount);
        }
        Frames(1);
        // The body runs up to its first yield inside this call, which is why the first mark is 1
        // and not 2.
        host.StartRoutine(Body());
        Frames(40);
        // started in frame 1, resumed in 2, then 0.5 s later: frame 2 + 30 = 32
        Assert.Equal(new[] { 1, 2, 32 }, marks);
    }

    [Fact]
    public void Real_seconds_ignore_time_scale_and_game_seconds_stop_at_zero_scale()
    {
        var host = NewHost();
        bool real = false, scaled = false;
        IEnumerator Real() { yield return Wait.RealSeconds(0.25f); real = true; }
        IEnumerator Scaled() { yield return Wait.Seconds(0.25f); scaled = true; }
        host.StartRoutine(Real());
        host.StartRoutine(Scaled());
        // Set after both waits have begun, so the scale has to be applied while waiting. The 30
        // frames are 0.5 s of real time, twice the wait, and no game time.
        GameTime.TimeScale = 0f;
        Frames(30);
        Assert.True(real);
        Assert.False(scaled);
        GameTime.TimeScale = 1f;
        // 0.25 s is 15 frames; the sixteenth leaves room for rounding.
        Frames(16);
        Assert.True(scaled);
    }

    [Fact]
    public void End_of_frame_runs_after_late_update_in_the_same_frame()
    {
        var host = NewHost();
        int frameSeen = -1;
        IEnumerator Body() { yield return Wait.EndOfFrame; frameSeen = GameTime.FrameCount; }
        Frames(1);
        host.StartRoutine(Body());
        Frames(1);
        // Started between frames 1 and 2, the wait ends with frame 2 and not a frame later.
        Assert.Equal(2, frameSeen);
    }

    [Fact]
    public void An_end_of_frame_call_runs_once_after_the_frame_unless_its_behaviour_goes_first()
    {
        // What happens between the ask and the frame's end: nothing, the object hidden, the object destroyed (a deferred
        // destroy comes after the frame's end), its
        // routines stopped, the object hidden and shown again (a routine would have stopped at the hide).
        var cases = new (string Name, Action<Host> Between, int Expected)[]
        {
            ("nothing", _ => { }, 1),
            ("hidden", h => h.SceneObject.SetActive(false), 0),
            ("destroyed at the end of the frame", h => SceneObject.Destroy(h.SceneObject), 1),
            ("destroyed at once", h => SceneObject.DestroyImmediate(h.SceneObject), 0),
            ("routines stopped", h => h.StopAllRoutines(), 0),
            ("hidden and shown", h => { h.SceneObject.SetActive(false); h.SceneObject.SetActive(true); }, 0),
        };
        foreach (var (name, between, expected) in cases)
        {
            // A new host for each case, so one that was hidden or destroyed cannot affect the
            // next.
            var host = NewHost();
            Frames(1);
            int calls = 0, frameSeen = -1, asked = GameTime.FrameCount;
            host.AtEndOfFrame(() => { calls++; frameSeen = GameTime.FrameCount; });
            between(host);
            // One frame would be enough for the call; the other two would reveal a callback that
            // repeats.
            Frames(3);
            Assert.True(expected == calls, $"{name}: {calls} calls");
            // Asked for between frames, so the end it waits for is that of the following frame.
            if (expected == 1) Assert.Equal(asked + 1, frameSeen);
        }
    }

    /// <summary>
    /// The inner request is made while the end-of-frame calls are running. Run in the same pass it
    /// would give 2, 2; it has to wait, giving 2, 3, and the third frame shows that neither
    /// repeats.
    /// </summary>
    [Fact]
    public void An_end_of_frame_call_asked_for_at_the_end_of_a_frame_waits_for_the_next_end()
    {
        var host = NewHost();
        var frames = new List<int>();
        Frames(1);
        host.AtEndOfFrame(() =>
        {
            frames.Add(GameTime.FrameCount);
            host.AtEndOfFrame(() => frames.Add(GameTime.FrameCount));
        });
        Frames(3);
        Assert.Equal(new[] { 2, 3 }, frames);
    }

    [Fact]
    public void Nested_routines_and_tasks_are_waited_for()
    {
        var host = NewHost();
        var tcs = new TaskCompletionSource();
        var steps = new List<string>();
        IEnumerator Inner() { steps.Add("inner"); yield return null; steps.Add("inner-done"); }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it to its end before the outer routine goes on.
            yield return Inner();
            steps.Add("after-inner");
            yield return Wait.ForTask(tcs.Task);
            steps.Add("after-task");
        }
        host.StartRoutine(Outer());
        // More frames than the inner routine needs, so what holds the outer one back is the
        // unfinished task.
        Frames(5);
        Assert.Equal(new[] { "inner", "inner-done", "after-inner" }, steps);
        tcs.SetResult();
        Frames(1);
        Assert.Equal("after-task", steps[^1]);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines()
    {
        var host = NewHost();
        int ticks = 0;
        // Endless, but each pass yields, so it ticks once a frame until something stops it.
        IEnumerator Body() { while (true) { ticks++; yield return null; } }
        host.StartRoutine(Body());
        Frames(3);
        host.SceneObject.SetActive(false);
        int before = ticks;
        Frames(3);
        // Showing the object again must not revive the routine: stopped means ended, not paused.
        host.SceneObject.SetActive(true);
        Frames(3);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_next_frame()
    {
        var previous = SynchronizationContext.Current;
        var context = MainThread.Install();
        // Puts the test thread's own context back at once; the test only needs the returned one to
        // post to.
        SynchronizationContext.SetSynchronizationContext(previous);
        int mainThread = Environment.CurrentManagedThreadId, ranOn = -1;
        var worker = new Thread(() => context.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        worker.Start();
        worker.Join();
        // Join guarantees that Post has returned by now, so -1 means the work was queued and not
        // run on the worker. The next frame runs it.
        Assert.Equal(-1, ranOn);
        Frames(1);
        Assert.Equal(mainThread, ranOn);
    }
}
