using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using SunnyParcels.Engine;
using Vector3 = System.Numerics.Vector3;

namespace SunnyParcels.Bench;

/// <summary>
/// The frame time of the farm in a window, against a bare Raylib-cs program that draws as many lit-colour cubes as the
/// farm's camera draws meshes (after culling), in a window of the same size with the same flags, with no frame cap. The game runs as its
/// own process with --frames N --frame-stats (the p50/p95 of its frames' work: the frame time less the wait for the
/// frame's time at 60 a second); the bare peer times its frames from the end of one to the end of the next. The two
/// run in interleaved rounds and the median ratio is reported. The mesh count comes from booting the farm headless in
/// this process. Runs under a display or Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Bench -- window-frame 600 5 [game-folder ...] [--peer-msaa]</c>
/// (build src/App in Release first). With two or more game folders every round runs each build, and each is also given
/// as a ratio to the first.
/// </summary>
public static class WindowFrame
{
    public static void Bare(string[] args)
    {
        int frames = int.Parse(args[1], CultureInfo.InvariantCulture);
        int cubes = int.Parse(args[2], CultureInfo.InvariantCulture);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window has no multisampled back buffer; --msaa gives the peer the one the game's window had.
        Raylib.SetConfigFlags(args.Contains("--msaa") ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(0);
        var camera = new Camera3D(new Vector3(0, 14, -14), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
        int side = (int)Math.Ceiling(Math.Sqrt(cubes));
        var times = new List<double>(frames);
        var watch = Stopwatch.StartNew();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < cubes; i++)
            {
                var at = new Vector3((i % side - side / 2) * 0.6f, 0.25f, (i / side - side / 2) * 0.6f);
                Raylib.DrawCube(at, 0.5f, 0.5f, 0.5f, new Raylib_cs.Color(90 + i % 120, 160, 70, 255));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            times.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
        }
        Raylib.CloseWindow();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bare p50 {0:F2} p95 {1:F2}", Percentile(times, 50), Percentile(times, 95)));
    }

    public static void Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5;
        string root = Path.GetDirectoryName(FarmBoot.RepositoryContent())!;
        // Other builds of the game (folders with SunnyParcels.dll) can be given instead of the Release build; with
        // two or more, each round runs each of them, so builds are compared under the same load.
        bool peerMultisampled = args.Contains("--peer-msaa");
        var games = args.Skip(3).Where(a => !a.StartsWith("--", StringComparison.Ordinal))
            .Select(a => Path.Combine(Path.GetFullPath(a), "SunnyParcels.dll")).ToList();
        if (games.Count == 0) games.Add(Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "SunnyParcels.dll"));
        foreach (var game in games)
            if (!File.Exists(game))
            {
                Console.Error.WriteLine($"{game} is missing: dotnet build -c Release src/App");
                return;
            }
        int meshes = VisibleMeshes();
        if (rounds <= 0) return; // window-frame 0 0: only what the camera draws
        string self = typeof(WindowFrame).Assembly.Location;
        string f = frames.ToString(CultureInfo.InvariantCulture);
        (double P50, double P95) Bare() =>
            Numbers(Output("dotnet", [self, "bare-frame", f, meshes.ToString(CultureInfo.InvariantCulture), .. peerMultisampled ? new[] { "--msaa" } : []]),
                @"bare p50 ([\d.]+) p95 ([\d.]+)");
        // The game's frames wait for their time (60 a second); its work is the frame less that wait, which is what
        // the bare program, drawing with no cap, spends on each of its frames.
        (double P50, double P95) Farm(string game)
        {
            string data = Path.Combine(Path.GetTempPath(), "sp-window-frame-" + Guid.NewGuid().ToString("N"));
            try
            {
                return Numbers(Output("dotnet", [game, "--frames", f, "--frame-stats", "--data-dir", data]),
                    @"Frame work without the wait for the frame's time over \d+ frames: p50 ([\d.]+) ms, p95 ([\d.]+) ms");
            }
            finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
        }
        // Rounds interleave the runs (the peer first, then last, and so on; the builds in turn), so a change of the
        // machine's load falls on all; the figure is the median of the rounds' ratios.
        var ratios50 = games.Select(_ => new List<double>()).ToList();
        var ratios95 = games.Select(_ => new List<double>()).ToList();
        var farms = games.Select(_ => new List<double>()).ToList();
        var bares = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var order = Enumerable.Range(0, games.Count).ToList();
            if (r % 2 == 1) order.Reverse();
            var farm = new (double P50, double P95)[games.Count];
            (double P50, double P95) bare = default;
            if (r % 2 == 0) bare = Bare();
            foreach (int g in order) farm[g] = Farm(games[g]);
            if (r % 2 == 1) bare = Bare();
            bares.Add(bare.P50);
            var line = new System.Text.StringBuilder(string.Format(CultureInfo.InvariantCulture, "round {0}: bare p50 {1:F2} ms p95 {2:F2} ms", r + 1, bare.P50, bare.P95));
            for (int g = 0; g < games.Count; g++)
            {
                farms[g].Add(farm[g].P50);
                ratios50[g].Add(farm[g].P50 / bare.P50);
                ratios95[g].Add(farm[g].P95 / bare.P95);
                line.Append(string.Format(CultureInfo.InvariantCulture, "; {0}farm work p50 {1:F2} ms p95 {2:F2} ms, ratio p50 {3:F2}, p95 {4:F2}",
                    games.Count > 1 ? $"build {g + 1} " : "", farm[g].P50, farm[g].P95, farm[g].P50 / bare.P50, farm[g].P95 / bare.P95));
            }
            Console.WriteLine(line);
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "window frame, {0} rounds of {1} frames, {2} visible meshes, peer {3}multisampled: median bare p50 {4:F2} ms",
            rounds, frames, meshes, peerMultisampled ? "" : "not ", Median(bares)));
        for (int g = 0; g < games.Count; g++)
        {
            string pair = g == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "; ÷ build 1 per round: median {0:F2}",
                Median(farms[g].Select((v, i) => v / farms[0][i]).ToList()));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  {0}: farm work p50 {1:F2} ms; median ratio p50 {2:F2} (range {3:F2}-{4:F2}), p95 {5:F2}{6}",
                games.Count > 1 ? $"build {g + 1} ({Path.GetDirectoryName(games[g])})" : "farm", Median(farms[g]), Median(ratios50[g]),
                ratios50[g].Min(), ratios50[g].Max(), Median(ratios95[g]), pair));
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    // The meshes the farm's camera draws once the farm has started: what the render list keeps for the main camera
    // after its layers and its view have culled the scene (the window draws exactly these).
    private static int VisibleMeshes()
    {
        using var boot = new FarmBoot();
        boot.Boot(FarmBoot.ShippedFarm);
        var list = new SunnyParcels.Engine.Rendering.RenderList();
        list.Collect(boot.Scene);
        var camera = SunnyParcels.Engine.Rendering.Camera.Main ?? throw new InvalidOperationException("The farm has no main camera");
        var view = list.ViewFor(camera);
        // What the meshes cost the rasteriser: triangles by mesh, the largest shares first.
        var byMesh = view.Batches.GroupBy(b => b.Mesh.Name ?? "(unnamed)")
            .Select(g => (Name: g.Key, Copies: g.Sum(b => b.Matrices.Count), Triangles: g.Sum(b => b.Matrices.Count * b.Mesh.Triangles.Length / 3)))
            .OrderByDescending(m => m.Triangles).ToList();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "farm camera: {0} meshes in {1} batches, {2} triangles; largest: {3}",
            view.MeshCount, view.Batches.Count, byMesh.Sum(m => m.Triangles),
            string.Join(", ", byMesh.Take(8).Select(m => $"{m.Name} {m.Copies} × {m.Triangles / Math.Max(1, m.Copies)}"))));
        foreach (var c in SunnyParcels.Engine.Rendering.Camera.AllEnabled)
            Console.WriteLine($"camera {c.SceneObject.Name}: clear {c.ClearFlags}, into {(c.TargetTexture == null ? "the screen" : "a texture")}, {list.ViewFor(c).MeshCount} meshes");
        return view.MeshCount;
    }

    private static (double P50, double P95) Numbers(string output, string pattern)
    {
        var match = Regex.Match(output, pattern);
        if (!match.Success) throw new InvalidOperationException("No frame times in the output: " + output);
        return (double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static string Output(string file, string[] arguments)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', arguments)} ended with {process.ExitCode}: {error.Result}");
        return output;
    }

    private static double Percentile(List<double> times, double percent)
    {
        var sorted = times.Order().ToArray();
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }
}
