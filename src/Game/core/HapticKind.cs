namespace SunnyParcels.Game;

/// <summary>The kinds of haptic feedback the game plays through <see cref="GameController.TriggerHaptics"/>.</summary>
public enum HapticKind
{
    SelectionChange = 0,
    LightImpact = 1,
    MediumImpact = 2,
    HeavyImpact = 3,
    Success = 4,
    Warning = 5,
    Failure = 6,
    None = 7,
}
