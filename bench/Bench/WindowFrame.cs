using System.Diagnostics;
using System.Globalization;
using Vector3 = System.Numerics.Vector3;
using System.Text.RegularExpressions;
using Raylib_cs;
using SunnyParcels.Engine;

namespace SunnyParcels.Bench;

/// <summary>
/// The frame time of the farm in a window, against a bare Raylib-cs program that draws as many lit-colour cubes as the
/// farm has visible meshes, in a window of the same size with the same flags, with no frame cap. The game runs as its
/// own process with --frames N --frame-stats (its p50/p95 over the run); the bare peer times its frames the same way
/// (end of one frame to the end of the next). The mesh count comes from booting the farm headless in this process.
/// Runs under a display or Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Bench -- window-frame 600</c>
/// (build src/App in Release first).
/// </summary>
public static class WindowFrame
{
    public static void Bare(string[] args)
    {
        int frames = int.Parse(args[1], CultureInfo.InvariantCulture);
        int cubes = int.Parse(args[2], CultureInfo.InvariantCulture);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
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
        string root = Path.GetDirectoryName(FarmBoot.RepositoryContent())!;
        string game = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "SunnyParcels.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"{game} is missing: dotnet build -c Release src/App");
            return;
        }
        int meshes = VisibleMeshes();
        string self = typeof(WindowFrame).Assembly.Location;
        var bare = Numbers(Output("dotnet", [self, "bare-frame", frames.ToString(CultureInfo.InvariantCulture), meshes.ToString(CultureInfo.InvariantCulture)]),
                           @"bare p50 ([\d.]+) p95 ([\d.]+)");
        string data = Path.Combine(Path.GetTempPath(), "sp-window-frame-" + Guid.NewGuid().ToString("N"));
        (double P50, double P95) ours;
        try
        {
            ours = Numbers(Output("dotnet", [game, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-stats", "--data-dir", data]),
                           @"p50 ([\d.]+) ms, p95 ([\d.]+) ms");
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "window frame over {0} frames, {1} visible meshes: bare Raylib-cs p50 {2:F2} ms p95 {3:F2} ms; farm p50 {4:F2} ms p95 {5:F2} ms; ratio p50 {6:F2}, p95 {7:F2}",
            frames, meshes, bare.P50, bare.P95, ours.P50, ours.P95, ours.P50 / bare.P50, ours.P95 / bare.P95));
    }

    // The meshes the farm draws once it has started: enabled renderers of active objects.
    private static int VisibleMeshes()
    {
        using var boot = new FarmBoot();
        boot.Boot(FarmBoot.ShippedFarm);
        return SceneObject.FindObjectsOfType<MeshRenderer>().Count(r => r.Enabled && r.SceneObject.ActiveInHierarchy);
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
