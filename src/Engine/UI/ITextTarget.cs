namespace SunnyParcels.Engine.UI;

/// <summary>Anything that shows a string the game may localise.</summary>
public interface ITextTarget
{
    string Text { get; set; }
}
