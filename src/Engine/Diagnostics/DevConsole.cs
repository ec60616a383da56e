using System.Globalization;
using System.Reflection;

namespace SunnyParcels.Engine.Diagnostics;

/// <summary>
/// The developer console: live objects register their public methods marked <see cref="ConsoleCommandAttribute"/>
/// as commands under the methods' own names; no other method of the object becomes a command.
/// A command line is the name followed by arguments separated by spaces (quotes group words); arguments are parsed
/// as int, uint, long, float, double, bool, string, enum names or values, and int arrays ("1,2,3"). Trailing
/// arguments with a C# default or a <see cref="ConsoleDefaultAttribute"/> may be left out.
/// </summary>
[ScriptHidden]
public static class DevConsole
{
    private sealed record Command(string Name, object Target, MethodInfo Method);

    private static readonly Dictionary<string, List<Command>> _commands = new(StringComparer.OrdinalIgnoreCase);
    // The command names of each registered object, so that unregistering an object (every destroyed behaviour is)
    // touches only its own commands, and one that registered none costs a look-up.
    private static readonly Dictionary<object, List<string>> _namesByTarget = new(ReferenceEqualityComparer.Instance);

    /// <summary>Every registered command name, sorted (the completion list).</summary>
    public static IReadOnlyList<string> CommandNames =>
        _commands.Keys.Append(HelpCommand).Distinct(StringComparer.OrdinalIgnoreCase).OrderBy(k => k, StringComparer.OrdinalIgnoreCase).ToList();

    /// <summary>What the console printed, newest last; the overlay shows it.</summary>
    public static List<string> History { get; } = new();

    /// <summary>Registers the command methods (marked <see cref="ConsoleCommandAttribute"/>) of <paramref name="target"/>'s own class hierarchy.</summary>
    public static void Register(object target)
    {
        foreach (var method in CommandMethods(target.GetType())) Add(target, method);
    }

    /// <summary>Registers the command methods of that name only (an object whose commands arrive at different times).</summary>
    public static void Register(object target, string methodName)
    {
        foreach (var method in CommandMethods(target.GetType()).Where(m => m.Name == methodName)) Add(target, method);
    }

    private static void Add(object target, MethodInfo method)
    {
        if (!_commands.TryGetValue(method.Name, out var list)) _commands[method.Name] = list = new List<Command>();
        if (list.Any(c => ReferenceEquals(c.Target, target) && c.Method == method)) return;
        list.Add(new Command(method.Name, target, method));
        if (!_namesByTarget.TryGetValue(target, out var names)) _namesByTarget[target] = names = new List<string>();
        if (!names.Contains(method.Name)) names.Add(method.Name);
    }

    public static void Unregister(object target)
    {
        if (!_namesByTarget.Remove(target, out var names)) return;
        foreach (var name in names)
        {
            if (!_commands.TryGetValue(name, out var list)) continue;
            list.RemoveAll(c => ReferenceEquals(c.Target, target));
            if (list.Count == 0) _commands.Remove(name);
        }
    }

    public static bool Has(string name) => _commands.ContainsKey(name);

    public static void Clear()
    {
        _commands.Clear();
        _namesByTarget.Clear();
        History.Clear();
    }

    /// <summary>
    /// The marked public instance methods of the type and its bases whose arguments the console can parse; an
    /// overridden command counts once (its most derived form, which a call reaches anyway).
    /// </summary>
    // The command methods of each class, found once: every load of a scene registers the same classes again.
    private static readonly Dictionary<Type, MethodInfo[]> _methodsByType = new();

