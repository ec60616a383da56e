/*
 * Feeds hand-made device snapshots to a WindowInput joined to a ConsoleOverlay, then checks what
 * reaches the static Input state, the overlay and DevConsole.History. A test queues one or more
 * polls, calls Frame to deliver them and advance Input, and only then asserts, so how polls are
 * grouped into frames is part of each case. Input, DevConsole and Log hold process-wide state,
 * which is why the class joins the EngineState collection and resets the engine before and after
 * each case.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Raylib;
using Xunit;

namespace SunnyParcels.App.Tests;

/// <summary>The window's device polls as the game and the developer console receive them; no window is opened.</summary>
[Collection(EngineState.Name)]
public sealed class WindowInputTests : IDisposable
{
    private readonly ConsoleOverlay _console = new();
    private readonly WindowInput _input;
    private static readonly Vector2 Yes = new(270, 300);

    /// <summary>
    /// xUnit builds a new instance for each test case, so each begins with a closed console and no
    /// polls queued from the case before.
    /// </summary>
    public WindowInputTests()
    {
        EngineSetup.Reset();
        Log.EchoToConsole = false;
        _input = new WindowInput(_console);
    }

    public void Dispose() => EngineSetup.Reset();

    /// <summary>
    /// Describes one poll completely: nothing carries over from the last one, so a key that stays
    /// held must be passed in down again. A key given only in pressed went down and came up between
    /// two polls.
    /// </summary>
    private void Poll(bool button = false, Key[]? down = null, Key[]? pressed = null, string typed = "")
    {
        var s = new DeviceSnapshot { Pointer = Yes };
        s.Buttons[0] = button;
        foreach (var k in down ?? []) s.KeysDown.Add(k);
        s.KeysPressed.AddRange(pressed ?? []);
        s.Typed.AddRange(typed);
        _input.Poll(s);
    }

    /// <summary>Starts a frame as the host does: the window delivers, then the input state advances.</summary>
    private void Frame()
    {
        _input.DeliverFrame();
        Input.Advance();
    }

    [Fact]
    public void A_press_and_release_read_by_two_polls_of_one_frame_are_a_down_then_an_up()
    {
        Poll();
        Poll(button: true);
        Poll(button: false);
        Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(Yes, Input.MousePosition);
        // No poll comes before this frame: the release was read before the first one and had to
        // wait, or the down and the up would fall in the same frame.
        Frame();
        Assert.True(Input.GetMouseButtonUp(0));
        Frame();
        Assert.False(Input.GetMouseButton(0) || Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Button_events_from_the_window_system_give_a_click_even_inside_one_poll()
    {
        _input.Button(0, true, Yes);
        _input.Button(0, false, Yes);
        // This poll sees the button up, so the click can only come from the two events above.
        Poll(button: false);
        Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Frame();
        Assert.True(Input.GetMouseButtonUp(0));
        // With events coming, the polled button state is not read as well (it would press twice).
        Poll(button: true);
        Frame();
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void A_key_that_went_down_and_up_inside_one_poll_still_reaches_the_game()
    {
        Poll(pressed: [Key.Escape]);
        Frame();
        Assert.True(Input.BackPressed);
        Frame();
        Assert.True(Input.GetKeyUp(Key.Escape));
    }

    [Theory]
    [InlineData("tapped")]
    [InlineData("held over frames")]
    public void Escape_typed_in_the_console_closes_it_and_never_reaches_the_game(string how)
    {
        Poll(down: [Key.F1], pressed: [Key.F1]);
        // Lets go of F1 before the frame, so the key that opens the console is not still held in
        // the steps that follow.
        Poll();
        Frame();
        Assert.True(_console.IsOpen);

        // The text and the Enter come in separate polls of one frame; the history shows "> help"
        // only if they are handled in that order.
        Poll(typed: "help");
        Poll(down: [Key.Enter], pressed: [Key.Enter]);
        Poll();
        Frame();
        Assert.Contains("> help", DevConsole.History);
        Assert.Contains(DevConsole.History, l => l.StartsWith("Commands:"));

        var seen = new List<bool>();
        if (how == "tapped") Poll(pressed: [Key.Escape]);
        else Poll(down: [Key.Escape], pressed: [Key.Escape]);
        Frame();
        seen.Add(Input.BackPressed || Input.GetKey(Key.Escape));
        Assert.False(_console.IsOpen);
        // When held, Escape stays down for i = 0 and 1 and is released at i = 2, after the console
        // has closed. Neither the remaining hold nor the release may reach the game, hence the
        // added GetKeyUp check.
        for (int i = 0; i < 3; i++)
        {
            if (how != "tapped" && i < 2) Poll(down: [Key.Escape]);
            else Poll();
            Frame();
            seen.Add(Input.BackPressed || Input.GetKey(Key.Escape) || Input.GetKeyUp(Key.Escape));
        }
        Assert.All(seen, Assert.False);

        // The next Escape is the game's back key again.
        Poll(pressed: [Key.Escape]);
        Frame();
        Assert.True(Input.BackPressed);
    }

    [Fact]
    public void The_console_takes_typing_and_the_pointer_and_lets_go_of_what_the_game_held()
    {
        Poll(button: true, down: [Key.W], pressed: [Key.W]);
        Frame();
        Assert.True(Input.GetMouseButton(0) && Input.GetKey(Key.W));

        Poll(button: true, down: [Key.W, Key.Backquote], pressed: [Key.Backquote], typed: "`");
        Frame();
        Assert.True(_console.IsOpen);
        // The last poll still had W and the button down, yet the game must see both as let go
        // while the console is open.
        Frame();
        Assert.False(Input.GetMouseButton(0) || Input.GetKey(Key.W));

        Poll(button: false, typed: "abc");
        // A fresh press after a release, so the check below covers new clicks and not just the one
        // held since before the console opened.
        Poll(button: true);
        Frame();
        Frame();
        Assert.False(Input.GetMouseButton(0));
        Assert.Empty(Input.TypedCharacters);
    }

    /// <summary>
    /// The expected pairs follow end = count - scroll and start = end - rows, with scroll kept
    /// within 0 to count - rows: 60 lines in 20 rows allow 40, so 99 gives (0, 20).
    /// </summary>
    [Theory]
    [InlineData(60, 20, 0, 40, 60)]   // the newest lines
    [InlineData(60, 20, 40, 0, 20)]   // scrolled to the first line
    [InlineData(60, 20, 99, 0, 20)]   // no further than the first line
    [InlineData(60, 20, -5, 40, 60)]  // nor past the newest
    [InlineData(5, 20, 3, 0, 5)]      // all of it fits
    public void The_console_pane_shows_the_lines_its_scroll_reaches(int count, int rows, int scroll, int start, int end) =>
        Assert.Equal((start, end), ConsoleOverlay.VisibleLines(count, rows, scroll));

    [Fact]
    public void The_wheel_and_page_keys_scroll_the_open_console_back_to_the_top_of_a_long_help_and_a_command_returns_to_the_newest()
    {
        // The history is shared by the process; emptying it makes the count exactly 80, which the
        // scroll sums below rely on.
        DevConsole.History.Clear();
        for (int i = 0; i < 80; i++) DevConsole.History.Add("command " + i);
        Poll(pressed: [Key.F1]);
        Frame();
        Assert.True(_console.IsOpen);

        // The wheel goes to the console, not to the game's zoom.
        _input.Poll(new DeviceSnapshot { Pointer = Yes, Wheel = 2f });
        Frame();
        // A wheel movement of 2 scrolls 6 lines, three for each unit.
        Assert.Equal(6, _console.ScrolledBack);
        Assert.Equal(0f, Input.MouseScrollDelta);
        for (int i = 0; i < 10; i++)
        {
            Poll(pressed: [Key.PageUp]);
            Frame();
        }
        var (start, _) = ConsoleOverlay.VisibleLines(DevConsole.History.Count, 20, _console.ScrolledBack);
        Assert.Equal(0, start);
        Poll(pressed: [Key.PageDown]);
        Frame();
        // The ten page-ups must have stopped at 80 - 20 = 60. If the stored scroll had run past
        // that, this page-down would leave a larger value and the view might not move.
        Assert.Equal(80 - 20 - _console.Page, _console.ScrolledBack);

        Poll(typed: "help");
        Frame();
        Poll(pressed: [Key.Enter]);
        Frame();
        Assert.Equal(0, _console.ScrolledBack);
    }
}
