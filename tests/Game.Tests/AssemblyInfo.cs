[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace SunnyParcels.Game.Tests;

internal static class ScriptHost
{
    /// <summary>The tests host the game: what scripts reach of it is registered before any test, as the application does at start.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => GameSetup.RegisterScripting();
}
