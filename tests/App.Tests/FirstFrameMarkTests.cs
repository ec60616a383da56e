/*
 * Runs the game in a window twice for three frames, each time on its own data folder, and counts
 * the mark's lines in the output. The run with the environment variable set must print one, the
 * run without it none.
 */
using SunnyParcels.Engine.Raylib;
using Xunit;

namespace SunnyParcels.App.Tests;

/// <summary>The start-up benchmark's mark of the first frame: once when asked for, never in a player's output.</summary>
public class FirstFrameMarkTests
{
    [WindowFact]
    public void The_first_frame_is_marked_once_on_standard_output_only_when_the_environment_asks()
    {
        string dir = Directory.CreateTempSubdirectory("sp-first-frame-").FullName;
        try
        {
            // The whole line must equal the mark, apart from a trailing carriage return; text that
            // merely contains it does not count.
            int Marks(string output) => output.Split('\n').Count(l => l.TrimEnd('\r') == FirstFrameMark.Line);

            var (exit, output) = WindowRun.Run(Path.Combine(dir, "asked"), new Dictionary<string, string> { [FirstFrameMark.Variable] = "1" }, "--frames", "3");
            Assert.True(exit == 0, output);
            Assert.Equal(1, Marks(output));

            (exit, output) = WindowRun.Run(Path.Combine(dir, "player"), "--frames", "3");
            Assert.True(exit == 0, output);
            Assert.Equal(0, Marks(output));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
