namespace SunnyParcels.ContentBuilder;

/// <summary>A reference to an object of the same file; written as a path from the referring object when the file is written.</summary>
/// <param name="Target">The object referred to.</param>
/// <param name="Needs">The component type the member holds (null for a plain object or transform).</param>
public sealed record ObjectRef(Part Target, Type? Needs);
