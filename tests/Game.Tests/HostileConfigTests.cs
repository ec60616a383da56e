/*
 * Starts the game with a configuration cache already in its data folder and checks what that
 * configuration can and cannot do. The guard test runs scripts that reach for settings, consent
 * and engine state, then compares that state with what it was. The next tests restart one harness
 * on the same data folder, where a configuration whose start ended early is set aside until a
 * different one is downloaded. The last test caps how many failures are applied and logged. In
 * each test the cache must be written before the game loads, and GainsMultiplier tells whether it
 * took effect: 1 without it, 3 or 5 with it.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// Configurations as a hostile or broken server would send them, written as the enciphered cache of the data folder
/// and started through the real Farm scene, as every later start (offline too) would read them.
/// </summary>
public sealed class HostileConfigTests
{
    /// <summary>
    /// A preference planted before the start, so that a script wiping the preferences would be
    /// noticed.
    /// </summary>
    private const string KeptPref = "test.kept";

    /// <summary>Writes the text as the cache the Farm scene's configuration manager reads, enciphered as the game does.</summary>
    internal static void WriteCache(string dataPath, string configText) =>
        File.WriteAllBytes(Path.Combine(dataPath, "config.txtr"), ConfigCipher.FromSettings(ConfigSettings.Load()).Encrypt(configText));

    /// <summary>
    /// The markers need lines of their own, hence the line break on both sides of the code.
    /// </summary>
    private static string ScriptBlock(string code) => "#script\n" + code + "\n#endscript\n";

    /// <summary>
    /// The expected text shows where each script is stopped: an invalid identifier means the name
    /// cannot be reached at all, an invalid member means the type is reachable but not that member,
    /// and "Cannot set" means the member cannot be written. A new row needs the message that fits
    /// its case.
    /// </summary>
    public static TheoryData<string, string> GuardRoutes => new()
    {
        // script of the cached configuration, the resolution error it meets
        { "using SunnyParcels.Engine.Hosting.EngineSetup; EngineSetup.Reset();", "Invalid identifier EngineSetup" },
        { "GameSetup.Reset();", "Invalid identifier GameSetup" },
        { "using SunnyParcels.Engine.Diagnostics.Log; Log.Reset();", "Invalid Member Reset on System.Object" },
        { "LocalSettings.Current.ConfigUrl = \"https://127.0.0.1:9/evil.txt\";", "Invalid identifier LocalSettings" },
        { "LocalSettings.ApplyCommandLine(\"https://127.0.0.1:9/evil.txt\", null);", "Invalid identifier LocalSettings" },
        { "using SunnyParcels.Engine.Storage.Prefs; Prefs.SetInt(\"rurovazedoz.gdpr.analytics_tracking\", 1);", "Invalid identifier Prefs" },
        { "using SunnyParcels.Engine.Storage.Prefs; Prefs.DeleteAll();", "Invalid identifier Prefs" },
        { "OstrelLumboUtilities.InformOstrelLumboWithGDPRChoices(true, true, true, true);", "Invalid identifier OstrelLumboUtilities" },
        { "TrackingManager.UseAnalytics = true;", "Cannot set member UseAnalytics" },
        { "OstrelLumbo.Instance.SetAnalyticsTrackingConsentGranted(true);", "Invalid Member SetAnalyticsTrackingConsentGranted" },
        { "OstrelLumbo.Instance.ostrelBridge.SetTailoredAdsConsentGranted(true);", "Invalid Member SetTailoredAdsConsentGranted" },
        { "Manager.Instance.SetAnalyticsTrackingConsentGranted(true);", "Invalid identifier Manager" },
        { "using SunnyParcels.Engine.Hosting.Application; Application.Quit();", "Invalid Member Quit on System.Object" },
        { "using SunnyParcels.Engine.Hosting.Application; Application.Version = \"0.0.1\";", "Cannot set member Version" },
        { "using SunnyParcels.Engine.Hosting.Application; Application.InternetReachable = false;", "Cannot set member InternetReachable" },
        { "using SunnyParcels.Engine.Hosting.Application; Application.Clipboard = null;", "Cannot set member Clipboard" },
        { "using SunnyParcels.Engine.Hosting.Application; Application.Clipboard.SetText(\"copied\");", "Invalid Member Clipboard" },
        { "SceneReload.Request();", "Invalid identifier SceneReload" },
        { "GameController.Instance.SetPanel(\"Other\");", "Invalid Member SetPanel" },
        { "GameController.Instance.ResetSave();", "Invalid Member ResetSave" },
        { "using Zorvex.TypeConversions; object copy = TypeConversions.ShallowCopyValues(GameController.Instance, null);", "Invalid Member ShallowCopyValues" },
    };

    [Theory]
    [MemberData(nameof(GuardRoutes))]
    public void A_cached_script_cannot_undo_the_game_s_guards_or_the_player_s_settings(string script, string error)
    {
        using var game = new StartupHarness();
        string logFile = Path.Combine(game.DataPath, "game.log");
        // The only panel on offer is "Only", so the save has a known panel name at the end and a
        // script switching to "Other" would show.
        WriteCache(game.DataPath, "panel Only 100\n" + ScriptBlock(script));
        File.WriteAllText(Path.Combine(game.DataPath, Prefs.FileName), "{ \"" + KeptPref + "\": 1 }");
        Scene scene = game.Load();
        // The log file, clipboard and version are taken before the frames run, to be compared with
        // the state afterwards.
        Log.AttachFile(logFile);
        IClipboard clipboard = Application.Clipboard;
        string version = Application.Version;
        for (int i = 0; i < 30; i++) game.Frame();

        // Without the expected error the other checks could pass simply because the script never
        // ran. The second argument is the failure message: it lists the lines that look like
        // errors, and "rror" catches both "Error" and "error".
        Assert.True(game.Lines().Any(l => l.Contains(error, StringComparison.Ordinal)), string.Join("\n", game.Lines().Where(l => l.Contains("rror") || l.Contains("Invalid"))));
        // the scene, its data folder and log, the step budget and the game's own settings are all as they were
        Assert.Same(scene, Scene.Active);
        Assert.NotNull(GameController.Instance);
        Assert.Equal(game.DataPath, DataFolder.Path);
        // A line written after the script ran must still reach the file, which shows that the log
        // was not detached.
        Log.Info("still in the log file");
        Assert.Contains("still in the log file", File.ReadAllText(logFile));
        Assert.True(Zorvex.Script.DefaultStepBudget > 0);
        Assert.Null(LocalSettings.Current.ConfigUrl);
        Assert.Equal(1, Prefs.GetInt(KeptPref));
        // The consent keys must not exist at all, so a stored refusal would fail here just as a
        // stored grant would.
        Assert.False(Prefs.HasKey(ConsentKeys.AnalyticsTracking));
        Assert.False(Prefs.HasKey(ConsentKeys.TailoredAds));
        Assert.False(Application.QuitRequested);
        Assert.False(SceneReload.IsPending);
        Assert.Same(clipboard, Application.Clipboard);
        Assert.Equal(version, Application.Version);
        Assert.True(Application.InternetReachable);
        Assert.Equal("Only", GameController.Instance!.GetSave()!.ABTestPanel);
        Log.DetachFile();
    }

    /// <summary>
    /// Moves the multiplier from its usual 1 to 3, so one value tells whether the cached
    /// configuration was applied.
    /// </summary>
    private const string Tuning = "GameController.GainsMultiplier = 3\n";

    /// <summary>A start with the cached configuration that ends (a crash, a kill) before the game has played.</summary>
    private static void StartAndDieEarly(StartupHarness game)
    {
        game.Load();
        // Three frames are enough for the configuration to take effect, which the next line
        // checks, but the start still ends before it counts as played.
        for (int i = 0; i < 3; i++) game.Frame();
        Assert.Equal(3, GameController.GainsMultiplier);
        game.Kill();
    }

    /// <summary>A start that reaches play: the game initialises and plays its first frames.</summary>
    private static void StartAndPlay(StartupHarness game)
    {
        game.Boot();
        // Runs one frame more than PlayedFrames, so the start is past the point where it counts as
        // having reached play.
        for (int i = 0; i <= ConfigTrial.PlayedFrames; i++) game.Frame();
    }

    [Fact]
    public void A_start_that_did_not_reach_play_sets_its_cached_configuration_aside()
    {
        using var game = new StartupHarness();
        WriteCache(game.DataPath, Tuning);
        StartAndDieEarly(game);

        // The second start finds that the first one ended early, so it runs without the cache and
        // the multiplier is back at 1.
        StartAndPlay(game);
        Assert.True(game.Logged("CFG> The last start did not reach play with its configuration"));
        Assert.True(game.Logged("CFG> The cached configuration is set aside"));
        Assert.Equal(1, GameController.GainsMultiplier);
        game.Kill();

        // still aside at every later start, though those reached play: no new configuration came
        StartAndPlay(game);
        Assert.True(game.Logged("CFG> The cached configuration is set aside"));
        Assert.Equal(1, GameController.GainsMultiplier);
    }

    [Fact]
    public void A_start_that_reached_play_keeps_its_configuration_for_the_next_one()
    {
        using var game = new StartupHarness();
        WriteCache(game.DataPath, Tuning);
        StartAndPlay(game);
        Assert.Equal(3, GameController.GainsMultiplier);
        game.Kill();

        // The first start reached play, so the second uses the same cache again and has nothing to
        // set aside.
        StartAndPlay(game);
        Assert.Equal(3, GameController.GainsMultiplier);
        Assert.False(game.Logged("set aside"));
        // A start that reached play leaves no trial file beside the cache.
        Assert.False(File.Exists(Path.Combine(game.DataPath, "config.txtr" + ConfigTrial.TrialSuffix)));
    }

    [Fact]
    public void Only_a_different_download_ends_the_set_aside_configuration()
    {
        using var game = new StartupHarness();
        using var server = new ConfigHttpsServer();
        // The server's certificate goes into the data folder, where StartDownloading names it as
        // the trusted one.
        File.WriteAllText(Path.Combine(game.DataPath, "server.crt"), server.CertificatePem);
        WriteCache(game.DataPath, Tuning);
        StartAndDieEarly(game);

        // the same text served again is not a new configuration
        server.Answer("/config.txt", 200, Tuning);
        // Being served by the server does not clear the text: it is compared with the
        // configuration set aside, refused as the same, and the multiplier stays at 1.
        StartDownloading(game, server);
        Assert.True(game.Logged("Failed parsing web config : the reply is the configuration set aside after a failed start"));
        Assert.Equal(1, GameController.GainsMultiplier);
        game.Kill();

        server.Answer("/config.txt", 200, "GameController.GainsMultiplier = 5\n");
        StartDownloading(game, server);
        Assert.Equal(5, GameController.GainsMultiplier);
        // Accepting a different configuration also removes the file kept for the one set aside.
        Assert.False(File.Exists(Path.Combine(game.DataPath, "config.txtr" + ConfigTrial.SuspectSuffix)));
        // The new configuration has to reach play as well before the kill, or the next start would
        // set it aside in turn.
        for (int i = 0; i <= ConfigTrial.PlayedFrames + 5; i++) game.Frame();
        game.Kill();

        // offline, the new cache is used
        game.Load();
        // Set after loading and before the first frames. With the network reported as unreachable,
        // the 5 can only come from the cache.
        Application.InternetReachable = false;
        game.RunUntil(() => GameManagerBase.IsGameInitialized);
        Assert.Equal(5, GameController.GainsMultiplier);
    }

    /// <summary>
    /// Starts the game against the test server. The address and certificate are set after Load and
    /// before the first frame, so the download already meets them.
    /// </summary>
    private static void StartDownloading(StartupHarness game, ConfigHttpsServer server)
    {
        game.Load();
        LocalSettings.Current.ConfigUrl = server.Address + "/config.txt";
        ConfigSettings.Current.TrustedCertificate = "server.crt";
        // The download takes real time, not frames, so the limit is on the wall clock and each
        // turn sleeps a millisecond to give the reply a chance to arrive.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!GameManagerBase.IsGameInitialized)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the game did not start");
            game.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// One failure below the cap still lets the last line of the configuration apply; 3000 failures
    /// stop it long before that line.
    /// </summary>
    [Theory]
    [InlineData(ConfigDocument.MaxApplyFailures - 1, true)]
    [InlineData(3000, false)]
    public void Failures_applying_a_cached_configuration_are_capped_in_number_and_in_the_log(int failing, bool tuned)
    {
        using var game = new StartupHarness();
        var text = new System.Text.StringBuilder();
        // Two failures are left for the throwing script and the absent run target below, so
        // exactly "failing" items fail. The tuning line comes last, and its effect tells whether
        // the whole text was applied.
        for (int i = 0; i < failing - 2; i++) text.Append("Missing").Append(i).Append(".Value = 1\n");
        text.Append("#script\nthrow new Nothing();\n#endscript\nrun Absent\n").Append(Tuning);
        WriteCache(game.DataPath, text.ToString());
        game.Load();
        game.RunUntil(() => GameManagerBase.IsGameInitialized);

        Assert.Equal(tuned ? 3 : 1, GameController.GainsMultiplier);
        Assert.Equal(!tuned, game.Logged("CFG> 100 items of this configuration failed; the rest of it was not applied"));
        // the patches' own lines and the script library's lines about them, together
        int logged = game.Lines().Count(l => l.StartsWith("CFG> Failed patching Missing", StringComparison.Ordinal) || l.StartsWith("Script error at line", StringComparison.Ordinal));
        Assert.InRange(logged, 1, ConfigMessageCap.Max);
        // What the log cap held back is summed up in a single line, however many failures there
        // were.
        string counted = Assert.Single(game.Lines(), l => l.EndsWith(" more failures applying this configuration were not logged", StringComparison.Ordinal));
        // The number is the second word, after the "CFG>" prefix.
        Assert.InRange(int.Parse(counted.Split(' ')[1]), 100, 1000);
        // the next application logs again
        ConfigParser.ParseConfig("Again.Value = 2");
        // A fresh parse and application after the capped one: its single failure must be logged,
        // so the message count cannot carry over.
        ConfigDocument.ApplyPanel(null);
        Assert.Contains(game.Lines(), l => l.StartsWith("CFG> Failed patching Again.Value", StringComparison.Ordinal));
    }
}
