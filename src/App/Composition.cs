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

    /// <summary>What a scene's content needs before it is read: the game's component types and asset loaders.</summary>
    public static void Prepare()
    {
        // Content names the game's component types; the game assembly must be indexed before the scene is read.
        TypeIndex.AddAssembly(typeof(GameController).Assembly);
        GameSetup.RegisterLoaders();
    }

    /// <summary>
    /// Makes the index of the types content names on a worker, for a window start whose scene is built ahead: it is
    /// ready when the build meets the scene's first component instead of made there. It holds the game's assemblies,
    /// the ones loaded by the time a build looks a type up.
    /// </summary>
    public static void IndexTypesAhead() => Task.Run(() => TypeIndex.Prepare(
        typeof(GameController).Assembly, typeof(Engine.Raylib.RaylibPlatform).Assembly, typeof(Zorvex.ExecutionContext).Assembly));

    /// <summary>
    /// Whether <see cref="Start"/> loads the scene at once: any scene but the farm, and the farm unless the consent
    /// questions come first (<see cref="ConsentGate.MustAsk"/>).
    /// </summary>
    public static bool LoadsAtOnce(string sceneName) => sceneName != GameScene || !ConsentGate.MustAsk;

    /// <summary>
    /// Starts the game in <paramref name="scene"/>. With <paramref name="builtAhead"/> (the scene's objects built on a
    /// worker while the window opened, made only when <see cref="LoadsAtOnce"/>) those objects wake where the load
    /// would have built and woken them.
    /// </summary>
    public static void Start(Scene scene, string sceneName, ContentLoader.SceneBuild? builtAhead = null)
    {
        Prepare();
        SdkSetup.StartRemoteVariables();
        if (builtAhead != null || LoadsAtOnce(sceneName))
        {
            Load(scene, sceneName, builtAhead);
            return;
        }
        // A first start with a player: the consent flow comes before the farm, which loads once it closes.
        ConsentGate.Open(() =>
        {
            try { Load(scene, sceneName, null); }
            catch (ContentException e)
            {
                Log.Error($"The scene could not be loaded: {e.Message}");
                Application.Quit();
            }
        });
    }

    private static void Load(Scene scene, string sceneName, ContentLoader.SceneBuild? builtAhead)
    {
        if (builtAhead != null) builtAhead.Wake();
        else ContentLoader.LoadScene(sceneName, scene);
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
