using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A place the farmer can fish from: the tool box offers its throw and the fishing screen its picture.</summary>
public interface IFishingSpot : IDetectable
{
    Sprite? FishingPicto { get; }

    void StartMiniGame();
}
