using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>One price line of the speech bubble: the crop's picture on its colour, the price and the level badge.</summary>
public class CropIcon : Behaviour
{
    [Content(Required = true)]
    public SpriteRenderer? BG;
    [Content(Required = true)]
    public SpriteRenderer? Icon;
    [Content(Required = true)]
    public TextMesh? Text;
    [Content(Required = true)]
    public TextMesh? CropLevelText;
    [Content(Required = true)]
    public SpriteRenderer? CropLevelRoot;
}
