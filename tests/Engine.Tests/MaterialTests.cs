using SunnyParcels.Engine;
using SunnyParcels.Engine.Rendering;
using Xunit;

namespace SunnyParcels.Engine.Tests;

/// <summary>
/// A material keeps its main colour without a table until it has a colour of another name; what it reports and
/// what a copy of it holds must not depend on which of the two it is in.
/// </summary>
public sealed class MaterialTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    public static TheoryData<string> Histories => new() { "", "main", "other", "main,other", "other,main", "all", "main,all,other" };

    /// <summary>Applies a history of steps: "main" sets the main colour, "other" a second one, "all" reads every colour.</summary>
    private static Material Play(string history)
    {
        var material = new Material();
        foreach (string step in history.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "main") material.Color = Red;
            else if (step == "other") material.SetColor("_FoamColor", Blue);
            else _ = material.Colors;
        }
        return material;
    }

    [Theory]
    [MemberData(nameof(Histories))]
    public void Colours_read_the_same_with_or_without_a_table(string history)
    {
        var material = Play(history);
        var steps = history.Split(',');
        Color main = steps.Contains("main") ? Red : Color.white;
        bool other = steps.Contains("other");

        Assert.Equal(main, material.Color);
        Assert.Equal(main, material.GetColor("_Color"));
        Assert.Equal(other ? Blue : Color.white, material.GetColor("_FoamColor"));
        Assert.Equal(Color.white, material.GetColor("_Missing"));
        Assert.True(material.HasProperty("_Color"));
        Assert.Equal(other, material.HasProperty("_FoamColor"));
        Assert.False(material.HasProperty("_Missing"));
        Assert.Equal(steps.Count(s => s is "main" or "other"), material.Version);
        // Every colour by name, the main one first.
        var expected = new List<KeyValuePair<string, Color>> { new("_Color", main) };
        if (other) expected.Add(new("_FoamColor", Blue));
        Assert.Equal(expected, material.Colors.ToList());

        // A copy holds the same and changes on its own, both ways.
        var copy = new Material(material);
        Assert.Equal(expected, copy.Colors.ToList());
        copy.Color = Blue;
        copy.SetColor("_ClearColor", Red);
        Assert.Equal(main, material.Color);
        Assert.False(material.HasProperty("_ClearColor"));
        material.Color = Color.black;
        Assert.Equal(Blue, copy.Color);
    }
}
