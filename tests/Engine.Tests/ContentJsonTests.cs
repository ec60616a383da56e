/*
 * Runs the same UTF-8 bytes through JsonDocument and ContentDocument and fails on a difference in
 * what is accepted or in what the values give back. The tests only produce inputs: content files,
 * lists of numbers and texts, deep nesting, and seeded random JSON with damaged copies. AssertSame
 * parses both ways and hands accepted trees to Compare, which walks them side by side and sends
 * each read through Same, where results or exceptions are matched. Expected values are thus seldom
 * written down; the framework supplies them. Two tests stand apart and check ContentDocument
 * alone, for its messages and for a string that cannot be encoded.
 */
using System.Text;
using System.Text.Json;
using SunnyParcels.Engine.Content;
using Xunit;

namespace SunnyParcels.Engine.Tests;

/// <summary>
/// The content reader against the framework's document with the options content was always read with: the same texts
/// accepted and refused, and for every value the same kind, raw JSON, text, numbers (to the bit), names, members found
/// by name, and the same exceptions with the same messages when a value is read as what it is not.
/// </summary>
public class ContentJsonTests
{
    /// <summary>
    /// Comments and trailing commas are allowed here, so ContentDocument has to allow them too. The
    /// depth limit is left at the framework's default of 64, which the nesting test relies on.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static TheoryData<string> ContentFiles()
    {
        // Ordinal order keeps the cases in the same sequence on every machine, and relative paths
        // keep their names free of the checkout folder. ContentRoot is called again when a case
        // runs, to rebuild the full path.
        var data = new TheoryData<string>();
        foreach (string file in Directory.EnumerateFiles(ContentRoot(), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            if (Path.GetFileName(file) != "Farm.json") data.Add(Path.GetRelativePath(ContentRoot(), file)); // the farm has its own case
        return data;
    }

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void Every_content_file_reads_as_the_framework_reads_it(string file)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(ContentRoot(), file));
        // The framework refuses a byte order mark when it parses bytes, so the three bytes EF BB
        // BF are cut off before either reader sees them. Texts holds a case with the mark left on,
        // which both must refuse.
        if (bytes.AsSpan().StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        AssertSame(bytes, thorough: false);
    }

    [Fact]
    public void The_shipped_farm_is_read_and_its_numbers_are_the_same_to_the_bit()
    {
        // The shipped scene has tens of thousands of numbers: each is read every way and compared.
        byte[] bytes = File.ReadAllBytes(Path.Combine(ContentRoot(), "scenes", "Farm.json"));
        // The not-thorough walk reads a number as int, float and double only, which keeps the many
        // exceptions of wrong-kind reads out of a file this large.
        int numbers = AssertSame(bytes, thorough: false);
        // Guards against an empty success: if the scene shrank or the walk skipped values, every
        // comparison made would still pass, and only this count would show it.
        Assert.True(numbers > 10_000, $"only {numbers} numbers compared");
    }

    /// <summary>
    /// Mostly values on either side of a limit or a rounding tie. 2147483648 is one past the
    /// largest int, so GetInt32 must fail while GetUInt32 succeeds; 16777217 is 2^24 + 1, which a
    /// float cannot hold and rounds to 16777216; 9007199254740993 is 2^53 + 1, a tie that goes to
    /// the even 9007199254740992 as a double.
    /// </summary>
    public static TheoryData<string> Numbers() =>
    [
        "0", "-0", "1", "-1", "0.0", "-0.0", "1.0", "1e2", "1E+2", "1e-2", "0.1e1", "10e-1", "1.5", "-1.5", "0.1", "0.30000000000000004",
        "255", "256", "-256", "2147483647", "2147483648", "-2147483648", "-2147483649", "4294967295", "4294967296",
        "9223372036854775807", "9223372036854775808", "-9223372036854775808", "-9223372036854775809",
        "18446744073709551615", "18446744073709551616", "123456789012345678901234567890",
        "3.4028235e38", "3.40282347e38", "3.4028236e38", "3.5e38", "1e39", "-1e39", "1.4e-45", "1e-46", "7.006492321624085e-46",
        "1.1754943e-38", "1e308", "1.7976931348623157e308", "1.7976931348623159e308", "1.8e308", "1e400", "-1e400", "1e-400",
        "4.9e-324", "2.5e-324", "2.4703282292062328e-324", "9007199254740993", "1.00000000000000011102230246251565404236316680908203125",
        "0.1000000000000000055511151231257827021181583404541015625", "16777217", "0.000000000000000000000000000000000000000000001",
        "1" + new string('0', 400), "0." + new string('0', 400) + "1", "1e0000000000000000000002", "1e-0", "-0e0",
    ];

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_read_to_the_same_values_and_fail_the_same_way(string number)
    {
        // The number is ended by a bracket, by a brace and, as the whole text, by the end of the
        // input. The last is a separate path in a reader, since no following byte marks the end.
        AssertSame($"[{number}]");
        AssertSame($"{{\"n\": {number}}}");
        AssertSame(number);
    }

    public static TheoryData<string> Texts() =>
    [
        "", " ", "\t\r\n", "//c", "/* */", "{", "[", "[1", "[1,", "{\"a\"", "{\"a\":", "{\"a\":1", "{\"a\" 1}", "{1:1}", "{a:1}", "{'a':1}",
        "[,]", "[1,,2]", "{,}", "[1,]", "[1,2,]", "{\"a\":1,}", "{\"a\":1,,}", "[1, /* c */ ]", "1,", "[1]]", "[1]}", "[1]/", "[1] //x",
        "[1] /* x", "[1] /* x */", "[/**/1/**/,/**/2/**/]", "{\"a\"/**/:/**/1}", "// only\n", "/* a */ /* b */ 5 // c", "/*/ [1]", "/**/[1]",
        "[1//c\n,2]", "[1//c\r,2]", "[1/*c*/2]", "[1/c]", "[1 /", "NaN", "Infinity", "-Infinity", "nan", "True", "nul", "nullx", "truefalse",
        "tru", "[true false]", "[01]", "[-]", "[-a]", "[1.]", "[.5]", "[+1]", "[1e]", "[1e+]", "[1.e1]", "[0x10]", "[1 2]", "[1]x", "[1]\u0000",
        "\"abc", "\"a\\\"", "\"\\x\"", "\"\\u12\"", "\"\\u12G4\"", "\"\\U0041\"", "\"\\uD800\"", "\"\\uDC00\"", "\"\\uD83D\\uDE00\"",
        "\"\\uD83D\\u0041\"", "\"\\uD83Dx\"", "\"\\uD83D\\uD83D\"", "\"\\uDE00\\uD83D\"", "\"a\\uD83D\"", "\"tab\there\"", "\"a\u0001\"",
        "\"\u007F\"", "\"\\/\\b\\f\\n\\r\\t\\\\\\\"\"", "\"\\u0000\"", "\"\\u00e9\\u00E9é\"", "\"日本\\u65e5\"", "\"\u2028\u2029\"",
        "// \u2028\n[1]", "// \u2029\n[1]", "/* \u2028 */[1]", "\"😀\"", "{\"a\":1,\"a\":2}", "{\"\\u0061\":1,\"a\":2}",
        "{\"a\":1,\"\\u0061\":2}", "{\"\\uD800\":1}", "{\"type\":1,\"typ\\u0065\":2}", "{\"\":1,\"\":[]}", "'single'", "\uFEFF[1]",
        "\u00A0[1]", "[1]\f", "[1]\v", "[1]\r\n", "\t[1]\t", "{\"a\":{\"b\":{\"c\":[[],{},[{}]]}}}", "[[],[[]],{}]", "[\"\", \"\", null]",
    ];

    [Theory]
    [MemberData(nameof(Texts))]
    public void Hostile_and_odd_texts_are_accepted_and_refused_as_before(string text) => AssertSame(text);

    [Theory]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(100_000)]
    public void Deep_nesting_is_read_to_the_same_depth_and_refused_past_it_without_a_crash(int depth)
    {
        // 64 is the deepest nesting accepted, so 63 and 64 must parse and 65 must not. At 100,000
        // a reader that recursed without a limit would overflow the stack, which cannot be caught
        // and would end the whole test run.
        AssertSame(new string('[', depth) + new string(']', depth));
        var objects = new StringBuilder();
        // A depth of 2 gives {"a":{"a":1}}: the openings, one innermost value, then as many
        // closing braces.
        for (int i = 0; i < depth; i++) objects.Append("{\"a\":");
        objects.Append('1').Append('}', depth);
        AssertSame(objects.ToString());
        AssertSame(new string('[', depth)); // cut short as well
    }

