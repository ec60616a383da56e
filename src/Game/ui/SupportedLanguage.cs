namespace SunnyParcels.Game;

/// <summary>
/// The languages that have a string table. The table's resource is "Loc/loc_" + the member name in lower case.
/// </summary>
public enum SupportedLanguage
{
    English = 0,
    French = 1,
    German = 2,
    Italian = 3,
    Spanish = 4,
    Spanish_MX = 5,
    Japanese = 6,
    Korean = 7,
    Portuguese = 8,
    Portuguese_BR = 9,
    Russian = 10,
    Turkish = 11,
    Vietnamese = 12,
    ChineseSimplified = 13,
    ChineseTraditional = 14,
    /// <summary>Never chosen; has no table.</summary>
    Default = 15,
}
