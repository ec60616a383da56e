using System.Globalization;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The game's central singleton and its one game manager: it owns the save document and the game's shared state,
/// runs the initialisation once the configuration has loaded, counts sessions, and saves on events and within a few
/// seconds of any change of the holdings (GameController.Credits.cs).
/// </summary>
public partial class GameController : GameManager<FarmSave>
{
    /// <summary>The controller's developer-console commands of its lifecycle.</summary>
    public static readonly IReadOnlyList<string> ControllerCommands =
        ["TriggerHaptics", "SetHatVisible", "SetSimpleCharacter", "TryShowRating", "ResetSave"];

    private static GameController? _controller;

    [ScriptReachable]
    public static double GainsMultiplier = 1;
    [ScriptReachable]
    public static double ParcelCostMultiplier = 1;
    [ScriptHidden]
    public static bool IsInUaMode;
    [ScriptReachable]
    public static bool MiniGamesEnabled = true;

    // ---- settings: these defaults are the game's; no scene sets them (none is [Content]), and the remote
    // configuration patches them by name ----

    public int MiniGameCooldownSec = 5;
    public int SecondsBeforeRequestingNotif = 300;
    public int MinFruitNumberToHarvest = 4;
    public int WorkersNbUpgrades = 20;
    public int BarnNbUpgrades = 100;
    public float FieldLevelMutliplier = 1f;
    public int BarnMinCapacity = 100;
    public int BarnMaxCapacity = 10000;
    public float WorkerSpeedMin = 1f;
    public float WorkerSpeedMax = 1.5f;
    public float WorkerFillSpeedMin = 20f;
    public float WorkerFillSpeedMax = 50f;
    public float RareDropIntervalMinutes = 1f;
    public float PigGainMinutesMin = 0.2f;
    public float PigGainMinutesMax = 0.5f;
    public float UnicornGainMinutesMin = 1f;
    public float UnicornGainMinutesMax = 2f;
    public float UnicornProbability = 0.15f;
    public float MinPigSpawnInterval = 30f;
    public float MaxPigSpawnInterval = 90f;
    public bool UseGoldInteractions = true;
    public int SecondsBetweenTreeGoldAction = 60;
    public DateTime LastTreeGolded = DateTime.MinValue;
    public int[] SuperFarmerDurations = [30, 90, 180, 300];
    public float CatCoinMultiplier = 1.25f;
    public float DogBarnMultiplier = 1.3f;
    public float ParrotMultiplier = 1.5f;
    public float WaterY = -1f;
    public int FishingCooldown = 60;
    public int SecondsBetweenChangingSpots = 20;

    [Content(Required = true)]
    public Camera? GameCamera;
    [Content]
    public CameraRig.CameraPreset GamePreset;
    [Content]
    public CameraRig.CameraPreset MiniGamePreset;
    [Content]
    public CameraRig.CameraPreset MiniGameCowPreset;
    [Content]
    public CameraRig.CameraPreset MiniGameTreePreset;
    [Content]
    public CameraRig.CameraPreset RainAnglePreset;
    [Content]
    public CameraRig.CameraPreset FishingPreset;
    [Content(Required = true)]
    public PlayerController? Player;
    public bool Use3DDrops;
    /// <summary>The privacy policy's address; opened only when it is an absolute http or https address.</summary>
    [ScriptHidden]
    [Content]
    public string PrivacyURL = "";
    public bool HideWorkers;
    public bool HideMarchands;
    public bool ShowButtonInTuto;
    // The water and light values are in GameController.Water.cs.

    // ---- run-time state ----

    private HugeNumber _currencyAmount;
    private DateTime _nextPigSpawn = WallClock.Now;

    public SuperFarmerManager? SuperFarmerManager;

    /// <summary>The tool volumes are fixed in code; scene data does not change them.</summary>
    public Vector3 SeedBoundingBox => new(1.2f, 2f, 1.2f);
    public Vector3 WaterBoundingBox => new(1.25f, 1.7f, 1.25f);
    public Vector3 HarvestBoundingBox => new(0.5f, 1.5f, 0.5f);

    public static new GameController? Instance => _controller != null && _controller.IsAlive ? _controller : null;

