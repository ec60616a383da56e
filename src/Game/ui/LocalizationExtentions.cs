using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

public static class LocalizationExtentions
{
    /// <summary>
    /// Shows the text of <paramref name="key"/>: formatted with <paramref name="formatvalues"/> when there is at least one,
    /// else plainly localized. Without a localization manager the key itself is shown.
    /// </summary>
    public static void SetLocText(this ITextTarget text, string key, params string?[]? formatvalues)
    {
        var manager = LocalizationManager.Instance;
        if (manager == null)
        {
            Log.Warning($"Localization: no manager in the scene, \"{key}\" is shown as it is");
            text.Text = key;
            return;
        }
        text.Text = formatvalues is { Length: > 0 } ? manager.Format(key, formatvalues) : manager.Localize(key);
    }
}
