/*
 * Checks the content builder from two sides: the JSON it generates must equal the committed files,
 * and content that could not be loaded as meant must raise ContentBuildException. Small trees are
 * put together with the O and C helpers from Make, linked with Ref and handed to ContentWriter.
 * The refusals are a table of delayed builds that one theory looks up by name, and the last test
 * pins down how references are spelled.
 */
using SunnyParcels.ContentBuilder;
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;
using static SunnyParcels.ContentBuilder.Make;

namespace SunnyParcels.Game.Tests;

/// <summary>The content builder: its output is what is committed, and content it cannot stand behind fails the build.</summary>
public class ContentBuilderTests
{
    [Fact]
    public void Committed_content_is_what_the_builder_writes()
    {
        string root = StartupHarness.RepositoryContent();
        // A file is stale if it is missing or differs in a single character. The existence test
        // comes first because ReadAllText throws on a missing file.
        var stale = ContentFiles.Json()
            .Where(f => !File.Exists(Path.Combine(root, f.Path)) || File.ReadAllText(Path.Combine(root, f.Path)) != f.Text())
            .Select(f => f.Path).ToList();
        // All stale paths go into one message, so a single run shows everything that has to be
        // regenerated.
        Assert.True(stale.Count == 0, "Regenerate with scripts/build-content.sh: " + string.Join(", ", stale));
    }

    /// <summary>
    /// The builds are delegates because they throw: run directly in this initializer, they would
    /// break the whole class instead of one case. Each message is a fragment of the expected error.
    /// </summary>
    private static readonly Dictionary<string, (Action Build, string Message)> Refusals = new()
    {
        ["a member not open to content"] = (() => C<PlayerController>().Set(p => p.ClampPlayerY, false), "PlayerController.ClampPlayerY is not open to content"),
        ["a reference given as a value"] = (() => C<CustomButton>().Set(b => b.ButtonImage, null), "CustomButton.ButtonImage is a reference"),
        ["a target without the member's component"] = (() =>
        {
            var plain = O("Plain");
            Write(O("Root", C<CustomButton>().Ref(b => b.ButtonImage, plain), plain));
        }, "/Root/Plain has no Image"),
        ["an object of another file"] = (() =>
        {
            // This object does have the Image that ButtonImage needs, so being outside the written
            // tree is the one reason left for the refusal.
            var elsewhere = O("Elsewhere", C<Image>());
            Write(O("Root", C<CustomButton>().Ref(b => b.ButtonImage, elsewhere)));
        }, "/Elsewhere is not in this file"),
        ["a path the loader would take to a namesake"] = (() =>
        {
            // Two children of Root are called Label and the button means the second. A path holds
            // just names, so "Label" would lead to the first one and the reference would silently
            // change its target.
            var second = O("Label", C<Text>());
            var root = O("Root", O("Label", C<Text>()), second);
            root.Add(C<CustomButton>().Ref(b => b.LabelText, second));
            Write(root);
        }, "\"Label\" leads to /Root/Label"),
        ["a component of another object"] = (() =>
        {
            // The target has an Image of its own, but the third argument of Ref asks for this one,
            // which was never added to it.
            var stray = C<Image>();
            var target = O("Target", C<Image>());
            Write(O("Root", C<CustomButton>().Ref(b => b.ButtonImage, target, stray), target));
        }, "the Image referred to is not a component of /Root/Target"),
        ["one of several components on an object made from a template"] = (() =>
        {
            // The part itself lists a single FXTrigger, yet asking for that particular one is
            // refused because the object is made from a template.
            var second = C<FXTrigger>();
            var farmer = new Part("Farmer") { Template = CharacterContent.Farmer };
            farmer.Add(second);
            Write(O("Root", C<AnimatorCallingMethods>().Ref(a => a.Target, farmer, second), farmer));
        }, "/Root/Farmer is made from template Farmer"),
        ["a template without the member's component"] = (() =>
            Write(O("Root", C<Merchand>().Template(m => m.CoinDrop, FarmScene.FieldCell))), "template FieldCell has no CoinDrop"),
    };

    public static TheoryData<string> RefusalCases() => new(Refusals.Keys);

    [Theory]
    [MemberData(nameof(RefusalCases))]
    public void Content_the_loader_could_not_honour_fails_the_build(string name)
    {
        var (build, message) = Refusals[name];
        // Throws demands exactly ContentBuildException, so an accidental null reference while
        // building does not pass as a refusal.
        var e = Assert.Throws<ContentBuildException>(build);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void References_are_written_as_the_loader_finds_them()
    {
        var image = O("Image", C<Image>());
        var inner = O("Inner", O("Label", C<Text>()));
        var other = O("Other", C<Image>());
        var button = O("Button", C<Image>(), image, inner);
        // The spelling depends on where the target lies: the button itself becomes ".", a
        // descendant gets a path relative to the button ("Inner/Label"), and an object under
        // another root gets a full path from its root ("/Box/Other").
        button.Add(C<CustomButton>().Ref(b => b.ButtonImage, button).Ref(b => b.LabelText, inner.Find("Label")));
        var second = O("Second", C<CustomButton>().Ref(b => b.ButtonImage, other));
        string json = ContentWriter.Scene(new SceneFile("Test", () => [O("Root", button), O("Box", other), second]));
        Assert.Contains("\"ButtonImage\": \".\"", json);
        Assert.Contains("\"LabelText\": \"Inner/Label\"", json);
        Assert.Contains("\"ButtonImage\": \"/Box/Other\"", json);

        // One of several components of a type is written with its place among them, counted as the loader adds them.
        var secondImage = C<Image>();
        // The place counts from 0 and among components of the same type: the CustomButton in
        // between is skipped, so the second Image is #1 and not #2.
        var pair = O("Pair", C<Image>(), C<CustomButton>(), secondImage);
        var pick = O("Pick", C<CustomButton>().Ref(b => b.ButtonImage, pair, secondImage));
        pair.Component<CustomButton>().Ref(b => b.ButtonImage, pair, secondImage);
        json = ContentWriter.Scene(new SceneFile("Test", () => [pair, pick]));
        Assert.Contains("\"ButtonImage\": \".#1\"", json);
        Assert.Contains("\"ButtonImage\": \"/Pair#1\"", json);
    }

    /// <summary>
    /// The JSON is thrown away, since the refusal cases are after the exception that writing
    /// raises.
    /// </summary>
    private static void Write(Part root) => ContentWriter.Template(new TemplateFile("Test", () => root));
}
