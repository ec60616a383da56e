using System.Collections;
using System.Reflection;

namespace SunnyParcels.Engine.Scenes;

/// <summary>
/// Deep copies of object trees. Every field of every component is copied; references to objects and components
/// inside the copied tree are redirected to their copies, lists and arrays are copied with the same redirection,
/// records marked <see cref="SerializableAttribute"/> (plain data a component owns) are copied the same way, and any
/// other reference (materials, data assets, templates outside the tree) stays shared.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> _fields = new();

    // The map of a copy, kept per thread for the next (the farm copies crop models and effects as it plays). A copy
    // made while one is being mapped (a component's OnCloned that copies) takes a map of its own.
    [ThreadStatic] private static Dictionary<object, object>? _map;

    private static Dictionary<object, object> TakeMap()
    {
        var map = _map ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        _map = null;
        return map;
    }

    private static void PutBack(Dictionary<object, object> map)
    {
        map.Clear();
        _map = map;
    }

    public static SceneObject Clone(SceneObject original, Scene scene, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = TakeMap();
        SceneObject copy;
        try
        {
            copy = CopyTree(original, map);
            foreach (var pair in map)
                if (pair.Value is Component c && c is not Transform) Remap(c, map);
        }
        finally { PutBack(map); }

        if (parent != null) copy.Transform.SetParentDetached(parent);
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        if (!position.HasValue && parent == null && original.Transform.Parent != null)
        {
            // A copy of a nested live object lands at the world pose of its original.
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }
        scene.Adopt(copy);
        return copy;
    }

    /// <summary>A copy of a tree that stays outside any scene (templates built on other templates).</summary>
    public static SceneObject CopyDetached(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CopyTree(original, map);
        foreach (var pair in map)
            if (pair.Value is Component c && c is not Transform) Remap(c, map);
        return copy;
    }

    /// <summary>The component of <paramref name="copy"/>'s tree that stands where <paramref name="original"/> stood.</summary>
    public static Component Counterpart(Component original, SceneObject copy)
    {
        // The copy's root is the original's own object, so the component sits on the copy's root at the same index.
        int index = original.SceneObject.Components.IndexOf(original);
        return copy.Components[index];
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateTemplate(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var clone = component.CloneShallow();
            clone.IsDestroyed = false;
            copy.AddComponentInstance(clone);
            map[component] = clone;
        }
        foreach (var child in source.Transform._children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var childCopy = CopyTree(child.SceneObject, map);
            childCopy.Transform.SetParentDetached(copy.Transform);
        }
        return copy;
    }

    private static void Remap(Component clone, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(clone.GetType()))
        {
            object? value = field.GetValue(clone);
            if (value == null) continue;
            object? remapped = RemapValue(value, field.FieldType, map);
            if (!ReferenceEquals(remapped, value)) field.SetValue(clone, remapped);
        }
        clone.OnCloned();
    }

    private static object? RemapValue(object value, Type declared, Dictionary<object, object> map)
    {
        if (value is SceneObject or Component)
            return map.TryGetValue(value, out var hit) ? hit : value;
        if (value is Array array && array.Rank == 1 && !array.GetType().GetElementType()!.IsValueType)
        {
            var copy = (Array)array.Clone();
            for (int i = 0; i < copy.Length; i++)
            {
                object? item = copy.GetValue(i);
                if (item != null) copy.SetValue(RemapValue(item, item.GetType(), map), i);
            }
            return copy;
        }
        if (value is Array valueArray) return valueArray.Clone();
        Type type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            bool referenceItems = !type.GetGenericArguments()[0].IsValueType;
            foreach (object? item in source)
                copy.Add(referenceItems && item != null ? RemapValue(item, item.GetType(), map) : item);
            return copy;
        }
        if (type.IsGenericType && type.Namespace == "System.Collections.Generic")
        {
            // Dictionaries, sets, queues and stacks are never shared between a template and its copies.
            try { return Activator.CreateInstance(type, value) ?? value; }
            catch (MissingMethodException) { return value; }
        }
        if (type.IsClass && type != typeof(string) && type.IsDefined(typeof(SerializableAttribute), false)) return CopyRecord(value, map);
        return value;
    }

    /// <summary>A copy of an owned record whose references are redirected like a component's.</summary>
    private static object CopyRecord(object record, Dictionary<object, object> map)
    {
        var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(record.GetType());
        for (Type? t = record.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                object? value = f.GetValue(record);
                f.SetValue(copy, value == null ? null : RemapValue(value, f.FieldType, map));
            }
        return copy;
    }

    /// <summary>
    /// The fields of a component type whose values may need redirecting: those that hold a reference. A field of a
    /// value type keeps its copied value (redirecting a boxed value gives the same box back), so it is not read.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (Type? t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && !typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
            return _fields[type] = list.ToArray();
        }
    }
}
