using SunnyParcels.Engine;

namespace SunnyParcels.Game;

public partial class GameController
{
    private NotificationSchedule? _notificationSchedule;

    private NotificationSchedule Reminders => _notificationSchedule ??= new NotificationSchedule(
        key => LocalizationManager.Instance?.Localize(key) ?? key, n => Rand.Range(0, n), Rand.NextDouble);

    public string GetRandomTreeLocNotif() => Reminders.GetRandomTreeLocNotif();
    public string GetRandomAnimalLocNotif() => Reminders.GetRandomAnimalLocNotif();
    public string GetRandomBarnLocNotif() => Reminders.GetRandomBarnLocNotif();
    public string GetRandomLocNotif() => Reminders.GetRandomLocNotif();

    /// <summary>When all animals, all barns and all trees will be ready again; none while nothing is waited for.</summary>
    protected virtual (DateTime? Animals, DateTime? Barns, DateTime? Trees) ReminderEstimates() =>
        (GetAnimalsETA(), GetBarnsETA(), GetTreesETA());

    /// <summary>The notification service's refresh: the game's reminders are scheduled again from scratch.</summary>
    private void Instance_OnRefreshPushNotification()
    {
        var (animals, barns, trees) = ReminderEstimates();
        Reminders.Build(WallClock.Now, animals, barns, trees, NotificationManager.ScheduleNotification);
    }
}
