/*
 * Starts the game as a separate process through WindowRun and judges it by its exit code, its
 * output and the files it leaves. The codes expected here are 0 for a normal end, 1 for an
 * unusable data folder or display, 3 for a console command that failed or never ran, and 4 for a
 * data folder already in use. Data folders lie in new temporary directories, so state passes from
 * one run to another only where a test reuses the path.
 */
using Xunit;

namespace SunnyParcels.App.Tests;

/// <summary>The executable as a user starts it: its exit codes, what it prints, and how it ends.</summary>
public class HeadlessRunTests
{
    private static string TempDir(string prefix) => Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>
    /// The first path is an existing file, the second would need a folder beneath that file;
    /// neither can be created as a directory.
    /// </summary>
    public static TheoryData<string> UnusableDataFolders => new() { "a-file", "a-file/below" };

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void A_data_folder_that_cannot_hold_files_ends_the_run_with_one_line_and_code_1(string relative)
    {
        string dir = TempDir("sp-datadir-");
        File.WriteAllText(Path.Combine(dir, "a-file"), "not a folder");
        var (exit, output) = WindowRun.RunHeadless(Path.Combine(dir, relative), "--headless", "--frames", "2");
        Assert.Equal(1, exit);
        Assert.Contains("cannot be used", output);
        Assert.DoesNotContain("   at ", output); // no stack trace
        // The refused run must leave the file that stood in the way unchanged.
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(dir, "a-file")));
    }

    [Theory]
    [InlineData(0, "help")]
    [InlineData(3, "NoSuchCommand")]
    [InlineData(3, "WorkField 0")]
    [InlineData(3, "WorkField zero one")]
    [InlineData(3, "help", "NoSuchCommand", "help")]
    public void A_failed_exec_command_makes_the_exit_code_non_zero_and_the_run_still_ends_normally(int expected, params string[] commands)
    {
        // The commands run at frame 3 of 10, so the run has frames left in which to show that a
        // failure does not cut it short.
        var args = new List<string> { "--headless", "--frames", "10", "--exec-frame", "3" };
        foreach (var c in commands) args.AddRange(["--exec", c]);
        var (exit, output) = WindowRun.RunHeadless(Path.Combine(TempDir("sp-exec-"), "data"), [.. args]);
        Assert.True(expected == exit, output);
        Assert.Contains("Stopped after 10 frames", output);
        // Each help prints one "Commands:" line, so the case help, NoSuchCommand, help must give
        // two: a failed command does not stop those after it.
        Assert.Equal(commands.Count(c => c == "help"), output.Split('\n').Count(l => l.StartsWith("Commands:")));
    }

    [Fact]
    public void Frame_stats_print_the_percentiles_and_the_slow_frames_of_the_run_at_exit()
    {
        var (exit, output) = WindowRun.RunHeadless(Path.Combine(TempDir("sp-stats-"), "data"), "--headless", "--frames", "12", "--frame-stats");
        Assert.True(exit == 0, output);
        // Single also fails when the summary is printed twice.
        var line = output.Split('\n').Single(l => l.StartsWith("Frame times over 12 frames: p50 "));
        Assert.Matches(@"p50 \d+\.\d\d ms, p95 \d+\.\d\d ms, p99 \d+\.\d\d ms; \d+ frames over 16\.7 ms", line);

        var (_, without) = WindowRun.RunHeadless(Path.Combine(TempDir("sp-stats-"), "data"), "--headless", "--frames", "2");
        Assert.DoesNotContain("Frame times", without);
    }

    [Fact]
    public void A_save_load_or_dump_outside_the_data_folder_fails_the_run()
    {
        string data = Path.Combine(TempDir("sp-exec-"), "data");
        // A sibling of the data folder inside the same temporary directory, so a file written
        // there by mistake would be found by the check below.
        string outside = Path.Combine(Path.GetDirectoryName(data)!, "dumped.json");
        var (exit, output) = WindowRun.RunHeadless(data, "--headless", "--frames", "90", "--exec-frame", "80",
            "--exec", "LoadSave ../../etc/passwd", "--exec", "DumpSave " + outside, "--exec", "DumpSave kept.json");
        Assert.True(exit == 3, output);
        Assert.Contains("--exec \"LoadSave ../../etc/passwd\" failed", output);
        Assert.Contains("--exec \"DumpSave " + outside + "\" failed", output);
        // The third command is the control: a plain file name lands in the data folder, even after
        // two failed commands.
        Assert.DoesNotContain("--exec \"DumpSave kept.json\" failed", output);
        Assert.False(File.Exists(outside));
        Assert.True(File.Exists(Path.Combine(data, "kept.json")));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_the_game_runs_and_exits_until_the_first_dies()
    {
        string data = Path.Combine(TempDir("sp-lock-"), "data");
        // No frame limit is given, so this copy keeps the folder in use until it is killed.
        using var first = WindowRun.Start("dotnet", [WindowRun.GameDll, "--data-dir", data, "--headless", "--exec", "help", "--exec-frame", "30"]);
        try
        {
            // Standard error is drained in the background, since a full pipe would block the game
            // while the loop below waits on standard output.
            _ = first.StandardError.ReadToEndAsync();
            // The answer to help shows that the first copy is running before the second starts; a
            // null line means its output has ended.
            for (string? line = first.StandardOutput.ReadLine(); line == null || !line.StartsWith("Commands:"); line = first.StandardOutput.ReadLine())
                Assert.True(line != null, "the first copy ended before it was in play");

            var (exit, output) = WindowRun.RunHeadless(data, "--headless", "--frames", "5");
            Assert.True(exit == 4, output);
            Assert.Contains("the game is already running on the data folder " + data, output);
            // The second copy must give up before it prints its start message.
            Assert.DoesNotContain("starting", output);
            // Another folder is another game.
            Assert.Equal(0, WindowRun.RunHeadless(Path.Combine(TempDir("sp-lock-"), "data"), "--headless", "--frames", "5").ExitCode);

            // Killed outright, the first copy leaves no hold behind.
            first.Kill();
            // The next run must not begin while the killed process may still be alive and holding
            // the folder.
            Assert.True(first.WaitForExit(30_000));
            (exit, output) = WindowRun.RunHeadless(data, "--headless", "--frames", "5");
            Assert.True(exit == 0, output);
        }
        finally
        {
            // Reached with a live process only when something above failed; without this the game
            // would outlive the test.
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
    }

    [Theory]
    [InlineData("--exec-frame", "50", "before frame 50")]
    [InlineData("--exec-time", "1", "before 1 s of game time")]
    public void Exec_commands_that_never_ran_because_the_run_ended_first_fail_the_run(string option, string moment, string expected)
    {
        // Five frames fall short of both moments: frame 50, and 1 s of game time, as five frames
        // of 1/60 s make about 0.08 s.
        var (exit, output) = WindowRun.RunHeadless(Path.Combine(TempDir("sp-exec-"), "data"),
            "--headless", "--frames", "5", "--exec", "help", option, moment);
        Assert.True(exit == 3, output);
        Assert.Contains("did not run: the game stopped after 5 frames, " + expected, output);
    }

    [Fact]
    public void Exec_commands_at_a_time_run_once_when_the_game_time_reaches_it()
    {
        // Headless frames are 1/60 s: 0.1 s is reached at the sixth frame, well before the run's end.
        var (exit, output) = WindowRun.RunHeadless(Path.Combine(TempDir("sp-exec-"), "data"),
            "--headless", "--frames", "30", "--exec", "help", "--exec-time", "0.1");
        Assert.True(exit == 0, output);
        // The time stays past 0.1 s for the rest of the 30 frames, so a command repeated on each
        // of them would print more than one line.
        Assert.Single(output.Split('\n'), l => l.StartsWith("Commands:"));
    }

    [Theory]
    [InlineData(null, "no display")]
    [InlineData(":97", "cannot be reached")] // no X server answers there
    public void Without_a_display_the_window_run_says_to_use_headless_and_exits_with_1(string? display, string expected)
    {
        // WAYLAND_DISPLAY is null in both cases, so only DISPLAY tells them apart.
        using var game = WindowRun.Start("dotnet", [WindowRun.GameDll, "--data-dir", Path.Combine(TempDir("sp-nodisplay-"), "data"), "--frames", "5"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        var (exit, output) = WindowRun.Finish(game);
        Assert.True(exit == 1, output);
        Assert.Contains("--headless", output);
        Assert.Contains(expected, output);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_termination_signal_during_play_quits_through_the_quit_save(string signal)
    {
        string data = Path.Combine(TempDir("sp-signal-"), "data");
        string save = Path.Combine(data, "save.json");
        using var game = WindowRun.Start("dotnet", [WindowRun.GameDll, "--data-dir", data, "--headless", "--exec", "help", "--exec-frame", "30"]);
        try
        {
            // Reading starts before the loop so that a full error pipe cannot stall the game; the
            // text is awaited later for the failure messages.
            var stderr = game.StandardError.ReadToEndAsync();
            var seen = new System.Text.StringBuilder();
            // The console's answer shows the game is in play (a new game writes no save before it quits).
            for (string? line = game.StandardOutput.ReadLine(); ; line = game.StandardOutput.ReadLine())
            {
                if (line == null) Assert.Fail("the game ended before it was in play\n" + seen + await stderr);
                seen.AppendLine(line);
                if (line.StartsWith("Commands:")) break;
            }
            // A save already present would make the later check pass whether or not the signal
            // caused one.
            Assert.False(File.Exists(save), "the game saved before the signal; the test cannot tell the quit save");

            // The kill command is used because Process.Kill ends the process outright on Unix,
            // leaving it no chance to save.
            using (var kill = WindowRun.Start("kill", ["-s", signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
                Assert.Equal(0, kill.ExitCode);
            }
            // Bounded: a game that ignored the signal must fail the test, not hold the run for ever.
            var restTask = game.StandardOutput.ReadToEndAsync();
            // The rest of the output is already being read here, so the game cannot block on a
            // full pipe while it quits.
            bool stopped = game.WaitForExit(60_000);
            // Killing the game also closes its output, which lets the pending read finish; the
            // result is asserted only afterwards so that the message can include that output.
            if (!stopped) game.Kill(entireProcessTree: true);
            string rest = await restTask.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.True(stopped, "the game did not stop within 60 s of the signal\n" + seen + rest);
            string output = seen + rest + await stderr;
            Assert.True(game.ExitCode == 0, output);
            Assert.Contains("quitting as when the window is closed", output);
            Assert.True(File.Exists(save), "no save after the signal\n" + output);
            // The file must hold this field, so an empty save does not pass.
            Assert.Contains("\"LastSessionEndDT\"", File.ReadAllText(save));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
