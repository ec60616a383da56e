/*
 * Keeps one persistent count per ad kind in Prefs; both public methods go through Count, which
 * sends a shared event each time and a kind-specific one on every second call.
 */
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>Lifetime counts of watched rewarded videos and interstitials, with their attribution events.</summary>
public sealed class AnalyticsHelper
{
    public const string RewardedCountKey = "com.rurovazedoz.ostrellumbo.lifetime_rw_watched";
    public const string InterstitialCountKey = "com.rurovazedoz.ostrellumbo.lifetime_is_watched";

    private readonly Action<string> _sendAttributionEvent;

    public AnalyticsHelper(Action<string> sendAttributionEvent)
    {
        _sendAttributionEvent = sendAttributionEvent;
    }

    public void CountRewardedWatched() => Count(RewardedCountKey, "count_2rv_watched");

    public void CountInterstitialWatched() => Count(InterstitialCountKey, "count_2is_watched");

    private void Count(string key, string everySecondEvent)
    {
        _sendAttributionEvent("count_rv-is_watched");
        int count = Prefs.GetInt(key, 0) + 1;
        Prefs.SetInt(key, count);
        Prefs.Save();
        // Counts 2, 4 and 6 send it, 1 and 3 do not; the count is already saved, so a throwing
        // callback here cannot lose it.
        if (count % 2 == 0) _sendAttributionEvent(everySecondEvent);
    }
}
