namespace SunnyParcels.Game;

/// <summary>A UI element that shows one text; what <see cref="LocalizationExtentions.SetLocText"/> and <see cref="StaticLocalization"/> write into.</summary>
public interface ILocalizedText
{
    string Text { get; set; }
}
