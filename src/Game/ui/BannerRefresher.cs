using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>Asks the advertisement manager to refresh the banner when its screen is shown or hidden.</summary>
public class BannerRefresher : Behaviour
{
    [Content]
    public bool RefreshOnEnable = true;
    [Content]
    public bool RefreshOnDisable = true;

    protected override void OnEnable()
    {
        if (RefreshOnEnable) AdsManager.Instance?.RefreshBannerDisplay();
    }

    protected override void OnDisable()
    {
        if (RefreshOnDisable) AdsManager.Instance?.RefreshBannerDisplay();
    }
}
