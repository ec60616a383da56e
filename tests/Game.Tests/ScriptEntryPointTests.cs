using System.Reflection;
using System.Runtime.CompilerServices;
using SunnyParcels.Engine.Tests;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The public game methods that no code of the game calls are there for the remote configuration's scripts, which
/// reach game types by their plain names: each is marked (<see cref="ScriptEntryPointAttribute"/>, in
/// src/Game/ScriptEntryPoints.cs), so a clean-up does not take it for dead code, and no mark names a method the game
/// calls itself.
/// </summary>
public class ScriptEntryPointTests
{
    private static readonly Assembly Game = typeof(GameController).Assembly;

    /// <summary>The assemblies whose code is the game: a method they call is not only the scripts'.</summary>
    private static readonly Assembly[] TheGame =
        [typeof(EngineSetup).Assembly, Game, typeof(Zorvex.Script).Assembly, typeof(Engine.Raylib.RaylibPlatform).Assembly, typeof(App.Composition).Assembly];

    /// <summary>Types whose public methods are for the hosts and the tests, not for scripts.</summary>
    private static readonly Type[] NotForScripts = [typeof(GameSetup)];

    private static HashSet<(Module, int)> CalledByTheGame() =>
        TheGame.SelectMany(CompiledCalls.Declared).SelectMany(CompiledCalls.Of).Select(m => (m.Module, m.MetadataToken)).ToHashSet();

    /// <summary>Public methods written in the game that a script could call: not accessors, overrides, interface members, commands or generated code.</summary>
    private static IEnumerable<MethodInfo> Candidates() =>
        Game.GetExportedTypes().Where(t => !t.IsInterface && !t.IsEnum && !typeof(Delegate).IsAssignableFrom(t) && !NotForScripts.Contains(t)
                && t.GetCustomAttribute<ScriptHiddenAttribute>() == null)
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => !m.IsSpecialName && m.GetBaseDefinition() == m && m.GetCustomAttribute<ScriptHiddenAttribute>() == null
                && m.GetCustomAttribute<ConsoleCommandAttribute>() == null && m.GetCustomAttribute<CompilerGeneratedAttribute>() == null
                && !m.DeclaringType!.GetInterfaces().Any(i => m.DeclaringType.GetInterfaceMap(i).TargetMethods.Contains(m)));

    private static string Name(Type type, string method) => $"{type.Name}.{method}";

    [Fact]
    public void Every_public_method_the_game_never_calls_is_marked_for_scripts_and_no_marked_one_is_called()
    {
        var called = CalledByTheGame();
        var marks = Game.GetCustomAttributes<ScriptEntryPointAttribute>().Select(a => (a.Type, a.Method)).ToList();
        var unmarked = Candidates().Where(m => !called.Contains((m.Module, m.MetadataToken)) && !marks.Contains((m.DeclaringType!, m.Name)))
            .Select(m => Name(m.DeclaringType!, m.Name)).Distinct().Order().ToList();
        Assert.True(unmarked.Count == 0,
            "public game methods that nothing in the game calls: mark each in ScriptEntryPoints.cs when scripts may call it, or remove it: "
            + string.Join(", ", unmarked));

        var wrong = new List<string>();
        foreach (var (type, method) in marks)
        {
            var overloads = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly).Where(m => m.Name == method).ToList();
            if (!type.IsVisible || overloads.Count == 0) wrong.Add(Name(type, method) + " (scripts cannot reach it)");
            else if (overloads.All(m => called.Contains((m.Module, m.MetadataToken)))) wrong.Add(Name(type, method) + " (the game calls it)");
        }
        Assert.True(wrong.Count == 0, "marked for scripts: " + string.Join(", ", wrong));
        Assert.Equal(marks.Count, marks.Distinct().Count());
    }
}
