namespace SunnyParcels.Game;

/// <summary>A mini-game the back key may end (fishing) while its close button is shown; the others cannot be left.</summary>
public interface ILeavableMiniGame
{
}