    [Fact]
    public void A_refused_text_says_what_was_found_at_which_line_and_position()
    {
        // Lines and positions count from 1. The third line is two spaces, "b", a colon, a space
        // and the brace, which puts the brace at position 8.
        var e = Assert.Throws<JsonException>(() => ContentDocument.Parse("{\n  \"a\": 1,\n  \"b\": }"u8.ToArray()));
        Assert.Equal("'}' cannot start a value, at line 3, position 8", e.Message);
        // An unclosed text is reported where its opening quote stands, not at the end of the input
        // where the reader ran out.
        e = Assert.Throws<JsonException>(() => ContentDocument.Parse("[1,\n\"open"u8.ToArray()));
        Assert.Equal("a text in quotes is not closed, at line 2, position 1", e.Message);
        // The position is that of the first bracket past the limit, the 65th.
        e = Assert.Throws<JsonException>(() => ContentDocument.Parse(Encoding.UTF8.GetBytes(new string('[', 65))));
        Assert.Equal("arrays and objects are nested more than 64 deep, at line 1, position 65", e.Message);
    }

    [Fact]
    public void A_text_with_half_a_surrogate_pair_is_refused_like_any_text_that_is_not_json()
    {
        // This is a lone surrogate in the C# string itself, not a JSON escape. It has to go
        // through the string overload of Parse: AssertSame encodes first, and Encoding.UTF8 would
        // replace the half pair with U+FFFD and so hide the case.
        Assert.Throws<JsonException>(() => ContentDocument.Parse("[\"\uD800\"]"));
        var items = ContentDocument.Parse("[\"é\"]").Root.EnumerateArray();
        Assert.True(items.MoveNext());
        Assert.Equal("é", items.Current.GetString());
    }

