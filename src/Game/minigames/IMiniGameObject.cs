namespace SunnyParcels.Game;

/// <summary>What hosts a mini-game: the running flag the mini-game sets, and the reward when a game ends completed.</summary>
public interface IMiniGameObject
{
    bool MiniGameOngoing { get; set; }

    void OnMiniGameCompleted();
}
