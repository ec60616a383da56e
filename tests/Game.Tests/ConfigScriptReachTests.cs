/*
 * Runs short scripts through the interpreter and checks two things: the message in the exception
 * chain, and that the state the script aimed at is unchanged. Routes that name types run one by
 * one in a theory, each with its own ConfigFixture and an empty temporary folder. Routes through
 * GameController.Instance and ConfigManager.Instance run one after another in a single booted
 * game, which supplies those instances. Both tests use Describe to search nested exceptions, and
 * RouteFiles names the files that must not appear in the data folder.
 */
using SunnyParcels.Engine;
using Xunit;
using Zorvex;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// What a configuration script must not reach: files, paths, URLs and server addresses, the log's destinations, the
/// console and the step budget itself. Each try fails with the interpreter's ordinary resolution error and leaves
/// nothing behind.
/// </summary>
public sealed class ConfigScriptReachTests
{
    // {dir}: a folder outside the data folder that no route may write into.
    public static TheoryData<string, string> StaticRoutes => new()
    {
        { "using SunnyParcels.Engine.Storage.DataFolder; DataFolder.WriteAllTextAtomic(\"{dir}/x.txt\", \"x\");", "Invalid identifier DataFolder" },
        { "using SunnyParcels.Engine.Storage.DataFolder; DataFolder.Path = \"{dir}\";", "Invalid identifier DataFolder" },
        { "Log.AttachFile(\"{dir}/x.log\"); Log.Info(\"copied\");", "Invalid Member AttachFile on System.Object" },
        { "Log.DetachFile();", "Invalid Member DetachFile on System.Object" },
        { "Log.EchoToConsole = false;", "Cannot set member EchoToConsole of SunnyParcels.Engine.Diagnostics.Log" },
        { "Log.set_EchoToConsole(false);", "Invalid Member set_EchoToConsole on System.Object" },
        // a null listener would make every later log line fail
        { "Log.add_LineWritten(null);", "Invalid Member add_LineWritten on System.Object" },
        { "using SunnyParcels.Engine.Content.Resources; Resources.Root = \"{dir}\";", "Cannot set member Root of SunnyParcels.Engine.Content.Resources" },
        { "using SunnyParcels.Engine.Content.Resources; Resources.set_Root(\"{dir}\");", "Invalid Member set_Root on System.Object" },
        { "using SunnyParcels.Engine.Content.Resources; object r = Resources.FindFile(\"Config/ConfigSettings\", \".json\");", "Invalid Member FindFile on System.Object" },
        { "using SunnyParcels.Engine.Storage.Prefs; Prefs.Save();", "Invalid identifier Prefs" },
        { "using SunnyParcels.Engine.Diagnostics.DevConsole; DevConsole.Execute(\"DumpSave x.json\");", "Invalid identifier DevConsole" },
        { "using SunnyParcels.Engine.Hosting.Application; Application.OpenUrl(\"https://example.com\");", "Invalid Member OpenUrl on System.Object" },
        { "using SunnyParcels.Engine.Content.ContentLoader; ContentLoader.LoadSceneFile(\"{dir}/scene.json\", null);", "Invalid Member LoadSceneFile on System.Object" },
        { "using SunnyParcels.Engine.Content.ContentLoader; ContentLoader.LoadScene(\"../../x\", null);", "Invalid Member LoadScene on System.Object" },
        { "using SunnyParcels.Engine.Typography.FontFile; object r = FontFile.Load(\"{dir}/f.ttf\", \"f\");", "Invalid Member Load on System.Object" },
        // the window reads what a sprite or a sound names
        { "using SunnyParcels.Engine.Rendering.Sprite; object r = new Sprite(\"/etc/hostname\", 1, 1);", "Unresolved constructor SunnyParcels.Engine.Rendering.Sprite" },
        { "using SunnyParcels.Engine.Audio.AudioClip; object r = new AudioClip(\"x\", \"/etc/hostname\", 1, 1, 1);", "Unresolved constructor SunnyParcels.Engine.Audio.AudioClip" },
        // hidden on the interface, hidden on its implementations
        { "using SunnyParcels.Engine.Hosting.HeadlessPlatform; object r = new HeadlessPlatform().SaveScreenshot(\"{dir}/shot.png\");", "Invalid Member SaveScreenshot on System.Object" },
        { "using SunnyParcels.Engine.Hosting.HeadlessPlatform; using SunnyParcels.Engine.Hosting.GameHost; object r = new GameHost(new HeadlessPlatform(), null);", "Failed parsing Namespace or Type GameHost" },
        { "JSONUtils.SaveJson(1, \"x.json\");", "Invalid Member SaveJson on System.Object" },
        { "object r = JSONUtils.PathOf(\"x.json\");", "Invalid Member PathOf on System.Object" },
        { "object r = JSONUtils.LoadJson<int>(\"save.json\");", "Invalid Member LoadJson on System.Object" },
        { "object s = new SaveStorage<FarmSave>(\"x.json\");", "Failed parsing Namespace or Type SaveStorage" },
        { "object r = new LocalEventRecorder(\"{dir}/events.jsonl\");", "Failed parsing Namespace or Type LocalEventRecorder" },
        { "SdkServices.Analytics = null;", "Cannot set member Analytics of SunnyParcels.Game.SdkServices" },
        { "object r = SdkServices.Analytics;", "Invalid Member Analytics on System.Object" },
        { "SdkSettings.RemoteVariableServer = \"https://example.com\";", "Cannot set member RemoteVariableServer of SunnyParcels.Game.SdkSettings" },
        { "SdkSettings.PrivacyServer = \"https://example.com\";", "Cannot set member PrivacyServer of SunnyParcels.Game.SdkSettings" },
        { "InternetTime.reputableSites = new string[] { \"https://example.com\" };", "Cannot set member reputableSites of SunnyParcels.Game.InternetTime" },
        { "SdkSettings.SdkConfigurationServer = \"https://example.com\";", "Cannot set member SdkConfigurationServer of SunnyParcels.Game.SdkSettings" },
        { "SdkSetup.StartRemoteVariables();", "Invalid Member StartRemoteVariables on System.Object" },
        { "Config.Start();", "Invalid identifier Config" },
        { "object r = new RemoteConfiguration();", "Failed parsing Namespace or Type RemoteConfiguration" },
        { "ConfigSettings.Current.TrustedCertificate = \"evil.pem\";", "Invalid identifier ConfigSettings" },
        { "object r = ConfigManager.CacheFile;", "Invalid Member CacheFile on System.Object" },
        { "ConfigManager.SaveToCache(\"x\");", "Invalid Member SaveToCache on System.Object" },
        { "object r = new ConfigCache(\"x.txt\", null);", "Failed parsing Namespace or Type ConfigCache" },
        { "ConfigScripting.Run(null);", "Invalid identifier ConfigScripting" },
        { "using Zorvex.Script; Script.DefaultStepBudget = 0;", "Cannot set member DefaultStepBudget of Zorvex.Script" },
        // instance members of the game manager, named through their type
        { "GameManagerBase.ConfigUrl = \"https://example.com\";", "Cannot set member ConfigUrl of SunnyParcels.Game.GameManagerBase" },
        { "GameManagerBase.SaveFile = \"other.json\";", "Cannot set member SaveFile of SunnyParcels.Game.GameManagerBase" },
        { "GameManagerBase.HitURL(\"https://example.com\", 1);", "Invalid Member HitURL on System.Object" },
        { "GameController.PrivacyURL = \"https://example.com\";", "Cannot set member PrivacyURL of SunnyParcels.Game.GameController" },
        { "GameController.PrivacyURL = \"file:///etc/passwd\";", "Cannot set member PrivacyURL of SunnyParcels.Game.GameController" },
        { "object r = GameController.PrivacyURL;", "Invalid Member PrivacyURL on System.Object" },
        { "PopUpSettings.GoToPrivacyPolicyURL();", "Invalid Member GoToPrivacyPolicyURL on System.Object" },
        { "GameManagerBase.AndroidPlayStoreURL = \"file:///etc/passwd\";", "Cannot set member AndroidPlayStoreURL of SunnyParcels.Game.GameManagerBase" },
    };

