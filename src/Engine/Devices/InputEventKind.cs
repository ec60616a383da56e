namespace SunnyParcels.Engine.Devices;

/// <summary>What one device event did.</summary>
public enum InputEventKind
{
    PointerMove,
    ButtonDown,
    ButtonUp,
    KeyDown,
    KeyUp,
}