    public static TheoryData<int> Seeds() => [1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_texts_and_their_damaged_copies_read_as_before(int seed)
    {
        // The seed fixes the whole sequence, so a failing case comes back on each run. Adding or
        // reordering a call to random changes all the texts that follow it.
        var random = new Random(seed);
        for (int i = 0; i < 200; i++)
        {
            var text = new StringBuilder();
            RandomValue(random, text, 0);
            string json = text.ToString();
            AssertSame(json);
            // the same text damaged: a byte left out, one put in, or the text cut short
            for (int m = 0; m < 4; m++)
            {
                byte[] bytes = Encoding.UTF8.GetBytes(json);
                // The upper bound is exclusive, so the place can be the end of the text: an
                // insertion there appends, and a cut there leaves the text whole.
                int at = random.Next(bytes.Length + 1);
                // Leaving out needs an existing byte, so the place is held to the last index: for
                // "true" with place 4, byte 3 goes and "tru" remains. The 21 in the insertion is
                // the length of the literal it indexes and must change with it.
                byte[] damaged = random.Next(3) switch
                {
                    0 when bytes.Length > 0 => [.. bytes[..Math.Min(at, bytes.Length - 1)], .. bytes[(Math.Min(at, bytes.Length - 1) + 1)..]],
                    1 => [.. bytes[..at], (byte)"{}[],:\"\\/*-+.e0 \nutfa"[random.Next(21)], .. bytes[at..]],
                    _ => bytes[..at],
                };
                // Damage can split a character of several bytes, such as é. Copies that are no
                // longer valid UTF-8 are skipped, so nothing is checked about them here.
                if (System.Text.Unicode.Utf8.IsValid(damaged)) AssertSame(damaged);
            }
        }
    }

    private static readonly string[] NumberForms = ["0", "-0", "7", "-12", "3.25", "1e5", "2.5E-3", "-0.0001", "1e39", "1e400", "4294967296", "9.999999999999999e22", "255", "256", "0.1"];
    private static readonly string[] Names = ["a", "name", "type", "position", "t\\u0079pe", "\\u00e9", "", "a b", "\\\"q\\\"", "\\ud83d\\ude00", "\\uD800", "x\\udc00", "typ\\uD800"];
    /// <summary>
    /// The line comment carries its own newline; without it, the rest of the generated text would
    /// become part of the comment.
    /// </summary>
    private static readonly string[] Spaces = ["", " ", "\n", "\t", "\r\n  ", "/* c */", "// c\n", " /**/ "];

    private static void RandomValue(Random random, StringBuilder text, int depth)
    {
        // Kinds 0 to 4 hold no other values, so past depth 5 the recursion ends. Generated texts
        // therefore stay far below the nesting limit of 64.
        int kind = random.Next(depth > 5 ? 5 : 8);
        switch (kind)
        {
            case 0: text.Append(NumberForms[random.Next(NumberForms.Length)]); break;
            case 1: text.Append(random.Next(3) switch { 0 => "true", 1 => "false", _ => "null" }); break;
            case 2: case 3: RandomText(random, text); break;
            // X6 pads to six digits and the bound is exclusive, so 255 gives "#0000FF" and the
            // largest is "#FFFFFF".
            case 4: text.Append("\"#").Append(random.Next(0x1000000).ToString("X6")).Append('"'); break;
            case 5:
            case 6:
                {
                    text.Append('[');
                    int n = random.Next(5);
                    for (int i = 0; i < n; i++)
                    {
                        if (i > 0) text.Append(',');
                        text.Append(Spaces[random.Next(Spaces.Length)]);
                        RandomValue(random, text, depth + 1);
                    }
                    // A trailing comma is added one time in four, and only after an item, because
                    // a comma alone in the brackets is refused.
                    if (n > 0 && random.Next(4) == 0) text.Append(',');
                    text.Append(Spaces[random.Next(Spaces.Length)]).Append(']');
                    break;
                }
            default:
                {
                    text.Append('{');
                    int n = random.Next(5);
                    for (int i = 0; i < n; i++)
                    {
                        if (i > 0) text.Append(',');
                        text.Append(Spaces[random.Next(Spaces.Length)]).Append('"').Append(Names[random.Next(Names.Length)]).Append('"')
                            .Append(Spaces[random.Next(Spaces.Length)]).Append(':');
                        RandomValue(random, text, depth + 1);
                    }
                    if (n > 0 && random.Next(4) == 0) text.Append(',');
                    text.Append('}');
                    break;
                }
        }
    }

    private static void RandomText(Random random, StringBuilder text)
    {
        string[] pieces = ["a", "Z", " ", "é", "日", "😀", "\\n", "\\t", "\\\"", "\\\\", "\\/", "\\b", "\\f", "\\r", "\\u0041", "\\u00e9",
            "\\uD83D\\uDE00", "\\uD800", "\\uDC00", "\\uD83Dx", "\\u0000", "\\u2028"];
        text.Append('"');
        int n = random.Next(6);
        for (int i = 0; i < n; i++) text.Append(pieces[random.Next(random.Next(4) == 0 ? pieces.Length : 14)]);
        text.Append('"');
    }

    private static void AssertSame(string json) => AssertSame(Encoding.UTF8.GetBytes(json));

    /// <summary>Both readers on <paramref name="utf8"/>: both refuse it, or both give the same tree; the numbers compared.</summary>
    private static int AssertSame(byte[] utf8, bool thorough = true)
    {
        JsonDocument? expected = null;
        // Only a JsonException counts as a refusal, for either reader. An exception of another
        // type leaves this method and fails the test.
        try { expected = JsonDocument.Parse(utf8, Options); }
        catch (JsonException) { }
        ContentDocument? actual = null;
        JsonException? refused = null;
        try { actual = ContentDocument.Parse(utf8); }
        catch (JsonException e) { refused = e; }
        string shown = Shown(utf8);
        if (expected == null)
        {
            // Serializing the text escapes control characters and quotes, so the odd input can be
            // read in the failure message.
            Assert.True(refused != null, $"read, but the framework refuses it: {JsonSerializer.Serialize(Encoding.UTF8.GetString(utf8))}");
            // The wording is the content reader's own and is not compared with the framework's;
            // only its ending, with line and position, is required.
            Assert.Matches(@", at line \d+, position \d+$", refused!.Message);
            return 0;
        }
        // The elements read from the document's memory and stop working once it is disposed, so
        // the whole comparison runs inside the using.
        using (expected)
        {
            Assert.True(actual != null, $"refused ({refused?.Message}), but the framework reads it: {JsonSerializer.Serialize(Encoding.UTF8.GetString(utf8))}");
            int numbers = 0;
            Compare(expected.RootElement, actual!.Root, "$", thorough, ref numbers);
            return numbers;
        }
    }

    /// <summary>
    /// The two values and all below them. <paramref name="thorough"/> also reads each value as every other kind (to
    /// compare the exceptions); without it, as its own kind only, and a number as a float, double and int.
    /// </summary>
    private static void Compare(JsonElement e, ContentNode a, string path, bool thorough, ref int numbers)
    {
        var kind = e.ValueKind;
        Assert.True(kind == a.ValueKind, $"{path}: {a.ValueKind}, not {kind}");
        // Raw bytes are compared before decoding, which shows a value that starts or ends at the
        // wrong byte even where its decoded form would be equal.
        Assert.True(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(e).SequenceEqual(a.RawValue), $"{path}: raw JSON differs");
        Same(path + " text", e.GetRawText, a.GetRawText);
        bool number = kind == JsonValueKind.Number;
        if (thorough || kind is JsonValueKind.String or JsonValueKind.Null) Same(path + " string", e.GetString, a.GetString);
        if (thorough || kind is JsonValueKind.True or JsonValueKind.False) Same(path + " bool", e.GetBoolean, a.GetBoolean);
        if (thorough || number)
        {
            Same(path + " int", e.GetInt32, a.GetInt32);
            // Bits are compared because Equals takes 0 and -0 as the same; as bits, -0 as a float
            // is int.MinValue and 0 is 0.
            Same(path + " float", () => BitConverter.SingleToInt32Bits(e.GetSingle()), () => BitConverter.SingleToInt32Bits(a.GetSingle()));
            Same(path + " double", () => BitConverter.DoubleToInt64Bits(e.GetDouble()), () => BitConverter.DoubleToInt64Bits(a.GetDouble()));
        }
        if (thorough)
        {
            Same(path + " uint", e.GetUInt32, a.GetUInt32);
            Same(path + " long", e.GetInt64, a.GetInt64);
            Same(path + " ulong", e.GetUInt64, a.GetUInt64);
            Same(path + " byte", e.GetByte, a.GetByte);
            // This compares whether "a" is found, or the exception when the value is not an
            // object. Which member was found is checked further down, by position.
            Same(path + " lookup", () => e.TryGetProperty("a", out _), () => a.TryGetProperty("a", out _));
        }
        if (thorough || kind == JsonValueKind.Array)
        {
            Same(path + " length", e.GetArrayLength, a.GetArrayLength);
            Same(path + " array", () => e.EnumerateArray().Count(), () => { int n = 0; foreach (var _ in a.EnumerateArray()) n++; return n; });
        }
        if (thorough || kind == JsonValueKind.Object)
            Same(path + " object", () => e.EnumerateObject().Count(), () => { int n = 0; foreach (var _ in a.EnumerateObject()) n++; return n; });
        if (e.ValueKind == JsonValueKind.Number) numbers++;
        if (e.ValueKind == JsonValueKind.Array)
        {
            // The content enumerator is advanced by hand, once for each framework item. A missing
            // item fails the MoveNext inside the loop, an extra one the check after it.
            var items = a.EnumerateArray();
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                Assert.True(items.MoveNext());
                Compare(item, items.Current, $"{path}[{i++}]", thorough, ref numbers);
            }
            Assert.False(items.MoveNext(), $"{path}: more items");
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            var members = a.EnumerateObject();
            foreach (var member in e.EnumerateObject())
            {
                Assert.True(members.MoveNext());
                var mine = members.Current;
                // The path is built from the raw name, since decoding a name with half a surrogate
                // pair throws.
                string at = $"{path}.{Encoding.UTF8.GetString(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8PropertyName(member))}";
                Assert.True(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8PropertyName(member).SequenceEqual(mine.RawName), $"{at}: raw name differs");
                Same(at + " name", () => member.Name, () => mine.Name);
                // found by name: the same member (the last of a repeated name)
                string? name = null;
                // A name that cannot be decoded leaves null here and skips the lookup; that both
                // readers throw alike for it was settled by the comparison just above.
                try { name = member.Name; }
                catch (InvalidOperationException) { }
                if (name != null)
                    Same(at + " found by name", () => e.TryGetProperty(name, out var x) ? Offset(x, e) : -1, () => a.TryGetProperty(name, out var y) ? Offset(y, a) : -1);
                Compare(member.Value, mine.Value, at, thorough, ref numbers);
            }
            Assert.False(members.MoveNext(), $"{path}: more members");
        }
    }

