/*
 * Checks the file of compiled methods that a window start keeps in its data folder. The first test
 * calls Seed on small staged folders to see when the shipped list is copied and when it is not.
 * The second starts the game once without a list, damages the list that start recorded in several
 * ways, and starts again with each. Every such run must exit normally, log no error, draw the same
 * first picture and write a new list.
 */
using Xunit;

namespace SunnyParcels.App.Tests;

/// <summary>
/// The runtime's list of compiled methods only changes how fast a window start is: a list that is missing, damaged or
/// cannot be copied must leave the start as it is without one.
/// </summary>
public class StartupJitListTests
{
    [Fact]
    public void A_data_folder_without_a_list_is_given_the_shipped_one_and_nothing_else_is_touched()
    {
        string dir = Directory.CreateTempSubdirectory("sp-jit-list-").FullName;
        try
        {
            // Plain text will do here: the test only follows whether the file is copied, not
            // whether it can be read as a list.
            string shipped = Path.Combine(dir, "shipped.jitprofile");
            File.WriteAllText(shipped, "shipped");
            string Folder(string name) => Directory.CreateDirectory(Path.Combine(dir, name)).FullName;
            // Only builds the path. Folder creates its directory, so a case decides for itself
            // what lies in the list's place.
            string Own(string folder) => Path.Combine(folder, StartupJitList.FileName);

            // a first start: the shipped list is copied
            string fresh = Folder("fresh");
            Assert.True(StartupJitList.Seed(shipped, fresh));
            Assert.Equal("shipped", File.ReadAllText(Own(fresh)));

            // a later start keeps the folder's own list, damaged or not
            string later = Folder("later");
            File.WriteAllText(Own(later), "own");
            Assert.False(StartupJitList.Seed(shipped, later));
            Assert.Equal("own", File.ReadAllText(Own(later)));

            // a build that shipped no list (Debug), a folder that is gone, a folder with a directory in the list's place
            string none = Folder("none");
            Assert.False(StartupJitList.Seed(Path.Combine(dir, "no-such.jitprofile"), none));
            Assert.Empty(Directory.EnumerateFileSystemEntries(none));
            Assert.False(StartupJitList.Seed(shipped, Path.Combine(dir, "gone")));
            // Seed must not create the data folder in order to fill it.
            Assert.False(Directory.Exists(Path.Combine(dir, "gone")));
            string blocked = Folder("blocked");
            Directory.CreateDirectory(Own(blocked));
            Assert.False(StartupJitList.Seed(shipped, blocked));
            Assert.True(Directory.Exists(Own(blocked)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [WindowFact]
    public void A_damaged_list_leaves_the_start_and_its_first_picture_as_they_are_and_is_recorded_again()
    {
        string dir = Directory.CreateTempSubdirectory("sp-jit-list-window-").FullName;
        // The same seed and the same frame in every run make the pictures comparable pixel by
        // pixel.
        string[] args = ["--seed", "7", "--screenshot-frame", "1", "--frames", "2"];
        (int Exit, string Output, PngImage? Shot, string Data) Start(string name, byte[]? list)
        {
            string data = Directory.CreateDirectory(Path.Combine(dir, name)).FullName;
            // Null means no file at all, while an empty array writes a file of no bytes; both
            // cases are used below.
            if (list != null) File.WriteAllBytes(Path.Combine(data, StartupJitList.FileName), list);
            string shot = Path.Combine(dir, name + ".png");
            var (exit, output) = WindowRun.Run(data, [.. args, "--screenshot", shot]);
            // A missing screenshot gives null instead of throwing, so the caller's assertion can
            // show what the run printed.
            return (exit, output, File.Exists(shot) ? PngImage.Load(shot) : null, data);
        }

        var clean = Start("clean", null);
        Assert.True(clean.Exit == 0 && clean.Shot != null, clean.Output);
        // This list proves that a start records one, and is also the material for the damaged
        // copies. The length check must come before the slices at 64 and at half length.
        byte[] recorded = File.ReadAllBytes(Path.Combine(clean.Data, StartupJitList.FileName));
        Assert.True(recorded.Length > 1_000, $"the list of a window start has {recorded.Length} bytes");

        var damaged = new Dictionary<string, byte[]>
        {
            ["empty"] = [],
            ["not a list"] = "this is not a list of methods"u8.ToArray(),
            ["cut short"] = recorded[..(recorded.Length / 2)],
            ["scrambled"] = [.. recorded[..64], .. recorded[64..].Select(b => (byte)(b ^ 0x5A))],
        };
        // Each case has its own data folder, so a list recorded by one run cannot reach the next.
        foreach (var (name, list) in damaged)
        {
            var run = Start(name, list);
            Assert.True(run.Exit == 0 && run.Shot != null, $"{name}: exited {run.Exit}\n{run.Output}");
            Assert.DoesNotContain("Error", File.ReadAllText(Path.Combine(run.Data, "game.log")), StringComparison.Ordinal);
            int differing = 0;
            // The indexer returns red, green and blue only, so a difference in alpha would not
            // count.
            for (int y = 0; y < clean.Shot!.Height; y++)
                for (int x = 0; x < clean.Shot.Width; x++)
                    if (clean.Shot[x, y] != run.Shot![x, y]) differing++;
            Assert.True(differing == 0, $"{name}: {differing} pixels of the first picture differ");
            byte[] again = File.ReadAllBytes(Path.Combine(run.Data, StartupJitList.FileName));
            // Both halves are needed: the length rules out the empty and the text file left in
            // place, the comparison rules out a cut or scrambled list that is still long enough.
            Assert.True(again.Length > 1_000 && !again.AsSpan().SequenceEqual(list), $"{name}: the list was not recorded again ({again.Length} bytes)");
        }
        // Reached only when every case passed; after a failed assertion the logs and pictures stay
        // on disk.
        Directory.Delete(dir, recursive: true);
    }
}
