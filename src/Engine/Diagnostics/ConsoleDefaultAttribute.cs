namespace SunnyParcels.Engine.Diagnostics;

/// <summary>
/// The value a console command's argument takes when the command line leaves it out. Unlike a C# default it changes
/// nothing for callers in code, so a command can share its name with an overload without one call reaching the other.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter, AllowMultiple = false)]
public sealed class ConsoleDefaultAttribute : Attribute
{
    public ConsoleDefaultAttribute(object? value) => Value = value;

    public object? Value { get; }
}
