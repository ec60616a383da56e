/*
 * Checks through SettableStatics that EngineSetup.Reset alone leaves no engine static changed,
 * with a reset before and after the test so that no state comes in from other tests or goes out to
 * them.
 */
using System.Reflection;
using Xunit;

namespace SunnyParcels.Engine.Tests;

/// <summary>The engine's reset alone (what the engine's fixtures call) puts back every static the engine keeps.</summary>
public sealed class EngineResetTests : IDisposable
{
    private static readonly Assembly[] Engine = [typeof(EngineSetup).Assembly];

    public EngineResetTests() => EngineSetup.Reset();

    public void Dispose() => EngineSetup.Reset();

    [Fact]
    public void Every_static_the_engine_keeps_comes_back_after_the_engine_reset()
    {
        var leaks = SettableStatics.Leaks(Engine, SettableStatics.EngineExempt, EngineSetup.Reset);
        Assert.True(leaks.Count == 0, "Reset these in EngineSetup.Reset (or exempt them with the reason):\n" + string.Join("\n", leaks));
        var names = SettableStatics.Fields(Engine).Select(SettableStatics.NameOf).ToHashSet(StringComparer.Ordinal);
        // An exempt key must still name an existing field, so an entry left behind by a rename or
        // removal fails here.
        Assert.DoesNotContain(SettableStatics.EngineExempt.Keys, k => !names.Contains(k));
    }
}
