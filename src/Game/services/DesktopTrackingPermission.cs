using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A desktop has no tracking permission: the request is logged as unsupported and never answered.</summary>
public sealed class DesktopTrackingPermission : ITrackingPermission
{
    public const string PlatformName = "Desktop";

    public bool IsSupported => false;

    public void RequestAuthorization(Action<int> onAnswer) => Log.Warning(string.Format("Platform '{0}' not supported", PlatformName));
}
