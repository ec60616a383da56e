namespace SunnyParcels.Game;

/// <summary>
/// The game's reminders, built from scratch at every refresh: one for each of animals, barns and trees a little after
/// all of that kind will be ready, and a pair a day at random times for the next five days, the last pair repeating.
/// Each reminder uses the texts of its own kind.
/// </summary>
public sealed class NotificationSchedule
{
    public const int Days = 5;

    /// <summary>How often the second text of a day is drawn again to differ from the first before the pair is kept as it is.</summary>
    public const int MaxRedraws = 32;

    // Text keys: the family's name and a number from 1 to the family's count.
    public const int TreeTexts = 3, AnimalTexts = 4, BarnTexts = 6;

    private readonly Func<string, string> _localize;
    private readonly Func<int, int> _next;
    private readonly Func<double> _nextDouble;

    /// <param name="localize">The string table's text of a key.</param>
    /// <param name="next">A uniform whole number in [0, n).</param>
    /// <param name="nextDouble">A uniform number in [0, 1).</param>
    public NotificationSchedule(Func<string, string> localize, Func<int, int> next, Func<double> nextDouble)
    {
        _localize = localize;
        _next = next;
        _nextDouble = nextDouble;
    }

    public string GetRandomTreeLocNotif() => _localize("NotifTree" + (1 + _next(TreeTexts)));
    public string GetRandomAnimalLocNotif() => _localize("NotifAnimal" + (1 + _next(AnimalTexts)));
    public string GetRandomBarnLocNotif() => _localize("NotifBarn" + (1 + _next(BarnTexts)));

    public string GetRandomLocNotif() => _next(3) switch
    {
        0 => GetRandomTreeLocNotif(),
        1 => GetRandomAnimalLocNotif(),
        _ => GetRandomBarnLocNotif(),
    };

    /// <summary>Every reminder for a refresh at <paramref name="now"/> (local time), handed to <paramref name="schedule"/> in order.</summary>
    public void Build(DateTime now, DateTime? animalsEta, DateTime? barnsEta, DateTime? treesEta, Action<string, DateTime, bool> schedule)
    {
        Ready(now, animalsEta, GetRandomAnimalLocNotif, schedule);
        Ready(now, barnsEta, GetRandomBarnLocNotif, schedule);
        Ready(now, treesEta, GetRandomTreeLocNotif, schedule);

        var day = now.Date;
        for (int i = 0; i < Days; i++)
        {
            day = day.AddDays(1);
            var first = day.AddHours(9.5 + _nextDouble() * 3.5);
            var second = day.AddHours(15 + _nextDouble() * 5.5);
            string text1 = GetRandomLocNotif();
            string text2 = GetRandomLocNotif();
            // Tables with fewer than two distinct texts would never give a different one: the draw is bounded.
            for (int redraw = 0; text2 == text1 && redraw < MaxRedraws; redraw++) text2 = GetRandomLocNotif();
            bool repeat = i == Days - 1;
            schedule(text1, first, repeat);
            schedule(text2, second, repeat);
        }
    }

    private static void Ready(DateTime now, DateTime? eta, Func<string> text, Action<string, DateTime, bool> schedule)
    {
        if (eta is DateTime at && at > now.AddMinutes(1)) schedule(text(), at.AddMinutes(5), false);
    }
}
