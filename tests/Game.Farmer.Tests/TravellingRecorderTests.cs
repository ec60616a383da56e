/*
 * Plays camera shots through the recorder and checks where the camera and the panel stand at
 * chosen moments. Each test gets its own rig with creative capture switched on and disposes it
 * afterwards. Most tests record two poses, park the camera elsewhere, press Play and step time
 * with RunSeconds. The shot they pin down jumps to the start pose at once, waits three seconds,
 * travels for the typed duration and later slides the panel back. The other tests cover refused
 * input, missing poses and a shot cut off halfway.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The travelling-shot recorder: poses, the duration text and the timeline of a shot.</summary>
public sealed class TravellingRecorderTests : IDisposable
{
    private readonly CaptureRigFixture _rig = new();
    private static readonly Vector3 StartPos = new(0, 10, -10), EndPos = new(20, 6, 4);
    private static readonly Quaternion StartRot = Quaternion.Euler(45, 0, 0), EndRot = Quaternion.Euler(30, 90, 0);

    public TravellingRecorderTests()
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        _rig.Frame();
    }

    public void Dispose() => _rig.Dispose();

    private Transform Cam => _rig.Camera.Transform;
    private static TravellingRecorder Recorder => CaptureRigFixture.Recorder;
    /// <summary>
    /// Zero is the panel at rest; the value goes negative as the panel slides down out of the
    /// picture, as far as PanelOutY.
    /// </summary>
    private static float PanelY => CaptureRigFixture.Manager.CreativeRoot!.AnchoredPosition.y;

    /// <summary>
    /// SetPoint takes no pose of its own: it records what the camera shows, so a pose has to be put
    /// on the camera first.
    /// </summary>
    private void Pose(Vector3 position, Quaternion rotation, float fov)
    {
        Cam.Position = position;
        Cam.Rotation = rotation;
        _rig.Camera.FieldOfView = fov;
    }

    /// <summary>Records both poses, leaves the camera elsewhere and presses Play with the duration text.</summary>
    private void Play(string duration)
    {
        Pose(StartPos, StartRot, 40);
        Recorder.SetPoint(true);
        Pose(EndPos, EndRot, 30);
        Recorder.SetPoint(false);
        // Parked far from both recorded poses, so a later match with either one can only come from
        // the shot, and a refused Play shows as the camera still being here.
        Pose(new Vector3(-50, 50, -50), Quaternion.identity, 50);
        Recorder._playInputDuration!.Text = duration;
        Recorder.OnPlayButtonClicked();
    }

    /// <summary>
    /// The tolerances are a thousandth of a unit for position, a twentieth of a degree for rotation
    /// and three decimals for the field of view, enough to absorb float rounding in the
    /// interpolation.
    /// </summary>
    private void AssertAt(Vector3 position, Quaternion rotation, float fov)
    {
        Assert.True(Vector3.Distance(position, Cam.Position) < 1e-3f, $"expected {position}, got {Cam.Position}");
        Assert.True(Quaternion.Angle(rotation, Cam.Rotation) < 0.05f, $"rotation off by {Quaternion.Angle(rotation, Cam.Rotation)}");
        Assert.Equal(fov, _rig.Camera.FieldOfView, 3);
    }

    [Fact]
    public void Setting_a_pose_marks_its_label_and_a_second_set_replaces_the_first()
    {
        Assert.Equal("-", Recorder._startSetText!.Content);
        Pose(StartPos, StartRot, 40);
        Recorder.SetPoint(true);
        Assert.Equal("Set", Recorder._startSetText.Content);
        Assert.Equal(Color.green, Recorder._startSetText.Color);
        Assert.Equal("-", Recorder._endSetText!.Content);

        // The end pose is recorded into the start slot, then the camera is moved off, so going
        // back to the start proves that the second set won.
        Pose(EndPos, EndRot, 30);
        Recorder.SetPoint(true);
        Pose(Vector3.zero, Quaternion.identity, 50);
        Recorder.GoToPoint(true);
        AssertAt(EndPos, EndRot, 30);

        // No end pose yet: going to it does nothing.
        Recorder.GoToPoint(false);
        AssertAt(EndPos, EndRot, 30);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")] // a negative length plays as a jump too
    public void A_shot_without_length_jumps_from_the_start_to_the_end_pose_three_seconds_after_play(string duration)
    {
        Play(duration);
        AssertAt(StartPos, StartRot, 40);
        // The checks at 2.9 s and 3.1 s bracket the three-second wait, which a shot without length
        // still keeps.
        _rig.RunSeconds(2.9f);
        AssertAt(StartPos, StartRot, 40);
        _rig.RunSeconds(0.2f);
        AssertAt(EndPos, EndRot, 30);
    }

    [Fact]
    public void A_shot_follows_its_timeline_panel_out_travel_and_panel_back()
    {
        Play("2");
        AssertAt(StartPos, StartRot, 40);
        _rig.RunSeconds(1f);
        // Strictly between rest and fully out, with a margin of one unit at each end, so the panel
        // must be caught in the middle of its slide.
        Assert.InRange(PanelY, TravellingRecorder.PanelOutY(CaptureRigFixture.Manager.CreativeRoot!) + 1f, -1f);
        _rig.RunSeconds(1.5f); // 2.5 s
        Assert.Equal(TravellingRecorder.PanelOutY(CaptureRigFixture.Manager.CreativeRoot!), PanelY, 3);
        // The whole panel, tab bar included, is out of the picture (screen y goes up from its bottom edge).
        Assert.True(CaptureRigFixture.Manager.CreativeRoot!.ScreenRect.yMax <= 0f, "the panel shows in the shot");
        AssertAt(StartPos, StartRot, 40);
        _rig.RunSeconds(1.5f); // 4 s: half way
        // The range only asks that the camera has left the start and not yet reached the end,
        // about 24.7 units away, so the easing of the travel can change without breaking the test.
        Assert.InRange(Vector3.Distance(StartPos, Cam.Position), 1f, Vector3.Distance(StartPos, EndPos) - 1f);
        Assert.InRange(_rig.Camera.FieldOfView, 30.5f, 39.5f);
        _rig.RunSeconds(1.2f); // 5.2 s
        AssertAt(EndPos, EndRot, 30);
        // The travel ends at 5 s, yet the panel stays out well after that; its return starts
        // between this check and the one at 8.8 s.
        _rig.RunSeconds(2.6f); // 7.8 s: not back yet
        Assert.Equal(TravellingRecorder.PanelOutY(CaptureRigFixture.Manager.CreativeRoot!), PanelY, 3);
        _rig.RunSeconds(1f); // 8.8 s: coming back
        Assert.InRange(PanelY, TravellingRecorder.PanelOutY(CaptureRigFixture.Manager.CreativeRoot!) + 1f, -1f);
        _rig.RunSeconds(1.4f); // 10.2 s
        Assert.Equal(0f, PanelY, 3);
    }

    [Fact]
    public void The_travel_keeps_real_time_at_time_scale_0_and_the_panel_slide_does_not()
    {
        GameTime.TimeScale = 0f;
        Play("1");
        // Three seconds of wait and one of travel, with 0.2 s to spare. The panel is still at zero
        // because its slide runs on scaled time, which stands still here.
        _rig.RunSeconds(4.2f);
        AssertAt(EndPos, EndRot, 30);
        Assert.Equal(0f, PanelY, 3);
    }

    [Fact]
    public void A_duration_of_minus_one_warns_and_text_that_is_no_whole_number_does_nothing()
    {
        Play("-1");
        Assert.True(_rig.Folder.Logged(TravellingRecorder.MissingWarning));
        // Minus one doubles as the mark for a missing duration, so it is refused with a warning,
        // while another negative such as -5 plays as a jump.
        Assert.Equal(-1f, Recorder.Duration);
        _rig.RunSeconds(4f);
        AssertAt(new Vector3(-50, 50, -50), Quaternion.identity, 50);
        Assert.Equal(0f, PanelY, 3);

        // The warning from the first Play must go, or the check below would find it again.
        _rig.Folder.Lines.Clear();
        foreach (var text in new[] { "abc", "", "2.5" })
        {
            Recorder._playInputDuration!.Text = text;
            Recorder.OnPlayButtonClicked();
        }
        Assert.False(_rig.Folder.Logged(TravellingRecorder.MissingWarning));
        // Text that does not parse leaves Duration as the earlier Play set it.
        Assert.Equal(-1f, Recorder.Duration);
        _rig.RunSeconds(4f);
        AssertAt(new Vector3(-50, 50, -50), Quaternion.identity, 50);
    }

    [Fact]
    public void Play_without_both_poses_warns_and_moves_nothing()
    {
        Pose(StartPos, StartRot, 40);
        Recorder.SetPoint(true);
        Pose(EndPos, EndRot, 30);
        Recorder._playInputDuration!.Text = "2";
        Recorder.OnPlayButtonClicked();
        Assert.True(_rig.Folder.Logged(TravellingRecorder.MissingWarning));
        // Longer than the 3 s wait and 2 s travel of a real shot, so a shot that started by
        // mistake would have moved the camera to the start pose.
        _rig.RunSeconds(6f);
        AssertAt(EndPos, EndRot, 30);
    }

    [Fact]
    public void The_play_button_in_the_panel_plays_the_shot()
    {
        Pose(StartPos, StartRot, 40);
        SimulatedPointer.Click(_rig.ScreenPointOf(Recorder._startSetButton!));
        _rig.Frames(2);
        Pose(EndPos, EndRot, 30);
        SimulatedPointer.Click(_rig.ScreenPointOf(Recorder._endSetButton!));
        _rig.Frames(2);
        SimulatedPointer.Click(_rig.ScreenPointOf(Recorder._playButton!));
        _rig.Frames(2);
        AssertAt(StartPos, StartRot, 40);
        _rig.RunSeconds(8.5f); // the field's "5" seconds and the 3 s wait
        AssertAt(EndPos, EndRot, 30);
    }

    /// <summary>
    /// The two rows stop the shot in different phases: 4 s is one second into the travel, 1 s is
    /// still inside the wait with the panel sliding out.
    /// </summary>
    [Theory]
    [InlineData("2000000000", 4f)]  // a travel that would outlast the session
    [InlineData("2", 1f)]           // still waiting for its start
    public void Turning_capture_off_mid_shot_stops_it_and_gives_the_camera_back(string duration, float after)
    {
        Play(duration);
        _rig.RunSeconds(after);
        Assert.True(Recorder.IsPlaying);
        CaptureRigFixture.Manager.EnableCreativeCamera(false);
        Assert.False(Recorder.IsPlaying);
        // No frame has run since capture was turned off, so the panel has to be put back within
        // that call and not by a slide.
        Assert.Equal(0f, PanelY, 3);

        // Nothing of the shot moves the camera any more.
        var left = Cam.Position;
        _rig.RunSeconds(3f);
        Assert.True(Vector3.Distance(left, Cam.Position) < 1e-3f, "the shot still holds the camera");

        // The tool works again: a hold move flies the camera, and a new shot plays whole.
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        _rig.Frame();
        var before = Cam.Position;
        CaptureRigFixture.Stick.ForwardButtonDown(true);
        _rig.Frame(0.25f);
        CaptureRigFixture.Stick.ForwardButtonDown(false);
        Assert.True(Vector3.Distance(before, Cam.Position) > 1f, "the capture camera does not move after the stopped shot");
        Play("0");
        _rig.RunSeconds(3.1f);
        AssertAt(EndPos, EndRot, 30);
    }
}
