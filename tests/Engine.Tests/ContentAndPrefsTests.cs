/*
 * Covers what the engine reads from and writes to disk, and its developer console. Scene tests
 * write JSON with WriteScene, load it through ContentLoader and inspect the nested component
 * types, which stand for different kinds of content fields; problems are collected in
 * ContentLoader.Errors, while unparsable JSON throws. Preference and log tests work in a temporary
 * folder and reload or reread the files to see what really arrived there. Log settings are static,
 * so tests that change them put them back in finally. Console tests register a Bank and run
 * command lines against it.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class ContentAndPrefsTests : EngineFixture
{
    /// <summary>
    /// A new folder for each test, since xUnit creates the class anew each time; files of one test
    /// are not seen by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sp-content-").FullName;

    /// <summary>
    /// Its open fields cover a number, a colour, a vector, an object reference, a list and a nested
    /// object. Content names the type by its bare class name.
    /// </summary>
    public sealed class Spinner : Behaviour
    {
        [Content]
        public float Speed;
        [Content]
        public Color Tint;
        [Content]
        public Vector3 Axis;
        [Content]
        public SceneObject? Partner;
        [Content]
        public List<int> Steps = new();
        [Content]
        public Gear? Gear;
        /// <summary>Set by the game at run time, never by content.</summary>
        public int Turns;
    }

    /// <summary>A plain record inside a component: its members follow the same contract.</summary>
    public sealed class Gear
    {
        [Content]
        public int Teeth;
        /// <summary>
        /// Carries no Content attribute, so naming it in a scene file is reported and the value
        /// stays 0.
        /// </summary>
        public float Wear;
    }

    /// <summary>A component that cannot work without its references.</summary>
    public sealed class Wheel : Behaviour
    {
        [Content(Required = true)]
        public Transform? Hub;
        /// <summary>
        /// A required list is unset when it is left out, and also when one of its entries leads
        /// nowhere: [".", "/Gone"] is reported although the first entry resolves.
        /// </summary>
        [Content(Required = true)]
        public List<Transform?> Spokes = new();
        [Content]
        public Transform? Cap;
    }

    /// <summary>Holds a reference to one spinner among several.</summary>
    public sealed class Belt : Behaviour
    {
        [Content]
        public Spinner? Driver;
        [Content]
        public List<Spinner?> Driven = new();
    }

    /// <summary>
    /// The file name is fixed because the expected error messages begin with it. A second call
    /// within a test replaces the first scene.
    /// </summary>
    private string WriteScene(string json)
    {
        string file = Path.Combine(_dir, "scene.json");
        File.WriteAllText(file, json);
        return file;
    }

    [Fact]
    public void Scene_file_sets_fields_and_resolves_references()
    {
        // A refers to B, which is declared later, so references can only be resolved once the
        // objects exist. B is inactive and must be found all the same.
        string file = WriteScene("""
            { "objects": [
              { "name": "A", "position": [1, 2, 3], "rotation": [0, 90, 0],
                "components": [ { "type": "Spinner", "Speed": 2.5, "Tint": "#FF8000", "Axis": [0, 1, 0], "Partner": "/B", "Steps": [1, 2] } ] },
              { "name": "B", "active": false }
            ] }
            """);
        var roots = ContentLoader.LoadSceneFile(file, Scene);
        var spinner = roots[0].GetComponent<Spinner>()!;
        Assert.Empty(ContentLoader.Errors);
        Assert.Equal(2.5f, spinner.Speed);
        Assert.Equal(1f, spinner.Tint.r);
        // 0x80 is 128 of 255, about 0.502, hence only two decimals.
        Assert.Equal(0.5f, spinner.Tint.g, 2);
        Assert.Same(roots[1], spinner.Partner);
        Assert.Equal(new[] { 1, 2 }, spinner.Steps);
        Assert.Equal(new Vector3(1, 2, 3), roots[0].Transform.Position);
        // A yaw of 90 degrees turns forward from +z to +x.
        Assert.Equal(1f, roots[0].Transform.Forward.x, 4);
        Assert.False(roots[1].ActiveSelf);
    }

    [Fact]
    public void A_kept_parsed_file_builds_new_objects_each_load_and_is_read_again_once_rewritten()
    {
        // With parsed files kept, loads may share the parsed text but not what is built from it.
        ContentLoader.KeepParsedFiles = true;
        string file = WriteScene("""{ "objects": [ { "name": "A", "components": [ { "type": "Spinner", "Speed": 2, "Steps": [1] } ] } ] }""");
        var first = ContentLoader.LoadSceneFile(file, Scene)[0].GetComponent<Spinner>()!;
        // These changes would show up in the second load if it shared the object or its list with
        // the first.
        first.Speed = 9;
        first.Steps.Add(5);
        var second = ContentLoader.LoadSceneFile(file, Scene)[0].GetComponent<Spinner>()!;
        Assert.NotSame(first, second);
        Assert.Equal(2f, second.Speed);
        Assert.Equal(new[] { 1 }, second.Steps);

        // The new text must win while parsed files are still being kept, so a kept file cannot be
        // used without noticing that the one on disk has changed.
        File.WriteAllText(file, """{ "objects": [ { "name": "A", "components": [ { "type": "Spinner", "Speed": 30 } ] } ] }""");
        var third = ContentLoader.LoadSceneFile(file, Scene)[0].GetComponent<Spinner>()!;
        Assert.Equal(30f, third.Speed);
        Assert.Empty(ContentLoader.Errors);
    }

    [Fact]
    public void Several_components_of_one_type_load_in_order_and_references_pick_them_by_index()
    {
        // ".#1" is the second Spinner on the belt's own object, although the Belt stands between
        // the two in the file and that Spinner comes after it. "/A#2" is the third, and a path
        // without an index gives the first.
        var roots = ContentLoader.LoadSceneFile(WriteScene("""
            { "objects": [
              { "name": "A", "components": [ { "type": "Spinner", "Speed": 1 }, { "type": "Belt", "Driver": ".#1", "Driven": ["/A", "/A#2", "."] },
                                             { "type": "Spinner", "Speed": 2 }, { "type": "Spinner", "Speed": 3 } ] },
              { "name": "B", "components": [ { "type": "Belt", "Driver": "/A#1" } ] }
            ] }
            """), Scene);
        Assert.Empty(ContentLoader.Errors);
        var spinners = roots[0].GetComponents<Spinner>();
        Assert.Equal(new[] { 1f, 2f, 3f }, spinners.Select(x => x.Speed));
        var belt = roots[0].GetComponent<Belt>()!;
        Assert.Same(spinners[1], belt.Driver);
        Assert.Equal(new[] { spinners[0], spinners[2], spinners[0] }, belt.Driven);
        Assert.Same(spinners[1], roots[1].GetComponent<Belt>()!.Driver);

        // A copy keeps them apart: each copied reference leads to the copy's own component of the same place.
        var copy = SceneObject.Instantiate(roots[0]);
        var copied = copy.GetComponents<Spinner>();
        Assert.Equal(new[] { 1f, 2f, 3f }, copied.Select(x => x.Speed));
        // Were the reference copied as it stands, the copy's belt would still be driven by the
        // original's spinner.
        Assert.Same(copied[1], copy.GetComponent<Belt>()!.Driver);
    }

    [Fact]
    public void Entries_on_a_templated_object_patch_its_components_one_for_one_and_add_the_rest()
    {
        // The template's spinners have speeds 5 and 6. The first entry sets only the tint and
        // keeps 5, the second turns 6 into 7, and the third finds no partner and is added with 8.
        var template = SceneObject.CreateTemplate("Mill");
        template.AddComponent<Spinner>().Speed = 5;
        template.AddComponent<Spinner>().Speed = 6;
        ContentLoader.RegisterTemplate("Mill", template);
        var roots = ContentLoader.LoadSceneFile(WriteScene("""
            { "objects": [
              { "name": "A", "template": "Mill", "components": [ { "type": "Spinner", "Tint": "#FF0000" }, { "type": "Spinner", "Speed": 7 }, { "type": "Spinner", "Speed": 8 } ] }
            ] }
            """), Scene);
        Assert.Empty(ContentLoader.Errors);
        var spinners = roots[0].GetComponents<Spinner>();
        Assert.Equal(new[] { 5f, 7f, 8f }, spinners.Select(x => x.Speed));
        Assert.Equal(1f, spinners[0].Tint.r);
        Assert.Equal(6f, template.GetComponents<Spinner>()[1].Speed); // the template itself is untouched
    }

    /// <summary>
    /// Expected texts are beginnings of messages, so the wording after them is free, as with the
    /// reason why "fast" is no number. One scene can give several errors: a path to "/Gone" is
    /// reported as leading nowhere and again as a required field left unset, and the rows check
    /// both.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "scene.json: object /A: component \"NoSuchThing\": unknown type")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Spinner" }, { "type": "Belt", "Driver": ".#1" } ] } ] }""", "scene.json: object /A: component Belt: field \"Driver\": \".\" has 1 Spinner, not one at index 1")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Spinner", "Sped": 1 } ] } ] }""", "scene.json: object /A: component Spinner: no field or property \"Sped\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Spinner", "Partner": "/Nowhere" } ] } ] }""", "scene.json: object /A: component Spinner: field \"Partner\": nothing at \"/Nowhere\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Spinner", "Speed": "fast" } ] } ] }""", "scene.json: object /A: component Spinner: field \"Speed\"")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": "Nope" } ] }""", "scene.json: object /A: unknown layer \"Nope\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Spinner", "Turns": 3 } ] } ] }""", "scene.json: object /A: component Spinner: field \"Turns\" is not open to content")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Spinner", "Gear": { "Teeth": 9, "Wear": 1 } } ] } ] }""", "scene.json: object /A: component Spinner: field \"Gear\": field \"Wear\" is not open to content")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Wheel", "Spokes": ["."] } ] } ] }""", "scene.json: object /A: Wheel.Hub: required field left unset")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Wheel", "Hub": "/Gone", "Spokes": ["."] } ] } ] }""", "scene.json: object /A: Wheel.Hub: required field left unset")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Wheel", "Hub": "." } ] } ] }""", "scene.json: object /A: Wheel.Spokes: required field left unset")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Wheel", "Hub": ".", "Spokes": [".", "/Gone"] } ] } ] }""", "scene.json: object /A: Wheel.Spokes: required field left unset")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "active": false, "components": [ { "type": "Wheel" } ] } ] } ] }""", "scene.json: object /A/B: Wheel.Hub: required field left unset")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Wheel", "Hub": ".", "Spokes": [".", "/Gone"] } ] } ] }""", "scene.json: object /A: component Wheel: field \"Spokes\"[1]: nothing at \"/Gone\"")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Spinner", "Partner": "Nope" } ] } ] } ] }""", "scene.json: object /A/B: component Spinner: field \"Partner\": nothing at \"Nope\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Spinner", "Speed": 1 }, { "type": "Wheel", "Hub": ".", "Spokes": ["."], "Speed": 1 } ] } ] }""", "scene.json: object /A: component Wheel: no field or property \"Speed\"")]
    public void What_cannot_be_read_is_reported_with_file_object_and_field(string json, string expected)
    {
        ContentLoader.LoadSceneFile(WriteScene(json), Scene);
        // Searches the whole list, because the expected message need not be the first or the only
        // one.
        Assert.Contains(ContentLoader.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        Assert.NotNull(SceneObject.Find("A")); // the rest of the scene still loads
    }

    [Fact]
    public void Members_not_open_to_content_keep_their_values_and_the_rest_of_the_component_loads()
    {
        // The closed members come before the open ones, in the component and in its Gear, so the
        // test also shows that a refused member does not stop the reading of those after it.
        var roots = ContentLoader.LoadSceneFile(WriteScene("""
            { "objects": [ { "name": "A", "components": [ { "type": "Spinner", "Turns": 3, "Speed": 2, "Gear": { "Wear": 0.5, "Teeth": 12 } } ] } ] }
            """), Scene);
        var spinner = roots[0].GetComponent<Spinner>()!;
        Assert.Equal(0, spinner.Turns);
        Assert.Equal(2f, spinner.Speed);
        Assert.Equal(12, spinner.Gear!.Teeth);
        Assert.Equal(0f, spinner.Gear.Wear);
    }

    [Fact]
    public void A_component_with_its_required_references_set_loads_without_errors()
    {
        // "Hub" without a slash is looked up from the object itself and finds its child; "." is
        // the object's own Transform.
        var roots = ContentLoader.LoadSceneFile(WriteScene("""
            { "objects": [ { "name": "A", "components": [ { "type": "Wheel", "Hub": "Hub", "Spokes": ["Hub", "."] } ], "children": [ { "name": "Hub" } ] } ] }
            """), Scene);
        Assert.Empty(ContentLoader.Errors);
        Assert.Empty(ContentLoader.UnsetRequired(roots));
        Assert.Null(roots[0].GetComponent<Wheel>()!.Cap); // optional references may stay unset
    }

    [Fact]
    public void Broken_json_is_one_clear_error()
    {
        // Without a parsed document there is nothing to load in part, so this throws instead of
        // adding to Errors.
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadSceneFile(WriteScene("{ \"objects\": [ "), Scene));
        Assert.StartsWith("scene.json: not valid JSON", e.Message);
    }

    [Fact]
    public void Broken_json_says_at_which_line_and_position_and_the_next_file_loads()
    {
        // The comma after the second line is missing, so the parser trips over the next brace:
        // third line, third character, both counted from 1.
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadSceneFile(WriteScene("{ \"objects\": [\n  { \"name\": \"A\" }\n  { \"name\": \"B\" } ] }"), Scene));
        Assert.Equal("scene.json: not valid JSON ('{' where a ',' or ']' should follow a value, at line 3, position 3)", e.Message);
        // The failed load leaves nothing behind that disturbs this one. A comma after the last
        // element and a comment are accepted.
        Assert.Single(ContentLoader.LoadSceneFile(WriteScene("{ \"objects\": [ { \"name\": \"A\" }, ] } // a comment"), Scene));
    }

    [Fact]
    public void Preferences_survive_a_restart()
    {
        DataFolder.Path = _dir;
        Prefs.SetInt("runs", 3);
        Prefs.SetString("name", "Rosa");
        Prefs.SetFloat("volume", 0.25f);
        Prefs.Save();
        // Reload replaces the values in memory with those on disk, so the checks below read the
        // saved file and not what was just set.
        Prefs.Reload();
        Assert.Equal(3, Prefs.GetInt("runs"));
        Assert.Equal("Rosa", Prefs.GetString("name"));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.False(Prefs.HasKey("missing"));
        // No temporary file may be left beside the preferences after a save.
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json.tmp")));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("5")]
    [InlineData("\"runs\"")]
    [InlineData("null")]
    // Text that cannot be written back (a lone half of a surrogate pair) or a key twice would fail every save.
    [InlineData("{\"rurovazedoz.gdpr.consent\": 1, \"name\": \"\\ud800\"}")]
    [InlineData("{\"\\udc00\": 1}")]
    [InlineData("{\"runs\": 3, \"runs\": 4}")]
    public void A_damaged_preference_file_is_kept_aside_and_the_game_goes_on(string content)
    {
        DataFolder.Path = _dir;
        var lines = new List<string>();
        void OnLine(Log.Level level, string text) => lines.Add(text);
        // Subscribed before Reload, since the warning about the damaged file is written during it.
        Log.LineWritten += OnLine;
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), content);
        try
        {
            Prefs.Reload();
            // The fallback of 7 appears in none of the samples, so a file that was half read would
            // be noticed: the one with "runs" given as 3 and 4 must yield neither.
            Assert.Equal(7, Prefs.GetInt("runs", 7));
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
        Assert.Equal(content, File.ReadAllText(Path.Combine(_dir, "prefs.json.bad")));
        Assert.Contains(lines, line => line.StartsWith("Preferences in " + Path.Combine(_dir, "prefs.json") + " could not be read", StringComparison.Ordinal));

        // The next save writes sound preferences; the damaged text stays aside.
        Prefs.SetInt("runs", 1);
        Prefs.Save();
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("runs"));
        // The second reload reads a sound file, so the text set aside earlier is not overwritten.
        Assert.Equal(content, File.ReadAllText(Path.Combine(_dir, "prefs.json.bad")));
    }

    [Fact]
    public void A_lone_half_of_a_surrogate_pair_set_in_play_is_written_as_the_replacement_character()
    {
        DataFolder.Path = _dir;
        // Reads from the folder just set, so values held in memory from before do not end up in
        // this save.
        Prefs.Reload();
        Prefs.SetInt("rurovazedoz.gdpr.consent", 1);
        Prefs.SetString("name", "farm \ud800");
        // Keys are treated like values: this one can be found under the replacement character
        // after the reload.
        Prefs.SetString("\udfff", "x");
        Prefs.SetString("town", "Café 🌻");

        Prefs.Save();
        Prefs.Reload();

        Assert.Equal(1, Prefs.GetInt("rurovazedoz.gdpr.consent"));
        Assert.Equal("Café 🌻", Prefs.GetString("town"));
        Assert.Equal("farm \uFFFD", Prefs.GetString("name"));
        Assert.Equal("x", Prefs.GetString("\uFFFD"));
        // Had the saved file been unreadable, the reload would have moved it aside. Its absence
        // shows that the save produced text that can be read back.
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json.bad")));
    }

    /// <summary>
    /// Stands for a console whose output has nowhere to go. The string and buffer overloads of
    /// TextWriter end in Write(char), so overriding that one and WriteLine makes them fail too.
    /// </summary>
    private sealed class FullWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void Logging_never_throws_when_stderr_or_the_log_file_cannot_be_written()
    {
        string logFile = Path.Combine(_dir, "game.log");
        // /dev/full is a Linux device that can be opened but refuses writes for lack of space, so
        // the log file fails on writing and not on opening.
        File.CreateSymbolicLink(logFile, "/dev/full");
        var lines = new List<string>();
        void OnLine(Log.Level level, string text) => lines.Add(text);
        TextWriter previousError = Console.Error;
        bool previousEcho = Log.EchoToConsole;
        Log.LineWritten += OnLine;
        Console.SetError(new FullWriter());
        Log.EchoToConsole = true;
        try
        {
            Log.AttachFile(logFile);
            Log.Info("first line");
            Log.Warning("second line");
            // Added after OnLine, so OnLine has its turn before the exception. No assertion is
            // needed for the exception itself: if Log let it out, the test would fail here.
            Log.LineWritten += Throwing;
            Log.Error("third line");
            Log.LineWritten -= Throwing;
        }
        finally
        {
            Log.DetachFile();
            Log.LineWritten -= OnLine;
            Console.SetError(previousError);
            Log.EchoToConsole = previousEcho;
        }
        // Every listener still got every line, in order.
        Assert.Equal(["first line", "second line", "third line"], lines);

        static void Throwing(Log.Level level, string text) => throw new InvalidOperationException("listener");
    }

    [Fact]
    public void The_log_file_is_kept_under_its_size_with_the_previous_one_beside_it()
    {
        string logFile = Path.Combine(_dir, "game.log");
        string kept = Log.RotatedPath(logFile);
        bool previousEcho = Log.EchoToConsole;
        Log.EchoToConsole = false;
        // an earlier run left a file over the size: it is set aside before the first line
        File.WriteAllText(logFile, new string('o', 3000) + "\n");
        File.WriteAllText(kept, "the run before\n");
        try
        {
            // The limit must be set before AttachFile, which checks the size of an existing file
            // when it opens it.
            Log.MaxFileBytes = 1000;
            Log.AttachFile(logFile);
            // 3000 letters and a newline: the oversized file has taken the place of the older kept
            // one.
            Assert.Equal(3001, new FileInfo(kept).Length);
            // A line takes at least 50 bytes, so a hundred of them pass the limit of 1000 several
            // times and force repeated rotation.
            for (int i = 0; i < 100; i++) Log.Info($"line {i:D3} " + new string('x', 40));
            Assert.InRange(new FileInfo(logFile).Length, 1, 1000);
            Assert.InRange(new FileInfo(kept).Length, 900, 1000);
            // the newest lines, in order, across the two files; nothing else is left
            string[] lines = File.ReadAllLines(kept).Concat(File.ReadAllLines(logFile)).ToArray();
            Assert.EndsWith("line 099 " + new string('x', 40), lines[^1]);
            // The number is padded to three digits, so text order equals number order. Running
            // over both files, the check also covers the step from the kept file to the current
            // one.
            for (int i = 1; i < lines.Length; i++) Assert.True(string.CompareOrdinal(lines[i - 1], lines[i]) < 0, lines[i]);
            Assert.Equal(["game.log", "game.log.1"], Directory.GetFiles(_dir, "game.log*").Select(Path.GetFileName).Order());

            // a rotation that cannot keep the old file starts the file again, still under the size
            Log.DetachFile();
            File.Delete(kept);
            Directory.CreateDirectory(kept);
            // A directory that is not empty cannot simply be replaced by a file, so setting the
            // old log aside must fail.
            File.WriteAllText(Path.Combine(kept, "in the way"), "");
            Log.AttachFile(logFile);
            for (int i = 0; i < 100; i++) Log.Info($"again {i:D3} " + new string('y', 40));
            Assert.InRange(new FileInfo(logFile).Length, 1, 1000);
            Assert.EndsWith("again 099 " + new string('y', 40), File.ReadAllLines(logFile)[^1]);
        }
        finally
        {
            Log.DetachFile();
            // The limit is static and would otherwise stay at 1000 bytes for later tests.
            Log.MaxFileBytes = Log.DefaultMaxFileBytes;
            Log.EchoToConsole = previousEcho;
        }
    }

    [Fact]
    public void Text_the_log_cannot_encode_is_replaced()
    {
        string logFile = Path.Combine(_dir, "game.log");
        var echoed = new StringWriter();
        TextWriter previousError = Console.Error;
        bool previousEcho = Log.EchoToConsole;
        var lines = new List<string>();
        void OnLine(Log.Level level, string text) => lines.Add(text);
        Log.LineWritten += OnLine;
        Console.SetError(echoed);
        Log.EchoToConsole = true;
        try
        {
            Log.AttachFile(logFile);
            // Has a lone high half, a lone low half, a whole pair that must survive, and a high
            // half at the very end, which must not wait for a partner from the next line.
            Log.Info("lone \ud800 high, lone \udc00 low, pair \ud83c\udf3b, end \ud800");
            Log.Info("next line");
        }
        finally
        {
            Log.DetachFile();
            Log.LineWritten -= OnLine;
            Console.SetError(previousError);
            Log.EchoToConsole = previousEcho;
        }
        const string expected = "lone \ufffd high, lone \ufffd low, pair \ud83c\udf3b, end \ufffd";
        // The log file must match exactly, newlines included, while the console output only has to
        // contain the text. Listeners receive the replaced text too, not the raw one.
        Assert.Equal(expected + "\nnext line\n", File.ReadAllText(logFile, System.Text.Encoding.UTF8));
        Assert.Contains(expected, echoed.ToString());
        Assert.Equal([expected, "next line"], lines);
    }

    [Fact]
    public void Console_parses_arguments_and_forgets_destroyed_objects()
    {
        var target = new SceneObject("Bank").AddComponent<Bank>();
        DevConsole.Register(target);
        // A command without a return value answers "OK"; one that returns text, like Describe,
        // answers with that text.
        Assert.Equal("OK", DevConsole.Execute("AddCoins 5"));
        Assert.Equal("OK", DevConsole.Execute("SetMode Fast"));
        // Commas separate the elements of one array argument, while spaces separate arguments.
        Assert.Equal("OK", DevConsole.Execute("Unlock 1,2,3"));
        Assert.Equal(5, target.Coins);
        Assert.Equal(Mode.Fast, target.Current);
        Assert.Equal(new[] { 1, 2, 3 }, target.Unlocked);
        Assert.StartsWith("Bad arguments", DevConsole.Execute("AddCoins lots"));
        // Only marked methods are commands: an unmarked public method, or an unmarked overload of a command, is not.
        Assert.StartsWith("Unknown command", DevConsole.Execute("Reset"));
        Assert.False(DevConsole.Has("Reset"));
        // Without an argument this still runs the marked overload, through its default; the
        // unmarked Load() would have stored "the own file".
        Assert.Equal("OK", DevConsole.Execute("Load"));
        Assert.Equal("from \"\"", target.Loaded);
        Assert.Equal("OK", DevConsole.Execute("Load other.json"));
        Assert.Equal("from \"other.json\"", target.Loaded);
        // An overridden command runs once, in its derived form.
        Assert.Equal("derived 2", DevConsole.Execute("Describe 2"));
        SceneObject.Destroy(target.SceneObject);
        // Destroy takes effect with the next frame; after that the console no longer offers the
        // object's commands.
        Frames(1);
        Assert.StartsWith("Unknown command", DevConsole.Execute("AddCoins 1"));
    }

    /// <summary>
    /// An empty line and help count as success. Failure means an unknown name, an argument that
    /// does not parse, too many arguments, or a command that throws; the exception from Fail stays
    /// inside the console.
    /// </summary>
    [Theory]
    [InlineData("AddCoins 5", true)]
    [InlineData("", true)]
    [InlineData("help", true)]
    [InlineData("NoSuchCommand", false)]
    [InlineData("AddCoins lots", false)]
    [InlineData("AddCoins 1 2", false)]
    [InlineData("Fail", false)]
    public void Console_tells_whether_a_command_ran(string line, bool expected)
    {
        DevConsole.Register(new SceneObject("Bank").AddComponent<Bank>());
        DevConsole.Execute(line, out bool succeeded);
        Assert.Equal(expected, succeeded);
    }

    [Fact]
    public void Console_help_lists_every_live_command_with_its_arguments()
    {
        var bank = new SceneObject("Bank").AddComponent<Bank>();
        DevConsole.Register(bank);
        string help = DevConsole.Execute("help");
        foreach (var expected in new[] { "AddCoins <amount>", "SetMode <mode>", "Unlock <ids>", "Fail" })
            Assert.Contains(expected, help);
        // Command lookup ignores case, at least for help, which is itself listed in CommandNames
        // without being registered by an object.
        Assert.Equal(help, DevConsole.Execute("HELP"));
        Assert.Contains("help", DevConsole.CommandNames);

        SceneObject.Destroy(bank.SceneObject);
        Frames(1);
        Assert.DoesNotContain("AddCoins", DevConsole.Execute("help"));
    }

    public enum Mode { Slow, Fast }

    public class BankBase : Behaviour
    {
        /// <summary>
        /// Only the base method carries the attribute. The override in Bank has none and must still
        /// be found, once, and run in its derived form.
        /// </summary>
        [ConsoleCommand]
        public virtual string Describe(int n) => "base " + n;
    }

    public sealed class Bank : BankBase
    {
        public int Coins;
        public Mode Current;
        public int[] Unlocked = [];
        public string Loaded = "";
        [ConsoleCommand]
        public void AddCoins(int amount) => Coins += amount;
        [ConsoleCommand]
        public void SetMode(Mode mode) => Current = mode;
        [ConsoleCommand]
        public void Unlock(int[] ids) => Unlocked = ids;
        /// <summary>
        /// Public but unmarked, so the console must not reach it.
        /// </summary>
        public void Reset() => Coins = 0;
        public void Load() => Loaded = "the own file";
        [ConsoleCommand]
        public void Load([ConsoleDefault("")] string name) => Loaded = $"from \"{name}\"";
        public override string Describe(int n) => "derived " + n;
        [ConsoleCommand]
        public void Fail() => throw new InvalidOperationException("the bank is closed");
    }
}
