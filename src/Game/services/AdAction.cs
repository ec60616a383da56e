/*
 * Labels advertisement events with explicit numbers, so reordering members changes no value.
 */
namespace SunnyParcels.Game;

public enum AdAction
{
    Undefined = 0,
    Clicked = 1,
    Show = 2,
    FailedShow = 3,
    RewardReceived = 4,
    Request = 5,
    Loaded = 6,
}
