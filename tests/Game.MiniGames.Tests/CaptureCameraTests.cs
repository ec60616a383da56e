/*
 * Drives the capture camera through a rig that is built anew for each test case and disposed after
 * it. Many tests switch the camera on through the manager, feed in simulated pointer, key or pad
 * input, advance frames by a chosen time step, then read the camera's position, rotation or field
 * of view. Others call the camera script's stepping and touch methods directly, which keeps the
 * frame loop out of the result. Simulated input is picked up when a frame runs, so the order of
 * input, frame and assertion matters. The expected figures rest on the starting pose: the camera
 * at (0, 10, -10), looking down at the world origin with a field of view of 40.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The capture camera: its console switch, tabs, settings rows, curve menu, stick, hold buttons and gestures.</summary>
public sealed class CaptureCameraTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each fact and each theory row, so this
    /// initializer gives every case its own rig, and a setting changed in one case is not carried
    /// over through this field.
    /// </summary>
    private readonly CaptureRigFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    private Transform Cam => _rig.Camera.Transform;

    /// <summary>A point above the tool's panel, where the pointer reaches the game.</summary>
    private static readonly Vector2 OverGame = new(270, 800);

    /// <summary>
    /// Counts resets so that a test can tell one reset from none or two. The manager is given this
    /// class's name as text and has to find the component on the rig's object by it.
    /// </summary>
    private sealed class RecordingReset : Behaviour, ICameraTweakable
    {
        public int Resets;
        public void ResetCamera() => Resets++;
    }

    /// <summary>
    /// Compares by the length of the difference, not axis by axis, so the tolerance is a distance
    /// in world units. Positions that went through rotations or sums of float steps need this
    /// instead of exact equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_console_command_shows_the_tool_and_switching_off_resets_the_named_camera_component()
    {
        var root = CaptureRigFixture.Manager.CreativeRoot!.SceneObject;
        var reset = _rig.Rig.SceneObject.AddComponent<RecordingReset>();
        Assert.False(root.ActiveSelf);

        Assert.Contains("OK", DevConsole.Execute("EnableCreativeCamera true"));
        Assert.True(CreativeCameraManager.IsEnabled);
        Assert.True(root.ActiveSelf);

        // The type name is set after switching on and just before switching off, which shows that
        // the name is looked up at the moment of the reset.
        CaptureRigFixture.Manager.CameraSettings.CameraType = nameof(RecordingReset);
        DevConsole.Execute("EnableCreativeCamera false");
        Assert.False(CreativeCameraManager.IsEnabled);
        Assert.False(root.ActiveSelf);
        Assert.Equal(1, reset.Resets);

        // A type the camera's object does not carry: nothing happens.
        CaptureRigFixture.Manager.CameraSettings.CameraType = "NoSuchCamera";
        CaptureRigFixture.Manager.EnableCreativeCamera(false);
        Assert.Equal(1, reset.Resets);
    }

    [Fact]
    public void While_off_neither_keys_nor_the_wheel_move_the_camera()
    {
        var before = (Cam.Position, Cam.Rotation, _rig.Camera.FieldOfView);
        // The pointer is placed over the game, so a wheel that does nothing here cannot be put
        // down to the panel having taken it.
        SimulatedPointer.Move(OverGame);
        SimulatedPointer.Hold(Key.W);
        SimulatedPointer.Hold(Key.A);
        SimulatedPointer.Wheel(1f);
        _rig.Frames(10);
        // Exact equality is intended: with the tool off no step may run at all, not even one that
        // adds a tiny amount.
        Assert.Equal(before, (Cam.Position, Cam.Rotation, _rig.Camera.FieldOfView));
    }

    [Fact]
    public void The_tabs_swap_the_main_tab_and_the_settings()
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        _rig.Frame();
        var manager = CaptureRigFixture.Manager;
        (bool stick, bool recorder, bool settings) Shown() => (manager.VirtualThumbstick!.SceneObject.ActiveSelf,
            manager.TravellingRecorder!.SceneObject.ActiveSelf, manager.CreativeCameraSettings!.SceneObject.ActiveSelf);
        // The main tab is the one shown after switching on: stick and recorder visible, settings
        // hidden.
        Assert.Equal((true, true, false), Shown());

        var tabs = manager.TabsManager!;
        SimulatedPointer.Click(_rig.ScreenPointOf(tabs.TabsButtons[1]));
        _rig.Frames(2);
        Assert.Equal((false, false, true), Shown());
        // The chosen tab's button is the more opaque one, 0.55 against 0.35 for the other, so both
        // alphas are checked to show that the highlight moved.
        Assert.Equal(0.55f, tabs.TabsButtons[1].GetComponent<Image>()!.Color.a, 3);
        Assert.Equal(0.35f, tabs.TabsButtons[0].GetComponent<Image>()!.Color.a, 3);

        // A tab value that matches neither the main tab nor the settings leaves the visible tab as
        // it was instead of hiding everything.
        manager.OnTabClicked((Tab)7);
        Assert.Equal((false, false, true), Shown());
        tabs.ButtonClicked((int)Tab.Main);
        Assert.Equal((true, true, false), Shown());
    }

    /// <summary>
    /// Each row starts from 45 and either takes the text or keeps 45. The accepted range is 0 to
    /// 1000 with both ends included, so "1000" and "0" pass while "1001" and "-5" do not. "1e39" is
    /// a well-formed number but exceeds the largest float, about 3.4e38, and must be refused just
    /// as "Infinity" is.
    /// </summary>
    [Theory]
    [InlineData("120", 120f)]
    [InlineData("2.5", 2.5f)]
    [InlineData("abc", 45f)]
    [InlineData("", 45f)]
    [InlineData("NaN", 45f)]
    [InlineData("Infinity", 45f)]
    [InlineData("-Infinity", 45f)]
    [InlineData("1e39", 45f)]
    [InlineData("1001", 45f)]
    [InlineData("-5", 45f)]
    [InlineData("1000", 1000f)]
    [InlineData("0", 0f)]
    public void A_sensitivity_row_takes_text_that_reads_as_a_number_and_keeps_its_value_otherwise(string text, float expected)
    {
        var row = CaptureRigFixture.Settings.YawSensitivity;
        Assert.Equal("45", row.Field!.Text);
        Assert.Equal("Yaw", row.TitleText!.Content);
        // Assigning the text is enough to update the row: the value is read on the next line
        // without a frame in between.
        row.Field.Text = text;
        Assert.Equal(expected, row.Value);
    }

    /// <summary>
    /// Follows a refused text through to the camera. A NaN or infinite speed would spread through
    /// the yaw step into the position and rotation, and no later step could bring them back, since
    /// arithmetic on NaN yields NaN.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("1e39")]
    public void A_refused_sensitivity_leaves_the_camera_where_a_yaw_press_takes_it_and_usable_after_capture(string text)
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        CaptureRigFixture.Settings.YawSensitivity.Field!.Text = text;
        CaptureRigFixture.Stick.LeftYawButtonDown(true);
        _rig.Frames(10);
        CaptureRigFixture.Stick.LeftYawButtonDown(false);
        Assert.True(float.IsFinite(Cam.Position.x) && float.IsFinite(Cam.Position.y) && float.IsFinite(Cam.Position.z), $"the camera is lost at {Cam.Position}");
        Assert.True(float.IsFinite(Cam.Rotation.x) && float.IsFinite(Cam.Rotation.w));
        // Switching off hands the camera back, so the last check makes sure that the frames after
        // capture still start from a finite position.
        CaptureRigFixture.Manager.EnableCreativeCamera(false);
        _rig.Frames(2);
        Assert.True(float.IsFinite(Cam.Position.x));
    }

    [Fact]
    public void A_changed_sensitivity_drives_the_next_frame()
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        CaptureRigFixture.Settings.ForwardBackwardSensitivity.Field!.Text = "60";
        var start = Cam.Position;
        // The direction is taken before the move because the camera flies along its own view
        // direction, which here points down at the ground as well as forward.
        var forward = Cam.Forward;
        CaptureRigFixture.Stick.ForwardButtonDown(true);
        _rig.Frame(0.25f);
        // Speed times frame time: 60 units a second for 0.25 s gives 15 units. The old sensitivity
        // would give another distance.
        AssertNear(start + forward * 15f, Cam.Position);
    }

    [Fact]
    public void The_curve_menu_lists_35_curves_with_InOutQuad_first_and_sets_the_travel_curve()
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        CaptureRigFixture.Manager.OnTabClicked(Tab.Settings);
        var settings = CaptureRigFixture.Manager.CameraSettings;
        var menu = CaptureRigFixture.Settings.EasingDropDown!;
        Assert.Equal(35, menu.Options.Count);
        Assert.Equal("InOutQuad", menu.Options[0]);
        // The menu's order is that of the easing names, so a menu index can be used as an index
        // into those names, as the last assertion of this test does.
        Assert.Equal(Easing.MenuNames, menu.Options);
        Assert.Equal(Ease.InOutQuad, settings.Ease);

        menu.Value = menu.Options.IndexOf("OutBounce");
        Assert.Equal(Ease.OutBounce, settings.Ease);

        // The arrows beside it step through the curves, round from the last to the first.
        var next = CaptureRigFixture.Settings.Transform.Find("Next Ease")!.SceneObject.GetComponent<Button>()!;
        // Index 34 is the last of the 35 entries, so one step forward has to wrap to 0 instead of
        // running off the end.
        menu.Value = 34;
        next.Click();
        Assert.Equal(0, menu.Value);
        Assert.Equal(Ease.InOutQuad, settings.Ease);

        // Its own list opens on screen and scrolls: the wheel brings the last curve into reach of a click.
        _rig.Frames(2);
        CaptureRigFixture.Manager.OnTabClicked(Tab.Settings);
        SimulatedPointer.Click(_rig.ScreenPointOf(menu));
        _rig.Frames(2);
        Assert.True(menu.IsExpanded);
        // The panel is looked up only after the menu has reported itself expanded, because the
        // open list is what gets measured.
        var panel = RectTransform.Of(SceneObject.Find("Panel")!);
        Rect list = panel.ScreenRect;
        Assert.True(list.yMin >= 0f && list.yMax <= Screen.Height, $"list {list} off a screen {Screen.Height} high");
        // Aims at the middle of the bottom visible row: the list's lower edge plus half a row,
        // taking a row to be as tall as the closed menu. With a menu 40 pixels high that is 20
        // pixels above the edge.
        Vector2 lowest = new(list.center.x, list.yMin + menu.RectTransform.ScreenRect.height / 2f);
        SimulatedPointer.Move(lowest);
        // Scrolls much further than the list is long, so the scroll has to stop at its end. Only
        // then does the last curve lie in the bottom row, where the click lands.
        SimulatedPointer.Wheel(-100f);
        _rig.Frames(2);
        SimulatedPointer.Click(lowest);
        _rig.Frames(2);
        Assert.False(menu.IsExpanded);
        Assert.Equal(34, menu.Value);
        // The expected curve is parsed from the name at index 34, so the check holds whichever
        // curve stands last.
        Assert.Equal(Enum.Parse<Ease>(Easing.MenuNames[34]), settings.Ease);
    }

    /// <summary>
    /// The field of view falls by a quarter of a degree for each pixel the fingers move apart, from
    /// 40 and within 24 to 53. Growth of 40 gives 40 - 10 = 30, and -40 gives 50. Growth of -100
    /// would give 65 and is held at 53.
    /// </summary>
    [Theory]
    [InlineData(100f, 24f)] // 40 - 100 x 0.25 would be 15: held at the lower bound
    [InlineData(40f, 30f)]
    [InlineData(-40f, 50f)]
    [InlineData(-100f, 53f)]
    public void A_pinch_zooms_by_the_change_of_finger_distance_within_the_bounds(float growth, float expectedFov)
    {
        SimulatedPointer.Move(OverGame);
        _rig.Frame();
        var script = CaptureRigFixture.Script;
        // Finger 0 stays at x = 200 and finger 1 lies level with it to the right, so the distance
        // between them is exactly the argument.
        CaptureTouch[] Fingers(float distance) =>
            [new(0, new Vector2(200, 700), TouchPhase.Moved), new(1, new Vector2(200 + distance, 700), TouchPhase.Moved)];
        // The first call has no earlier distance to compare with: it only sets the reference of
        // 150 and must leave the zoom alone.
        script.HandleTouch(Fingers(150));
        Assert.Equal(40f, _rig.Camera.FieldOfView);
        script.HandleTouch(Fingers(150 + growth));
        Assert.Equal(expectedFov, _rig.Camera.FieldOfView, 3);
    }

    /// <summary>
    /// Wheeling forward narrows the view: half a notch takes 40 to 35. Three notches would reach 10
    /// or 70 and are held at 24 and 53.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 35f)]
    [InlineData(-0.5f, 45f)]
    [InlineData(3f, 24f)]
    [InlineData(-3f, 53f)]
    public void The_wheel_zooms_ten_degrees_a_notch_within_the_bounds(float notches, float expectedFov)
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        SimulatedPointer.Move(OverGame);
        SimulatedPointer.Wheel(notches);
        _rig.Frame();
        Assert.Equal(expectedFov, _rig.Camera.FieldOfView, 3);
    }

    [Fact]
    public void The_stick_reads_its_clamped_offset_while_held_and_zero_from_the_frame_after_release()
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        _rig.Frame();
        var stick = CaptureRigFixture.Stick;
        // Positions are measured from the stick's own rest point and radius, so the test does not
        // depend on where the layout puts it.
        var rest = stick._startPos;
        Assert.Equal(rest, stick.KnobScreenPosition);

        SimulatedPointer.Press(rest);
        _rig.Frame();
        Assert.Equal(Color.red, stick._stick!.Image!.Color);
        // Pulls to twice the radius: both the value and the knob must stop at the rim, giving (1,
        // 0) and one radius from rest.
        SimulatedPointer.Move(rest + new Vector2(2 * stick._radius, 0));
        _rig.Frame();
        Assert.Equal(new Vector2(1, 0), stick.Value);
        Assert.True(Vector2.Distance(rest + new Vector2(stick._radius, 0), stick.KnobScreenPosition) < 0.01f);

        // Half way up: the knob stands under the pointer.
        SimulatedPointer.Move(rest + new Vector2(0, stick._radius / 2));
        _rig.Frame();
        Assert.Equal(0f, stick.Value.x, 4);
        Assert.Equal(0.5f, stick.Value.y, 4);
        Assert.True(Vector2.Distance(rest + new Vector2(0, stick._radius / 2), stick.KnobScreenPosition) < 0.01f);

        SimulatedPointer.Release();
        // Two frames pass before reading, because the value need only be zero from the frame after
        // the one in which the release is seen.
        _rig.Frame();
        _rig.Frame();
        Assert.Equal(Vector2.zero, stick.Value);
        Assert.Equal(rest, stick.KnobScreenPosition);
        Assert.Equal(Color.white, stick._stick.Image.Color);
    }

    [Fact]
    public void The_stick_moves_the_camera_one_unit_a_frame_at_full_tilt()
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        _rig.Frame();
        var stick = CaptureRigFixture.Stick;
        SimulatedPointer.Press(stick._startPos);
        _rig.Frame();
        // Three radii downwards is clamped to (0, -1), so the overshoot must not make the camera
        // faster.
        SimulatedPointer.Move(stick._startPos + new Vector2(0, -3 * stick._radius));
        _rig.Frame();
        // The pose is taken after the frame that saw the pull, so exactly three frames of full
        // tilt are measured.
        var before = Cam.Position;
        _rig.Frames(3);
        // Three frames give three units whatever their length, along the world's z axis. The
        // height stays unchanged although the camera looks downwards.
        AssertNear(before + new Vector3(0, 0, -3), Cam.Position);
    }

    /// <summary>
    /// In each pair the first handler is the one expected to win. Names are stored rather than
    /// delegates, since the stick they act on belongs to the rig of the running case.
    /// </summary>
    public static TheoryData<string, string> Opposites => new()
    {
        { nameof(VirtualThumbstick.LeftYawButtonDown), nameof(VirtualThumbstick.RightYawButtonDown) },
        { nameof(VirtualThumbstick.UpPitchButtonDown), nameof(VirtualThumbstick.DownPitchButtonDown) },
        { nameof(VirtualThumbstick.ForwardButtonDown), nameof(VirtualThumbstick.BackwardButtonDown) },
        { nameof(VirtualThumbstick.MoveUpButtonDown), nameof(VirtualThumbstick.MoveDownButtonDown) },
    };

    /// <summary>
    /// Takes three measurements from one pose: the first button alone, both together, and the
    /// second alone. Both together must equal the first alone, and the single presses must differ,
    /// or a pair of dead buttons would pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Opposites))]
    public void Of_two_opposite_hold_buttons_the_first_wins_and_each_moves_the_camera(string first, string second)
    {
        var stick = CaptureRigFixture.Stick;
        void Hold(string handler, bool down) => typeof(VirtualThumbstick).GetMethod(handler)!.Invoke(stick, [down]);
        var start = (Cam.Position, Cam.Rotation);
        (Vector3, Quaternion) After(params string[] held)
        {
            (Cam.Position, Cam.Rotation) = start;
            foreach (var h in held) Hold(h, true);
            // Steps the script directly by half a second, so neither the on switch nor other input
            // plays a part.
            CaptureRigFixture.Script.Step(0.5f, stick);
            // Releases what was pressed, otherwise a button would still be held in the next
            // measurement.
            foreach (var h in held) Hold(h, false);
            return (Cam.Position, Cam.Rotation);
        }
        var alone = After(first);
        var both = After(first, second);
        var other = After(second);
        Assert.NotEqual(start, alone);
        Assert.NotEqual(alone, other);
        AssertNear(alone.Item1, both.Item1);
        // Rotation is compared as an angle because a quaternion and its negative describe the same
        // orientation. Yaw and pitch need this check, as they turn the camera as well as move it.
        Assert.True(Quaternion.Angle(alone.Item2, both.Item2) < 0.01f);
    }

    [Fact]
    public void Keys_hold_the_moves_except_while_a_text_field_takes_them()
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        _rig.Frame();
        var start = Cam.Position;
        var forward = Cam.Forward;
        SimulatedPointer.Hold(Key.W);
        _rig.Frame(0.25f);
        SimulatedPointer.Hold(Key.W, false);
        // This second frame runs with the key up and must add nothing. One quarter second at 90
        // units a second is 22.5, and a key still held would make it 45.
        _rig.Frame(0.25f);
        Assert.True(Vector3.Distance(start + forward * 22.5f, Cam.Position) < 1e-3f);

        // Typing seconds into the recorder's field moves nothing.
        var field = CaptureRigFixture.Recorder._playInputDuration!;
        // With the text field selected, key S belongs to the field, so the camera must ignore it
        // although it is held for five frames.
        EventSystem.Current!.SetSelected(field.SceneObject);
        var before = Cam.Position;
        SimulatedPointer.Hold(Key.S);
        _rig.Frames(5);
        Assert.Equal(before, Cam.Position);
    }

    /// <summary>
    /// Each row pairs a full tilt with the key that should do the same. The pad flies first, the
    /// pose is put back, then the key flies for the same time.
    /// </summary>
    [Theory]
    [InlineData(PadAxis.LeftY, 1f, Key.W)]
    [InlineData(PadAxis.LeftY, -1f, Key.S)]
    [InlineData(PadAxis.LeftX, -1f, Key.A)]
    [InlineData(PadAxis.LeftX, 1f, Key.D)]
    [InlineData(PadAxis.RightY, 1f, Key.Up)]
    [InlineData(PadAxis.RightY, -1f, Key.Down)]
    [InlineData(PadAxis.RightX, 1f, Key.E)]
    [InlineData(PadAxis.RightX, -1f, Key.Q)]
    public void A_stick_at_full_tilt_flies_the_camera_as_its_key_does(PadAxis axis, float tilt, Key key)
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        _rig.Frame();
        var start = (Cam.Position, Cam.Rotation);
        SimulatedPad.SetAxis(axis, tilt);
        _rig.Frame(0.25f);
        // The axis is centred and a frame run before the pose is restored, so no tilt leaks into
        // the key's turn.
        SimulatedPad.SetAxis(axis, 0f);
        _rig.Frame(0.25f);
        var byPad = (Cam.Position, Cam.Rotation);
        // Guards the comparison below: if neither input did anything, the two poses would match as
        // well.
        Assert.NotEqual(start, byPad);

        (Cam.Position, Cam.Rotation) = start;
        SimulatedPointer.Hold(key);
        _rig.Frame(0.25f);
        SimulatedPointer.Hold(key, false);
        _rig.Frame(0.25f);
        AssertNear(Cam.Position, byPad.Position);
        Assert.True(Quaternion.Angle(Cam.Rotation, byPad.Rotation) < 0.01f);
    }

    [Fact]
    public void The_pad_scales_by_tilt_past_its_dead_zone_and_its_triggers_zoom_within_the_bounds()
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        _rig.Frame();
        Assert.False(Input.GamepadConnected);
        var start = Cam.Position;
        var forward = Cam.Forward;
        // A tilt of 0.1 lies inside the dead zone: it makes the pad count as connected, but ten
        // frames of it may not move the camera at all.
        SimulatedPad.SetAxis(PadAxis.LeftY, 0.1f);
        _rig.Frames(10);
        Assert.True(Input.GamepadConnected);
        Assert.Equal(start, Cam.Position);

        // Halfway between the dead zone and full tilt: half the speed, 90 x 0.5 x 0.5 s.
        SimulatedPad.SetAxis(PadAxis.LeftY, (1f + CreativeCameraScript.PadDeadZone) / 2f);
        _rig.Frames(2, 0.25f);
        SimulatedPad.SetAxis(PadAxis.LeftY, 0f);
        _rig.Frame();
        AssertNear(start + forward * 22.5f, Cam.Position);

        float fov = _rig.Camera.FieldOfView;
        SimulatedPad.SetAxis(PadAxis.RightTrigger, 1f);
        _rig.Frame(0.2f);
        // The right trigger zooms in by speed times time, and 0.2 s is short enough to stay clear
        // of the lower bound.
        Assert.Equal(fov - CreativeCameraScript.PadZoomSpeed * 0.2f, _rig.Camera.FieldOfView, 3);
        // Five seconds of full trigger run well into the bound. Clamping returns the bound itself,
        // so exact equality can be asked for.
        _rig.Frames(5, 1f);
        Assert.Equal(CreativeCameraScript.ZoomBounds.x, _rig.Camera.FieldOfView);
        // The right trigger is let go before the left is pulled, so that the two do not work
        // against each other.
        SimulatedPad.SetAxis(PadAxis.RightTrigger, 0f);
        SimulatedPad.SetAxis(PadAxis.LeftTrigger, 1f);
        _rig.Frames(5, 1f);
        Assert.Equal(CreativeCameraScript.ZoomBounds.y, _rig.Camera.FieldOfView);

        // A pad that goes away leaves nothing held.
        SimulatedPad.Connect(false);
        _rig.Frame();
        var still = Cam.Position;
        _rig.Frames(5);
        Assert.Equal(still, Cam.Position);
        Assert.Equal(CreativeCameraScript.ZoomBounds.y, _rig.Camera.FieldOfView);
    }

    [Fact]
    public void Yaw_and_pitch_turn_about_the_ground_point_and_a_level_camera_about_the_point_five_units_ahead()
    {
        var script = CaptureRigFixture.Script;
        var stick = CaptureRigFixture.Stick;
        // The view line from (0, 10, -10) meets the ground at the origin, which is the point that
        // yaw circles. The turn must keep both that point and the distance, the square root of 10²
        // + 10², about 14.14.
        var ground = script.ProjectOnGround();
        AssertNear(new Vector3(0, 0, 0), ground);
        stick.LeftYawButtonDown(true);
        script.Step(1f, stick);
        stick.LeftYawButtonDown(false);
        AssertNear(ground, script.ProjectOnGround());
        Assert.Equal(10f * MathF.Sqrt(2), Vector3.Distance(Cam.Position, ground), 3);

        // A level view line never meets the ground, so the pivot is taken five units ahead
        // instead: z goes from 4 to 9.
        Cam.Position = new Vector3(3, 2, 4);
        Cam.Rotation = Quaternion.identity;
        AssertNear(new Vector3(3, 2, 9), script.ProjectOnGround());
        AssertNear(new Vector3(-1, 0, 0), script.GetPitchAxis());
        stick.UpPitchButtonDown(true);
        script.Step(0.5f, stick);
        // Pitching circles that pivot, so the distance stays 5 while the position changes.
        Assert.Equal(5f, Vector3.Distance(Cam.Position, new Vector3(3, 2, 9)), 3);
        Assert.NotEqual(new Vector3(3, 2, 4), Cam.Position);
    }

    [Fact]
    public void A_mouse_drag_keeps_the_grabbed_ground_point_under_the_pointer()
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        var script = CaptureRigFixture.Script;
        var from = new Vector2(270, 700);
        // The ground point under the pointer, on the plane at height 0, is noted before the press.
        // After the drag the same point must lie under the new pointer position.
        var grabbed = script.GetWorldPosition(from, 0f);
        SimulatedPointer.Press(from);
        // The press needs its own frame, so that the drag starts from this position and not from
        // where the pointer goes next.
        _rig.Frame();
        var to = new Vector2(330, 820);
        SimulatedPointer.Move(to);
        _rig.Frame();
        Assert.NotEqual(new Vector3(0, 10, -10), Cam.Position);
        AssertNear(grabbed, script.GetWorldPosition(to, 0f), 1e-2f);
        // The camera slides level with the ground: dragging must not change its height of 10.
        Assert.Equal(10f, Cam.Position.y, 3);
    }

    [Fact]
    public void A_drag_that_begins_over_the_tool_panel_does_not_move_the_camera()
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        _rig.Frame();
        // The panel's own background, between the hold buttons and the recorder.
        var over = new Vector2(275, 12);
        // Makes sure the point hits the panel's root itself and not a button, since a layout
        // change could otherwise let the test pass for another reason.
        Assert.Equal("Creative Root", EventSystem.RaycastAll(over)[0].SceneObject.Name);
        SimulatedPointer.Press(over);
        _rig.Frame();
        // The pointer then leaves the panel with the button still down. Where the drag began
        // decides, so being over the game now must not start one.
        SimulatedPointer.Move(OverGame);
        _rig.Frames(3);
        AssertNear(new Vector3(0, 10, -10), Cam.Position);
    }

    [Fact]
    public void While_on_the_camera_rig_takes_no_preset()
    {
        CaptureRigFixture.Manager.EnableCreativeCamera(true);
        // The check is on the rig's own rotation, which the preset's 90 degree turn would change
        // if it were taken.
        var before = _rig.Rig.Transform.Rotation;
        var preset = new CameraRig.CameraPreset { HorrizontalRotation = new CameraMovementFloat(90f, 0f) };
        _rig.Rig.SetCameraPreset(preset, 0f);
        _rig.Frames(2);
        Assert.Equal(before, _rig.Rig.Transform.Rotation);
    }
}
