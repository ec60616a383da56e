using System.Buffers.Text;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace SunnyParcels.Engine.Content;

/// <summary>
/// A content file's JSON, read once into a flat table of its values over the file's own UTF-8 bytes. It reads what
/// the content loader has always read: any JSON text, with comments (<c>//</c> and <c>/* */</c>) skipped and a comma
/// after the last item of an array or object allowed, nested at most <see cref="MaxDepth"/> deep. The values read as
/// <see cref="JsonElement"/> reads them: the same numbers to the bit, texts, names and raw spans, the last of a repeated
/// name found by <see cref="ContentNode.TryGetProperty(string, out ContentNode)"/> (all of them enumerated), and the
/// same exceptions with the same messages when a value is read as what it is not.
/// </summary>
/// <remarks>
/// The game's start parses its scene file (megabytes) long before the runtime has recompiled the framework's JSON
/// reader with its optimising tier, and that reader's ahead-of-time code runs several times slower. This reader is
/// plain code of the engine's own assembly, which a Release build compiles ahead of time too: its first parse is about
/// as fast as its later ones. (Marked to be compiled optimised at its first call instead, the JIT took longer over it
/// than the parse.)
/// </remarks>
public sealed class ContentDocument
{
    /// <summary>The deepest nesting of arrays and objects a file may have (a deeper one is not read).</summary>
    public const int MaxDepth = 64;

    internal readonly ReadOnlyMemory<byte> Json;
    internal readonly Row[] Rows;

    private ContentDocument(ReadOnlyMemory<byte> json, Row[] rows)
    {
        Json = json;
        Rows = rows;
    }

    /// <summary>The document's one top-level value.</summary>
    public ContentNode Root => new(this, 0);

    /// <summary>
    /// Reads <paramref name="utf8"/>, which must be valid UTF-8 without a byte order mark; the document keeps it and
    /// reads its values from it. Text that is not JSON throws a <see cref="JsonException"/> that says what was found
    /// where (line and position from 1, the position in bytes).
    /// </summary>
    public static ContentDocument Parse(ReadOnlyMemory<byte> utf8) => new(utf8, new Reader(utf8.Span).Read());

