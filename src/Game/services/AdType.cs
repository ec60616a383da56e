/*
 * Numbers the advertisement formats explicitly; Undefined is an unset field's value.
 */
namespace SunnyParcels.Game;

public enum AdType
{
    Undefined = 0,
    Video = 1,
    RewardedVideo = 2,
    Playable = 3,
    Interstitial = 4,
    OfferWall = 5,
    Banner = 6,
}
