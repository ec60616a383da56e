using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;

namespace SunnyParcels.Bench;

/// <summary>
/// Runs benchmark cases once, in this process, in a job of a single invocation with no warm-up: a check that each
/// case still runs (its set-up finds what it measures, nothing throws), not a measurement.
/// <c>dotnet run --project bench/Bench -- once ClassName [CaseIndex]</c>: that case, or without an index every case of
/// the class one after the other (each set-up starts from the reset it makes); the test suite runs every case so.
/// </summary>
public static class Once
{
    public static IReadOnlyList<Type> Classes { get; } = typeof(Once).Assembly.GetTypes()
        .Where(t => t is { IsClass: true, IsAbstract: false } && t.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() != null))
        .OrderBy(t => t.Name, StringComparer.Ordinal).ToList();

    /// <summary>The cases of a benchmark class as the tiny job runs them (each method with each of its parameters).</summary>
    public static BenchmarkRunInfo Cases(Type type, ILogger? logger = null)
    {
        var all = BenchmarkConverter.TypeToBenchmarks(type, Config(logger));
        // A class's own job attribute still adds its cases beside the tiny job's: only the tiny job's run.
        return new BenchmarkRunInfo(all.BenchmarksCases.Where(c => c.Job.Id == JobId).ToArray(), type, all.Config);
    }

    private const string JobId = "Once";

    /// <summary>True in a process that only checks that cases run: a set-up may then settle for less long.</summary>
    public static bool Checking { get; private set; }

    private static IConfig Config(ILogger? logger)
    {
        var job = new Job(JobId)
        {
            Run = { LaunchCount = 1, WarmupCount = 0, IterationCount = 1, InvocationCount = 1, UnrollFactor = 1, RunStrategy = BenchmarkDotNet.Engines.RunStrategy.ColdStart },
        }.WithToolchain(InProcessNoEmitToolchain.Instance);
        var config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddColumnProvider(BenchmarkDotNet.Columns.DefaultColumnProviders.Instance)
            // A debug build may run it.
            .WithOptions(ConfigOptions.DisableOptimizationsValidator)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "sp-bench-once-" + Environment.ProcessId));
        return logger == null ? config : config.AddLogger(logger);
    }

    /// <summary>Exit code 0 when the cases ran; 1 with what went wrong on the output when one did not; 2 for bad arguments.</summary>
    public static int Run(string[] args)
    {
        var type = args.Length > 1 ? Classes.FirstOrDefault(t => t.Name == args[1]) : null;
        int index = -1;
        if (type == null || (args.Length > 2 && !int.TryParse(args[2], out index)))
        {
            Console.Error.WriteLine("usage: once ClassName [CaseIndex]; classes: " + string.Join(", ", Classes.Select(t => t.Name)));
            return 2;
        }
        var all = Cases(type, ConsoleLogger.Default);
        if (args.Length > 2 && (index < 0 || index >= all.BenchmarksCases.Length))
        {
            Console.Error.WriteLine($"{type.Name} has {all.BenchmarksCases.Length} cases");
            return 2;
        }
        var cases = args.Length > 2 ? [all.BenchmarksCases[index]] : all.BenchmarksCases;
        Checking = true;
        try
        {
            var summary = BenchmarkRunner.Run(new BenchmarkRunInfo(cases, type, all.Config));
            var errors = summary.ValidationErrors.Where(e => e.IsCritical).Select(e => e.Message)
                .Concat(summary.Reports.Where(r => !r.Success).Select(r => "the case did not run: " + r.BenchmarkCase.DisplayInfo)).ToList();
            if (summary.Reports.Length != cases.Length) errors.Add($"{summary.Reports.Length} reports for {cases.Length} cases");
            foreach (var e in errors) Console.Error.WriteLine("ONCE FAILED: " + e);
            return errors.Count == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(all.Config.ArtifactsPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>
/// The suite's check runs each case of this class in a process of its own, side by side with the others, instead of
/// all of them one after the other in one process: for classes whose cases each boot the farm and take seconds.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CheckEachCaseApartAttribute : Attribute;