    /// <summary>Reads a JSON text (which may come from a file of any encoding) as <see cref="Parse(ReadOnlyMemory{byte})"/> reads its UTF-8.</summary>
    public static ContentDocument Parse(string json)
    {
        byte[] utf8;
        try { utf8 = StrictUtf8.GetBytes(json); }
        catch (EncoderFallbackException) { throw new JsonException("the text holds half of a surrogate pair, which is not a character"); }
        return Parse(utf8);
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// One value of the document. <see cref="Start"/> and <see cref="Length"/> span its raw JSON (a text with its quotes,
    /// an array or object from its opening to its closing bracket); a member of an object also has its name's span,
    /// without the quotes (<see cref="NameStart"/> -1 otherwise). <see cref="End"/> is the row after its last
    /// descendant, <see cref="Count"/> an array's items or an object's members.
    /// </summary>
    internal struct Row
    {
        public int Start, Length, NameStart, NameLength, End, Info;

        public const int EscapedValue = 8, EscapedName = 16, CountShift = 5;
        public readonly JsonValueKind Kind => (JsonValueKind)(Info & 7);
        public readonly int Count => Info >>> CountShift;
    }

    /// <summary>The parse: one pass over the bytes, no recursion (the open arrays and objects are on a stack of <see cref="MaxDepth"/>).</summary>
    private ref struct Reader(ReadOnlySpan<byte> json)
    {
        private readonly ReadOnlySpan<byte> _json = json;
        private Row[] _rows = new Row[Math.Max(16, json.Length / 24)];
        private int _count;
        private int _pos;

        public Row[] Read()
        {
            ReadOnlySpan<byte> s = _json;
            Span<int> open = stackalloc int[MaxDepth]; // the rows of the arrays and objects not closed yet
            Span<int> counts = stackalloc int[MaxDepth];
            int depth = 0;
            int nameStart = -1, nameLength = 0, nameEscaped = 0;
            SkipSpace();
            if (_pos >= s.Length) throw Fail(_pos, "there is no value in the text");
            while (true)
            {
                // A value (after the name of a member, in an object).
                int at = _pos;
                byte b = s[at];
                int row;
                switch (b)
                {
                    case (byte)'{':
                    case (byte)'[':
                        if (depth == MaxDepth) throw Fail(at, $"arrays and objects are nested more than {MaxDepth} deep");
                        row = Add(b == '{' ? JsonValueKind.Object : JsonValueKind.Array, at, 0, nameStart, nameLength, nameEscaped);
                        if (depth > 0) counts[depth - 1]++;
                        open[depth] = row;
                        counts[depth] = 0;
                        depth++;
                        _pos++;
                        SkipSpace();
                        if (_pos >= s.Length) throw Fail(_pos, "the text ends inside an array or object");
                        if (s[_pos] == (b == '{' ? (byte)'}' : (byte)']')) goto Close;
                        if (b == '{') ReadName(out nameStart, out nameLength, out nameEscaped);
                        else (nameStart, nameEscaped) = (-1, 0);
                        continue;
                    case (byte)'"':
                        {
                            _pos++;
                            int escaped = ReadString() ? Row.EscapedValue : 0;
                            row = Add(JsonValueKind.String, at, _pos - at, nameStart, nameLength, nameEscaped | escaped);
                            break;
                        }
                    case (byte)'t': row = Literal("true"u8, JsonValueKind.True, nameStart, nameLength, nameEscaped); break;
                    case (byte)'f': row = Literal("false"u8, JsonValueKind.False, nameStart, nameLength, nameEscaped); break;
                    case (byte)'n': row = Literal("null"u8, JsonValueKind.Null, nameStart, nameLength, nameEscaped); break;
                    default:
                        if (b != '-' && (uint)(b - '0') > 9) throw Fail(at, $"{Shown(at)} cannot start a value");
                        ReadNumber();
                        row = Add(JsonValueKind.Number, at, _pos - at, nameStart, nameLength, nameEscaped);
                        break;
                }
                if (depth > 0) counts[depth - 1]++;

            AfterValue:
                SkipSpace();
                if (depth == 0)
                {
                    if (_pos < s.Length) throw Fail(_pos, $"{Shown(_pos)} follows the text's one value");
                    break;
                }
                if (_pos >= s.Length) throw Fail(_pos, "the text ends inside an array or object");
                bool inObject = _rows[open[depth - 1]].Kind == JsonValueKind.Object;
                b = s[_pos];
                if (b == ',')
                {
                    _pos++;
                    SkipSpace();
                    if (_pos >= s.Length) throw Fail(_pos, "the text ends inside an array or object");
                    if (s[_pos] == (inObject ? (byte)'}' : (byte)']')) goto Close; // a comma after the last item is allowed
                    if (inObject) ReadName(out nameStart, out nameLength, out nameEscaped);
                    else (nameStart, nameEscaped) = (-1, 0);
                    continue;
                }
                if (b != (inObject ? (byte)'}' : (byte)']'))
                    throw Fail(_pos, $"{Shown(_pos)} where a ',' or {(inObject ? "'}'" : "']'")} should follow a value");

            Close:
                {
                    depth--;
                    ref Row closed = ref _rows[open[depth]];
                    closed.Length = _pos + 1 - closed.Start;
                    closed.End = _count;
                    closed.Info |= counts[depth] << Row.CountShift;
                    _pos++;
                    goto AfterValue;
                }
            }
            return _rows; // the rows past the last are never read: the root's End ends every walk
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int Add(JsonValueKind kind, int start, int length, int nameStart, int nameLength, int flags)
        {
            if (_count == _rows.Length) Array.Resize(ref _rows, _rows.Length * 2);
            ref Row row = ref _rows[_count];
            row.Start = start;
            row.Length = length;
            row.NameStart = nameStart;
            row.NameLength = nameLength;
            row.End = _count + 1;
            row.Info = (int)kind | flags;
            return _count++;
        }

        /// <summary>A member's name and its colon, the space after them skipped; the name's flag is <see cref="Row.EscapedName"/> when it holds an escape.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void ReadName(out int start, out int length, out int escaped)
        {
            if (_json[_pos] != '"') throw Fail(_pos, $"{Shown(_pos)} where a member's name in quotes should be");
            start = ++_pos;
            escaped = ReadString() ? Row.EscapedName : 0;
            length = _pos - 1 - start;
            while (_pos < _json.Length && _json[_pos] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') _pos++; // no comment before the colon
            if (_pos >= _json.Length) throw Fail(_pos, "the text ends inside an object");
            if (_json[_pos] != ':') throw Fail(_pos, $"{Shown(_pos)} where a ':' should follow a member's name");
            _pos++;
            SkipSpace();
            if (_pos >= _json.Length) throw Fail(_pos, "the text ends before a member's value");
        }

        /// <summary>A text's characters, from after its opening quote to after its closing one; true when it holds an escape.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool ReadString()
        {
            ReadOnlySpan<byte> s = _json;
            int i = _pos;
            bool escaped = false;
            while (true)
            {
                if (i >= s.Length) throw Fail(_pos - 1, "a text in quotes is not closed");
                byte c = s[i];
                if (c == '"') break;
                if (c < 0x20) throw Fail(i, $"{Shown(i)} inside a text in quotes (a control character must be escaped)");
                if (c == '\\')
                {
                    escaped = true;
                    if (++i >= s.Length) throw Fail(_pos - 1, "a text in quotes is not closed");
                    switch (s[i])
                    {
                        case (byte)'"': case (byte)'\\': case (byte)'/': case (byte)'b': case (byte)'f': case (byte)'n': case (byte)'r': case (byte)'t': break;
                        case (byte)'u':
                            for (int k = 1; k <= 4; k++)
                                if (i + k >= s.Length || !char.IsAsciiHexDigit((char)s[i + k])) throw Fail(i - 1, "a \\u escape needs four hexadecimal digits");
                            i += 4;
                            break;
                        default: throw Fail(i - 1, $"\\{(char)s[i]} is not an escape (\\\" \\\\ \\/ \\b \\f \\n \\r \\t \\uXXXX are)");
                    }
                }
                i++;
            }
            _pos = i + 1;
            return escaped;
        }

        /// <summary>A number as JSON writes it: -?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void ReadNumber()
        {
            ReadOnlySpan<byte> s = _json;
            int start = _pos;
            int i = start;
            if (s[i] == '-') i++;
            if (i >= s.Length || (uint)(s[i] - '0') > 9) throw Fail(start, "a '-' must be followed by a digit");
            if (s[i] == '0') i++;
            else while (i < s.Length && (uint)(s[i] - '0') <= 9) i++;
            if (i < s.Length && s[i] == '.')
            {
                i++;
                if (i >= s.Length || (uint)(s[i] - '0') > 9) throw Fail(start, "a number's '.' must be followed by a digit");
                while (i < s.Length && (uint)(s[i] - '0') <= 9) i++;
            }
            if (i < s.Length && (s[i] | 0x20) == 'e')
            {
                i++;
                if (i < s.Length && (s[i] == '+' || s[i] == '-')) i++;
                if (i >= s.Length || (uint)(s[i] - '0') > 9) throw Fail(start, "a number's exponent must have a digit");
                while (i < s.Length && (uint)(s[i] - '0') <= 9) i++;
            }
            _pos = i;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int Literal(ReadOnlySpan<byte> word, JsonValueKind kind, int nameStart, int nameLength, int nameEscaped)
        {
            int at = _pos;
            if (!_json[at..].StartsWith(word)) throw Fail(at, $"a word that is not {Encoding.UTF8.GetString(word)}");
            _pos += word.Length;
            return Add(kind, at, word.Length, nameStart, nameLength, nameEscaped);
        }

        /// <summary>Skips white space (space, tab, line feed, carriage return) and comments.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void SkipSpace()
        {
            ReadOnlySpan<byte> s = _json;
            int i = _pos;
            while (i < s.Length)
            {
                byte c = s[i];
                if (c == ' ' || c == '\n' || c == '\r' || c == '\t') { i++; continue; }
                if (c != '/') break;
                if (i + 1 >= s.Length) throw Fail(i, "a '/' that starts no comment");
                if (s[i + 1] == '/')
                {
                    i += 2;
                    while (i < s.Length && s[i] != '\n' && s[i] != '\r')
                    {
                        // U+2028 and U+2029 end a line in some readers: a comment may not hold them.
                        if (s[i] == 0xE2 && i + 2 < s.Length && s[i + 1] == 0x80 && (s[i + 2] == 0xA8 || s[i + 2] == 0xA9))
                            throw Fail(i, "a line comment holds U+2028 or U+2029");
                        i++;
                    }
                    continue;
                }
                if (s[i + 1] != '*') throw Fail(i, "a '/' that starts no comment");
                int close = s[(i + 2)..].IndexOf("*/"u8);
                if (close < 0) throw Fail(i, "a /* comment is not closed");
                i += 2 + close + 2;
            }
            _pos = i;
        }

        /// <summary>The byte at <paramref name="at"/> as an error shows it.</summary>
        private readonly string Shown(int at)
        {
            byte c = _json[at];
            if (c is >= 0x20 and < 0x7F) return $"'{(char)c}'";
            if (c < 0x80) return $"the character 0x{c:X2}";
            var rune = System.Text.Rune.DecodeFromUtf8(_json[at..], out var r, out _) == System.Buffers.OperationStatus.Done ? r : System.Text.Rune.ReplacementChar;
            return $"'{rune}' (U+{rune.Value:X4})";
        }

        private readonly JsonException Fail(int at, string what)
        {
            int line = 1, lineStart = 0;
            for (int i = 0; i < at && i < _json.Length; i++)
                if (_json[i] == '\n') { line++; lineStart = i + 1; }
            return new JsonException($"{what}, at line {line}, position {at - lineStart + 1}", null, line, at - lineStart + 1);
        }
    }
}

/// <summary>A value of a <see cref="ContentDocument"/>; read as a <see cref="JsonElement"/> is read.</summary>
public readonly struct ContentNode : IDocumentPart<ContentNode>
{
    private readonly ContentDocument _document;
    private readonly int _row;

    internal ContentNode(ContentDocument document, int row)
    {
        _document = document;
        _row = row;
    }

    private ref readonly ContentDocument.Row Row => ref _document.Rows[_row];

    public JsonValueKind ValueKind => Row.Kind;

    /// <summary>The value's JSON as the file holds it (a text with its quotes and escapes).</summary>
    public ReadOnlySpan<byte> RawValue => _document.Json.Span.Slice(Row.Start, Row.Length);

    /// <summary>The value's JSON as the file holds it, as a string.</summary>
    public string GetRawText() => Encoding.UTF8.GetString(RawValue);

    /// <summary>The text of a string value, its escapes read; null for null.</summary>
    public string? GetString()
    {
        var kind = ValueKind;
        if (kind == JsonValueKind.Null) return null;
        if (kind != JsonValueKind.String) throw WrongKind(JsonValueKind.String, kind);
        ref readonly var row = ref Row;
        var text = _document.Json.Span.Slice(row.Start + 1, row.Length - 2);
        return (row.Info & ContentDocument.Row.EscapedValue) == 0 ? Encoding.UTF8.GetString(text) : ContentText.Unescape(text);
    }

    public bool GetBoolean() => ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        var kind => throw WrongKind("Boolean", kind),
    };

    public int GetInt32() => Utf8Parser.TryParse(Number, out int value, out int used) && used == Row.Length ? value : throw new FormatException();
    public uint GetUInt32() => Utf8Parser.TryParse(Number, out uint value, out int used) && used == Row.Length ? value : throw new FormatException();
    public long GetInt64() => Utf8Parser.TryParse(Number, out long value, out int used) && used == Row.Length ? value : throw new FormatException();
    public ulong GetUInt64() => Utf8Parser.TryParse(Number, out ulong value, out int used) && used == Row.Length ? value : throw new FormatException();
    public byte GetByte() => Utf8Parser.TryParse(Number, out byte value, out int used) && used == Row.Length ? value : throw new FormatException();

    public float GetSingle() =>
        Utf8Parser.TryParse(Number, out float value, out int used) && used == Row.Length ? value : throw new FormatException();

    public double GetDouble() =>
        Utf8Parser.TryParse(Number, out double value, out int used) && used == Row.Length ? value : throw new FormatException();

    /// <summary>The digits of a number value.</summary>
    private ReadOnlySpan<byte> Number => ValueKind == JsonValueKind.Number ? RawValue : throw WrongKind(JsonValueKind.Number, ValueKind);

    public int GetArrayLength() => ValueKind == JsonValueKind.Array ? Row.Count : throw WrongKind(JsonValueKind.Array, ValueKind);

    public ContentEnumerator<ContentNode> EnumerateArray() =>
        ValueKind == JsonValueKind.Array ? new(_document, _row) : throw WrongKind(JsonValueKind.Array, ValueKind);

    public ContentEnumerator<ContentProperty> EnumerateObject() =>
        ValueKind == JsonValueKind.Object ? new(_document, _row) : throw WrongKind(JsonValueKind.Object, ValueKind);

    /// <summary>The member of an object of that name (compared after its escapes are read); the last one when the name is repeated.</summary>
    public bool TryGetProperty(string name, out ContentNode value)
    {
        if (ValueKind != JsonValueKind.Object) throw WrongKind(JsonValueKind.Object, ValueKind);
        Span<byte> buffer = stackalloc byte[64];
        int length = Encoding.UTF8.GetMaxByteCount(name.Length) <= buffer.Length ? Encoding.UTF8.GetBytes(name, buffer) : -1;
        ReadOnlySpan<byte> utf8 = length >= 0 ? buffer[..length] : Encoding.UTF8.GetBytes(name);
        var rows = _document.Rows;
        ref readonly var self = ref Row;
        int found = -1;
        InvalidOperationException? unreadable = null; // a name after the last match whose escapes do not read
        for (int i = _row + 1; i < self.End; i = rows[i].End)
        {
            if (new ContentProperty(_document, i).Matches(utf8, out string? error))
            {
                found = i;
                unreadable = null;
            }
            else if (error != null) unreadable = new InvalidOperationException(error);
        }
        // The names are looked at from the last one back, as the framework's reader does: a name that does not read
        // stops the search unless a later one matched.
        if (unreadable != null) throw unreadable;
        value = found < 0 ? default : new ContentNode(_document, found);
        return found >= 0;
    }

    internal static InvalidOperationException WrongKind(JsonValueKind expected, JsonValueKind actual) => WrongKind(expected.ToString(), actual);

    private static InvalidOperationException WrongKind(string expected, JsonValueKind actual) =>
        new($"The requested operation requires an element of type '{expected}', but the target element has type '{actual}'.");

    public override string ToString() => ValueKind switch
    {
        JsonValueKind.String => GetString()!,
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Null => "",
        _ => GetRawText(),
    };

    static ContentNode IDocumentPart<ContentNode>.At(ContentDocument document, int row) => new(document, row);
}

/// <summary>What a row of a <see cref="ContentDocument"/> is read as: a value, or an object's member.</summary>
public interface IDocumentPart<T> where T : struct
{
    internal static abstract T At(ContentDocument document, int row);
}

/// <summary>
/// The items of an array or the members of an object, in order (a repeated name each time it is written): each row
/// is the one after the last descendant of the one before.
/// </summary>
public struct ContentEnumerator<T> where T : struct, IDocumentPart<T>
{
    private readonly ContentDocument _document;
    private readonly int _end;
    private int _next;
    private int _current;

    internal ContentEnumerator(ContentDocument document, int parent)
    {
        _document = document;
        _end = document.Rows[parent].End;
        _next = parent + 1;
        _current = -1;
    }

    public readonly T Current => T.At(_document, _current);

    public readonly ContentEnumerator<T> GetEnumerator() => this;

    public bool MoveNext()
    {
        if (_next >= _end) return false;
        _current = _next;
        _next = _document.Rows[_current].End;
        return true;
    }
}

/// <summary>A member of an object in a <see cref="ContentDocument"/>: its name and its value.</summary>
public readonly struct ContentProperty : IDocumentPart<ContentProperty>
{
    private readonly ContentDocument _document;
    private readonly int _row;

    internal ContentProperty(ContentDocument document, int row)
    {
        _document = document;
        _row = row;
    }

    public ContentNode Value => new(_document, _row);

    /// <summary>The name's UTF-8 as the file holds it, without the quotes (escapes not read).</summary>
    public ReadOnlySpan<byte> RawName
    {
        get
        {
            ref readonly var row = ref _document.Rows[_row];
            return _document.Json.Span.Slice(row.NameStart, row.NameLength);
        }
    }

    private bool Escaped => (_document.Rows[_row].Info & ContentDocument.Row.EscapedName) != 0;

    /// <summary>The name, its escapes read.</summary>
    public string Name => Escaped ? ContentText.Unescape(RawName) : Encoding.UTF8.GetString(RawName);

    /// <summary>
    /// Whether the name is <paramref name="utf8"/>; not, with the <paramref name="error"/>, when its escapes had to be read and do not read. An escaped
    /// name is read only when it can match: it is longer than the name looked for, which has its part before the first
    /// escape.
    /// </summary>
    internal bool Matches(ReadOnlySpan<byte> utf8, out string? error)
    {
        error = null;
        var raw = RawName;
        if (!Escaped) return raw.SequenceEqual(utf8);
        int slash = raw.IndexOf((byte)'\\');
        if (raw.Length <= utf8.Length || utf8.Length <= slash || !raw[..slash].SequenceEqual(utf8[..slash])) return false;
        error = ContentText.TryUnescape(raw, out string? name);
        return error == null && Encoding.UTF8.GetByteCount(name!) == utf8.Length && Encoding.UTF8.GetString(utf8) == name;
    }

    public override string ToString() => $"\"{Name}\": {Value.GetRawText()}";

    static ContentProperty IDocumentPart<ContentProperty>.At(ContentDocument document, int row) => new(document, row);
}

/// <summary>Reading the escapes of a JSON text.</summary>
internal static class ContentText
{
    /// <summary>
    /// The characters of a text between its quotes, already checked by the parse (valid UTF-8, known escapes). A
    /// <c>\u</c> escape of half a surrogate pair that is not followed by the other half's escape is not a character:
    /// it throws, as reading such a text as a string always has.
    /// </summary>
    public static string Unescape(ReadOnlySpan<byte> raw) => TryUnescape(raw, out string? text) is { } error ? throw new InvalidOperationException(error) : text!;

    /// <summary>What <see cref="Unescape"/> would throw (null when the text reads, into <paramref name="text"/>).</summary>
    public static string? TryUnescape(ReadOnlySpan<byte> raw, out string? text)
    {
        text = null;
        char[] chars = new char[raw.Length];
        int n = 0;
        int i = 0;
        while (i < raw.Length)
        {
            int slash = raw[i..].IndexOf((byte)'\\');
            if (slash < 0) slash = raw.Length - i;
            if (slash > 0)
            {
                n += Encoding.UTF8.GetChars(raw.Slice(i, slash), chars.AsSpan(n));
                i += slash;
                if (i >= raw.Length) break;
            }
            byte e = raw[i + 1];
            i += 2;
            switch (e)
            {
                case (byte)'b': chars[n++] = '\b'; break;
                case (byte)'f': chars[n++] = '\f'; break;
                case (byte)'n': chars[n++] = '\n'; break;
                case (byte)'r': chars[n++] = '\r'; break;
                case (byte)'t': chars[n++] = '\t'; break;
                case (byte)'u':
                    {
                        int unit = Hex(raw.Slice(i, 4));
                        i += 4;
                        if (char.IsLowSurrogate((char)unit)) return BadSurrogate(unit);
                        if (char.IsHighSurrogate((char)unit))
                        {
                            if (i + 6 > raw.Length || raw[i] != '\\' || raw[i + 1] != 'u')
                                return "Cannot read incomplete UTF-16 JSON text as string with missing low surrogate.";
                            int low = Hex(raw.Slice(i + 2, 4));
                            if (!char.IsLowSurrogate((char)low)) return BadSurrogate(low);
                            chars[n++] = (char)unit;
                            chars[n++] = (char)low;
                            i += 6;
                            break;
                        }
                        chars[n++] = (char)unit;
                        break;
                    }
                default: chars[n++] = (char)e; break; // " \ /
            }
        }
        text = new string(chars, 0, n);
        return null;
    }

    private static int Hex(ReadOnlySpan<byte> digits)
    {
        int value = 0;
        foreach (byte d in digits) value = value * 16 + (d <= '9' ? d - '0' : (d | 0x20) - 'a' + 10);
        return value;
    }

    private static string BadSurrogate(int unit) => $"Cannot read invalid UTF-16 JSON text as string. Invalid surrogate value: '0x{unit:X2}'.";
}
