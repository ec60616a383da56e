/*
 * Exercises an animator built from a JSON controller: playback, transitions, events, rebinding and
 * copies. The constructor registers the event handlers, puts a Farmer and an Animator on one
 * object and parses Json into the controller, so a test begins in Idle on layer 0 and TopIdle on
 * layer 1. Frames moves time on, and the expected numbers rest on a step of 0.25 s: two frames of
 * the 2 s Idle make 0.25 normalised. Handlers write the game time into the Farmer's lists, which
 * tests read to learn what fired and when.
 */
using SunnyParcels.Engine.Animation;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class AnimatorTests : TweenFixture
{
    /// <summary>
    /// Changing a length, duration or event time here shifts the numbers expected below. The //
    /// line inside also requires the reader to accept comments.
    /// </summary>
    private const string Json = """
    {
      // the farmer's controller, cut down
      "Parameters": [
        { "Name": "Speed", "Type": "Float", "Default": 1 },
        { "Name": "Catch", "Type": "Trigger" },
        { "Name": "Running", "Type": "Bool" }
      ],
      "Layers": [
        {
          "Name": "Base Layer", "DefaultState": "Idle",
          "States": [
            { "Name": "Idle", "Length": 2, "Events": [ { "Time": 0.5, "Function": "Blink" } ] },
            { "Name": "Run", "Length": 1, "SpeedParameter": "Speed", "Events": [ { "Time": 0.25, "Function": "Step" }, { "Time": 0.75, "Function": "Step" } ] },
            { "Name": "Catch", "Length": 1, "Loop": false, "Events": [ { "Time": 1, "Function": "Caught" } ] }
          ],
          "Transitions": [
            { "From": "Idle", "To": "Run", "Conditions": [ { "Parameter": "Running", "Mode": "If" } ], "Duration": 0.25 },
            { "From": "Run", "To": "Idle", "Conditions": [ { "Parameter": "Running", "Mode": "IfNot" } ] },
            { "From": "Any", "To": "Catch", "Conditions": [ { "Parameter": "Catch", "Mode": "If" } ] },
            { "From": "Catch", "To": "Idle", "HasExitTime": true, "ExitTime": 1 },
            { "From": "Idle", "To": "Nowhere" }
          ]
        },
        { "Name": "Top", "Weight": 0.5, "States": [ { "Name": "TopIdle", "Length": 1, "Events": [ { "Time": 0.5, "Function": "Swing" } ] } ] }
      ]
    }
    """;

    /// <summary>
    /// Base layer events go to Calls and the Top layer's Swing to Swings, so a test of one layer is
    /// not disturbed by events of the other.
    /// </summary>
    private sealed class Farmer : Behaviour
    {
        public readonly List<string> Calls = new();
        public readonly List<string> Swings = new();
    }

    private readonly Animator _animator;
    private readonly Farmer _farmer;

    /// <summary>
    /// xUnit builds the class anew for each test, so the object and controller are fresh each time.
    /// The handlers receive the Farmer as an argument rather than capturing one, so they hold no
    /// reference to an earlier test's object.
    /// </summary>
    public AnimatorTests()
    {
        AnimationEvents.Register<Farmer>("Blink", f => f.Calls.Add("Blink " + GameTime.Time));
        AnimationEvents.Register<Farmer>("Step", f => f.Calls.Add("Step " + GameTime.Time));
        AnimationEvents.Register<Farmer>("Caught", f => f.Calls.Add("Caught " + GameTime.Time));
        AnimationEvents.Register<Farmer>("Swing", f => f.Swings.Add("Swing " + GameTime.Time));
        var so = new SceneObject("Farmer");
        _farmer = so.AddComponent<Farmer>();
        _animator = so.AddComponent<Animator>();
        _animator.Controller = AnimatorController.Parse(Json, "Farmer");
    }

    [Fact]
    public void Controller_reads_layers_and_drops_a_transition_to_an_unknown_state()
    {
        Assert.Equal(2, _animator.LayerCount);
        // Json lists five transitions; the one from Idle to Nowhere names no state of the layer
        // and is left out, which leaves four.
        Assert.Equal(4, _animator.Controller!.Layers[0].Transitions.Count);
        Assert.Equal(0.5f, _animator.GetLayerWeight(_animator.GetLayerIndex("Top")));
        Assert.True(_animator.IsInState("Idle"));
        // Top names no DefaultState, so the layer begins in its first state.
        Assert.True(_animator.IsInState("TopIdle", 1));
        Assert.Null(AnimatorController.Parse("{ not json", "Broken"));
    }

    [Fact]
    public void Play_sets_state_and_time_and_keeps_a_playing_state_without_a_time()
    {
        Frames(2); // Idle at 0.25 normalised
        Assert.Equal(0.25f, _animator.GetCurrentStateInfo(0).NormalizedTime, 5);
        // Without a time, playing the state that already runs changes nothing; the explicit 0
        // below restarts it.
        _animator.Play("Idle");
        Assert.Equal(0.25f, _animator.GetCurrentStateInfo(0).NormalizedTime, 5);
        _animator.Play("Idle", 0, 0f);
        Assert.Equal(0f, _animator.GetCurrentStateInfo(0).NormalizedTime);
        // Layer -1 leaves the choice of layer to the animator, which finds Run on layer 0.
        _animator.Play("Run", -1, 0.5f);
        var info = _animator.GetCurrentStateInfo(0);
        Assert.Equal(("Run", 0.5f, 1f), (info.Name, info.NormalizedTime, info.Length));
        // An unknown state name is ignored and the current state stays.
        _animator.Play("Missing");
        Assert.True(_animator.IsInState("Run"));
    }

    [Fact]
    public void Speed_and_speed_parameter_scale_playback()
    {
        // Run leaves for Idle as soon as Running is false, so the flag has to be set before a
        // frame passes in Run.
        _animator.SetBool("Running", true);
        _animator.Play("Run");
        _animator.Speed = 2f;
        _animator.SetFloat("Speed", 0.5f);
        // Both factors multiply: 0.25 s x 2 x 0.5 = 0.25 s, a quarter of Run's 1 s.
        Frames(1);
        Assert.Equal(0.25f, _animator.GetCurrentStateInfo(0).NormalizedTime, 5);
        _animator.Enabled = false;
        Frames(2);
        Assert.Equal(0.25f, _animator.GetCurrentStateInfo(0).NormalizedTime, 5);
    }

    [Fact]
    public void Bool_transition_cross_fades_over_its_duration()
    {
        Frames(1);
        _animator.SetBool("Running", true);
        Frames(1); // transition starts: 0.25 of Idle's 2 s = 0.5 s fade
        Assert.True(_animator.IsInTransition(0));
        Assert.Equal("Run", _animator.GetNextStateInfo(0).Name);
        Assert.True(_animator.IsInState("Idle"));
        // The second 0.25 s completes the 0.5 s fade. Only now does Run count as the current
        // state, yet it stands at 0.5 because it was already playing during the fade.
        Frames(1);
        Assert.True(_animator.IsInState("Run"));
        Assert.False(_animator.IsInTransition(0));
        Assert.Equal(0.5f, _animator.GetCurrentStateInfo(0).NormalizedTime, 5);
        // The transition from Run to Idle gives no duration, so a single frame completes it
        // without a fade.
        _animator.SetBool("Running", false);
        Frames(1);
        Assert.True(_animator.IsInState("Idle"));
    }

    [Fact]
    public void Trigger_is_used_once_and_exit_time_returns_to_idle()
    {
        _animator.SetTrigger("Catch");
        // The frame that takes the trigger already moves Catch on by 0.25, which is why three more
        // frames bring it to 1. Taking the transition also clears the trigger.
        Frames(1);
        Assert.True(_animator.IsInState("Catch"));
        Assert.False(_animator.GetBool("Catch"));
        Frames(3); // Catch reaches 1
        Assert.True(_animator.IsInState("Catch"));
        Assert.Equal(1f, _animator.GetCurrentStateInfo(0).NormalizedTime, 5);
        // Catch does not loop, so it rests at 1 for the frame that reaches it; the exit-time
        // transition is taken on the following frame.
        Frames(1);
        Assert.True(_animator.IsInState("Idle"));
        _animator.SetTrigger("Catch");
        // A trigger that is reset before the next frame starts no transition.
        _animator.ResetTrigger("Catch");
        Frames(1);
        Assert.True(_animator.IsInState("Idle"));
    }

    [Fact]
    public void Events_fire_at_their_normalised_times_each_loop_on_the_registered_behaviour()
    {
        _animator.SetBool("Running", true);
        _animator.Play("Run", 0, 0f);
        // Eight frames cover 2 s, so the events at 0.25 and 0.75 each fire twice, the second pair
        // one loop length later.
        Frames(8); // two loops of 1 s
        Assert.Equal(["Step 0.25", "Step 0.75", "Step 1.25", "Step 1.75"], _farmer.Calls);
        _farmer.Calls.Clear();
        // Game time is 2 s here and Catch lasts 1 s, so its event at the very end fires at 3. It
        // fires once, although an event at time 1 sits on the boundary of the state.
        _animator.Play("Catch", 0, 0f);
        Frames(4);
        Assert.Equal(["Caught 3"], _farmer.Calls);
    }

    [Fact]
    public void A_layer_blended_out_fires_no_events_until_it_shows_again()
    {
        _animator.SetLayerWeight(1, 0f);
        Frames(4);
        Assert.Empty(_farmer.Swings);
        // One second has passed with the layer hidden. The Swing that fell at 0.5 is not made up
        // for; the next is due half a loop later, at 1.5. Any weight above zero is enough, here
        // 0.2.
        _animator.SetLayerWeight(1, 0.2f);
        Frames(4);
        Assert.Equal(["Swing 1.5"], _farmer.Swings);
    }

    [Fact]
    public void Cross_fade_normalised_and_fixed_and_rebind()
    {
        _animator.SetBool("Running", true);
        _animator.CrossFade("Run", 0.25f); // a quarter of Idle's 2 s
        Assert.True(_animator.IsInTransition(0));
        Frames(2);
        Assert.True(_animator.IsInState("Run"));
        _animator.SetBool("Running", false);
        // Here the duration is in seconds: 0.75 s takes three frames. Running is false by now, so
        // the instant transition from Run to Idle would also match; still being in Run after two
        // frames shows that it does not cut the fade short.
        _animator.CrossFadeInFixedTime("Idle", 0.75f);
        Frames(2);
        Assert.True(_animator.IsInState("Run"));
        Frames(1);
        Assert.True(_animator.IsInState("Idle"));
        _animator.SetLayerWeight(1, 1f);
        _animator.SetBool("Running", true);
        // Rebind takes state, parameters and layer weights back to what the controller declares:
        // Idle, Running false, and 0.5 for Top in place of the 1 set above.
        _animator.Rebind();
        Assert.True(_animator.IsInState("Idle"));
        Assert.False(_animator.GetBool("Running"));
        Assert.Equal(0.5f, _animator.GetLayerWeight(1));
        Assert.Equal(1f, _animator.GetFloat("Speed"));
    }

    [Fact]
    public void A_rebind_once_warm_allocates_nothing_and_a_copys_rebind_leaves_the_original_alone()
    {
        _animator.Play("TopIdle", 1);
        _animator.CrossFade("Run", 0.25f);
        // The first rebinds may allocate what later ones reuse, so they run before the
        // measurement. The state is then disturbed again, to give the measured rebinds real work.
        for (int i = 0; i < 3; i++) _animator.Rebind();
        _animator.CrossFade("Run", 0.25f);
        _animator.SetLayerWeight(1, 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) _animator.Rebind();
        // The counter is read as an argument, before the assertion runs, so what the assertion
        // itself allocates is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(_animator.IsInState("Idle"));
        Assert.False(_animator.IsInTransition(0));
        Assert.Equal(0.5f, _animator.GetLayerWeight(1));

        // A copy starts from the original's layers; its rebinds and plays are its own.
        _animator.CrossFade("Run", 0.25f);
        var copy = SceneObject.Instantiate(_animator.SceneObject).GetComponent<Animator>()!;
        copy.Rebind();
        copy.Play("Catch", 0);
        copy.SetLayerWeight(1, 0f);
        // The original is still in the fade it was in when copied, so neither the copy's rebind
        // nor its play reached it. The second half checks the opposite direction.
        Assert.True(_animator.IsInTransition(0));
        Assert.Equal(0.5f, _animator.GetLayerWeight(1));
        Assert.True(copy.IsInState("Catch"));
        _animator.Rebind();
        Assert.True(copy.IsInState("Catch"));
        Assert.Equal(0f, copy.GetLayerWeight(1));
    }

    [Fact]
    public void Reader_warm_up_reads_its_controller_and_logs_nothing()
    {
        // The App runs it on a worker and ignores its failures, so a broken warm-up would only show as a slower start.
        var lines = new List<string>();
        void OnLine(Log.Level level, string text) => lines.Add(text);
        // LineWritten is a static event, so the handler comes off in finally; otherwise it would
        // go on collecting lines from later tests.
        Log.LineWritten += OnLine;
        try { AnimatorController.WarmUpReader(); }
        finally { Log.LineWritten -= OnLine; }
        Assert.Empty(lines);
    }

    [Fact]
    public void Controller_loads_through_resources_from_content()
    {
        string root = Path.Combine(Path.GetTempPath(), "sp-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "animators"));
        File.WriteAllText(Path.Combine(root, "animators", "Farmer.json"), Json);
        try
        {
            Resources.Root = root;
            // The asset name carries neither folder nor extension: the loader finds
            // animators/Farmer.json under the root and names the controller after the file. A name
            // without a file gives null, not an exception.
            var controller = Resources.Load<AnimatorController>("Farmer");
            Assert.NotNull(controller);
            Assert.Equal("Farmer", controller.Name);
            Assert.Null(Resources.Load<AnimatorController>("Missing"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
