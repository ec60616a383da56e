using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// A window start builds the farm's objects on a worker while the window opens and wakes them on the game's thread
/// afterwards. The farm it gives must be the one a load on the game's thread gives: every object, component and
/// member value, the behaviours' order, the random draws, the log lines, and the game that runs from it.
/// </summary>
public sealed class SceneBuildAheadTests
{
    private sealed record Start(string Loaded, string Initialised, string Lines, int NextDraw);

    private static Start Run(bool ahead)
    {
        using var game = new StartupHarness { Seed = 7, BuildAhead = ahead };
        game.Load();
        // The SDK's start-up (begun by the loaded objects' wake) runs on workers at the machine's pace; once it has
        // ended, what it set is the same in both starts.
        StartupHarness.FinishSdkWork();
        string loaded = SceneDump.Of(game.Scene!).Replace(game.DataPath, "<data>", StringComparison.Ordinal);
        game.Boot();
        string initialised = SceneDump.Of(game.Scene!).Replace(game.DataPath, "<data>", StringComparison.Ordinal);
        // The SDK's workers log when they finish, and what they log depends on their pace too (a grace period that
        // ends before a component reports forces the start-up); every other line comes from the game's thread, in its
        // order.
        var lines = game.Lines().Select(l => l.Replace(game.DataPath, "<data>", StringComparison.Ordinal)).ToList();
        string ordered = string.Join("\n", lines.Where(l => !FromSdkWorkers(l)));
        return new Start(loaded, initialised, ordered, Rand.Range(0, int.MaxValue));
    }

    private static bool FromSdkWorkers(string line) =>
        line.StartsWith("[InitializationStatus]", StringComparison.Ordinal) || line.Contains("[Remote Configuration]", StringComparison.Ordinal);

    [Fact]
    public void The_farm_built_on_a_worker_is_the_farm_a_load_builds()
    {
        var here = Run(ahead: false);
        var ahead = Run(ahead: true);
        Assert.Contains("GameController", here.Loaded);
        Assert.Equal(here.Loaded, ahead.Loaded);
        Assert.Equal(here.Initialised, ahead.Initialised);
        Assert.Equal(here.Lines, ahead.Lines);
        Assert.Equal(here.NextDraw, ahead.NextDraw);
    }
}

/// <summary>
/// Every object of a scene, depth first, with its state and each component's fields (the engine's and the game's own
/// records followed, references written as paths), as text to compare.
/// </summary>
internal static class SceneDump
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static string Of(Scene scene)
    {
        var text = new StringBuilder();
        foreach (var root in scene.Roots) Object(root, text);
        return text.ToString();
    }

    private static void Object(SceneObject so, StringBuilder text)
    {
        var t = so.Transform;
        text.Append(Path(so)).Append(" active=").Append(so.ActiveSelf).Append(" tag=").Append(so.Tag).Append(" layer=").Append(so.Layer)
            .Append(" at ").Append(Value(t.LocalPosition, 0, new())).Append(' ').Append(Value(t.LocalRotation, 0, new()))
            .Append(' ').Append(Value(t.LocalScale, 0, new())).Append('\n');
        foreach (var component in so.AllComponents)
        {
            text.Append("  ").Append(component.GetType().Name).Append(':');
            for (Type? type = component.GetType(); type != null && type != typeof(Component); type = type.BaseType)
                foreach (var field in type.GetFields(Fields))
                    // The layout's stamp holds a count of layout changes of the whole process.
                    if (field.Name != "_stamp") text.Append(' ').Append(field.Name).Append('=').Append(Value(field.GetValue(component), 1, new(ReferenceEqualityComparer.Instance)));
            text.Append('\n');
        }
        foreach (var child in t.Children) Object(child.SceneObject, text);
    }

    private static string Path(SceneObject so) =>
        so.Transform.Parent == null ? "/" + so.Name : Path(so.Transform.Parent.SceneObject) + "/" + so.Name;

    private static bool Ours(Type type) => type.Namespace?.StartsWith("SunnyParcels", StringComparison.Ordinal) == true;

    private static string Value(object? value, int depth, HashSet<object> seen)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return '"' + s + '"';
            case float f: return f.ToString("R", CultureInfo.InvariantCulture);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable when value.GetType().IsPrimitive || value.GetType().IsEnum || value is decimal or DateTime or TimeSpan:
                return ((IFormattable)value).ToString(null, CultureInfo.InvariantCulture);
            case bool or char: return value.ToString()!;
            case SceneObject so: return "object " + (so.IsTemplate ? "template " + so.Name : Path(so));
            case Component c: return c.OwnerOrNullName() + "#" + c.GetType().Name;
            case Delegate del: return "delegate " + string.Join("+", del.GetInvocationList().Select(x => x.Method.Name));
            // Tweens are kept for reuse across loads in a process: their reuse counts tell only which test ran first.
            case Engine.Tweening.Tween or Engine.Tweening.TweenHandle: return "tween";
            // What the SDK's workers post to the game's thread arrives when they finish, in either start.
            case SynchronizationContext: return "main thread";
            // An async start that found its work done returns a plain task, one still waiting its state machine: which
            // one depends on the workers' pace, not on the build.
            case Task: return "task";
        }
        var type = value.GetType();
        if (depth > 4) return type.Name;
        if (value is IEnumerable items)
        {
            if (!type.IsValueType && !seen.Add(value)) return "(seen)";
            var parts = new List<string>();
            int count = 0;
            foreach (var item in items)
                if (count++ < 12) parts.Add(Value(item, depth + 1, seen));
            return $"[{count}: {string.Join(", ", parts)}]";
        }
        if (!Ours(type) && !type.IsValueType) return type.Name;
        if (!type.IsValueType && !seen.Add(value)) return "(seen)";
        var members = new List<string>();
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var field in t.GetFields(Fields))
                members.Add(field.Name + "=" + Value(field.GetValue(value), depth + 1, seen));
        return type.Name + "{" + string.Join(" ", members) + "}";
    }

    private static string OwnerOrNullName(this Component component)
    {
        try { return component.SceneObject.IsTemplate ? "template " + component.SceneObject.Name : Path(component.SceneObject); }
        catch (InvalidOperationException) { return "(unattached)"; }
    }
}