    private static MethodInfo[] CommandMethods(Type type)
    {
        lock (_methodsByType)
        {
            if (_methodsByType.TryGetValue(type, out var known)) return known;
        }
        var methods = new List<MethodInfo>();
        var seen = new HashSet<MethodInfo>();
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!m.IsSpecialName && !m.IsGenericMethodDefinition && Attribute.IsDefined(m, typeof(ConsoleCommandAttribute), inherit: true)
                    && m.GetParameters().All(p => IsParsable(p.ParameterType)) && seen.Add(m.GetBaseDefinition()))
                    methods.Add(m);
        var found = methods.ToArray();
        lock (_methodsByType) _methodsByType[type] = found;
        return found;
    }

    private static bool IsParsable(Type t) =>
        t == typeof(int) || t == typeof(uint) || t == typeof(long) || t == typeof(float) || t == typeof(double)
        || t == typeof(bool) || t == typeof(string) || t.IsEnum || t == typeof(int[]);

    /// <summary>Runs one command line; returns what it printed (the result, or why it could not run).</summary>
    public static string Execute(string line) => Execute(line, out _);

    /// <summary>
    /// Runs one command line; <paramref name="succeeded"/> is false when the command is unknown, its arguments do
    /// not fit, or it threw.
    /// </summary>
    public static string Execute(string line, out bool succeeded)
    {
        string result = ExecuteCore(line, out succeeded);
        History.Add("> " + line);
        History.AddRange(result.Split('\n'));
        if (History.Count > 200) History.RemoveRange(0, History.Count - 200);
        Log.Info($"Console> {line}: {result}");
        return result;
    }

    private static string ExecuteCore(string line, out bool succeeded)
    {
        succeeded = false;
        var words = Split(line);
        if (words.Count == 0) { succeeded = true; return ""; }
        if (!_commands.TryGetValue(words[0], out var candidates))
        {
            if (string.Equals(words[0], HelpCommand, StringComparison.OrdinalIgnoreCase) && words.Count == 1)
            {
                succeeded = true;
                return HelpText();
            }
            return $"Unknown command \"{words[0]}\"; \"{HelpCommand}\" lists the commands";
        }
        var args = words.Skip(1).ToList();
        foreach (var command in candidates.ToList())
        {
            var parameters = command.Method.GetParameters();
            int required = parameters.Count(p => !p.HasDefaultValue && !p.IsDefined(typeof(ConsoleDefaultAttribute)));
            if (args.Count < required || args.Count > parameters.Length) continue;
            var values = new object?[parameters.Length];
            bool ok = true;
            for (int i = 0; i < parameters.Length && ok; i++)
            {
                if (i >= args.Count) { values[i] = LeftOutValue(parameters[i]); continue; }
                ok = TryParse(args[i], parameters[i].ParameterType, out values[i]);
            }
            if (!ok) continue;
            if (command.Target is Component c && !c.IsAlive) continue;
            try
            {
                object? result = command.Method.Invoke(command.Target, values);
                succeeded = true;
                return command.Method.ReturnType == typeof(void) ? "OK" : Convert.ToString(result, CultureInfo.InvariantCulture) ?? "null";
            }
            catch (TargetInvocationException e)
            {
                return $"{command.Name} failed: {e.InnerException?.Message ?? e.Message}";
            }
        }
        var usage = candidates.Select(c => c.Name + "(" + string.Join(", ", c.Method.GetParameters().Select(p => p.ParameterType.Name + " " + p.Name)) + ")");
        return "Bad arguments; usage: " + string.Join(" | ", usage.Distinct());
    }

    private static object? LeftOutValue(ParameterInfo parameter) =>
        parameter.GetCustomAttribute<ConsoleDefaultAttribute>() is { } console ? console.Value : parameter.DefaultValue;

    /// <summary>The console's own command: lists every registered command with its arguments.</summary>
    public const string HelpCommand = "help";

    private static string HelpText()
    {
        var lines = _commands.OrderBy(k => k.Key, StringComparer.OrdinalIgnoreCase)
            .SelectMany(k => k.Value.Where(c => c.Target is not Component comp || comp.IsAlive).Select(Signature).Distinct());
        return "Commands:\n  " + string.Join("\n  ", lines);
    }

    private static string Signature(Command c)
    {
        var parameters = c.Method.GetParameters();
        if (parameters.Length == 0) return c.Name;
        return c.Name + " " + string.Join(" ", parameters.Select(p => p.HasDefaultValue ? $"[{p.Name}]" : $"<{p.Name}>"));
    }

    public static bool TryParse(string text, Type type, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        value = null;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out int i)) { value = i; return true; }
        if (type == typeof(uint) && uint.TryParse(text, NumberStyles.Integer, inv, out uint u)) { value = u; return true; }
        if (type == typeof(long) && long.TryParse(text, NumberStyles.Integer, inv, out long l)) { value = l; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out float f)) { value = f; return true; }
        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out double d)) { value = d; return true; }
        if (type == typeof(bool))
        {
            if (bool.TryParse(text, out bool b)) { value = b; return true; }
            if (text == "1" || text == "0") { value = text == "1"; return true; }
            return false;
        }
        if (type.IsEnum && Enum.TryParse(type, text, ignoreCase: true, out object? e) && Enum.IsDefined(type, e!)) { value = e; return true; }
        if (type == typeof(int[]))
        {
            var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var array = new int[parts.Length];
            for (int k = 0; k < parts.Length; k++)
                if (!int.TryParse(parts[k], NumberStyles.Integer, inv, out array[k])) return false;
            value = array;
            return true;
        }
        return false;
    }

    private static List<string> Split(string line)
    {
        var words = new List<string>();
        var current = new System.Text.StringBuilder();
        bool quoted = false, any = false;
        foreach (char ch in line)
        {
            if (ch == '"') { quoted = !quoted; any = true; continue; }
            if (char.IsWhiteSpace(ch) && !quoted)
            {
                if (any) { words.Add(current.ToString()); current.Clear(); any = false; }
                continue;
            }
            current.Append(ch);
            any = true;
        }
        if (any) words.Add(current.ToString());
        return words;
    }
}
