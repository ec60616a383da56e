using System.Globalization;
using SunnyParcels.Engine;
using Zorvex;

namespace SunnyParcels.Game;

/// <summary>
/// Binds remote variables, as the remote-variable engine leaves them in the preferences ("DV_" + the upper-case
/// key), to script expressions, and applies them on request. Reached by configuration scripts through its class
/// name: they bind, call <see cref="Apply"/>, and may hook <see cref="AfterPendrelApply"/>.
/// </summary>
public class PendrelConfigMapper : Behaviour
{
    public const string ValuePlaceholder = "$val";

    private static PendrelConfigMapper? _instance;

    private readonly OrderedDictionary<string, string> _expressions = new(StringComparer.Ordinal);

    /// <summary>Raised with no arguments after every <see cref="Apply"/>.</summary>
    public ScriptEvent AfterPendrelApply = new();

    /// <summary>The last mapper created, while it is alive.</summary>
    public static PendrelConfigMapper? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Binds the key to an expression, replacing an earlier one; a "$val" in it stands for the value.</summary>
    public void Bind(string key, string expression) => _expressions[key] = expression;

    public void Apply()
    {
        Log.Info("Applying Pendrel Config");
        foreach ((string key, string expression) in _expressions)
        {
            string upper = key.ToUpperInvariant();
            string name = string.Format(CultureInfo.InvariantCulture, "DV_{0}", upper);
            if (!Prefs.HasKey(name))
            {
                Log.Info("Pendrel binding > " + name + " not found");
                continue;
            }
            string value = Prefs.GetString(name);
            string? code = BuildCode(upper, expression, value);
            if (code == null)
            {
                Log.Error("Pendrel binding > " + name + " refused: the value " + ConfigLogText.Cut(value) + " is not one expression");
                continue;
            }
            code = ReflectionPatcher.SubstitutesAliases(code, hugeNumbersToCode: false);
            Log.Info("Pendrel binding > " + name + " = " + ConfigLogText.Cut(value));
            try
            {
                ConfigScripting.Run(new Script(code));
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        AfterPendrelApply.Call([]);
    }

    /// <summary>
    /// The statement for one binding; <paramref name="upperKey"/> is the key in upper case. Null when the value, as
    /// it would be written into the code, is not exactly one expression: a remote value is data and must never
    /// bring statements of its own ("1; X = 9").
    /// </summary>
    [ScriptReachable]
    public static string? BuildCode(string upperKey, string expression, string value)
    {
        if (!expression.Contains(ValuePlaceholder, StringComparison.Ordinal))
            return ScriptExpressionCheck.IsOneExpression(value) ? expression + " = " + value + ";" : null;
        string written;
        if (upperKey.StartsWith("S_", StringComparison.Ordinal))
        {
            // A string literal made here, every quote and backslash escaped: one expression whatever the value holds.
            written = "\"" + value.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
        }
        else
        {
            written = upperKey.StartsWith("B_", StringComparison.Ordinal) ? value.ToLowerInvariant().Trim() : value;
            if (!ScriptExpressionCheck.IsOneExpression(written)) return null;
        }
        return expression.Replace(ValuePlaceholder, written, StringComparison.Ordinal);
    }
}
