/*
 * Feeds simulated pointer, key and pad input to the static Input and checks what each following
 * frame reports. Simulated events wait until Input.Advance starts a frame, so a test simulates
 * first, then advances, then reads. Frames runs several advances and writes one letter for each,
 * which lets a whole sequence be compared as one string. Input.Reset empties the state between two
 * halves of a test.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Engine.Tests;

/// <summary>Device events between frames: every press and release reaches a frame, in order, however short.</summary>
public class InputQueueTests : EngineFixture
{
    private static readonly Vector2 A = new(10, 20), B = new(30, 40), C = new(50, 60);

    /// <summary>One letter a frame: D down this frame, U up this frame, H held, - neither.</summary>
    private static string Frames(int count, Func<bool> held, Func<bool> down, Func<bool> up)
    {
        var seen = new System.Text.StringBuilder();
        for (int i = 0; i < count; i++)
        {
            // Advancing before the reads makes the first letter describe the first frame after the
            // simulated events.
            Input.Advance();
            // Held is asked last, so a frame in which the button is both newly down and held
            // prints D; a lasting press reads DHHH.
            seen.Append(down() ? 'D' : up() ? 'U' : held() ? 'H' : '-');
        }
        return seen.ToString();
    }

    private static string ButtonFrames(int count) =>
        Frames(count, () => Input.GetMouseButton(0), () => Input.GetMouseButtonDown(0), () => Input.GetMouseButtonUp(0));

    [Theory]
    [InlineData("click", "DU--")]
    [InlineData("double click", "DUDU")]
    [InlineData("press", "DHHH")]
    [InlineData("press, release twice", "DU--")]
    public void Presses_and_releases_before_one_frame_are_spread_over_the_frames_that_follow(string what, string expected)
    {
        switch (what)
        {
            case "click": SimulatedPointer.Click(A); break;
            case "double click": SimulatedPointer.Click(A); SimulatedPointer.Click(A); break;
            case "press": SimulatedPointer.Press(A); break;
            // The second release has no press to end, and the expected DU-- shows that it adds no
            // further U.
            case "press, release twice": SimulatedPointer.Press(A); SimulatedPointer.Release(); SimulatedPointer.Release(); break;
        }
        Assert.Equal(expected, ButtonFrames(4));
    }

    [Fact]
    public void Moves_between_a_press_and_a_release_reach_the_frame_they_came_before()
    {
        SimulatedPointer.Press(A);
        SimulatedPointer.Move(B);
        SimulatedPointer.Release(C);
        Input.Advance();
        Assert.True(Input.GetMouseButtonDown(0));
        // The move to B came before the release, so it belongs to the press's frame, while the
        // button's own place stays where it was pressed, at A.
        Assert.Equal(B, Input.MousePosition);
        Assert.Equal(A, Input.GetMouseButtonPosition(0));
        Input.Advance();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(C, Input.MousePosition);
        Assert.Equal(C, Input.GetMouseButtonPosition(0));
        Assert.Equal(TouchPhase.Ended, Input.PrimaryTouchPhase);

        // A release without a place of its own is where the pointer stood; the place stays until the next change.
        SimulatedPointer.Press(A);
        SimulatedPointer.Move(B);
        Input.Advance();
        SimulatedPointer.Move(C);
        Input.Advance();
        Assert.Equal(A, Input.GetMouseButtonPosition(0));
        SimulatedPointer.Release();
        SimulatedPointer.Move(B);
        Input.Advance();
        // The release took C, where the pointer stood when Release was called, even though the
        // later move to B lands in the same frame.
        Assert.Equal(C, Input.GetMouseButtonPosition(0));
        Assert.Equal(B, Input.MousePosition);
    }

    [Fact]
    public void A_key_tapped_before_one_frame_is_down_in_that_frame_and_up_in_the_next()
    {
        SimulatedPointer.Tap(Key.Escape);
        SimulatedPointer.Tap(Key.Enter);
        Assert.Equal("DU-", Frames(3, () => Input.GetKey(Key.Escape), () => Input.BackPressed, () => Input.GetKeyUp(Key.Escape)));
        // The frames above have already used up the events, so the second half starts clean and
        // taps both keys again.
        Input.Reset();
        SimulatedPointer.Tap(Key.Escape);
        SimulatedPointer.Tap(Key.Enter);
        // Events keep their order: Enter comes after Escape's release.
        Assert.Equal("-DU", Frames(3, () => Input.GetKey(Key.Enter), () => Input.GetKeyDown(Key.Enter), () => Input.GetKeyUp(Key.Enter)));
    }

    [Fact]
    public void Reset_drops_the_waiting_events()
    {
        SimulatedPointer.Click(A);
        Input.Reset();
        Assert.Equal("--", ButtonFrames(2));
    }

    [Fact]
    public void The_pad_is_a_held_state_that_starts_the_next_frame_and_the_reset_disconnects()
    {
        Input.Advance();
        Assert.False(Input.GamepadConnected);
        Assert.Equal(0f, Input.GetPadAxis(PadAxis.LeftX));

        SimulatedPad.SetAxis(PadAxis.LeftX, -3f);
        SimulatedPad.SetAxis(PadAxis.LeftTrigger, -1f);
        SimulatedPad.SetButton(PadButton.FaceDown);
        Assert.False(Input.GamepadConnected);
        // The up test is fixed at false; DHH shows that one SetButton call keeps the button held
        // without being repeated.
        Assert.Equal("DHH", Frames(3, () => Input.GetPadButton(PadButton.FaceDown), () => Input.GetPadButtonDown(PadButton.FaceDown), () => false));
        Assert.True(Input.GamepadConnected);
        // Values out of range are clamped: -3 on a stick reads as -1, and -1 on a trigger reads as
        // 0.
        Assert.Equal(-1f, Input.GetPadAxis(PadAxis.LeftX));
        Assert.Equal(0f, Input.GetPadAxis(PadAxis.LeftTrigger));

        Input.Reset();
        Input.Advance();
        Assert.False(Input.GamepadConnected);
        Assert.False(Input.GetPadButton(PadButton.FaceDown));
        Assert.Equal(0f, Input.GetPadAxis(PadAxis.LeftX));
    }
}
