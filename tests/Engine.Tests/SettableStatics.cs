using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace SunnyParcels.Engine.Tests;

/// <summary>
/// Finds every static field of our assemblies that a test could leave changed, gives each an odd value (a collection
/// gets an extra element), runs the reset and says which fields kept what they were given.
/// </summary>
internal static class SettableStatics
{
    /// <summary>The engine's static fields the reset leaves alone on purpose, with the reason.</summary>
    public static readonly Dictionary<string, string> EngineExempt = new(StringComparer.Ordinal)
    {
        // Filled once from code or from the types themselves; the same in every test.
        ["Cloner._fields"] = "fields of a type, found by reflection",
        ["ContentLoader._required"] = "required content members of a type, found by reflection",
        ["ContentLoader+ContentMember._cache"] = "content members of a type by name, found by reflection",
        ["ContentLoader._parsed"] = "parsed content files, read only, checked against the file's length and write time at each use",
        ["AudioClipLoader._read"] = "what was read of each sound file, checked against the file's length and write time at each use",
        ["DevConsole._methodsByType"] = "command methods of a type, found by reflection",
        ["Mesh._primitives"] = "the built-in meshes, built from code",
        ["Font._default"] = "the built-in font",
        ["Easing._menuNames"] = "names of the eases",
        ["Perlin._p"] = "the noise permutation, never written",
        ["TypeIndex._byName"] = "types by name; assemblies only add types",
        ["TypeIndex._extra"] = "assemblies registered for content types; only adds types",
        ["Prefs._loadedFrom"] = "read with the values; the reset empties those",
        // Hooks into the frame loop are added once per process; the hooked code finds nothing to do after a reset.
        ["Tweens._installed"] = "frame hooks added once",
        ["PhysicsWorld._installed"] = "frame hooks added once",
        ["TrailRenderer._hooked"] = "frame hooks added once",
        // Counters that only grow: caches from before a reset see the change and rebuild.
        ["PhysicsWorld.ShapeStamp"] = "grows on each shape change",
        ["Transform.AnyChange"] = "grows on each move",
        ["SceneObject.HierarchyStamp"] = "grows on each activation or parent change",
        ["RectTransform._layoutVersion"] = "grows on each layout change",
        // Killed tweens kept for reuse carry nothing a test can see; the running lists are checked by hand.
        ["CallbackTween._pool"] = "recycled tweens",
        ["Tweener`1._pool"] = "recycled tweens",
        ["Sequence._pool"] = "recycled tweens",
        ["PathTween._pool"] = "recycled tweens",
        ["VibrationTween._pool"] = "recycled tweens",
        ["DataFolder+BackupCopy._spare"] = "the backup copies' reused work items, idle between saves",
        ["Tweens._running"] = "emptied by the reset; a running tween is checked by hand",
    };

    /// <summary>Every field of <paramref name="assemblies"/> that is neither exempt nor back after <paramref name="reset"/>, with why.</summary>
    public static List<string> Leaks(IEnumerable<Assembly> assemblies, IReadOnlyDictionary<string, string> exempt, Action reset, Func<FieldInfo, bool>? skip = null)
    {
        var leaks = new List<string>();
        foreach (var field in Fields(assemblies))
        {
            string name = NameOf(field);
            if (exempt.ContainsKey(name) || skip?.Invoke(field) == true) continue;
            string? fault = Check(field, reset);
            if (fault != null) leaks.Add($"{name} {fault}");
        }
        return leaks;
    }

    /// <summary>A field as the reports name it: "Type.Field", properties by their own name.</summary>
    public static string NameOf(FieldInfo field)
    {
        string name = field.Name;
        if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
            name = name[1..name.IndexOf('>')];
        return TypeName(field.DeclaringType!) + "." + name;
    }

    private static string TypeName(Type type) =>
        type.DeclaringType == null ? type.Name : TypeName(type.DeclaringType) + "+" + type.Name;

