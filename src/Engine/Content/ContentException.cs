namespace SunnyParcels.Engine.Content;

/// <summary>Content that cannot be read as written: the message names the file, the object and the field.</summary>
public sealed class ContentException(string message) : Exception(message);
