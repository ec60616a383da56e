namespace SunnyParcels.Game;

/// <summary>What a rewarded video gave when watched to the end.</summary>
public sealed class VideoAdReward
{
    public string placementName { get; set; } = "";
    public string rewardName { get; set; } = "";
    public int rewardAmount { get; set; }

    public override string ToString() => $"{placementName}: {rewardAmount} {rewardName}";
}
