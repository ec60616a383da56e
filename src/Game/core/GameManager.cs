using System.Collections;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The game manager over the game's record type: the start-up sequence (wait for the configuration, load the save,
/// choose and apply the A/B panel, initialise) and the save document's operations.
/// </summary>
public abstract class GameManager<TSave> : GameManagerBase where TSave : GameSpecificSave, new()
{
    public static readonly IReadOnlyList<string> gdpr_zones =
    [
        "AT", "BE", "BG", "CH", "CY", "CZ", "DE", "DK", "EE", "ES", "FI", "FR", "GR", "HR", "HU",
        "IE", "IT", "LT", "LU", "LV", "MT", "NL", "PL", "PT", "RO", "SE", "SI", "SK", "UK", "GB",
    ];

    /// <summary>The manager's developer-console commands, registered once start-up has run.</summary>
    public static readonly IReadOnlyList<string> ManagerCommands =
        ["SetPanel", "DumpConfig", "ResetSave", "DumpSave", "LoadSave", "TryAskPushNotifications"];

    private SaveStorage<TSave>? _storage;
    private bool _noConfigManagerLogged;

    /// <summary>The save document; null until the first load.</summary>
    public GenericGameSave<TSave>? Save;

    public override GenericSaveBase? GetSave() => Save;

    /// <summary>Where the document is read and written; a bad <see cref="GameManagerBase.SaveFile"/> falls back to "save.json".</summary>
    protected SaveStorage<TSave> Storage
    {
        get
        {
            if (_storage != null && _storage.SaveFile == SaveFile) return _storage;
            if (DataFolder.IsPlainFileName(SaveFile)) return _storage = new SaveStorage<TSave>(SaveFile);
            Log.Error($"File must be a file name under {DataFolder.Path} (SaveFile \"{SaveFile}\"); using {DefaultSaveFile}");
            SaveFile = DefaultSaveFile;
            return _storage = new SaveStorage<TSave>(DefaultSaveFile);
        }
    }

    protected override void Start()
    {
        Screen.NeverSleep = true;
        GameTime.TargetFrameRate = 60;
        IdleUI.Instance?.ShowLoadingScreen(LoadingBGColor, LoadingSplashImage);
        StartRoutine(WaitForConfiguration());
    }

    protected override void OnDestroy()
    {
        DevConsole.Unregister(this);
        if (_instance == this) _instance = null;
    }

    private bool ConfigurationLoaded()
    {
        var config = ConfigManager.Instance;
        if (config != null) return config.IsLoaded;
        // Without a configuration manager nothing would ever set the flag: go on without a configuration.
        if (!_noConfigManagerLogged) Log.Warning("CFG> No configuration manager in the scene; starting without a configuration");
        _noConfigManagerLogged = true;
        return true;
    }

    /// <summary>
    /// Waits, at the end of each frame, for the configuration's loaded flag, at most <see cref="GameManagerBase.ConfigWaitSeconds"/>
    /// of wall-clock time (a clock set back restarts the count rather than stretching it).
    /// </summary>
    private IEnumerator WaitForConfiguration()
    {
        DateTime start = WallClock.UtcNow;
        bool loaded;
        while (!(loaded = ConfigurationLoaded()))
        {
            DateTime now = WallClock.UtcNow;
            if (now < start) start = now;
            if ((now - start).TotalSeconds >= ConfigWaitSeconds)
            {
                Log.Warning($"CFG> The configuration did not load within {ConfigWaitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s; starting with the defaults");
                break;
            }
            yield return Wait.EndOfFrame;
        }
        RunStartupSteps(loaded);
    }

    /// <summary>
    /// Everything of the frame in which the configuration is found loaded (or the wait gave up: then no panel is chosen
    /// or applied). A failing step is logged and the next runs.
    /// </summary>
    private void RunStartupSteps(bool configurationLoaded)
    {
        Guard("LoadSave", LoadSave);
        if (Save == null)
        {
            Log.Error("JSON> No save document after loading; starting a new one");
            Save = SaveStorage<TSave>.CreateNew();
        }
        Guard("ApplyDefaultSettings", ApplyDefaultSettings);
        if (configurationLoaded) Guard("InitConfig", InitConfig);
        Guard("GDPRPopupAccepted", GDPRPopupAccepted);
        Guard("RegisterCommands", () => { foreach (var name in ManagerCommands) DevConsole.Register(this, name); });
        Guard("UI Initialize", () => IdleUI.Instance?.Initialize());
    }