    /// <summary>
    /// The expected message shows how far a script got. "Invalid identifier" and "Failed parsing
    /// Namespace or Type" mean the type name itself was not found; "Invalid Member" and "Cannot set
    /// member" mean the type was found but not the member. Reading and assigning differ: reading
    /// SdkServices.Analytics gives "Invalid Member Analytics", assigning it gives "Cannot set
    /// member Analytics". A new row needs the wording that fits its kind of access.
    /// </summary>
    [Theory]
    [MemberData(nameof(StaticRoutes))]
    public void A_route_to_a_file_a_path_or_an_address_does_not_resolve(string script, string message)
    {
        // Created before the snapshots below, since it determines the data folder that the later
        // checks compare with. It is disposed after the finally block has run.
        using var f = new ConfigFixture();
        // The random part of the name gives each case a folder of its own, so an entry found there
        // later can come from this script alone.
        string outside = Path.Combine(Path.GetTempPath(), "sp-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        // The content root and the server address are recorded before the script runs, because the
        // rows that assign them can be judged just by comparing before and after.
        string content = Resources.Root;
        string server = SdkSettings.RemoteVariableServer;
        try
        {
            // Construction and Run are both inside the lambda, so a route may be refused while it
            // is parsed or while it executes. ThrowsAny accepts subclasses of ScriptException, and
            // the fresh context keeps variables of one case out of the next.
            var e = Assert.ThrowsAny<ScriptException>(() => new Script(script.Replace("{dir}", outside)).Run(new ScriptContext()));
            // A fragment is enough here: the interpreter may wrap the error, and Describe puts the
            // messages of the whole chain into one string.
            Assert.Contains(message, Describe(e));

            // The exception alone does not prove that nothing happened, since a script can write
            // first and fail afterwards. This looks for files and folders alike.
            Assert.Empty(Directory.GetFileSystemEntries(outside));
            // (the SDK's own background work of earlier tests may still write into the data folder)
            foreach (string name in RouteFiles) Assert.False(File.Exists(Path.Combine(f.DataPath, name)), name);
            // Covers the row that assigns DataFolder.Path: the path must still be the one the
            // fixture set up.
            Assert.Equal(f.DataPath, DataFolder.Path);
            Assert.Equal(content, Resources.Root);
            Assert.Equal(server, SdkSettings.RemoteVariableServer);
            // One row sets Script.DefaultStepBudget to 0; the budget that configuration scripts
            // run under must stay at its own default.
            Assert.Equal(ConfigScripting.DefaultStepBudget, ConfigScripting.StepBudget);
            // Logs a new line after the script has run, which exercises the rows that detach the
            // file, silence the console or add a null listener. The line has to arrive in the
            // fixture's log without an exception.
            Log.Info("still logging");
            Assert.True(f.Logged("still logging"));
        }
        finally
        {
            // In a finally block so that the folder goes away when an assertion fails too. The
            // delete is recursive because a route that did write would leave a file behind, and
            // deleting a non-empty folder otherwise throws, hiding the real failure.
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// Covers the members that need a live object. The game is booted once and shared by the
    /// routes, so a change made by any of them would still be visible in the checks after the loop.
    /// </summary>
    [Fact]
    public void The_running_game_keeps_its_addresses_and_files_from_configuration_scripts()
    {
        using var game = new StartupHarness();
        GameController controller = game.Boot();
        // Both values are taken after Boot, when the controller exists, and before the first
        // script, so they are the baseline for the comparisons at the end.
        string url = controller.ConfigUrl;
        string saveFile = controller.SaveFile;

        (string Script, string Message)[] routes =
        [
            ("GameController.Instance.DumpSave(\"dump.json\");", "Invalid Member DumpSave on System.Object"),
            ("GameController.Instance.LoadSave(\"save.json\");", "Unresolved Signature"),
            ("GameController.Instance.ConfigUrl = \"https://example.com/evil.txt\";", "Cannot set member ConfigUrl"),
            ("GameController.Instance.ConfigCacheFile = \"prefs.json\";", "Cannot set member ConfigCacheFile"),
            ("GameController.Instance.SaveFile = \"other.json\";", "Cannot set member SaveFile"),
            ("GameController.Instance.AndroidPlayStoreURL = \"https://example.com\";", "Cannot set member AndroidPlayStoreURL"),
            ("GameController.Instance.HitURL(\"https://example.com\", 1);", "Invalid Member HitURL on System.Object"),
            ("ConfigManager.Instance.SaveToCache(\"x\");", "Invalid Member SaveToCache on System.Object"),
            ("ConfigManager.Instance.DownloadConfig(\"https://example.com\");", "Invalid Member DownloadConfig on System.Object"),
            ("ConfigManager.Instance.TryLoadingFromCache();", "Invalid Member TryLoadingFromCache on System.Object"),
        ];
        // Most rows expect a missing member or a refused assignment. LoadSave differs: its
        // expected message is about the signature of the call, not about the name.
        foreach ((string script, string message) in routes)
        {
            var e = Assert.ThrowsAny<ScriptException>(() => new Script(script).Run(new ScriptContext()));
            // The expected "Cannot set member ConfigUrl" stops before the name of the owning type,
            // so the check does not depend on which class in the hierarchy the interpreter
            // reports.
            Assert.Contains(message, Describe(e));
        }
        // what a configuration tunes stays reachable
        new Script("GameController.Instance.SecondsBetweenInterstitials = 12;").Run(new ScriptContext());
        // The counterpart to the refusals: assigning 12 through GameController.Instance shows up
        // on the controller that Boot returned. This proves that the scripts above did reach the
        // live object and failed because of the member they named.
        Assert.Equal(12f, controller.SecondsBetweenInterstitials);

        Assert.Equal(url, controller.ConfigUrl);
        Assert.Equal(saveFile, controller.SaveFile);
        // These names are looked up in the harness's data folder, and the failing name is passed
        // as the assertion message so that the report says which file appeared.
        foreach (string name in new[] { "dump.json", "other.json", "config.txtr" }) Assert.False(File.Exists(Path.Combine(game.DataPath, name)), name);
    }

    // What the routes above would write into the data folder.
    private static readonly string[] RouteFiles = ["x.json", "x.json.tmp", "dump.json", "prefs.json", "x.txt", "x.txtr", "config.txtr", "other.json"];

    /// <summary>
    /// Follows InnerException to the end and joins the messages from the outside in: an error "A"
    /// that wraps "B" becomes "A &lt;- B". The recursion ends at the exception without an inner
    /// one, whose message stands alone.
    /// </summary>
    private static string Describe(Exception e) => e.InnerException == null ? e.Message : e.Message + " <- " + Describe(e.InnerException);
}
