namespace SunnyParcels.Game;

/// <summary>The tutorial hand's animation; each name is also the animator state played.</summary>
public enum TutoState
{
    None = 0,
    Infinity = 1,
    Horizontal = 2,
    Vertical = 3,
    TapTap = 4,
}
