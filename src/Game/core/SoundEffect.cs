namespace SunnyParcels.Game;

/// <summary>The short sounds of the game's main actions.</summary>
public enum SoundEffect
{
    Harvest,
    Coin,
    Unlock,
    Click,
}
