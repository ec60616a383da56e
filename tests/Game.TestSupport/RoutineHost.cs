using SunnyParcels.Engine;

namespace SunnyParcels.Game.Tests;

/// <summary>A bare behaviour that owns routines started by a test.</summary>
public sealed class RoutineHost : Behaviour
{
}
