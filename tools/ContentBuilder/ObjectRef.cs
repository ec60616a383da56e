namespace SunnyParcels.ContentBuilder;

/// <summary>A reference to an object of the same file; written as a path from the referring object when the file is written.</summary>
/// <param name="Target">The object referred to.</param>
/// <param name="Needs">The component type the member holds (null for a plain object or transform).</param>
/// <param name="Component">One component of the target, for a target that carries several of the member's type
/// (null: its first one).</param>
public sealed record ObjectRef(Part Target, Type? Needs, IFields? Component = null);
