namespace SunnyParcels.Game;

/// <summary>The platform's tracking-permission request.</summary>
public interface ITrackingPermission
{
    bool IsSupported { get; }

    /// <summary>Asks the player; <paramref name="onAnswer"/> receives the platform's status code (0 to 3) when it answers.</summary>
    void RequestAuthorization(Action<int> onAnswer);
}
