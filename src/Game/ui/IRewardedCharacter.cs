using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A special character whose rewarded action the tool box offers while the character's condition holds.</summary>
public interface IRewardedCharacter
{
    Sprite? RVPicto { get; }
    string RVPlacement { get; }

    /// <summary>Whether the action has something to do now (crops to sell, animals, barns or trees ready).</summary>
    bool IsRVActionReady { get; }

    void OnRVWatched();
}
