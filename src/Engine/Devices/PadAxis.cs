namespace SunnyParcels.Engine.Devices;

/// <summary>The analog inputs of a gamepad. Sticks run -1 to 1 (right and up positive), triggers 0 (released) to 1.</summary>
public enum PadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}
