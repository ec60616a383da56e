/*
 * Checks small scene components (slash and spinner rotation, the bobbing arrow, the trigger
 * receiver, animation events and particle ramps) by stepping a real scene at 60 frames a second.
 * The constructor resets the engine, makes a new scene the active one and collects error lines
 * from the log; Dispose undoes this, since the active scene and the log are static. Tests add
 * components to scene objects, advance time with RunSeconds and compare the result with the
 * expected motion or state.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class SceneEffectTests : IDisposable
{
    private readonly Scene _scene;
    private readonly List<string> _errors = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added; the event is
    /// static and would otherwise keep this instance alive.
    /// </summary>
    private readonly Action<Log.Level, string> _listener;

    public SceneEffectTests()
    {
        EngineSetup.Reset();
        _scene = new Scene("EffectTest");
        Scene.Active = _scene;
        _listener = (level, text) => { if (level == Log.Level.Error) _errors.Add(text); };
        Log.LineWritten += _listener;
    }

    public void Dispose()
    {
        Log.LineWritten -= _listener;
        EngineSetup.Reset();
    }

    /// <summary>
    /// Rounds to whole frames, so a float product just under a whole number does not lose a frame:
    /// 0.15 seconds is 9 frames.
    /// </summary>
    private void RunSeconds(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) _scene.RunFrame(1f / 60f);
    }

    [Fact]
    public void SlashesAlternateStartingAt180()
    {
        var slash = new SceneObject("Slash").AddComponent<SlashRotation>();
        var headings = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            slash.ReverseSlashRotation();
            headings.Add(MathF.Round(slash.Transform.LocalEulerAngles.y));
        }
        Assert.Equal([180f, 0f, 180f], headings);
    }

    [Fact]
    public void ASpinnerTurnsItsLocalZBackwards()
    {
        var spinner = new SceneObject("Sun").AddComponent<Spinner>();
        spinner.RotationSpeed = 90f;
        RunSeconds(1f);
        // 90 degrees a second for one second gives -90, which reads back as 270.
        Assert.Equal(270f, spinner.Transform.LocalEulerAngles.z, 0);
    }

    [Fact]
    public void AnArrowShownAgainRestartsItsBobFromTheTop()
    {
        var arrow = new SceneObject("Arrow").AddComponent<Arrow>();
        RunSeconds(0.15f);
        // After 9 frames the arrow is on its way down from 1.4 to 1.
        Assert.InRange(arrow.Transform.LocalPosition.y, 1.05f, 1.35f);

        arrow.SceneObject.SetActive(false);
        arrow.SceneObject.SetActive(true);
        // No frame has run since the reactivation, so the reset must happen on activation itself
        // and not in the next update.
        Assert.Equal(1.4f, arrow.Transform.LocalPosition.y, 4);
        RunSeconds(0.3f);
        Assert.Equal(1f, arrow.Transform.LocalPosition.y, 1);
        RunSeconds(0.5f);
        // 0.8 seconds after the restart the arrow has passed the bottom and is back at the top.
        Assert.Equal(1.4f, arrow.Transform.LocalPosition.y, 1);
    }

    [Fact]
    public void TheTriggerReceiverTellsItsSubscribersOrComplainsWithoutACollider()
    {
        var gate = new SceneObject("Gate");
        var box = gate.AddComponent<BoxCollider>();
        var receiver = gate.AddComponent<TriggerReceiver>();
        var left = new List<Collider>();
        receiver.AddListener(left.Add);
        var walker = new SceneObject("Walker");
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        var body = walker.AddComponent<SphereCollider>();
        // The walker starts inside the gate. These frames let the overlap register, without which
        // the later move would not count as leaving.
        RunSeconds(0.1f);
        // The test did not set this; the receiver turns the collider into a trigger. The empty
        // list then shows that entering does not call the listeners.
        Assert.True(box.IsTrigger);
        Assert.Empty(left);

        walker.Transform.Position = new Vector3(10f, 0f, 0f);
        RunSeconds(0.1f);
        Assert.Equal([body], left);

        var bare = new SceneObject("Bare").AddComponent<TriggerReceiver>();
        // The complaint about a missing collider needs a frame to run after the component is
        // added.
        _scene.RunFrame(1f / 60f);
        Assert.Contains("Trigger Receiver on object Bare doesn't have a Collider. Pls fix it", _errors);
    }

    [Fact]
    public void AnimationEventsRunOnlyOperationsOfTheTable()
    {
        var slash = new SceneObject("Slash").AddComponent<SlashRotation>();
        var caller = slash.SceneObject.AddComponent<AnimatorCallingMethods>();
        caller.Target = slash;

        Assert.True(caller.CallFunction("ReverseSlashRotation"));
        Assert.Equal(180f, MathF.Round(slash.Transform.LocalEulerAngles.y));

        // Public, but not in the table: nothing runs.
        Assert.False(caller.CallFunction("Destroy"));
        Assert.False(caller.CallFunction("TriggerFX")); // in the table, but not an operation of this target
        // Both refusals log an error as well as returning false.
        Assert.Equal(2, _errors.Count);
        Assert.Contains("ReverseSlashRotation", AnimatorCallingMethods.OperationNames);
    }

    [Fact]
    public void EffectsRampTheirBudgetAndStopOnceWhenSwitchedOff()
    {
        var fx = new SceneObject("Water").AddComponent<SmoothFXActivation>();
        var sys = new SceneObject("Particles").AddComponent<ParticleSystem>();
        fx.Systems.Add(sys);

        fx.Active();
        RunSeconds(0.2f);
        Assert.True(sys.IsPlaying);
        // The budget climbs gradually: partway at 0.2 seconds, full at 1000 by 0.5 seconds.
        Assert.InRange(sys.MaxParticles, 1, 999);
        RunSeconds(0.3f);
        Assert.Equal(1000, sys.MaxParticles);

        fx.Desactive(false);
        RunSeconds(0.2f);
        int midway = sys.MaxParticles;
        fx.Desactive(false); // already going down: ignored
        // Completes 0.5 seconds from the first call. The repeated call must not restart the ramp,
        // and the system stops once its budget reaches 0.
        RunSeconds(0.3f);
        Assert.InRange(midway, 1, 999);
        Assert.Equal(0, sys.MaxParticles);
        Assert.False(sys.IsPlaying);

        // Switched on and off again and again, once warm, the ramps make nothing and still end full, then empty and stopped.
        fx.Active();
        RunSeconds(0.5f);
        long before = 0;
        for (int i = 0; i < 12; i++)
        {
            // The first two rounds warm things up; the ten after them are measured.
            if (i == 2) before = GC.GetAllocatedBytesForCurrentThread();
            fx.Desactive(false);
            RunSeconds(0.2f);
            fx.Active(); // while the ramp down still runs: both go on, each with its own budget
            RunSeconds(0.5f);
            fx.Desactive(false);
            RunSeconds(0.5f);
            fx.Active();
            RunSeconds(0.5f);
        }
        // The counter covers everything this thread allocates, so a single allocation in the ramps
        // or in RunFrame fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, sys.MaxParticles);
        Assert.True(sys.IsPlaying);
        fx.Desactive(false);
        RunSeconds(0.5f);
        Assert.Equal(0, sys.MaxParticles);
        Assert.False(sys.IsPlaying);

        var animated = new SceneObject("Animated").AddComponent<SmoothFXActivation>();
        var own = new SceneObject("Own").AddComponent<ParticleSystem>();
        // Stopped beforehand, so the final check shows that Active leaves an animation-controlled
        // effect alone.
        own.Stop(clear: true);
        animated.Systems.Add(own);
        animated.ControlledByAnim = true;
        animated.Active();
        Assert.False(own.IsPlaying);
    }
}
