using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace SunnyParcels.Bench;

/// <summary>
/// Start-up to the first drawn frame in a window, against a bare Raylib-cs program that opens a window of the same size
/// with the same flags, draws one cleared frame and closes. Each is a fresh process, timed from its start to its exit
/// (the game with --frames 1, which also quits and saves its preferences). Runs under a display or Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Bench -- window-startup 7 [game-folder ...]</c>
/// (build src/App in Release first). With <c>--later</c> (after the count) each game keeps one data folder over its runs,
/// started once untimed first, so the runs are later starts of a player's game instead of first starts.
/// </summary>
public static class WindowStartup
{
    public static void Bare(string[] args)
    {
        int width = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 540;
        int height = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 960;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
    }

    public static void Run(string[] args)
    {
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7;
        string root = Path.GetDirectoryName(FarmBoot.RepositoryContent())!;
        bool later = args.Length > 2 && args[2] == "--later";
        // Folders of other builds of the game (the one of an earlier commit, say) can be given instead of the Release
        // build; with two or more, every run starts each of them.
        var games = args.Skip(later ? 3 : 2).Select(a => Path.Combine(Path.GetFullPath(a), "SunnyParcels.dll")).ToList();
        if (games.Count == 0) games.Add(Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "SunnyParcels.dll"));
        foreach (var game in games)
            if (!File.Exists(game))
            {
                Console.Error.WriteLine($"{game} is missing: dotnet build -c Release src/App");
                return;
            }
        string self = typeof(WindowStartup).Assembly.Location;
        var bare = new List<double>();
        var ours = games.Select(_ => new List<double>()).ToList();
        var kept = games.Select(_ => later ? NewDataFolder() : null).ToList();
        for (int g = 0; g < games.Count; g++)
            if (kept[g] is { } folder) Time("dotnet", [games[g], "--frames", "1", "--data-dir", folder]);
        for (int i = 0; i < runs; i++)
        {
            // interleaved, the order swapped every run, so that a change of the machine's load falls on all
            if (i % 2 == 0) bare.Add(Time("dotnet", [self, "bare-window", "540", "960"]));
            var order = Enumerable.Range(0, games.Count).ToList();
            if (i % 2 == 1) order.Reverse();
            foreach (int g in order)
            {
                string data = kept[g] ?? NewDataFolder();
                try { ours[g].Add(Time("dotnet", [games[g], "--frames", "1", "--data-dir", data])); }
                finally { if (kept[g] == null) Delete(data); }
            }
            if (i % 2 == 1) bare.Add(Time("dotnet", [self, "bare-window", "540", "960"]));
        }
        foreach (var folder in kept)
            if (folder != null) Delete(folder);
        double b = Median(bare);
        for (int g = 0; g < games.Count; g++)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "window start-up to the first frame{5}, median of {0}: bare Raylib-cs {1:F0} ms, {2} {3:F0} ms, ratio {4:F2}", runs, b,
                games.Count > 1 ? Path.GetDirectoryName(games[g]) : "game", Median(ours[g]), Median(ours[g]) / b, later ? " (later starts)" : ""));
    }

    private static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "sp-window-start-" + Guid.NewGuid().ToString("N"));

    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static double Time(string file, string[] arguments)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        watch.Stop();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', arguments)} ended with {process.ExitCode}");
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
