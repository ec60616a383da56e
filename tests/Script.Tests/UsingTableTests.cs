/*
 * Checks the table that maps a short name to a full one: its defaults, the fallback for unknown
 * names, overriding and reset. xUnit creates a new instance per test case, so the constructor and
 * Dispose surround each one with a reset.
 */
using Xunit;
using Zorvex;

namespace SunnyParcels.Script.Tests;

// The table is process-wide: every test puts the defaults back.
public sealed class UsingTableTests : IDisposable
{
    /// <summary>
    /// Resetting beforehand matters as well, since tests in other classes add usings to the same
    /// table.
    /// </summary>
    public UsingTableTests() => ScriptContext.ResetUsings();

    public void Dispose() => ScriptContext.ResetUsings();

    /// <summary>
    /// The mapping is plain text and promises no type: "Console" is translated here even though
    /// ResolveType refuses System.Console, and the names for List and Dictionary carry no arity.
    /// </summary>
    [Theory]
    [InlineData("List", "System.Collections.Generic.List")]
    [InlineData("Dictionary", "System.Collections.Generic.Dictionary")]
    [InlineData("Console", "System.Console")]
    [InlineData("Math", "System.Math")]
    [InlineData("Object", "System.Object")]
    [InlineData("ScriptEvent", "Zorvex.ScriptEvent")]
    [InlineData("ScriptHook", "Zorvex.ScriptHook")]
    [InlineData("SceneObject", "SunnyParcels.Engine.Scenes.SceneObject")]
    [InlineData("Component", "SunnyParcels.Engine.Scenes.Component")]
    [InlineData("Vector4", "SunnyParcels.Engine.Vector4")]
    [InlineData("Vector3", "SunnyParcels.Engine.Vector3")]
    [InlineData("Vector2", "SunnyParcels.Engine.Vector2")]
    [InlineData("Log", "SunnyParcels.Engine.Diagnostics.Log")]
    [InlineData("Maths", "SunnyParcels.Engine.Maths")]
    public void Default_usings_resolve_short_names(string shortName, string fullName)
    {
        Assert.Equal(fullName, ScriptContext.ResolveUsing(shortName));
    }

    /// <summary>
    /// Adding, removing or moving a default using means updating the count and the two end
    /// positions here.
    /// </summary>
    [Fact]
    public void Default_usings_are_fourteen_in_order()
    {
        Assert.Equal(14, ScriptContext.DefaultUsings.Count);
        Assert.Equal("System.Collections.Generic.List", ScriptContext.DefaultUsings[0]);
        Assert.Equal("SunnyParcels.Engine.Maths", ScriptContext.DefaultUsings[13]);
    }

    /// <summary>
    /// Keys are short names matched by case, so neither "math" nor the full "System.Math" is found,
    /// and the input is handed back instead of null or an exception.
    /// </summary>
    [Theory]
    [InlineData("Unknown")]
    [InlineData("math")]
    [InlineData("System.Math")]
    [InlineData("")]
    public void Unknown_names_come_back_unchanged(string name)
    {
        Assert.Equal(name, ScriptContext.ResolveUsing(name));
    }

    [Fact]
    public void Later_using_of_the_same_short_name_wins_until_reset()
    {
        ScriptContext.AddUsing("My.Lib.Math");
        Assert.Equal("My.Lib.Math", ScriptContext.ResolveUsing("Math"));
        ScriptContext.AddUsing("Other.Math");
        Assert.Equal("Other.Math", ScriptContext.ResolveUsing("Math"));

        // Reset must bring back the default that was overridden, not merely drop the added
        // entries.
        ScriptContext.ResetUsings();
        Assert.Equal("System.Math", ScriptContext.ResolveUsing("Math"));
    }

    [Fact]
    public void Name_without_a_dot_registers_under_itself()
    {
        ScriptContext.AddUsing("Standalone");
        Assert.Equal("Standalone", ScriptContext.ResolveUsing("Standalone"));
        // Only the text after the last dot becomes the key, so "A.B.Deep" is found under "Deep".
        ScriptContext.AddUsing("A.B.Deep");
        Assert.Equal("A.B.Deep", ScriptContext.ResolveUsing("Deep"));
    }
}
