namespace SunnyParcels.Game;

/// <summary>The consent flow's record, kept by the consent flow's own storage (not in the save document).</summary>
public class PlayerData
{
    public bool hasAccepted;
    public bool personalisedAds = true;
    public bool analyticsOn = true;
}
