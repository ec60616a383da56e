namespace SunnyParcels.Game;

/// <summary>Shows one rewarded video and reports once whether it was watched to the end (a failed show counts as not watched).</summary>
public static class RewardedVideo
{
    public static void Show(string placement, Action<bool> done)
    {
        bool rewarded = false, finished = false;
        Action<VideoAdReward> onReward = _ => rewarded = true;
        Action<string> onClosed = null!;
        Action<string> onFailed = null!;
        void Finish()
        {
            if (finished) return;
            finished = true;
            Events.onRewardedVideoAdRewardedEvent -= onReward;
            Events.onRewardedVideoAdClosedEvent -= onClosed;
            Events.onRewardedVideoAdShowFailedEvent -= onFailed;
            done(rewarded);
        }
        onClosed = _ => Finish();
        onFailed = _ => Finish();
        Events.onRewardedVideoAdRewardedEvent += onReward;
        Events.onRewardedVideoAdClosedEvent += onClosed;
        Events.onRewardedVideoAdShowFailedEvent += onFailed;
        OstrelLumbo.Instance.ShowRewardedVideoAd(placement);
    }
}
