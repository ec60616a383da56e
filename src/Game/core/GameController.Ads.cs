using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The game controller's side of the advertisements: the offer screen and its commands (the event check is with the world events).</summary>
public partial class GameController
{
    /// <summary>The outcome of an offer: true when the player watched the video to the end.</summary>
    public delegate void AdCompleteCallback(bool success);

    /// <summary>The controller's developer-console commands of the advertisements.</summary>
    public static readonly IReadOnlyList<string> AdCommands = ["OfferBonus", "CheckAdEvents"];

    /// <summary>Minutes of the farm's income that the console's bonus offer is worth.</summary>
    public float OfferBonusMinutes = 0.5f;

    /// <summary>Hides the game screen and opens the offer screen; its callback's owner closes it again.</summary>
    public void ShowAdUX(bool coinVersion, string message, string placement, AdCompleteCallback onComplete)
    {
        var ui = UIController.Instance;
        if (ui?.AdScreen == null)
        {
            Log.Warning($"No offer screen for {placement}: the offer is declined");
            onComplete(false);
            return;
        }
        ui.GameScreen?.SetActive(false);
        ui.AdScreen.Init(coinVersion, message, placement, onComplete);
    }

    /// <summary>Hides the offer screen and shows the game screen again (an offer's callback calls it).</summary>
    [ScriptReachable]
    public static void CloseAdUX()
    {
        var ui = UIController.Instance;
        if (ui == null) return;
        ui.AdScreen?.SceneObject.SetActive(false);
        ui.GameScreen?.SetActive(true);
    }

    /// <summary>
    /// Offers a cash bonus of <see cref="OfferBonusMinutes"/> of the farm's income for a rewarded video, as a bonus pickup
    /// does; <paramref name="coinVersion"/> false shows the boost picture instead of the coin.
    /// </summary>
    [ConsoleCommand]
    public void OfferBonus([ConsoleDefault(true)] bool coinVersion)
    {
        var world = WorldController.Instance;
        var perMinute = world != null ? world.GetUnlockedGainPerMinute() : new HugeNumber(0);
        var bonus = (perMinute * new HugeNumber(OfferBonusMinutes)).Rounded;
        if (!(bonus > new HugeNumber(0))) bonus = new HugeNumber(20);
        Player?.FreezePlayer();
        ShowAdUX(coinVersion, "+" + bonus, "Bonus", success =>
        {
            Log.Info(success ? "Sucess" : "Fail");
            if (success && Player != null) ThrowCoins(bonus, Player.Transform.Position, 20);
            Player?.UnFreeze();
            CloseAdUX();
        });
    }
}
