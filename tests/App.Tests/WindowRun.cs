using System.Diagnostics;

namespace SunnyParcels.App.Tests;

/// <summary>Runs the real game executable, headless or in a virtual X window (xvfb-run), and returns what it printed.</summary>
internal static class WindowRun
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "SunnyParcels.dll");

    public static (int ExitCode, string Output) Run(string dataDir, params string[] gameArgs)
    {
        string xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is needed for window tests (apt-get install xvfb xauth)");
        using var process = Start(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", GameDll, "--data-dir", dataDir, .. gameArgs]);
        return Finish(process);
    }

    /// <summary>The game as started: headless unless the arguments ask for the window.</summary>
    public static (int ExitCode, string Output) RunHeadless(string dataDir, params string[] gameArgs)
    {
        using var process = Start("dotnet", [GameDll, "--data-dir", dataDir, .. gameArgs]);
        return Finish(process);
    }

    /// <summary>Starts a program; the caller reads its output and waits for it. <paramref name="environment"/> entries with a null value are removed.</summary>
    public static Process Start(string program, IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return Process.Start(start)!;
    }

    public static (int ExitCode, string Output) Finish(Process process)
    {
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not stop within two minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
