namespace SunnyParcels.ContentBuilder;

/// <summary>Content that cannot be built as written: a member that cannot be set, a reference that cannot be resolved.</summary>
public sealed class ContentBuildException(string message) : Exception(message);
