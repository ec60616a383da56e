using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;
using Xunit;

namespace SunnyParcels.Bench.Tests;

/// <summary>
/// Every benchmark case (each method with each of its parameters) runs once, in this process, in a job of a single
/// invocation: a case that throws, or a set-up that no longer finds what it measures, fails the test suite instead
/// of waiting for the next measurement. The figures of such a run mean nothing and are not looked at.
/// </summary>
public class BenchmarkCaseTests
{
    public static TheoryData<string> BenchmarkClasses()
    {
        var data = new TheoryData<string>();
        foreach (var type in typeof(FarmBoot).Assembly.GetTypes().Where(IsBenchmarkClass).OrderBy(t => t.Name)) data.Add(type.Name);
        return data;
    }

    private static bool IsBenchmarkClass(Type type) =>
        type is { IsClass: true, IsAbstract: false } && type.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() != null);

    [Theory]
    [MemberData(nameof(BenchmarkClasses))]
    public void Every_case_of_a_benchmark_runs_once_without_failing(string benchmark)
    {
        var type = typeof(FarmBoot).Assembly.GetTypes().Single(t => t.Name == benchmark);
        var log = new AccumulationLogger();
        string artifacts = Directory.CreateTempSubdirectory("sp-bench-test-").FullName;
        try
        {
            var job = new Job("Once")
            {
                Run = { LaunchCount = 1, WarmupCount = 0, IterationCount = 1, InvocationCount = 1, UnrollFactor = 1, RunStrategy = BenchmarkDotNet.Engines.RunStrategy.ColdStart },
            }.WithToolchain(InProcessNoEmitToolchain.Instance);
            var config = ManualConfig.CreateEmpty()
                .AddJob(job)
                .AddLogger(log)
                .AddColumnProvider(BenchmarkDotNet.Columns.DefaultColumnProviders.Instance)
                // The tests' build is not optimised; the jobs the benchmarks ask for themselves give way to this one.
                .WithOptions(ConfigOptions.DisableOptimizationsValidator)
                .WithUnionRule(ConfigUnionRule.AlwaysUseGlobal)
                .WithArtifactsPath(artifacts);
            var summary = BenchmarkRunner.Run(type, config);

            string output = log.GetLog();
            File.WriteAllText("/tmp/maint/bdn-" + benchmark + ".log", output);
            Assert.False(summary.HasCriticalValidationErrors, string.Join("\n", summary.ValidationErrors.Select(e => e.Message)) + "\n" + output);
            Assert.NotEmpty(summary.BenchmarksCases);
            var failed = summary.Reports.Where(r => !r.Success).Select(r => r.BenchmarkCase.DisplayInfo).ToList();
            Assert.True(failed.Count == 0, "failed: " + string.Join(", ", failed) + "\n" + output);
            Assert.Equal(summary.BenchmarksCases.Length, summary.Reports.Length);
        }
        finally
        {
            try { Directory.Delete(artifacts, recursive: true); } catch (IOException) { }
        }
    }
}
