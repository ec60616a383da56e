/*
 * Serialises a tree of nulls, strings, booleans, numbers, JsonMap objects and sequences into one
 * string. The public Write creates the StringBuilder and starts at depth 0; the private Write
 * chooses a form by runtime type and calls itself one level deeper for each member or item. Map
 * keys and string values share WriteString, and floating-point values go through the Number
 * overloads. A value of an unhandled type throws, so references and nested fields must be turned
 * into these types first.
 */
using System.Globalization;
using System.Text;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// Writes content JSON in the one layout every content file uses: one space of indent per level, one member or item a
/// line, empty containers as <c>[]</c> and <c>{}</c>, text as UTF-8 without escapes beyond JSON's own, integral floats
/// without a fraction and other floats in their shortest round-trip form.
/// </summary>
public static class JsonText
{
    public static string Write(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value, 0);
        // Added here and not in the recursive overload, so the newline ends the whole text once
        // and not each nested value.
        sb.Append('\n');
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, object? value, int depth)
    {
        // Order matters: a string is also an IEnumerable, so its case must come before the
        // sequence case or it would be written as an array of characters. Enums and decimals match
        // no case and throw.
        switch (value)
        {
            case null: sb.Append("null"); break;
            case string s: WriteString(sb, s); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int or long or uint or ulong or short or byte: sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            case float f: sb.Append(Number(f)); break;
            case double d: sb.Append(Number(d)); break;
            case JsonMap map:
                if (map.Entries.Count == 0) { sb.Append("{}"); break; }
                sb.Append('{');
                for (int i = 0; i < map.Entries.Count; i++)
                {
                    sb.Append(i == 0 ? "\n" : ",\n").Append(' ', depth + 1);
                    WriteString(sb, map.Entries[i].Key);
                    sb.Append(": ");
                    Write(sb, map.Entries[i].Value, depth + 1);
                }
                sb.Append('\n').Append(' ', depth).Append('}');
                break;
            case System.Collections.IEnumerable list:
                // Copying to a list runs a lazy sequence just once and gives the count needed to
                // choose the empty form.
                var items = list.Cast<object?>().ToList();
                if (items.Count == 0) { sb.Append("[]"); break; }
                sb.Append('[');
                for (int i = 0; i < items.Count; i++)
                {
                    sb.Append(i == 0 ? "\n" : ",\n").Append(' ', depth + 1);
                    Write(sb, items[i], depth + 1);
                }
                sb.Append('\n').Append(' ', depth).Append(']');
                break;
            default: throw new InvalidOperationException($"cannot write a {value.GetType().Name} as JSON");
        }
    }

    public static string Number(double d)
    {
        if (!double.IsFinite(d)) throw new InvalidOperationException($"{d} is not a JSON number");
        // Below 1e15 an integral double fits a long exactly: 3.0 gives 3, and -0.0 gives 0.
        if (d == Math.Floor(d) && Math.Abs(d) < 1e15) return ((long)d).ToString(CultureInfo.InvariantCulture);
        return d.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Kept apart from the double overload because widening would expose extra digits: 0.1f gives
    /// 0.1 here, but 0.10000000149011612 as a double.
    /// </summary>
    public static string Number(float f)
    {
        if (!float.IsFinite(f)) throw new InvalidOperationException($"{f} is not a JSON number");
        if (f == MathF.Floor(f) && Math.Abs(f) < 1e9f) return ((long)f).ToString(CultureInfo.InvariantCulture);
        return f.ToString("R", CultureInfo.InvariantCulture);
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
