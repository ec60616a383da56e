namespace SunnyParcels.Game;

/// <summary>Where an app event goes: the social network (the one receiver wired here), the secondary analytics, or both.</summary>
[Flags]
public enum TrackingChannel
{
    SocialNetwork = 1,
    SecondaryAnalytics = 2,
    Default = SocialNetwork | SecondaryAnalytics,
    Attribution = 4,
    Attribution2 = 4,
}
