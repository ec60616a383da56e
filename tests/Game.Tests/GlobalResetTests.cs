/*
 * Tests GameSetup.Reset from two sides. A reflection scan, SettableStatics, goes through the
 * static fields of the listed assemblies, changes them, runs the reset and reports those that stay
 * changed, apart from the exempted ones. A table of named globals then does the same by hand
 * through public members, with the default each should return to. The scan is itself tried on the
 * small Leaky class, whose statics are known. The tests disturb state shared by the whole process,
 * so the constructor and Dispose both call the reset.
 */
using System.Reflection;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tests;
using SunnyParcels.Engine.Tweening;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The one reset the fixtures call puts back every value the engine and the game keep for the whole process, so a test
/// that changes one and forgets it cannot reach the next test.
/// </summary>
public sealed class GlobalResetTests : IDisposable
{
    /// <summary>
    /// Each assembly is reached through a type it declares, and a static in an assembly not listed
    /// here is not scanned. The Exempt table below starts as a copy of the engine's list; its keys
    /// are written as SettableStatics.NameOf returns them, and its values only record the reason.
    /// </summary>
    private static readonly Assembly[] Ours =
    [
        typeof(EngineSetup).Assembly, typeof(GameController).Assembly, typeof(Zorvex.Script).Assembly,
        typeof(Engine.Raylib.RaylibPlatform).Assembly, typeof(App.Composition).Assembly,
    ];

    /// <summary>The game's static fields the reset leaves alone on purpose (the engine's are listed beside the scan).</summary>
    private static readonly Dictionary<string, string> Exempt = new(SettableStatics.EngineExempt, StringComparer.Ordinal)
    {
        ["HugePowerCache._cache"] = "powers of ten",
        ["HugeNumber.PowersOfThousand"] = "powers of 1000 filled once, never written",
        ["ConfigParser._empties"] = "separator characters, never written",
        ["ConfigParser._emptiesAndColumn"] = "separator characters, never written",
        ["DateTimeJsonConverter.WallFormats"] = "the time formats the reader accepts, never written",
        ["SuperFarmerManager.DefaultDurations"] = "the shipped durations, never written",
        ["KeyMap.All"] = "the window's key table, never written",
        ["MouseButtonHook._sink"] = "the open window's native mouse-button hook, set while a window lives",
        ["OpenGlDepth._unavailable"] = "a fact about the graphics driver, probed once",
        ["OpenGlFlush._unavailable"] = "a fact about the graphics driver, probed once",
        ["NativeLog._installed"] = "the window library's log callback, installed once for the process",
        ["SceneReload._hooked"] = "frame hooks added once",
        ["Config._generation"] = "grows so that requests from before a reset are dropped",
        ["SdkTiming.Generation"] = "grows so that delays from before a reset are dropped",
        ["ScriptContext._defaultUsings"] = "the usings every script starts with, never written",
        ["ExecutionContext.Declarations"] = "grows at every declaration so that remembered variable lookups are dropped",
        ["ScriptContext.UsingsVersion"] = "grows at every change of the using table so that remembered types are dropped",
        ["ScriptContext._cleanupList"] = "emptied by the reset; its elements are the script library's own",
    };

    /// <summary>The script library's own tables and caches: built from types, the same in every test.</summary>
    private static readonly string[] ExemptScriptTypes =
        ["CSharpLexer", "CSharpParser", "MethodDesc", "ScriptHook", "ScriptInvoker", "ScriptTypes", "SmallBoxes", "TypeConversions", "TestObject"];

    /// <summary>
    /// Clears what an earlier test in the process may have left, so the defaults hold from the
    /// first line of each test.
    /// </summary>
    public GlobalResetTests() => GameSetup.Reset();

    /// <summary>
    /// Runs even after a failed assertion, which matters here because the tests stop midway with
    /// odd values still set.
    /// </summary>
    public void Dispose() => GameSetup.Reset();

    [Fact]
    public void Every_static_the_engine_or_the_game_keeps_comes_back_after_the_reset()
    {
        // Leaks receives the reset as a delegate and runs it itself. Exempt skips single fields by
        // name, while IsScriptCache skips all the statics of a listed script type.
        var leaks = SettableStatics.Leaks(Ours, Exempt, GameSetup.Reset, IsScriptCache);
        // The whole list goes into the message, so one run names every leak instead of stopping at
        // the first.
        Assert.True(leaks.Count == 0,
            "Reset these in EngineSetup.Reset or GameSetup.Reset (or exempt them here with the reason):\n" + string.Join("\n", leaks));

        // The exemptions stay true: each still names a field.
        var names = SettableStatics.Fields(Ours).Select(SettableStatics.NameOf).ToHashSet(StringComparer.Ordinal);
        // Renaming or deleting an exempted field fails here until its key follows. That covers the
        // keys copied from the engine's list as well, since they sit in the same dictionary.
        Assert.DoesNotContain(Exempt.Keys, k => !names.Contains(k));
    }

