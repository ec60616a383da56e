/*
 * Exercises the colour panel on two materials whose colours are known exactly, bound to it as
 * "Barn" and "Ground". Tests go through the panel's methods, its buttons or the picker, then
 * compare the materials, the button tints and the preset files. A colour is addressed by binding
 * name and by index into that binding's list of shader properties, and choosing a binding has to
 * come before choosing an index or changing a colour. Presets are written below the rig's own data
 * folder, and the log kept there shows which input was refused.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The colour panel: bindings, swatches, the picker, and presets in the data folder.</summary>
public sealed class ColorPanelTests : IDisposable
{
    private readonly CaptureRigFixture _rig = new();
    private readonly Material _barn = new() { Name = "Barn" };
    private readonly Material _ground = new() { Name = "Ground" };

    /// <summary>
    /// Runs after the field initializers, so the rig and its panel already exist here. The order of
    /// each Colors list fixes the indexes used below: for Barn 0 is red, 1 the blue roof and 2 the
    /// emission, for Ground 0 is green and 1 the edge.
    /// </summary>
    public ColorPanelTests()
    {
        _barn.SetColor("_Color", Color.red);
        _barn.SetColor("_RoofColor", new Color(0, 0, 1, 1));
        // Half alpha is there for the preset text: 0.5 x 255 = 127.5 is written as 80 in
        // hexadecimal.
        _barn.SetColor("_EmissionColor", new Color(0, 0, 0, 0.5f));
        _ground.SetColor("_Color", Color.green);
        _ground.SetColor("_EdgeColor", new Color(0.2f, 0.4f, 0.6f, 1f));
        Panel.Bindings =
        [
            new ColorPickerBinding { Name = "Barn", Mat = _barn, Colors = ["_Color", "_RoofColor", "_EmissionColor"] },
            new ColorPickerBinding { Name = "Ground", Mat = _ground, Colors = ["_Color", "_EdgeColor"] },
        ];
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looks the panel up on each use and fails with a clear message if there is none, instead of a
    /// null reference somewhere in a test.
    /// </summary>
    private static ColorPickerScript Panel => ColorPickerScript.Instance ?? throw new InvalidOperationException("No colour panel");

    private static readonly Color Violet = new(0.5f, 0f, 1f, 1f);

    private string Preset(string name) => Path.Combine(_rig.Folder.Path, ColorPickerScript.PresetFolder, name);

    /// <summary>
    /// The folder is created first because writing a file does not create missing directories, and
    /// no preset may have been saved yet.
    /// </summary>
    private void WritePreset(string name, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Preset(name))!);
        File.WriteAllText(Preset(name), content);
    }

    /// <summary>
    /// Presets live in their own folder, so a caption equal to a game file's name cannot reach that
    /// file. The extension is added even where the caption already has it: "save.json" is stored as
    /// "save.json.json".
    /// </summary>
    [Theory]
    [InlineData("save")]
    [InlineData("prefs")]
    [InlineData("local-settings")]
    [InlineData("save.json")]
    public void A_preset_named_as_a_file_of_the_game_leaves_that_file_alone(string caption)
    {
        string own = _rig.Folder.File(caption.EndsWith(".json", StringComparison.Ordinal) ? caption : caption + ".json");
        const string precious = "{\"precious\":true}";
        File.WriteAllText(own, precious);

        Panel.PresetsDropdown!.Text = caption;
        Panel.OnSaveClicked();
        // Without its extension the caption "save.json" asks for "save.json", the very name of the
        // game's file. If loading looked in the data folder itself, it would find the object there
        // and log that it is no preset.
        Panel.PresetsDropdown.Text = caption.Replace(".json", "", StringComparison.Ordinal);
        Panel.OnLoadClicked();

        Assert.Equal(precious, File.ReadAllText(own));
        Assert.True(File.Exists(Preset(caption + ".json")));
        Assert.False(_rig.Folder.Logged("is not a colour preset"));
    }

    [Fact]
    public void A_preset_lists_every_colour_bindings_first_then_indexes_as_upper_case_rgba()
    {
        Assert.True(Panel.Save("look.json"));
        string text = File.ReadAllText(Preset("look.json"));
        // Compares the whole text, which pins down order, spacing and property names alike. The
        // edge colour 0.2, 0.4, 0.6 becomes 51, 102, 153, that is 336699.
        Assert.Equal(
            "[{\"Name\":\"Barn\",\"ColorIndex\":0,\"Color\":\"#FF0000FF\"}," +
            "{\"Name\":\"Barn\",\"ColorIndex\":1,\"Color\":\"#0000FFFF\"}," +
            "{\"Name\":\"Barn\",\"ColorIndex\":2,\"Color\":\"#00000080\"}," +
            "{\"Name\":\"Ground\",\"ColorIndex\":0,\"Color\":\"#00FF00FF\"}," +
            "{\"Name\":\"Ground\",\"ColorIndex\":1,\"Color\":\"#336699FF\"}]", text);
    }

    [Fact]
    public void Loading_a_preset_brings_back_the_saved_colours_and_leaves_the_swatch_tints()
    {
        Panel.PresetsDropdown!.Text = "evening";
        Panel.OnSaveClicked();
        Assert.True(File.Exists(Preset("evening.json")));
        Panel.OpenUAConsole();
        // The binding comes first and the index second, so that the change goes to Ground's edge
        // colour.
        Panel.SetCurrentColorBinding("Ground");
        Panel.SetCurrentColorIndex(1);
        Panel.UAChangeColor(Violet);
        Assert.Equal(Violet, _ground.GetColor("_EdgeColor"));
        Assert.Equal(Violet, Panel.ColorIndexChosers[1].BG!.Color);

        Panel.OnLoadClicked();
        // Compared as hexadecimal text because the colour was stored with eight bits a channel and
        // may come back slightly off as a float.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f).ToHtmlRGBA(), _ground.GetColor("_EdgeColor").ToHtmlRGBA());
        // Loading writes to the materials only, so the swatch still shows the violet picked
        // before.
        Assert.Equal(Violet, Panel.ColorIndexChosers[1].BG!.Color);
    }

    /// <summary>
    /// An empty content stands for no file at all. The other two are JSON that breaks off and valid
    /// JSON that is an object where a list is needed.
    /// </summary>
    public static TheoryData<string, string> UnusablePresets => new()
    {
        { "missing", "" },
        { "broken", "[{\"Name\":\"Barn\",\"ColorIndex\":0," },
        { "not a list", "{\"Name\":\"Barn\"}" },
    };

    [Theory]
    [MemberData(nameof(UnusablePresets))]
    public void A_preset_that_is_missing_or_broken_changes_nothing_and_a_broken_one_is_logged(string name, string content)
    {
        if (content != "") WritePreset(name + ".json", content);
        Panel.PresetsDropdown!.Text = name;
        Panel.OnLoadClicked();
        Assert.Equal(Color.red, _barn.GetColor("_Color"));
        // A missing preset is silent and an unreadable one is logged, so the expected log follows
        // from whether a file was written.
        Assert.Equal(content != "", _rig.Folder.Logged("is not a colour preset"));
    }

    /// <summary>
    /// The three unusable entries come before the good one, which shows that a bad entry is passed
    /// over and does not end the load. Barn has three colours, so index 7 is out of range.
    /// </summary>
    [Fact]
    public void Entries_of_unknown_bindings_indexes_or_colour_texts_are_skipped()
    {
        WritePreset("odd.json",
            "[{\"Name\":\"Silo\",\"ColorIndex\":0,\"Color\":\"#123456FF\"}," +
            "{\"Name\":\"Barn\",\"ColorIndex\":7,\"Color\":\"#123456FF\"}," +
            "{\"Name\":\"Barn\",\"ColorIndex\":0,\"Color\":\"reddish\"}," +
            "{\"Name\":\"Barn\",\"ColorIndex\":1,\"Color\":\"#FFFFFFFF\"}]");
        Assert.True(Panel.Load("odd.json"));
        Assert.Equal(Color.red, _barn.GetColor("_Color"));
        Assert.Equal(Color.white, _barn.GetColor("_RoofColor"));
        Assert.True(_rig.Folder.Logged("\"reddish\" is not a colour"));
    }

    /// <summary>
    /// Covers a parent path, a subfolder, a rooted path and an empty name. Saving and loading must
    /// both report failure, with nothing written.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("sub/inner.json")]
    [InlineData("/tmp/rooted.json")]
    [InlineData("")]
    public void A_preset_name_that_could_leave_the_data_folder_is_refused(string name)
    {
        // Next to the data folder, where "../outside.json" would land if it were resolved from
        // there. The empty data folder is checked as well, for a name that resolves inside it.
        string outside = Path.Combine(Path.GetDirectoryName(_rig.Folder.Path)!, "outside.json");
        Assert.False(Panel.Save(name));
        Assert.False(Panel.Load(name));
        Assert.False(File.Exists(outside));
        Assert.Empty(_rig.Folder.Files());
        Assert.True(_rig.Folder.Logged("is not a plain file name"));
        Assert.Equal(Color.red, _barn.GetColor("_Color"));
    }

    [Fact]
    public void Unknown_bindings_and_indexes_read_white_and_are_not_written()
    {
        Assert.Equal(Color.red, Panel.GetColorByName("Barn", 0));
        // Binding names are matched with regard to case, so "barn" is unknown and reads white like
        // an index outside the list.
        Assert.Equal(Color.white, Panel.GetColorByName("barn", 0));
        Assert.Equal(Color.white, Panel.GetColorByName("Barn", 3));
        Assert.Equal(Color.white, Panel.GetColorByName("Barn", -1));
        Panel.SetColorByName("Barn", 3, Violet);
        Panel.SetColorByName("Silo", 0, Violet);
        // A write to an unknown index must not add a colour to the material: the three set at the
        // start remain.
        Assert.Equal(3, _barn.Colors.Count);
        Assert.Equal(1, Panel.GetBindingIndexByName("Ground"));
        Assert.Equal(-1, Panel.GetBindingIndexByName("Silo"));
    }

    [Fact]
    public void Opening_twice_keeps_one_button_per_binding_and_colour_0_tints_the_new_binding_button()
    {
        Panel.OpenUAConsole();
        // The second opening must replace or reuse the buttons, otherwise four would stand in the
        // bar for two bindings.
        Panel.OpenUAConsole();
        _rig.Frame();
        Assert.Equal(2, Panel.LeftBarRoot!.ChildCount);
        Assert.Equal(2, Panel.BindingChosers.Count);
        Assert.Equal("Barn", Panel.BindingChosers[0].Text!.Content);
        Assert.Equal(Color.red, Panel.BindingChosers[0].BG!.Color);
        Assert.True(Panel.UAColorPickerRoot!.ActiveSelf);

        // Choosing the binding by its button builds one swatch per colour, labelled by index.
        Panel.BindingChosers[0].GetComponent<Button>()!.Click();
        Assert.Equal(3, Panel.ColorIndexChosersRoot!.ChildCount);
        Assert.Equal(["0", "1", "2"], Panel.ColorIndexChosers.Select(c => c.Text!.Content));

        // Choosing a binding selects index 0, so this colour reaches the material, swatch 0 and
        // the binding's button, which shows colour 0.
        Panel.UAChangeColor(Violet);
        Assert.Equal(Violet, _barn.GetColor("_Color"));
        Assert.Equal(Violet, Panel.BindingChosers[0].BG!.Color);
        Assert.Equal(Violet, Panel.ColorIndexChosers[0].BG!.Color);

        Panel.ColorIndexChosers[1].GetComponent<Button>()!.Click();
        Assert.Equal(1, Panel.CurrentColorIndex);
        Panel.UAChangeColor(Color.yellow);
        Assert.Equal(Color.yellow, _barn.GetColor("_RoofColor"));
        // Index 1 was changed, so the binding's button keeps the violet of colour 0.
        Assert.Equal(Violet, Panel.BindingChosers[0].BG!.Color);

        Panel.OnCloseClicked();
        Assert.False(Panel.UAColorPickerRoot.ActiveSelf);
        // Closing only hides the panel: the chosen binding and index are kept.
        Assert.Equal(("Barn", 1), (Panel.CurrentBinding, Panel.CurrentColorIndex));
    }

    [Fact]
    public void Moving_a_picker_bar_recolours_the_material_and_without_a_binding_nothing()
    {
        var picker = Panel.ColorPicker!;
        // No binding has been chosen yet, so moving the bar has no colour to write to.
        picker.SetChannel(0, 0.5f);
        Assert.Equal(Color.red, _barn.GetColor("_Color"));

        Panel.OpenUAConsole();
        Panel.SetCurrentColorBinding("Ground");
        // Choosing Ground loads its green into the picker: 120 of 360 degrees is a hue of one
        // third.
        Assert.Equal(1f / 3f, picker.H, 3);
        picker.SetChannel(0, 0f); // hue 0 at full saturation and value: red
        Assert.Equal(Color.red.ToHtmlRGBA(), _ground.GetColor("_Color").ToHtmlRGBA());
        // Channel 2 is the value: half of full red is 127.5, rounded to 128, or 80 in hexadecimal.
        picker.SetChannel(2, 0.5f);
        Assert.Equal("800000FF", _ground.GetColor("_Color").ToHtmlRGBA());
    }

    [Fact]
    public void The_console_command_opens_the_panel()
    {
        Assert.False(Panel.UAColorPickerRoot!.ActiveSelf);
        Assert.Contains("OK", DevConsole.Execute("OpenUAConsole"));
        Assert.True(Panel.UAColorPickerRoot.ActiveSelf);
    }
}
