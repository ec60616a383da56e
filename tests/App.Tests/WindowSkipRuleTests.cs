using System.Reflection;
using SunnyParcels.Engine.Tests;
using Xunit;

namespace SunnyParcels.App.Tests;

/// <summary>
/// Every test that opens the window is marked [WindowFact] or [WindowTheory], so on a machine with neither a display
/// nor xvfb-run it is skipped by the one rule instead of failing. The check reads the tests' compiled code: a test
/// that reaches <see cref="WindowRun.Run(string, string[])"/> (itself, through a helper, a lambda or an async body)
/// must carry one of the two marks.
/// </summary>
public class WindowSkipRuleTests
{
    private static readonly Assembly Tests = typeof(WindowSkipRuleTests).Assembly;

    [Fact]
    public void Every_test_that_opens_the_window_goes_through_the_skip_rule()
    {
        var window = typeof(WindowRun).GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.Name == nameof(WindowRun.Run)).ToHashSet<MethodBase>();
        Assert.NotEmpty(window);
        var tests = Tests.GetTypes().SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttributes<FactAttribute>().Any()).ToList();

        var opening = tests.Where(t => Reaches(t, window)).ToList();
        var bypassing = opening.Where(t => t.GetCustomAttribute<WindowFactAttribute>() == null && t.GetCustomAttribute<WindowTheoryAttribute>() == null)
            .Select(t => $"{t.DeclaringType!.Name}.{t.Name}").ToList();
        Assert.True(bypassing.Count == 0, "these tests open the window without [WindowFact] or [WindowTheory]: " + string.Join(", ", bypassing));
        Assert.Contains(opening, t => t.Name == nameof(WindowTests.The_window_draws_the_farm_scene));
        // Its windows opened in lambdas inside an async body.
        Assert.Contains(opening, t => t.Name == nameof(WindowTests.No_sky_shows_below_the_horizon_at_the_play_camera));
        Assert.Contains(opening, t => t.DeclaringType == typeof(GlyphWindowTests));
        // A headless test that only shares the helper class is not taken for one.
        Assert.DoesNotContain(opening, t => t.Name == nameof(WindowTests.A_start_from_a_notification_reports_its_click_and_a_scripted_run_asks_no_consent));
    }

    [Theory]
    [InlineData(nameof(OpensInAnAsyncBody))]
    [InlineData(nameof(OpensInALambda))]
    [InlineData(nameof(OpensThroughAHelper))]
    public void The_scan_sees_the_window_opened_in_any_shape_of_code(string method)
    {
        var window = typeof(WindowRun).GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.Name == nameof(WindowRun.Run)).ToHashSet<MethodBase>();
        Assert.True(Reaches(typeof(WindowSkipRuleTests).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!, window));
    }

    // Never run: shapes of code that open the window, for the scan.
    private static async Task OpensInAnAsyncBody()
    {
        await Task.Yield();
        WindowRun.Run("data", "--frames", "1");
    }

    private static void OpensInALambda() => Enumerable.Range(0, 1).Select(_ => WindowRun.Run("data")).ToList();

    private static void OpensThroughAHelper() => OpensInALambda();

    /// <summary>Whether <paramref name="start"/> calls one of <paramref name="targets"/>, directly or through code of this assembly.</summary>
    private static bool Reaches(MethodBase start, HashSet<MethodBase> targets)
    {
        var seen = new HashSet<MethodBase>();
        var pending = new Stack<MethodBase>([start]);
        while (pending.Count > 0)
        {
            var method = pending.Pop();
            if (!seen.Add(method)) continue;
            foreach (var called in CompiledCalls.Of(method))
            {
                if (targets.Contains(called)) return true;
                if (called.Module == Tests.ManifestModule) pending.Push(called);
            }
            // An async or iterator body and the lambdas of a method live in compiler-made nested types named after it.
            if (method.DeclaringType is { } type)
                foreach (var nested in type.GetNestedTypes(BindingFlags.NonPublic))
                    if (nested.Name.StartsWith("<" + method.Name + ">", StringComparison.Ordinal))
                        foreach (var m in nested.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                            pending.Push(m);
        }
        return false;
    }
}