    /// <summary>
    /// The assembly is compared as well as the name, so a game type that happens to share a name
    /// such as SmallBoxes is still scanned.
    /// </summary>
    private static bool IsScriptCache(FieldInfo field) =>
        field.DeclaringType!.Assembly == typeof(Zorvex.Script).Assembly && ExemptScriptTypes.Contains(field.DeclaringType.Name);

    /// <summary>The scan itself: a field it is shown to leave changed is reported, so the test above can fail.</summary>
    [Fact]
    public void The_scan_reports_a_static_the_reset_forgets()
    {
        var field = typeof(Leaky).GetField(nameof(Leaky.Value))!;
        // A nested type is written Outer+Inner without its namespace, so a key in Exempt for such
        // a field needs the same form.
        Assert.Equal("GlobalResetTests+Leaky.Value", SettableStatics.NameOf(field));
        // An empty action plays a reset that forgets the field. Check changes the value from 1 to
        // 8, finds the 8 still there and returns a message; null would mean no leak.
        Assert.Contains("keeps 8", SettableStatics.Check(field, () => { }));
        Assert.Null(SettableStatics.Check(field, () => Leaky.Value = 1));

        var list = typeof(Leaky).GetField("Items", BindingFlags.Static | BindingFlags.NonPublic)!;
        // Items is readonly, yet the scan has to include it, because the contents of a list can
        // change while the reference stays the same.
        Assert.Contains(list, SettableStatics.Fields([typeof(Leaky).Assembly]));
        // For a collection, Check puts in an item and looks at what remains: one after the empty
        // action, none after Clear.
        Assert.Contains("holds 1 items", SettableStatics.Check(list, () => { }));
        Assert.Null(SettableStatics.Check(list, Leaky.Clear));
    }

    /// <summary>
    /// Holds one static of each kind the scan treats differently: a field that can be assigned and
    /// a readonly collection that can only be filled.
    /// </summary>
    private static class Leaky
    {
        public static int Value = 1;
        private static readonly List<string> Items = new();
        public static void Clear() => Items.Clear();
    }

    /// <summary>
    /// Counts the lines heard by the "log listener" row. It is not set back, so that row's reader
    /// logs a line and returns the difference: 1 while the listener is attached, 0 once it is gone.
    /// </summary>
    private static int _heard;

