namespace SunnyParcels.Engine;

/// <summary>What one device event did.</summary>
public enum InputEventKind
{
    PointerMove,
    ButtonDown,
    ButtonUp,
    KeyDown,
    KeyUp,
}
