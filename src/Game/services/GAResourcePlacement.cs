namespace SunnyParcels.Game;

/// <summary>Where coins come from or go to; the member's name is the resource event's item type.</summary>
public enum GAResourcePlacement
{
    Offline = 0,
    OfflineBonus = 1,
    Shop = 2,
    ChestRoom = 3,
    BonusLevel = 4,
    Gameplay = 5,
    GameplayBonus = 6,
    DailyReward = 7,
    DailyMission = 8,
    Incremental1 = 9,
    Incremental2 = 10,
    CharacterSkins = 11,
    RampSkins = 12,
}
