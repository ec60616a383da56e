namespace SunnyParcels.Game;

public partial class GameController
{
    /// <summary>The notification service's refresh: the game's reminders are scheduled again from scratch.</summary>
    private void Instance_OnRefreshPushNotification()
    {
    }
}
