/*
 * Loads small scenes through ContentLoader and checks what ends up on the components and in
 * ContentLoader.Errors. The main test gives one JSON value to a field and to a property of the
 * same type on Twin, then requires equal values and equal error lines, so the field acts as the
 * expected result. Others cover throwing setters, escaped names and repeated parts, each by way of
 * Load, which writes the JSON to a file first. The last test calls the colour parser directly,
 * without a scene.
 */
using System.Reflection;
using System.Text.Json;
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Engine.Tests;

/// <summary>
/// Values content sets on properties (read straight into the property's type and set through its setter) against the
/// same values on fields (converted, then set by reflection): the same values and the same error lines.
/// </summary>
public class ContentValueTests : EngineFixture
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case writes its scene into a
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sp-content-values-").FullName;

    /// <summary>Each value twice: as a field ("...Field") and as a property of the same type.</summary>
    public sealed class Twin : Behaviour
    {
        /// <summary>
        /// The pairs are tied by name alone: the test looks up the member name and the same name
        /// with "Field" added. A new type needs both, with the same initial value, or the two can
        /// differ when content sets nothing.
        /// </summary>
        [Content] public bool FlagField;
        [Content] public bool Flag { get; set; }
        [Content] public int CountField;
        [Content] public int Count { get; set; }
        [Content] public float SizeField;
        [Content] public float Size { get; set; }
        [Content] public Vector2 PointField;
        [Content] public Vector2 Point { get; set; }
        [Content] public Vector3 AxisField;
        [Content] public Vector3 Axis { get; set; }
        [Content] public Color TintField;
        [Content] public Color Tint { get; set; }
        [Content] public string? LabelField;
        [Content] public string? Label { get; set; }
        [Content] public List<int> StepsField = new();
        [Content] public List<int> Steps { get; set; } = new();
        [Content] public Twin? OtherField;
        [Content] public Twin? Other { get; set; }
    }

    /// <summary>Setters that refuse every value.</summary>
    public sealed class Refuser : Behaviour
    {
        /// <summary>
        /// The getters return normally, so an exception can come only from setting. A float and a
        /// Vector4 are used so that both a single number and an array of numbers reach a setter
        /// that throws.
        /// </summary>
        [Content]
        public float Size { get => 0f; set => throw new InvalidOperationException("no size"); }
        [Content]
        public Vector4 Border { get => default; set => throw new InvalidOperationException("no border"); }
    }

    private List<SceneObject> Load(string json)
    {
        // Each call overwrites the same file, so a test that loads twice keeps nothing of the
        // first scene on disk.
        string file = Path.Combine(_dir, "scene.json");
        File.WriteAllText(file, json);
        return ContentLoader.LoadSceneFile(file, Scene);
    }

    /// <summary>
    /// The rows mix values that fit, null, wrong kinds and limits, such as 3000000000, which is
    /// past the largest int of 2147483647. None states its outcome, because the field decides it.
    /// </summary>
    [Theory]
    [InlineData("Flag", "true")]
    [InlineData("Flag", "false")]
    [InlineData("Flag", "null")]
    [InlineData("Flag", "1")]
    [InlineData("Flag", "\"true\"")]
    [InlineData("Count", "7")]
    [InlineData("Count", "-3")]
    [InlineData("Count", "null")]
    [InlineData("Count", "1.5")]
    [InlineData("Count", "3000000000")]
    [InlineData("Count", "\"7\"")]
    [InlineData("Size", "0.25")]
    [InlineData("Size", "1e3")]
    [InlineData("Size", "null")]
    [InlineData("Size", "\"x\"")]
    [InlineData("Size", "true")]
    [InlineData("Point", "[1, 2]")]
    [InlineData("Point", "[1]")]
    [InlineData("Point", "[1, 2, 3]")]
    [InlineData("Point", "[]")]
    [InlineData("Point", "null")]
    [InlineData("Point", "[\"a\"]")]
    [InlineData("Point", "5")]
    [InlineData("Axis", "[1, 2, 3]")]
    [InlineData("Axis", "[1, 2, 3, 4, 5]")]
    [InlineData("Axis", "null")]
    [InlineData("Axis", "\"up\"")]
    [InlineData("Tint", "\"#FF8000\"")]
    [InlineData("Tint", "\"#f80\"")]
    [InlineData("Tint", "\"#FF800080\"")]
    [InlineData("Tint", "\" red \"")]
    [InlineData("Tint", "\"GRAY\"")]
    [InlineData("Tint", "\"\\u0023FF0000\"")]
    [InlineData("Tint", "\"#12345\"")]
    [InlineData("Tint", "\"nope\"")]
    [InlineData("Tint", "\"\"")]
    [InlineData("Tint", "[1, 0.5, 0]")]
    [InlineData("Tint", "[1, 0, 0, 0.5]")]
    [InlineData("Tint", "null")]
    [InlineData("Tint", "3")]
    [InlineData("Label", "\"hi\"")]
    [InlineData("Label", "5")]
    [InlineData("Label", "null")]
    [InlineData("Steps", "[1, 2]")]
    [InlineData("Steps", "[1, \"x\"]")]
    [InlineData("Steps", "[1, null]")]
    [InlineData("Steps", "null")]
    [InlineData("Other", "\".\"")]
    [InlineData("Other", "\"/Nowhere\"")]
    [InlineData("Other", "null")]
    [InlineData("Other", "4")]
    public void A_property_reads_and_reports_a_value_as_a_field_of_its_type_does(string member, string json)
    {
        // With two dollar signs only doubled braces are filled in, and single ones are JSON. For
        // Count and 7 the component gets "CountField": 7, "Count": 7.
        var roots = Load($$"""{ "objects": [ { "name": "A", "components": [ { "type": "Twin", "{{member}}Field": {{json}}, "{{member}}": {{json}} } ] } ] }""");
        var twin = roots[0].GetComponent<Twin>()!;
        object? fromField = typeof(Twin).GetField(member + "Field")!.GetValue(twin);
        var property = typeof(Twin).GetProperty(member)!;
        object? fromProperty = property.GetValue(twin);

        string fieldLine = $"field \"{member}Field\"";
        // The field's lines are renamed so that both lists can be compared as text. The closing
        // quote in the pattern matters: without it, a search for "Count" would also match
        // "CountField".
        var fieldErrors = ContentLoader.Errors.Where(e => e.Contains(fieldLine, StringComparison.Ordinal)).Select(e => e.Replace(fieldLine, $"field \"{member}\"")).ToList();
        var propertyErrors = ContentLoader.Errors.Where(e => e.Contains($"field \"{member}\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(fieldErrors, propertyErrors);
        // Accounts for every error line: one that names neither member would make the total larger
        // than the two lists. This needs Errors to hold nothing from an earlier load.
        Assert.Equal(ContentLoader.Errors.Count, fieldErrors.Count + propertyErrors.Count);
        // The two members hold separate list objects, so their items are compared in order.
        if (fromField is System.Collections.IList list) Assert.Equal(list.Cast<object>(), ((System.Collections.IList)fromProperty!).Cast<object>());
        else Assert.Equal(fromField, fromProperty);

        // A value that reads is what ConvertValue gives for the type (a reference aside: it names an object).
        if (fieldErrors.Count == 0 && member != "Other")
        {
            // A third way to the same value, without a scene or a component. It is left out when
            // errors were reported, as there is then no converted value to expect.
            object? converted = ContentLoader.ConvertValue(JsonDocument.Parse(json).RootElement, property.PropertyType);
            if (converted is System.Collections.IList convertedList) Assert.Equal(convertedList.Cast<object>(), ((System.Collections.IList)fromProperty!).Cast<object>());
            else Assert.Equal(converted, fromProperty);
        }
    }

    [Fact]
    public void What_a_setter_throws_leaves_the_load_wrapped_as_reflection_wraps_it()
    {
        foreach (var (member, value) in new[] { ("Size", "2"), ("Border", "[1, 2, 3, 4]") })
        {
            // Assert.Throws wants exactly this type, the one PropertyInfo.SetValue throws when a
            // setter fails. Callers thus see the same wrapper however the property was set, and
            // the exception ends the load instead of becoming an error line.
            var e = Assert.Throws<TargetInvocationException>(() => Load($$"""{ "objects": [ { "name": "A", "components": [ { "type": "Refuser", "{{member}}": {{value}} } ] } ] }"""));
            Assert.IsType<InvalidOperationException>(e.InnerException);
        }
    }

    [Fact]
    public void Names_written_with_escapes_find_their_members_and_are_reported_decoded()
    {
        var roots = Load("""{ "objects": [ { "n\u0061me": "A", "components": [ { "type": "Twin", "Si\u007ae": 2, "Size": 3, "C\u006Funt": 4, "N\u006Fpe": 1, "Nope": 1 } ] } ] }""");
        var twin = roots[0].GetComponent<Twin>()!;
        Assert.Equal("A", roots[0].Name);
        Assert.Equal(3f, twin.Size);
        Assert.Equal(4, twin.Count);
        // The unknown name is reported once for each time it is written, both times in its decoded
        // form.
        Assert.Equal(2, ContentLoader.Errors.Count(e => e.EndsWith("component Twin: no field or property \"Nope\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_entry_that_gives_a_part_twice_takes_the_last()
    {
        var roots = Load("""
            { "objects": [ { "name": "First", "components": [ { "type": "Twin", "Count": 1 } ], "name": "A", "children": [ { "name": "X" } ],
                             "components": [ { "type": "Twin", "Count": 2 } ], "children": [ { "name": "Y", "name": "Z" } ] } ] }
            """);
        Assert.Equal("A", roots[0].Name);
        // Repeated parts replace and do not merge: a single Twin with Count 2 is left, and the
        // child X from the first list is gone. The same holds inside the child, where Z replaces
        // Y.
        Assert.Equal([2], roots[0].GetComponents<Twin>().Select(t => t.Count));
        Assert.Equal(["Z"], roots[0].Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Empty(ContentLoader.Errors);
    }

    /// <summary>
    /// Short forms double each digit, so the 8 in "#f80" becomes 88 in hexadecimal, which is 136,
    /// while "#FF8000" has 80, which is 128. The number sign may be left out, and names ignore case
    /// and surrounding white space.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", true, 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#f80", true, 1f, 136 / 255f, 0f, 1f)]
    [InlineData("FF800080", true, 1f, 128 / 255f, 0f, 128 / 255f)]
    [InlineData("#f808", true, 1f, 136 / 255f, 0f, 136 / 255f)]
    [InlineData("  Yellow\t", true, 1f, 0.92156863f, 0.015686275f, 1f)]
    [InlineData("CLEAR", true, 0f, 0f, 0f, 0f)]
    [InlineData("#  FFFF", true, 0f, 1f, 1f, 1f)] // the hexadecimal reading allows leading white space
    [InlineData("#12345", false, 1f, 1f, 1f, 1f)]
    [InlineData("#GG0000", false, 1f, 1f, 1f, 1f)]
    [InlineData("greenish", false, 1f, 1f, 1f, 1f)]
    [InlineData("   ", false, 1f, 1f, 1f, 1f)]
    [InlineData("", false, 1f, 1f, 1f, 1f)]
    [InlineData(null, false, 1f, 1f, 1f, 1f)]
    public void Html_colours_read_from_text(string? text, bool reads, float r, float g, float b, float a)
    {
        Assert.Equal(reads, Color.TryParseHtml(text, out var c));
        // The colour is checked on failure too: a text that does not read must still give opaque
        // white.
        Assert.Equal(new Color(r, g, b, a), c);
    }
}