    /// <summary>Every static field that keeps state: no constants, no per-thread scratch, no compiler caches.</summary>
    public static IEnumerable<FieldInfo> Fields(IEnumerable<Assembly> assemblies)
    {
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<')) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsDefined(typeof(ThreadStaticAttribute), false)) continue;
                if (field.IsInitOnly && !IsMutableContainer(field.FieldType)) continue;
                yield return field;
            }
        }
    }

    /// <summary>A read-only field whose object still changes: a collection, or an array (of anything).</summary>
    private static bool IsMutableContainer(Type type) =>
        type.IsArray || (typeof(IEnumerable).IsAssignableFrom(type) && type != typeof(string) && FindAdd(type) != null);

    /// <summary>
    /// Changes <paramref name="field"/>, resets, and returns why the field did not come back (null when it did).
    /// </summary>
    public static string? Check(FieldInfo field, Action reset)
    {
        if (field.DeclaringType!.ContainsGenericParameters) return "belongs to a generic type; cannot be reached";
        reset();
        object? before = field.GetValue(null);
        object? snapshot = Snapshot(before);
        object? odd;
        try
        {
            odd = Mutate(field, before);
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or MemberAccessException or TargetInvocationException)
        {
            return "no odd value could be made: " + e.Message;
        }
        try
        {
            reset();
        }
        catch (Exception e)
        {
            if (!field.IsInitOnly) field.SetValue(null, before);
            reset();
            return "the reset failed with an odd value in place: " + e.GetType().Name + ": " + e.Message;
        }
        object? after = field.GetValue(null);
        string? fault = Compare(snapshot, odd, after);
        if (fault != null)
        {
            // Put the field back by hand, so one leak does not spoil the checks of the fields after it.
            if (!field.IsInitOnly && after is not ICollection) field.SetValue(null, before);
            reset();
        }
        return fault;
    }

    private sealed record CollectionSnapshot(int Count);

    private sealed record ArraySnapshot(object?[] Items, object Array);

    private static object? Snapshot(object? value) => value switch
    {
        Array a => new ArraySnapshot(a.Cast<object?>().ToArray(), a),
        ICollection c when value is not string => new CollectionSnapshot(c.Count),
        _ when value != null && FindAdd(value.GetType()) != null && value is IEnumerable e => new CollectionSnapshot(e.Cast<object?>().Count()),
        _ => value,
    };

    /// <summary>Gives the field an odd value and returns it (for collections: the element added).</summary>
    private static object? Mutate(FieldInfo field, object? current)
    {
        if (current is Array array)
        {
            if (!field.IsInitOnly)
            {
                var longer = Array.CreateInstance(array.GetType().GetElementType()!, array.Length + 1);
                field.SetValue(null, longer);
                return longer;
            }
            if (array.Length == 0) throw new NotSupportedException("an empty read-only array");
            object? first = array.GetValue(0);
            var element = array.GetType().GetElementType()!;
            if (first != null && FindAdd(first.GetType()) != null)
            {
                AddTo(first);
                return null;
            }
            array.SetValue(Odd(element, first), 0);
            return null;
        }
        if (current != null && field.FieldType != typeof(string) && FindAdd(current.GetType()) != null && current is IEnumerable)
        {
            AddTo(current);
            return null;
        }
        if (field.IsInitOnly) throw new NotSupportedException("read-only");
        object? odd = Odd(field.FieldType, current);
        field.SetValue(null, odd);
        return odd;
    }

    private static MethodInfo? FindAdd(Type type)
    {
        foreach (string name in new[] { "Add", "Push", "Enqueue" })
        {
            var method = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .FirstOrDefault(m => m.Name == name && (m.GetParameters().Length == 1 || (name == "Add" && m.GetParameters().Length == 2 && typeof(IDictionary).IsAssignableFrom(type))));
            if (method != null) return method;
        }
        return null;
    }

    private static void AddTo(object collection)
    {
        var add = FindAdd(collection.GetType())!;
        var parameters = add.GetParameters();
        object?[] args = parameters.Select(p => Odd(p.ParameterType, null)).ToArray();
        add.Invoke(collection, args);
    }

    /// <summary>A value of <paramref name="type"/> that differs from <paramref name="current"/>.</summary>
    public static object? Odd(Type type, object? current)
    {
        if (type == typeof(bool)) return !(bool)(current ?? false);
        if (type == typeof(string)) return (current as string ?? "") + "~odd";
        if (type == typeof(int)) return (int)(current ?? 0) + 7;
        if (type == typeof(long)) return (long)(current ?? 0L) + 7;
        if (type == typeof(float)) return float.IsFinite((float)(current ?? 0f)) ? (float)(current ?? 0f) + 0.375f : 1.5f;
        if (type == typeof(double)) return double.IsFinite((double)(current ?? 0d)) ? (double)(current ?? 0d) + 0.375 : 1.5;
        if (type.IsPrimitive) return Convert.ChangeType(Convert.ToInt64(current ?? 0) + 7 & 0x7f, type);
        if (type == typeof(DateTime)) return ((DateTime)(current ?? default(DateTime))).AddDays(3);
        if (type == typeof(TimeSpan)) return ((TimeSpan)(current ?? TimeSpan.Zero)) + TimeSpan.FromSeconds(3);
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type).Cast<object>().Where(v => !v.Equals(current)).ToList();
            return values.Count > 0 ? values[0] : Enum.ToObject(type, Convert.ToInt64(current) + 1);
        }
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null) return current == null ? Odd(nullable, null) : null;
        if (typeof(Delegate).IsAssignableFrom(type)) return NoOp(type);
        if (type.IsValueType)
        {
            object copy = RuntimeHelpers.GetObjectValue(current) ?? Activator.CreateInstance(type)!;
            var inner = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .FirstOrDefault(f => f.FieldType.IsPrimitive || f.FieldType == typeof(string));
            if (inner == null) throw new NotSupportedException("a struct without simple fields: " + type.Name);
            inner.SetValue(copy, Odd(inner.FieldType, inner.GetValue(copy)));
            return copy;
        }
        if (type == typeof(Type)) return typeof(SettableStatics);
        var concrete = current?.GetType() ?? type;
        if (concrete.IsAbstract || concrete.IsInterface)
            concrete = concrete.Assembly.GetTypes().FirstOrDefault(t => !t.IsAbstract && t.IsClass && concrete.IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null) ?? concrete;
        if (concrete.IsAbstract || concrete.IsInterface) throw new NotSupportedException("an interface or abstract type with no value: " + type.Name);
        if (concrete.IsArray) return Array.CreateInstance(concrete.GetElementType()!, 1);
        // An object of the right type that no code made: the reset must drop it, not use it.
        return RuntimeHelpers.GetUninitializedObject(concrete);
    }

    /// <summary>A delegate of <paramref name="type"/> that does nothing and returns the default.</summary>
    private static Delegate NoOp(Type type)
    {
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
        return Expression.Lambda(type, body, parameters).Compile();
    }

    private static string? Compare(object? snapshot, object? odd, object? after)
    {
        switch (snapshot)
        {
            case CollectionSnapshot c:
                {
                    int count = after is ICollection col ? col.Count : after is IEnumerable e ? e.Cast<object?>().Count() : -1;
                    return count == c.Count ? null : $"holds {count} items after the reset, {c.Count} before";
                }
            case ArraySnapshot a:
                {
                    if (after is not Array now) return "is no longer an array";
                    if (ReferenceEquals(now, odd)) return "keeps the array a test gave it";
                    var items = now.Cast<object?>().ToArray();
                    return items.SequenceEqual(a.Items) ? null : "an element keeps the value a test gave it";
                }
        }
        if (snapshot == null) return after == null ? null : "is not cleared (was null)";
        if (after == null) return "is null after the reset";
        if (snapshot.GetType().IsValueType || snapshot is string)
            return Equals(snapshot, after) ? null : $"keeps {Describe(after)} (was {Describe(snapshot)})";
        return ReferenceEquals(after, odd) ? "keeps the object a test gave it" : null;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        _ => value.ToString() ?? value.GetType().Name,
    };
}