    /// <summary>Runs one step of start-up; a failure is logged and start-up goes on, so the loading screen always ends.</summary>
    protected static void Guard(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"Start-up step {step} failed: {e}");
        }
    }

    public virtual void ApplyDefaultSettings() { }

    /// <summary>Chooses the player's A/B panel, stores it (saving when it changed) and applies the configuration.</summary>
    public void InitConfig()
    {
        var save = Save;
        var config = ConfigManager.Instance;
        if (save == null || config == null) return;
        string previous = save.ABTestPanel;
        save.ABTestPanel = config.DecidePanel(previous);
        if (save.ABTestPanel != previous) SaveGame();
        if (!IsEditor || ApplyConfigInEditor) config.ApplyPanel(save.ABTestPanel);
        TrackPanel();
    }

    public void GDPRPopupAccepted()
    {
        GiveConsent();
        _isInitialized = true;
        OnInitialized();
    }

    /// <summary>Builds the placement filter, then at the end of the frame hides the loading screen and reports the game initialised.</summary>
    public virtual void OnInitialized()
    {
        _ISRegex = BuildISRegex();
        StartRoutine(HideLoadingAtEndOfFrame());
    }

    private IEnumerator HideLoadingAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        IdleUI.Instance?.HideLoadingScreen();
        OstrelLumbo.Instance.TrackDesignEvent("Session:GameInitialized", 0f);
    }

    public override void CreateNewGameSave()
    {
        if (Save != null) Save.GameSave = new TSave();
    }

    /// <summary>Reads the document (converting the legacy file once); a missing or unreadable file gives a new one.</summary>
    public override void LoadSave() => Save = Storage.Load();

    public override void SaveGame()
    {
        if (Save != null) Storage.Save(Save);
    }

    /// <summary>The running manager's game record.</summary>
    public static TSave? GameSave => (Instance as GameManager<TSave>)?.Save?.GameSave;

    // ---- developer-console commands ----

    /// <summary>Moves the player to that panel, saves and starts the scene again.</summary>
    [ConsoleCommand]
    [ScriptHidden]
    public void SetPanel(string panel)
    {
        if (Save == null) return;
        Save.ABTestPanel = panel;
        SaveGame();
        SceneReload.Request();
    }

    [ConsoleCommand]
    public void DumpConfig(bool allPanels) => ConfigManager.Instance?.DumpConfig(allPanels);

    /// <summary>A new document with every default, saved (once the world allows it), and the scene again from the start.</summary>
    [ConsoleCommand]
    [ScriptHidden]
    public void ResetSave()
    {
        Save = SaveStorage<TSave>.CreateNew();
        SaveGame();
        SceneReload.Request();
    }

    /// <summary>
    /// Logs the document's JSON; with a file name also writes it there (a plain name in the data folder). Another
    /// name, or no document yet, fails the command.
    /// </summary>
    [ConsoleCommand]
    [ScriptHidden]
    public void DumpSave(string fileName = "")
    {
        if (Save == null) throw new InvalidOperationException("no save document yet; nothing dumped");
        Storage.Dump(Save, fileName);
    }

    /// <summary>
    /// Plays the document of another file of the data folder: it becomes the save file and the scene starts again.
    /// Without a name, with one that leaves the data folder or names no readable save, it warns and fails; the document
    /// in play stays.
    /// </summary>
    [ConsoleCommand]
    [ScriptHidden]
    public void LoadSave([ConsoleDefault("")] string fileName)
    {
        // Refused or unreadable: the reason is logged; the failure reaches the console (and an --exec's exit code).
        var loaded = Storage.LoadFromFile(fileName) ?? throw new ArgumentException($"nothing loaded from \"{fileName}\"; the farm in play stays");
        Save = loaded;
        SceneReload.Request();
    }

    [ConsoleCommand]
    public bool TryAskPushNotifications(bool force) => false;
}
