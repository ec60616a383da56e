using System.Text.Json.Serialization;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The boost mode: when it started (UTC) and how long it lasts, in minutes.</summary>
public class SuperFarmerSave
{
    public DateTime SuperFarmerStartTime;
    public float SuperFarmerDuration;

    [JsonIgnore]
    public bool IsSuperFarmerModeOn => (WallClock.UtcNow - SuperFarmerStartTime).TotalMinutes <= SuperFarmerDuration;

    [JsonIgnore]
    public TimeSpan RemainingSuperFarmerTime =>
        (WallClock.UtcNow - SuperFarmerStartTime).TotalMinutes > SuperFarmerDuration
            ? TimeSpan.Zero
            : TimeSpan.FromMinutes(Math.Min(SuperFarmerDuration, MaxMinutes));

    // A duration beyond what a time span holds (a damaged save) shows as the longest one instead of failing every frame.
    private static readonly double MaxMinutes = TimeSpan.MaxValue.TotalMinutes - 1;
}
