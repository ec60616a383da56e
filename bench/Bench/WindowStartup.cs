using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using SunnyParcels.Engine.Raylib;

namespace SunnyParcels.Bench;

/// <summary>
/// Start-up to the first drawn frame in a window, against a bare Raylib-cs program that opens a window of the same size
/// with the same flags, draws one cleared frame and closes. Each is a fresh process, timed twice from its start: to its
/// first frame on the screen (both write <see cref="FirstFrameMark.Line"/> right after their first swap, asked for by
/// the environment) and to its exit (the game with --frames 1, which also quits, saves its preferences and writes the
/// runtime's list of compiled methods). Runs under a display or Xvfb:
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
        if (FirstFrameMark.Requested) FirstFrameMark.Write();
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
        var bare = new List<Start>();
        var ours = games.Select(_ => new List<Start>()).ToList();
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
        double bareFrame = Median(bare.Select(s => s.FirstFrame)), bareExit = Median(bare.Select(s => s.Exit));
        string starts = later ? " (later starts)" : "";
        for (int g = 0; g < games.Count; g++)
        {
            string name = games.Count > 1 ? Path.GetDirectoryName(games[g])! : "game";
            double frame = Median(ours[g].Select(s => s.FirstFrame)), exit = Median(ours[g].Select(s => s.Exit));
            // a build from before the first frame's mark has only its exit
            string toFrame = double.IsNaN(frame)
                ? $"{name} writes no first-frame mark"
                : Format("bare Raylib-cs {0:F0} ms, {1} {2:F0} ms, ratio {3:F2}", bareFrame, name, frame, frame / bareFrame);
            Console.WriteLine(Format("window start-up{0}, median of {1}: to the first frame: {2}; to the exit: bare Raylib-cs {3:F0} ms, {4} {5:F0} ms, ratio {6:F2}",
                starts, runs, toFrame, bareExit, name, exit, exit / bareExit));
        }
    }

    private static string Format(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);

    /// <summary>A start's times from the process's start: to its first frame on the screen (NaN when it wrote no mark) and to its exit.</summary>
    private readonly record struct Start(double FirstFrame, double Exit);

    private static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "sp-window-start-" + Guid.NewGuid().ToString("N"));

    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts a program with the first frame's mark asked for and times it from <see cref="Process.Start()"/>: the first
    /// frame when its mark's line arrives on the pipe (read as it comes, not at the end), the exit when the process has
    /// ended and closed its output.
    /// </summary>
    private static Start Time(string file, string[] arguments)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        info.Environment[FirstFrameMark.Variable] = "1";
        double firstFrame = double.NaN;
        var watch = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == FirstFrameMark.Line && double.IsNaN(firstFrame)) firstFrame = watch.Elapsed.TotalMilliseconds;
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit(); // also waits for both pipes to be read to their end
        watch.Stop();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', arguments)} ended with {process.ExitCode}");
        return new Start(firstFrame, watch.Elapsed.TotalMilliseconds);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
