using System.Diagnostics;

namespace SunnyParcels.App.Tests;

/// <summary>Runs the real game executable in a virtual X window (xvfb-run) and returns its screenshot.</summary>
internal static class WindowRun
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "SunnyParcels.dll");

    public static (int ExitCode, string Output) Run(string dataDir, params string[] gameArgs) => Run(dataDir, null, gameArgs);

    /// <summary>Runs the game with extra environment variables (such as the language, LANG).</summary>
    public static (int ExitCode, string Output) Run(string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] gameArgs)
    {
        string xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is needed for window tests (apt-get install xvfb xauth)");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (environment != null)
            foreach (var (key, value) in environment) start.Environment[key] = value;
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", GameDll, "--data-dir", dataDir }.Concat(gameArgs))
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not stop within two minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
