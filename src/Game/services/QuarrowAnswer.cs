/*
 * Turns the server's JSON answer into plain strings and, as a separate step, into typed variables.
 * Parse checks the answer's shape and keeps the variables as raw text without setting any of them.
 * ApplyVariables takes such text, picks a type for each entry from its name and stores the
 * converted value in DynamicVariable. The two share no state, so parsing an answer alone changes
 * no variable.
 */
using System.Globalization;
using System.Text.Json;

namespace SunnyParcels.Game;

/// <summary>One answer of the remote-variable server: A/B identifiers, the variables object and five external tokens.</summary>
internal sealed class QuarrowAnswer
{
    public string ScopeId { get; private init; } = "";
    public string VariantId { get; private init; } = "";
    public string OverrideId { get; private init; } = "";
    /// <summary>The variables object as JSON text.</summary>
    public string Variables { get; private init; } = "{}";
    public string[] Tokens { get; } = ["", "", "", "", ""];

    /// <summary>Reads an answer; logs and gives null when "res" or "o_conf" is missing. Throws on text that is not JSON.</summary>
    public static QuarrowAnswer? Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        // The kind is tested before each lookup because TryGetProperty throws on anything but an
        // object; a root such as [] is therefore logged as a missing "res".
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("res", out var res) || res.ValueKind != JsonValueKind.Object)
        {
            QuarrowLog.Error("Missing field \"res\" in the answer: " + json);
            return null;
        }
        if (!res.TryGetProperty("o_conf", out var conf) || conf.ValueKind != JsonValueKind.Object)
        {
            QuarrowLog.Error("Missing field \"o_conf\" in the answer: " + json);
            return null;
        }
        // Only strings are copied out, so the answer stays usable after the document is disposed
        // on return.
        var answer = new QuarrowAnswer
        {
            ScopeId = Text(res, "s_scope_id"),
            VariantId = Text(res, "s_variant_id"),
            OverrideId = Text(res, "s_override_id"),
            Variables = conf.GetRawText(),
        };
        // The array length drives the names read: five slots give s_token_0 to s_token_4.
        for (int i = 0; i < answer.Tokens.Length; i++) answer.Tokens[i] = Text(res, "s_token_" + i);
        return answer;
    }

    /// <summary>
    /// A missing field or one of another type gives "", so a number sent as an id is dropped, not
    /// converted.
    /// </summary>
    private static string Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>Sets the typed variables from a variables object: the name's upper-case prefix decides the type.</summary>
    public static void ApplyVariables(string variablesJson)
    {
        using var doc = JsonDocument.Parse(variablesJson);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            // Variables are stored under the upper-case name: "i_speed" is set as I_SPEED, and
            // names differing only in case share one key.
            string key = entry.Name.ToUpperInvariant();
            // A one-letter name is used whole, since slicing it would throw an exception that the
            // catch below does not list.
            string prefix = key.Length >= 2 ? key[..2] : key;
            try
            {
                switch (prefix)
                {
                    case "S_": DynamicVariable<string>.Set(key, AsString(entry.Value)); break;
                    case "B_": DynamicVariable<bool>.Set(key, AsBool(entry.Value)); break;
                    case "I_": DynamicVariable<long>.Set(key, AsLong(entry.Value)); break;
                    case "F_": DynamicVariable<double>.Set(key, AsDouble(entry.Value)); break;
                    default:
                        QuarrowLog.Warning(string.Format("Cannot recognize standard type {0} : please get in touch with your publishing manager.", entry.Value.ValueKind));
                        break;
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
            {
                QuarrowLog.Warning(string.Format("There was an error trying to parse json: {0}", key + ": " + e.Message));
            }
        }
    }

    /// <summary>
    /// Other kinds keep their JSON text: 5 becomes "5" and null becomes "null".
    /// </summary>
    private static string AsString(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText();

    /// <summary>
    /// Text must read true or false in any letter case; "1" throws, while the number 1 gives true.
    /// </summary>
    private static bool AsBool(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => bool.Parse(v.GetString() ?? ""),
        JsonValueKind.Number => v.GetDouble() != 0,
        _ => throw new FormatException($"{v.ValueKind} is not a boolean"),
    };

    private static long AsLong(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String) return long.Parse(v.GetString() ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"{v.ValueKind} is not an integer");
        if (v.TryGetInt64(out long l)) return l;
        // Reached by numbers not written as plain integers: 5.0 gives 5, while 2.5 differs from
        // its floor and is rejected.
        double d = v.GetDouble();
        if (d != Math.Floor(d) || d < long.MinValue || d > long.MaxValue) throw new FormatException($"{v.GetRawText()} is not an integer");
        return (long)d;
    }

    private static double AsDouble(JsonElement v)
    {
        // The invariant culture makes "1.5" read the same under every device language; "1,5"
        // throws.
        if (v.ValueKind == JsonValueKind.String) return double.Parse(v.GetString() ?? "", NumberStyles.Float, CultureInfo.InvariantCulture);
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"{v.ValueKind} is not a number");
        return v.GetDouble();
    }
}
