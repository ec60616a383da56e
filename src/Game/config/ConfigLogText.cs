namespace SunnyParcels.Game;

/// <summary>
/// Configuration text shown in the log (bad lines, patches, tags, remote values) is cut to a readable length: a
/// downloaded text may hold a line of megabytes, which would otherwise be copied whole into every message about it.
/// </summary>
public static class ConfigLogText
{
    /// <summary>The longest piece of configuration text one message carries.</summary>
    public const int MaxLength = 300;

    /// <summary>The text itself when short enough; else its start, an ellipsis and its full length.</summary>
    public static string Cut(string? text)
    {
        if (text == null || text.Length <= MaxLength) return text ?? "";
        int keep = MaxLength;
        // Never split a surrogate pair.
        if (char.IsHighSurrogate(text[keep - 1])) keep--;
        return text.Substring(0, keep) + "… (" + text.Length + " characters)";
    }
}
