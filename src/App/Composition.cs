using SunnyParcels.Engine;
using SunnyParcels.Game;

namespace SunnyParcels.App;

/// <summary>
/// Puts the game together: the publisher SDK's load-time start, then the scene from content, whose managers
/// (configuration, game controller, UI...) start the game.
/// </summary>
public static class Composition
{
    public const string GameScene = GameSceneAdditions.GameScene;

    public static void Start(Scene scene, string sceneName)
    {
        // Content names the game's component types; the game assembly must be indexed before the scene is read.
        TypeIndex.AddAssembly(typeof(GameController).Assembly);
        GameSetup.RegisterLoaders();
        SdkSetup.StartRemoteVariables();
        if (sceneName != GameScene || !ConsentGate.MustAsk)
        {
            Load(scene, sceneName);
            return;
        }
        // A first start with a player: the consent flow comes before the farm, which loads once it closes.
        ConsentGate.Open(() =>
        {
            try { Load(scene, sceneName); }
            catch (ContentException e)
            {
                Log.Error($"The scene could not be loaded: {e.Message}");
                Application.Quit();
            }
        });
    }

    private static void Load(Scene scene, string sceneName)
    {
        ContentLoader.LoadScene(sceneName, scene);
        foreach (var e in ContentLoader.Errors) Log.Warning("Content problem: " + e);
        GameSceneAdditions.AddTo(sceneName);
        // Every start: the stored consent choices reach the SDK before anything is tracked.
        OstrelLumboUtilities.HandStoredChoicesToSdk();
        if (OstrelLumbo.HasInstance) RegisterAdCommands(OstrelLumbo.Instance);
        DevConsole.Register(Manager.Instance, nameof(Manager.ShowConsent));
    }

    /// <summary>Lets a developer show the simulated advertisements from the console and see how they end.</summary>
    private static void RegisterAdCommands(OstrelLumbo sdk)
    {
        DevConsole.Register(sdk, nameof(OstrelLumbo.ShowRewardedVideoAd));
        DevConsole.Register(sdk, nameof(OstrelLumbo.ShowInsterstitial));
        Events.onRewardedVideoAdRewardedEvent += reward => Log.Info($"Simulated rewarded video: reward earned ({reward})");
        Events.onRewardedVideoAdClosedEvent += placement => Log.Info($"Simulated rewarded video {placement}: closed");
        Events.onRewardedVideoAdShowFailedEvent += placement => Log.Info($"Simulated rewarded video {placement}: could not be shown");
        Events.onInterstitialAdClosedEvent += () => Log.Info("Simulated interstitial: closed");
    }
}
