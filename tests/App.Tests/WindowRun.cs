using System.Diagnostics;

namespace SunnyParcels.App.Tests;

/// <summary>
/// Runs the real game executable, headless or in a window (on the display when there is one, else in a virtual one
/// under xvfb-run), and returns what it printed.
/// </summary>
internal static class WindowRun
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "SunnyParcels.dll");

    private static readonly Lazy<WindowKind> _kind = new(WindowEnvironment.Detect);
    public static WindowKind Kind => _kind.Value;

    public static (int ExitCode, string Output) Run(string dataDir, params string[] gameArgs) => Run(dataDir, null, gameArgs);

    /// <summary>Runs the game in the window with extra environment variables (such as the language, LANG).</summary>
    public static (int ExitCode, string Output) Run(string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] gameArgs)
    {
        string[] game = ["dotnet", GameDll, "--data-dir", dataDir, .. gameArgs];
        var env = environment?.ToDictionary(e => e.Key, e => (string?)e.Value);
        bool freshData = !Directory.Exists(dataDir) || !Directory.EnumerateFileSystemEntries(dataDir).Any();
        for (int attempt = 1; ; attempt++)
        {
            using var process = Kind switch
            {
                WindowKind.Display => Start(game[0], game[1..], env),
                // Window tests run side by side: each asks for a free server number from a random start, so two
                // that start together rarely race for one; when they do, the loser's Xvfb fails to start, and it tries again.
                WindowKind.Xvfb => Start(FindOnPath("xvfb-run")!, ["-a", "-n", Random.Shared.Next(100, 30_000).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "-s", "-screen 0 1280x1024x24", .. game], env),
                // Only a test that bypassed the skip rule gets here (WindowSkipRuleTests finds those).
                _ => throw new InvalidOperationException("window tests need a display or xvfb-run (apt-get install xvfb xauth): mark the test [WindowFact] or [WindowTheory]"),
            };
            var result = Finish(process);
            if (Kind != WindowKind.Xvfb || attempt == 3) return result;
            if (result.Output.Contains("Xvfb failed to start", StringComparison.Ordinal)) continue;
            // xvfb-run answers 5 instead of the game's exit code when it could not remove its own temporary folder
            // afterwards (seen on a heavily loaded machine with a run that ends at once): a run that began on a fresh
            // data folder is made again on a fresh one
            if (freshData && result.ExitCode == 5 && result.Output.Contains("problem while cleaning up temporary directory", StringComparison.Ordinal))
            {
                if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
                continue;
            }
            return result;
        }
    }

    /// <summary>The game as started: headless unless the arguments ask for the window.</summary>
    public static (int ExitCode, string Output) RunHeadless(string dataDir, params string[] gameArgs)
    {
        using var process = Start("dotnet", [GameDll, "--data-dir", dataDir, .. gameArgs]);
        return Finish(process);
    }

    /// <summary>
    /// Starts a program; the caller reads its output and waits for it. <paramref name="environment"/> entries with a
    /// null value are removed. The program starts with the default action for every termination signal, whatever
    /// the test runner inherited: a runner started under nohup, or in the background by a script, ignores SIGHUP or
    /// SIGINT, and a child keeps an ignored signal ignored.
    /// </summary>
    public static Process Start(string program, IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(DefaultSignals.Value ? "env" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (DefaultSignals.Value)
        {
            // env execs the program in its own process: the process id is the program's.
            start.ArgumentList.Add("--default-signal=HUP,INT,QUIT,TERM");
            start.ArgumentList.Add(program);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return Process.Start(start)!;
    }

    /// <summary>Whether this system's env can reset signal actions (GNU coreutils 8.31 and later).</summary>
    private static readonly Lazy<bool> DefaultSignals = new(() =>
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            var check = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in (string[])["--default-signal=HUP,INT,QUIT,TERM", "true"]) check.ArgumentList.Add(a);
            using var env = Process.Start(check)!;
            env.WaitForExit();
            return env.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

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
