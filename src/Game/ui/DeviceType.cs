namespace SunnyParcels.Game;

/// <summary>Screen classes by shape.</summary>
public enum DeviceType
{
    iPhone = 0,
    iPhoneX = 1,
    iPad = 2,
}
