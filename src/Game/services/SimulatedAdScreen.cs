namespace SunnyParcels.Game;

/// <summary>
/// The simulated advertisement on screen: the window draws it over everything, with its countdown and a close button
/// that calls <see cref="Close"/>. A rewarded one gives its reward when the countdown ends; closing it earlier forfeits it.
/// </summary>
public sealed class SimulatedAdScreen
{
    private readonly Action<SimulatedAdScreen> _close;

    internal SimulatedAdScreen(string adUnitId, bool rewarded, float seconds, Action<SimulatedAdScreen> close)
    {
        AdUnitId = adUnitId;
        Rewarded = rewarded;
        Duration = seconds;
        SecondsLeft = seconds;
        _close = close;
        IsShowing = true;
    }

    /// <summary>The ad now on screen, or null.</summary>
    public static SimulatedAdScreen? Current { get; internal set; }

    public string AdUnitId { get; }
    public bool Rewarded { get; }
    public float Duration { get; }
    public bool IsShowing { get; internal set; }
    public float SecondsLeft { get; internal set; }
    public bool RewardEarned { get; internal set; }

    /// <summary>The text the overlay shows.</summary>
    public string Title => Rewarded ? "Simulated rewarded ad" : "Simulated ad";

    /// <summary>Ends the ad (the overlay's close button).</summary>
    public void Close()
    {
        if (IsShowing) _close(this);
    }
}
