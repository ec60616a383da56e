// Test classes run in parallel: most tests start the game in a process of its own. The few that use the engine's
// process-wide values in this process share the EngineState collection, whose tests run one at a time.
namespace SunnyParcels.App.Tests;

[Xunit.CollectionDefinition(Name)]
public sealed class EngineState
{
    public const string Name = "The engine's process-wide values";
}
