namespace SunnyParcels.Engine.Animation;

/// <summary>
/// The fixed table of methods animation events may call: (behaviour type, function name) to a handler. An event calls
/// the handler on every active behaviour of the animator's object whose type (or a base type) registered the name.
/// </summary>
public static class AnimationEvents
{
    private static readonly Dictionary<(Type, string), Action<Behaviour>> _handlers = new();
    private static readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public static void Register(Type behaviourType, string function, Action<Behaviour> handler)
    {
        if (!typeof(Behaviour).IsAssignableFrom(behaviourType)) throw new ArgumentException($"{behaviourType.Name} is not a behaviour");
        _handlers[(behaviourType, function)] = handler;
    }

    public static void Register<T>(string function, Action<T> handler) where T : Behaviour =>
        Register(typeof(T), function, b => handler((T)b));

    public static bool IsRegistered(Type behaviourType, string function) => Find(behaviourType, function) != null;

    private static Action<Behaviour>? Find(Type type, string function)
    {
        for (Type? t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            if (_handlers.TryGetValue((t, function), out var handler)) return handler;
        return null;
    }

    /// <summary>Calls <paramref name="function"/> on the object's receivers; logs once per name when nothing receives it.</summary>
    internal static void Dispatch(SceneObject target, string function, List<Behaviour> scratch)
    {
        scratch.Clear();
        foreach (var c in target.AllComponents)
            if (c is Behaviour b && b.IsActiveAndEnabled) scratch.Add(b);
        bool received = false;
        foreach (var b in scratch)
        {
            var handler = Find(b.GetType(), function);
            if (handler == null) continue;
            received = true;
            try { handler(b); }
            catch (Exception e) { Log.Error($"Animation event \"{function}\" on {b} failed: {e}"); }
        }
        if (!received && _warned.Add(function)) Log.Warning($"Animation event \"{function}\" on {target.Name} has no receiver");
    }

    /// <summary>Forgets every registration (tests).</summary>
    public static void Clear()
    {
        _handlers.Clear();
        _warned.Clear();
    }
}
