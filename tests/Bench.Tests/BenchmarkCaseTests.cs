using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace SunnyParcels.Bench.Tests;

/// <summary>
/// Every benchmark case (each method with each of its parameters) runs once, in a job of a single invocation, so a
/// case that throws, or a set-up that no longer finds what it measures, fails the test suite instead of waiting for
/// the next measurement. The cases run in processes of their own, since the game's values are process-wide: the cases
/// of a class one after the other in one process (<c>Bench once Class</c>), each case of a class marked
/// <see cref="CheckEachCaseApartAttribute"/> in its own (<c>Bench once Class Index</c>); several run side by side. The
/// figures of such a run mean nothing and are not looked at.
/// </summary>
public class BenchmarkCaseTests
{
    [Fact]
    public async Task Every_benchmark_case_runs_once_without_failing()
    {
        var cases = Once.Classes.SelectMany(type =>
            {
                int count = Once.Cases(type).BenchmarksCases.Length;
                // A case run apart boots the farm, which takes about as long as ten cases of the other classes.
                return type.IsDefined(typeof(CheckEachCaseApartAttribute), false)
                    ? Enumerable.Range(0, count).Select(i => (Type: type.Name, Index: (int?)i, Weight: 10))
                    : [(Type: type.Name, Index: (int?)null, Weight: count)];
            })
            // The long runs first, so the short ones fill the slots beside them at the end.
            .OrderByDescending(c => c.Weight).ToList();
        Assert.Contains(cases, c => c.Type == nameof(StartupBenchmarks));
        // A few at a time: the other test projects run beside this one.
        using var slots = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 3, 2, 5));
        var runs = cases.Select(async c =>
        {
            await slots.WaitAsync();
            try { return (c.Type, c.Index, Result: await RunOnce(c.Type, c.Index)); }
            finally { slots.Release(); }
        });
        var failed = (await Task.WhenAll(runs)).Where(r => r.Result.Exit != 0)
            .Select(r => $"{r.Type} {(r.Index == null ? "cases" : $"case {r.Index}")} (exit {r.Result.Exit}):\n{Tail(r.Result.Output, 40)}").ToList();
        Assert.True(failed.Count == 0, $"{failed.Count} of {cases.Count} benchmark runs failed\n" + string.Join("\n\n", failed));
    }

    private static async Task<(int Exit, string Output)> RunOnce(string type, int? index)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "Bench.dll"), "once", type])
            start.ArgumentList.Add(a);
        if (index != null) start.ArgumentList.Add(index.Value.ToString(CultureInfo.InvariantCulture));
        // No figure is read: the run is spared the runtime's profile-guided re-compilation and background collector,
        // as the test processes are.
        start.Environment["DOTNET_TieredPGO"] = "0";
        start.Environment["DOTNET_gcConcurrent"] = "0";
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try { await process.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            return (-1, "did not end within 5 minutes\n" + await stdout + await stderr);
        }
        return (process.ExitCode, await stdout + await stderr);
    }

    private static string Tail(string text, int lines) => string.Join("\n", text.Split('\n').TakeLast(lines));
}
