using Xunit;
using SunnyParcels.Engine;

namespace SunnyParcels.Engine.Tests;

public class ContentAndPrefsTests : EngineFixture
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sp-content-").FullName;

    public sealed class Spinner : Behaviour
    {
        public float Speed;
        public Color Tint;
        public Vector3 Axis;
        public SceneObject? Partner;
        public List<int> Steps = new();
    }

    private string WriteScene(string json)
    {
        string file = Path.Combine(_dir, "scene.json");
        File.WriteAllText(file, json);
        return file;
    }

    [Fact]
    public void Scene_file_sets_fields_and_resolves_references()
    {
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
        Assert.Equal(0.5f, spinner.Tint.g, 2);
        Assert.Same(roots[1], spinner.Partner);
        Assert.Equal(new[] { 1, 2 }, spinner.Steps);
        Assert.Equal(new Vector3(1, 2, 3), roots[0].Transform.Position);
        Assert.Equal(1f, roots[0].Transform.Forward.x, 4);
        Assert.False(roots[1].ActiveSelf);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "scene.json: object /A: component \"NoSuchThing\": unknown type")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Spinner", "Sped": 1 } ] } ] }""", "scene.json: object /A: component Spinner: no field or property \"Sped\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Spinner", "Partner": "/Nowhere" } ] } ] }""", "scene.json: object /A: component Spinner: field \"Partner\": nothing at \"/Nowhere\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Spinner", "Speed": "fast" } ] } ] }""", "scene.json: object /A: component Spinner: field \"Speed\"")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": "Nope" } ] }""", "scene.json: object /A: unknown layer \"Nope\"")]
    public void What_cannot_be_read_is_reported_with_file_object_and_field(string json, string expected)
    {
        ContentLoader.LoadSceneFile(WriteScene(json), Scene);
        Assert.Contains(ContentLoader.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        Assert.NotNull(SceneObject.Find("A")); // the rest of the scene still loads
    }

    [Fact]
    public void Broken_json_is_one_clear_error()
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadSceneFile(WriteScene("{ \"objects\": [ "), Scene));
        Assert.StartsWith("scene.json: not valid JSON", e.Message);
    }

    [Fact]
    public void Preferences_survive_a_restart()
    {
        DataFolder.Path = _dir;
        Prefs.SetInt("runs", 3);
        Prefs.SetString("name", "Rosa");
        Prefs.SetFloat("volume", 0.25f);
        Prefs.Save();
        Prefs.Reload();
        Assert.Equal(3, Prefs.GetInt("runs"));
        Assert.Equal("Rosa", Prefs.GetString("name"));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.False(Prefs.HasKey("missing"));
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json.tmp")));
    }

    [Fact]
    public void A_damaged_preference_file_is_kept_aside_and_the_game_goes_on()
    {
        DataFolder.Path = _dir;
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{ not json");
        Prefs.Reload();
        Assert.Equal(7, Prefs.GetInt("runs", 7));
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.json.bad")));
    }

    [Fact]
    public void Console_parses_arguments_and_forgets_destroyed_objects()
    {
        var target = new SceneObject("Bank").AddComponent<Bank>();
        DevConsole.Register(target);
        Assert.Equal("OK", DevConsole.Execute("AddCoins 5"));
        Assert.Equal("OK", DevConsole.Execute("SetMode Fast"));
        Assert.Equal("OK", DevConsole.Execute("Unlock 1,2,3"));
        Assert.Equal(5, target.Coins);
        Assert.Equal(Mode.Fast, target.Current);
        Assert.Equal(new[] { 1, 2, 3 }, target.Unlocked);
        Assert.StartsWith("Bad arguments", DevConsole.Execute("AddCoins lots"));
        SceneObject.Destroy(target.SceneObject);
        Frames(1);
        Assert.StartsWith("Unknown command", DevConsole.Execute("AddCoins 1"));
    }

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
        Assert.Equal(help, DevConsole.Execute("HELP"));
        Assert.Contains("help", DevConsole.CommandNames);

        SceneObject.Destroy(bank.SceneObject);
        Frames(1);
        Assert.DoesNotContain("AddCoins", DevConsole.Execute("help"));
    }

    public enum Mode { Slow, Fast }

    public sealed class Bank : Behaviour
    {
        public int Coins;
        public Mode Current;
        public int[] Unlocked = [];
        public void AddCoins(int amount) => Coins += amount;
        public void SetMode(Mode mode) => Current = mode;
        public void Unlock(int[] ids) => Unlocked = ids;
        public void Fail() => throw new InvalidOperationException("the bank is closed");
    }
}