    /// <summary>The coin balance held in memory; written back to the record by the money operations.</summary>
    public HugeNumber CurrencyAmount => _currencyAmount;

    public DateTime NextPigSpawn => _nextPigSpawn;

    /// <summary>Offers, the rating prompt, rain and golden tools wait for the tutorial to end.</summary>
    public bool ShouldMonetize => TutoManager.Instance?.IsInTutorial != true;

    public bool ShouldAskForNotification => false;

    protected override void Awake()
    {
        base.Awake();
        _controller = this;
        RegisterCommands();
        ComputeFOV();
    }

    protected override void OnDisable() => DevConsole.Unregister(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_controller == this) _controller = null;
        var notifications = NotificationManager.Instance;
        if (notifications != null) notifications.OnRefreshPushNotification -= Instance_OnRefreshPushNotification;
    }

    private void RegisterCommands()
    {
        foreach (var name in ControllerCommands) DevConsole.Register(this, name);
        foreach (var name in MoneyCommands) DevConsole.Register(this, name);
        foreach (var name in AdCommands) DevConsole.Register(this, name);
        foreach (var name in MiniGameCommands) DevConsole.Register(this, name);
        foreach (var name in PetCommands) DevConsole.Register(this, name);
        foreach (var name in CollectAllCommands) DevConsole.Register(this, name);
        foreach (var name in EventCommands) DevConsole.Register(this, name);
    }

    /// <summary>The camera's vertical field of view from the screen's shape: 60° up to 16:9, wider for taller screens.</summary>
    public void ComputeFOV()
    {
        var camera = GameCamera ?? Camera.Main;
        if (camera == null || Screen.Width <= 0) return;
        camera.FieldOfView = FieldOfViewFor(Screen.Width, Screen.Height);
    }

    public static float FieldOfViewFor(int width, int height)
    {
        float r = height / (float)width;
        return 60f + 13.125f * MathF.Max(0f, (r - 1.7777778f) / 0.38888896f);
    }

    public override void ApplyDefaultSettings()
    {
        SecondsBetweenInterstitials = DVR.SECONDS_BETWEEN_IVS;
        SecondsBeforeFirstInterstitial = DVR.SECONDS_BEFORE_FIRST_IV;
        GainsMultiplier = DVR.GAINS_MULTIPLIER;
        ParcelCostMultiplier = DVR.PARCEL_COST_MULTIPLIER;
    }

    /// <summary>A new document takes the sound manager's defaults for sound and music.</summary>
    public override void LoadSave()
    {
        var sound = SoundManager.Instance;
        Save = Storage.Load(sound?.SoundActiveByDefault ?? true, sound?.MusicActiveByDefault ?? true);
        Save.GameSave.KeepLevelsWithin(WorkersNbUpgrades, BarnNbUpgrades);
        // The start-up reads the file twice; what the first read had to repair is what the player is told.
        if (Storage.LastRecovery != SaveRecovery.None && _saveNotices.Recovery == SaveRecovery.None)
            _saveNotices.Recovery = Storage.LastRecovery;
    }

    private readonly SaveNotices _saveNotices = new();

    /// <summary>What the player was told about the save this session.</summary>
    [ScriptHidden]
    public SaveNotices SaveNotices => _saveNotices;

    /// <summary>
    /// The initialisation, once the configuration has loaded. Each step is guarded: one that fails is logged and the
    /// others run, so the loading screen always hides.
    /// </summary>
    public override void OnInitialized()
    {
        Guard("camera preset", () => CameraRig.Instance?.SetCameraPreset(GamePreset, 0f, ignoreTimeScale: true));
        GameTime.TargetFrameRate = 60;
        Guard("reload save", ReloadSaveKeepingPanel);
        Guard("session start", StartSession);
        Guard("apply save", ApplySave);
        Guard("inventory", RestoreInventory);
        Guard("world", InitWorld);
        InitMoneyAndPools();
        Guard("camera rig", () => CameraRig.Instance?.Init(Player != null ? Player.Transform : null));
        SuperFarmerManager = new SuperFarmerManager(SuperFarmerDurations);
        Guard("farmer", () => Player?.Init());
        Guard("pets", InitPets);
        Guard("tutorial", () =>
        {
            var tuto = TutoManager.Instance;
            if (tuto == null) return;
            tuto.Init();
            tuto.ShowTutoHand(TutoState.Infinity);
        });
        Guard("notifications", () =>
        {
            var notifications = NotificationManager.Instance;
            if (notifications == null) return;
            notifications.OnRefreshPushNotification -= Instance_OnRefreshPushNotification;
            notifications.OnRefreshPushNotification += Instance_OnRefreshPushNotification;
        });
        Guard("sound settings", CheckSettingsValue);
        if (ShowButtonInTuto) Guard("tutorial button", () => UIController.Instance?.OnTutoEnded());
        Guard("water look", ApplyAboveWaterLook);
        Guard("save notice", _saveNotices.TellRecovery);
        base.OnInitialized();
        Guard("notification message", () =>
        {
            var loc = LocalizationManager.Instance;
            if (loc != null) NotificationAskMessage = loc.GetVal("NotifMsg");
            NotificationManager.CleanOldNotifications();
        });
        RegisterCommands();
    }

    /// <summary>Reads the file again; the A/B panel chosen at this start stays in the new document.</summary>
    private void ReloadSaveKeepingPanel()
    {
        string panel = Save?.ABTestPanel ?? GenericSaveBase.DEFAULT_PANEL;
        string joined = Save?.joinedABTestPanel ?? GenericSaveBase.DEFAULT_PANEL;
        LoadSave();
        Save ??= SaveStorage<FarmSave>.CreateNew();
        Save.ABTestPanel = panel;
        Save.joinedABTestPanel = joined;
    }

    private void StartSession()
    {
        var record = Save!.GameSave;
        if (record.SessionsPlayed == 0)
            OstrelLumbo.Instance.TrackDesignEvent("GameLaunched", 0f);
        else
            OstrelLumbo.Instance.TrackDesignEvent(
                "Session:" + record.SessionsPlayed.ToString(CultureInfo.InvariantCulture) + ":Started",
                (float)SecondsSince(record.LastSessionEndDT));
        record.LastSessionEndDT = WallClock.Now;
        record.SessionsPlayed++;
    }

    /// <summary>Seconds from a local time to now; a clock set back gives 0, never a negative time.</summary>
    public static double SecondsSince(DateTime localTime) => Math.Max(0, (WallClock.Now - localTime).TotalSeconds);

    private void ApplySave() => _currencyAmount = Save!.GameSave.Balance;

    private void InitWorld()
    {
        var world = WorldController.Instance;
        if (world == null)
        {
            Log.Warning("No world in the scene: the game will not save");
            return;
        }
        world.Init();
    }

    private void ApplyAboveWaterLook()
    {
        foreach (var material in Mats)
        {
            if (material == null) continue;
            material.SetColor("_ClearColor", ClearColorAboveWater);
            material.SetFloat("_FoamLine", FoamLineAboveWater);
            material.SetFloat("_FoamEnd", DeapthEndAboveWater);
        }
    }

    /// <summary>
    /// Writes the document, once the world is initialised (before, nothing happens): sleeping sections are caught up
    /// first and the save time is stamped. A write that fails is logged, the file stays as it was, and the game goes on.
    /// </summary>
    public override void SaveGame()
    {
        if (Save == null || !WorldController.WorldIsInitialized) return;
        var world = WorldController.Instance;
        if (world != null)
            foreach (var section in world.Sections)
                if (section != null) section.FastForwardAwayTime();
        Save.GameSave.LastSavedTime = WallClock.Now;
        _saveDirty = false;
        try
        {
            base.SaveGame();
            _saveNotices.Saved();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // A value the file cannot hold (a non-finite number) refuses this save only: the file keeps the last
            // good save and the next save is tried as usual.
            Log.Error($"JSON> The game could not be saved: {e.Message}");
            _saveNotices.SaveFailed();
        }
    }

    protected override void Update()
    {
        if (!_isInitialized || Save == null) return;
        Save.GameSave.PlayTime += GameTime.DeltaTime;
        UpdateFishingSchool();
        UpdateCreditsAndAutoSave();
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (!paused) UpdateNextPigSpawn();
    }

    /// <summary>The session ends: its length is reported, the end is stamped, and the game is saved.</summary>
    protected override void OnApplicationQuit()
    {
        if (!_isInitialized || Save == null) return;
        var record = Save.GameSave;
        OstrelLumbo.Instance.TrackDesignEvent(
            "Session:" + record.SessionsPlayed.ToString(CultureInfo.InvariantCulture) + ":Played",
            (float)SecondsSince(record.LastSessionEndDT));
        record.LastSessionEndDT = WallClock.Now;
        SaveGame();
    }

    /// <summary>The earliest time of the next passing-by animal: now plus a random wait between the two intervals.</summary>
    public void UpdateNextPigSpawn() => _nextPigSpawn = WallClock.Now.AddSeconds(Rand.Range(MinPigSpawnInterval, MaxPigSpawnInterval));

    /// <summary>Applies the saved sound and music switches; muted music is reported each time.</summary>
    public void CheckSettingsValue()
    {
        var save = Save;
        var sound = SoundManager.Instance;
        if (save == null) return;
        if (save.SoundActive) sound?.UnmuteSound();
        else sound?.MuteSound();
        if (save.MusicActive)
        {
            sound?.UnmuteMusic();
        }
        else
        {
            OstrelLumbo.Instance.TrackDesignEvent("Settings:MusicMuted", 0f);
            sound?.MuteMusic();
        }
    }

    /// <summary>Plays one haptic pattern, unless haptics are off in the save.</summary>
    [ConsoleCommand]
    public void TriggerHaptics(HapticKind kind)
    {
        if (Save == null || !Save.GameSave.HapticsActive) return;
        switch (kind)
        {
            case HapticKind.SelectionChange: AndroidTriggerHaptics.CreateOneShot(13, 20); break;
            case HapticKind.LightImpact: AndroidTriggerHaptics.CreateOneShot(13, 30); break;
            case HapticKind.MediumImpact: AndroidTriggerHaptics.CreateOneShot(13, 50); break;
            case HapticKind.HeavyImpact: AndroidTriggerHaptics.CreateOneShot(13, 80); break;
            case HapticKind.Warning: AndroidTriggerHaptics.CreateOneShot(13, 100); break;
            case HapticKind.Success: AndroidTriggerHaptics.CreateWaveform([13, 4, 13, 4, 13], [20, 0, 50, 0, 80], -1); break;
            case HapticKind.Failure: AndroidTriggerHaptics.CreateWaveform([13, 4, 13, 4, 13], [80, 0, 50, 0, 20], -1); break;
            case HapticKind.None: break;
            default: AndroidTriggerHaptics.CreateOneShot(13, AndroidTriggerHaptics.defaultAmplitude); break;
        }
    }

    public override void OnPopUpRatingOpen() => HideActionButtons();

    public override void OnPopUpRatingClose() => ShowActionButtons();

    public override void OnPopUpNotifsOpen() => HideActionButtons();

    public override void OnPopUpNotifsClosed() => ShowActionButtons();

    private void HideActionButtons()
    {
        UIController.Instance?.ButtonRoot?.SetActive(false);
        Player?.FreezePlayer();
    }

    private void ShowActionButtons()
    {
        UIController.Instance?.ButtonRoot?.SetActive(true);
        Player?.UnFreeze();
    }

    // ---- developer-console commands ----

    /// <summary>Shows or hides the hat: every mesh of the object named "Hat" (brim and crown); nothing without one.</summary>
    [ConsoleCommand]
    public void SetHatVisible(bool visible)
    {
        var hat = SceneObject.Find("Hat");
        if (hat == null) return;
        foreach (var renderer in hat.GetComponentsInChildren<Renderer>(includeInactive: true)) renderer.Enabled = visible;
    }

    [ConsoleCommand]
    public void SetSimpleCharacter(string colour)
    {
        SetHatVisible(false);
        if (Player == null || !Color.TryParseHtml(colour, out var color)) return;
        var body = Player.GetComponentInChildren<Renderer>();
        if (body != null) body.Color = color;
    }

    [ConsoleCommand]
    public void TryShowRating() => TryShowingRating(true);
}
