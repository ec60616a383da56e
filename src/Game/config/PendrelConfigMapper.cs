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
            string code = BuildCode(upper, expression, value);
            code = ReflectionPatcher.SubstitutesAliases(code, hugeNumbersToCode: false);
            Log.Info("Pendrel binding > " + name + " = " + value);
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

    /// <summary>The statement for one binding; <paramref name="upperKey"/> is the key in upper case.</summary>
    public static string BuildCode(string upperKey, string expression, string value)
    {
        if (!expression.Contains(ValuePlaceholder, StringComparison.Ordinal)) return expression + " = " + value + ";";
        string written;
        if (upperKey.StartsWith("S_", StringComparison.Ordinal))
            written = "\"" + value.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
        else if (upperKey.StartsWith("B_", StringComparison.Ordinal))
            written = value.ToLowerInvariant().Trim();
        else
            written = value;
        return expression.Replace(ValuePlaceholder, written, StringComparison.Ordinal);
    }
}