    /// <summary>
    /// A default must have the very type its reader returns, since boxed values are compared: 1f
    /// for the time scale but 1.0 for the gains. Defaults that are worked out, such as the content
    /// root or the device language, are computed when the table is built and not when the row runs.
    /// </summary>
    public static TheoryData<string, Action, Func<object?>, object?> Globals() => new()
    {
        // name, set an odd value, read it back, the default
        { "render fog", () => RenderSettings.Fog = true, () => RenderSettings.Fog, false },
        { "render fog end", () => RenderSettings.FogEnd = 3f, () => RenderSettings.FogEnd, 120f },
        { "render ambient", () => RenderSettings.AmbientColor = Color.red, () => RenderSettings.AmbientColor, new Color(0.55f, 0.58f, 0.65f) },
        { "screen width", () => Screen.Width = 123, () => Screen.Width, 540 },
        { "screen height", () => Screen.Height = 45, () => Screen.Height, 960 },
        { "screen dpi", () => Screen.Dpi = 480f, () => Screen.Dpi, Screen.FallbackDpi },
        { "wall clock", () => WallClock.Source = new ManualClock(new DateTime(2001, 2, 3, 0, 0, 0, DateTimeKind.Utc), TimeSpan.Zero), () => WallClock.Source.GetType(), typeof(SystemClock) },
        { "random seed", () => Rand.Seed(7), () => SameAsSeeded(7), false },
        { "time scale", () => GameTime.TimeScale = 0.1f, () => GameTime.TimeScale, 1f },
        { "fixed step", () => GameTime.FixedDeltaTime = 0.5f, () => GameTime.FixedDeltaTime, 0.02f },
        { "tween ease", () => Tweens.DefaultEase = Ease.InBounce, () => Tweens.DefaultEase, Ease.OutQuad },
        { "tween recycling", () => Tweens.Recycle = false, () => Tweens.Recycle, true },
        { "running tween", () => { float x = 0; Tweens.To(() => x, v => x = v, 1f, 5f); }, () => Tweens.ActiveCount, 0 },
        { "triggers hit", () => Engine.Physics.Physics.QueriesHitTriggers = false, () => Engine.Physics.Physics.QueriesHitTriggers, true },
        { "gravity", () => Engine.Physics.Physics.Gravity = Vector3.zero, () => Engine.Physics.Physics.Gravity, new Vector3(0f, -9.81f, 0f) },
        { "pointer held", () => { SimulatedPointer.Press(new Vector2(5, 5)); Input.Advance(); }, () => Input.GetMouseButton(0), false },
        { "active scene", () => Scene.Active = new Scene("Odd"), () => Scene.Active, null },
        { "content root", () => Resources.Root = Path.GetTempPath(), () => Resources.Root, Resources.FindContentRoot(AppContext.BaseDirectory) },
        { "data folder", () => DataFolder.Path = Path.GetTempPath(), () => DataFolder.Path, DataFolder.DefaultPath() },
        { "log echo", () => Log.EchoToConsole = false, () => Log.EchoToConsole, true },
        { "log listener", () => Log.LineWritten += (_, _) => _heard++, () => { int before = _heard; Log.Info("a line"); return _heard - before; }, 0 },
        { "console command", () => DevConsole.Register(new ConsoleTarget()), () => DevConsole.CommandNames.Contains(nameof(ConsoleTarget.OddCommand)), false },
        { "mixer volume", () => Engine.Audio.AudioMixer.Main.SetFloat("MasterVolume", -40f), () => Engine.Audio.AudioMixer.Main.GetFloat("MasterVolume", out float v) ? v : 0f, 0f },
        { "internet", () => Application.InternetReachable = false, () => Application.InternetReachable, true },
        { "version", () => Application.Version = "9.9", () => Application.Version, "1.0.0" },
        { "gains", () => GameController.GainsMultiplier = 3, () => GameController.GainsMultiplier, 1.0 },
        { "yes text", () => GameManagerBase.STRING_YES = "Oui", () => GameManagerBase.STRING_YES, "Yes" },
        { "device language", () => LocalizationManager.DeviceLanguageQuery = () => "fr_FR", () => LocalizationManager.DeviceLanguageQuery(), LocalizationManager.SystemLanguage() },
        { "config timeout", () => ConfigLoader.DownloadTimeout = TimeSpan.FromMinutes(5), () => ConfigLoader.DownloadTimeout, TimeSpan.FromSeconds(8) },
        { "config alias", () => ReflectionPatcher.AddAlias("odd", "1"), () => ReflectionPatcher.Aliases.Count, 0 },
        { "sdk ad seconds", () => SdkSettings.SimulatedAdSeconds = 99f, () => SdkSettings.SimulatedAdSeconds, 5f },
        { "sdk delay", () => SdkTiming.Delay = _ => Task.FromException(new InvalidOperationException("a delay left behind")), () => SdkTiming.Delay(0).IsFaulted, false },
        { "super farmer durations", () => _ = new SuperFarmerManager([1]), () => string.Join(",", SuperFarmerManager.Durations), "30,90,180,300" },
        { "script using", () => Zorvex.ScriptContext.AddUsing("Odd.Vector3"), () => Zorvex.ScriptContext.ResolveUsing("Vector3"), "SunnyParcels.Engine.Vector3" },
        { "singleton", () => new SceneObject("Odd").AddComponent<TutoManager>(), () => TutoManager.Instance, null },
        { "static event", () => ToolBox.ToolTaken += _ => { }, () => typeof(ToolBox).GetField(nameof(ToolBox.ToolTaken), BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null), null },
    };

    [Theory]
    [MemberData(nameof(Globals))]
    public void A_global_set_to_an_odd_value_is_back_to_its_default_after_the_reset(string name, Action set, Func<object?> read, object? expected)
    {
        // The reset leaves no active scene, and a row such as "singleton" creates a SceneObject,
        // so a scene is supplied before the row's own action.
        Scene.Active ??= new Scene("Test");
        set();
        // Guards the row itself: if the odd value equalled the default, or the action did nothing,
        // the check after the reset would pass without testing anything.
        Assert.NotEqual(expected, read());
        GameSetup.Reset();
        // The message is built whether or not the check passes, so read runs twice after the reset
        // and a reader has to bear repeated calls.
        Assert.True(Equals(expected, read()), $"{name}: {read()} after the reset, {expected} by default");
    }

    private static bool SameAsSeeded(int seed)
    {
        var seeded = new System.Random(seed);
        // Four draws over the full int range are compared with a System.Random of the same seed,
        // since a chance match on all four is next to impossible. It relies on Rand drawing
        // exactly as System.Random does.
        return Enumerable.Range(0, 4).All(_ => Rand.Range(0, int.MaxValue) == seeded.Next(0, int.MaxValue));
    }

    /// <summary>
    /// Register takes an instance and lists its marked methods under their own names, which is why
    /// the row looks for nameof(OddCommand). The body is empty because the command is only looked
    /// up, never run.
    /// </summary>
    private sealed class ConsoleTarget
    {
        [ConsoleCommand]
        public void OddCommand() { }
    }
}