    /// <summary>Which member of <paramref name="owner"/> a value is (by position), to tell repeated names apart.</summary>
    private static int Offset(JsonElement value, JsonElement owner) => owner.EnumerateObject().Select(p => p.Value).ToList().IndexOf(value);

    /// <summary>
    /// Needs ContentNode's equality to tell nodes apart by place as well. If it compared content,
    /// {"a":1,"a":1} would give 0 here against the framework's 1.
    /// </summary>
    private static int Offset(ContentNode value, ContentNode owner)
    {
        var members = new List<ContentNode>();
        foreach (var p in owner.EnumerateObject()) members.Add(p.Value);
        return members.IndexOf(value);
    }

    private static void Same<T>(string what, Func<T> expected, Func<T> actual)
    {
        T? e = default, a = default;
        Exception? expectedError = null, actualError = null;
        // Each side runs in its own try, so an exception becomes a result to compare. The getters
        // and lambdas are passed in uncalled for this reason: called in the argument list, they
        // would throw before reaching here.
        try { e = expected(); } catch (Exception x) { expectedError = x; }
        try { a = actual(); } catch (Exception x) { actualError = x; }
        if (expectedError != null)
        {
            Assert.True(actualError != null, $"{what}: gave {a}, the framework throws {expectedError.GetType().Name}: {expectedError.Message}");
            // Type and message must both match exactly, so rewording a message in ContentNode
            // breaks these tests.
            Assert.True(expectedError.GetType() == actualError!.GetType() && expectedError.Message == actualError.Message,
                $"{what}: throws {actualError.GetType().Name}: {actualError.Message}; the framework {expectedError.GetType().Name}: {expectedError.Message}");
            return;
        }
        Assert.True(actualError == null, $"{what}: throws {actualError?.GetType().Name}: {actualError?.Message}; the framework gives {e}");
        Assert.True(EqualityComparer<T>.Default.Equals(e, a), $"{what}: {a}, the framework {e}");
    }

    private static string Shown(byte[] utf8)
    {
        string text = Encoding.UTF8.GetString(utf8);
        return text.Length > 120 ? text[..120] + "..." : text;
    }

    private static string ContentRoot()
    {
        // Climbs from the folder of the test binaries to the first one holding the solution file,
        // so the build output may lie at any depth below it. Parent is null at the drive's root,
        // which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SunnyParcels.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found");
    }
}
