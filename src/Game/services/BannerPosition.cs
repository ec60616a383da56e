/*
 * Two choices for a banner's position, numbered explicitly from 0.
 */
namespace SunnyParcels.Game;

public enum BannerPosition
{
    TOP = 0,
    BOTTOM = 1,
}
