using SunnyParcels.Engine.Raylib;
using Xunit;

namespace SunnyParcels.App.Tests;

/// <summary>
/// A test that opens the game's window: on the display when there is one that answers, else in a virtual one under
/// xvfb-run. With neither the test is skipped with <see cref="WindowSkip.Marker"/>, so the suite passes on a fresh
/// machine; CI sets <c>SUNNYPARCELS_WINDOW_TESTS=required</c>, and then the test runs and fails instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowSkip.Reason();
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>: the same rule skips every case of it.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowSkip.Reason();
}

/// <summary>The one rule that skips window tests; <c>WindowSkipRuleTests</c> checks that every window test goes through it.</summary>
public static class WindowSkip
{
    public const string Marker = "WINDOW TEST SKIPPED";

    /// <summary>Why window tests are skipped here, or null when they run.</summary>
    public static string? Reason() =>
        WindowRun.Kind == WindowKind.None && Environment.GetEnvironmentVariable("SUNNYPARCELS_WINDOW_TESTS") != "required"
            ? $"{Marker}: no display and no xvfb-run; install the xvfb package (apt-get install xvfb xauth) to run it"
            : null;
}

/// <summary>Where window tests open their window.</summary>
public enum WindowKind { None, Display, Xvfb }

internal static class WindowEnvironment
{
    public static WindowKind Detect() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && DisplayCheck.Problem() == null ? WindowKind.Display
        : WindowRun.FindOnPath("xvfb-run") != null ? WindowKind.Xvfb
        : WindowKind.None;
}
