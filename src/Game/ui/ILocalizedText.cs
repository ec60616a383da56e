using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// A game-side element that shows one text. The toolkit's own text already is an <see cref="ITextTarget"/>; both are
/// what <see cref="LocalizationExtentions.SetLocText"/> and <see cref="StaticLocalization"/> write into.
/// </summary>
public interface ILocalizedText : ITextTarget
{
}
