using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>One price line of the speech bubble: the crop's picture on its colour, the price and the level badge.</summary>
public class CropIcon : Behaviour
{
    public SpriteRenderer? BG;
    public SpriteRenderer? Icon;
    public TextMesh? Text;
    public TextMesh? CropLevelText;
    public SpriteRenderer? CropLevelRoot;
}
