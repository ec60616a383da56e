namespace SunnyParcels.Game;

/// <summary>A desktop has no advertising identifier: the request is not taken.</summary>
public sealed class DesktopAdvertisingId : IAdvertisingIdProvider
{
    public bool RequestAdvertisingId(Action<string?> onAnswer) => false;
}
