using System.Reflection;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The game's process-wide start and reset: loaders for the game's own content types, and its globals.</summary>
[ScriptHidden]
public static class GameSetup
{
    /// <summary>Registers the loaders of the game's own content types, and the game's reach for scripts. Call before a scene is read.</summary>
    public static void RegisterLoaders()
    {
        Resources.RegisterLoader<CropData>(CropData.Load);
        RegisterScripting();
    }

    /// <summary>
    /// What the configuration's scripts reach of the game (its types, by their plain names too, under the same marks as
    /// the engine's) and how their large-number literals become <see cref="HugeNumber"/>s.
    /// </summary>
    public static void RegisterScripting()
    {
        Zorvex.ScriptTypes.RegisterHost(typeof(GameSetup).Assembly, typeof(GameSetup).Namespace);
        Zorvex.ScriptTypes.LargeNumberLiteral = text => HugeNumber.FromString(text);
    }

    /// <summary>
    /// Back to a fresh process: the engine's reset, the SDK's, then every value the game keeps for the whole process.
    /// No scene singleton is remembered and no static event keeps a subscriber; settings the remote configuration
    /// patches go back to what ships. Test fixtures call this one method before and after each test.
    /// </summary>
    public static void Reset()
    {
        SdkSetup.Reset();
        EngineSetup.Reset();
        RegisterLoaders();

        ConfigDocument.Reset();
        ConfigScript.ClearNamedScripts();
        ConfigSettings.Reset();
        ConfigScripting.BeginApplication();
        ConfigTrial.Forget();
        ConfigMessageCap.Forget();
        ConfigParser.Forget();
        ConfigLoader.DownloadTimeout = ConfigLoader.DefaultTimeout;
        ConfigLoader.RequestTimeout = ConfigLoader.DefaultTimeout;
        ConfigLoader.RealTime = ConfigLoader.SystemRealTime;
        LocalSettings.Reset();
        ReflectionPatcher.ClearAliases();
        Zorvex.ScriptContext.ResetUsings();
        Zorvex.ScriptContext.ResetGlobalContext();
        Zorvex.Script.DefaultBudget = default;
        Zorvex.ScriptContext.CleanupReferences();

        GameController.GainsMultiplier = 1;
        GameController.ParcelCostMultiplier = 1;
        GameController.IsInUaMode = false;
        GameController.MiniGamesEnabled = true;
        GameController.AllCrops.Clear();
        GameManagerBase.IsEditor = false;
        GameManagerBase.STRING_YES = GameManagerBase.DefaultYes;
        GameManagerBase.STRING_NO = GameManagerBase.DefaultNo;
        GameManagerBase.STRING_LIKEMSG = GameManagerBase.DefaultLikeMessage;
        IdleUI.STRING_EXITMSG = IdleUI.DefaultExitMessage;
        WorldController.WorldIsInitialized = false;
        CreativeCameraManager.IsEnabled = false;
        SuperFarmerManager.ResetDurations();
        FieldCell.ResetPacing();
        AnimalController.ResetStatics();
        SceneReload.Forget();
        AndroidTriggerHaptics.Forget();
        NotificationManager.Platform = new RecordingNotificationPlatform();
        NotificationManager.TestMode = false;
        InternetTime.reputableSites = [];
        TrackingManager.UseAnalytics = true;
        TrackingManager.ClearListeners();
        ConsentGate.Interactive = false;
        View.Forget();
        OstrelLumboUtilities.Reset();
        LocalizationManager.DeviceLanguageQuery = LocalizationManager.SystemLanguage;
        JSONUtils.ResetLocalTimeZone();

        ForgetSingletonsAndSubscribers();
    }

    /// <summary>
    /// The game's managers remember their live component in a static field, and some announce through static events.
    /// A fresh process has neither: every static field of a component type is emptied, and every static event loses
    /// its subscribers, so managers and subscriptions added later are covered without being listed here.
    /// </summary>
    private static void ForgetSingletonsAndSubscribers()
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(GameSetup).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            var events = type.GetEvents(statics).Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var field in type.GetFields(statics))
            {
                if (field.IsLiteral || field.IsInitOnly) continue;
                bool singleton = typeof(Component).IsAssignableFrom(field.FieldType);
                bool eventField = typeof(Delegate).IsAssignableFrom(field.FieldType) && events.Contains(field.Name);
                if (singleton || eventField) field.SetValue(null, null);
            }
        }
    }
}
