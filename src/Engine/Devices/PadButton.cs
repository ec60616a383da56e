namespace SunnyParcels.Engine.Devices;

/// <summary>The buttons of a gamepad, by where they sit: the four face buttons, the shoulders and the two middle ones.</summary>
public enum PadButton
{
    FaceDown = 0,
    FaceRight = 1,
    FaceLeft = 2,
    FaceUp = 3,
    LeftShoulder = 4,
    RightShoulder = 5,
    Select = 6,
    Start = 7,
}
