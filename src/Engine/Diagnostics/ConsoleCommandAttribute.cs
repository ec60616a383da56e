namespace SunnyParcels.Engine.Diagnostics;

/// <summary>
/// Marks a public method as a developer-console command, run under the method's own name. Only marked methods are
/// commands: <see cref="DevConsole.Register(object)"/> leaves every other public method of the object alone.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class ConsoleCommandAttribute : Attribute
{
}
