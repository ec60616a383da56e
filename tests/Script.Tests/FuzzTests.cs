/*
 * Feeds broken script text to the compiler and runner and checks that whatever comes out is a
 * script error. Mutate cuts a Corpus script into tokens and damages them, while RandomTokens
 * strings Pool entries together with no corpus behind them. Each text is compiled and run in a
 * fixture of its own under the step budget, and unwanted exceptions are gathered and reported
 * together at the end. The constructor and Dispose bracket every test case, because the console's
 * error writer, the usings and the static members of Test.TestObject are process-wide and would
 * otherwise leak into other tests.
 */
using System.Text;
using System.Text.RegularExpressions;
using Xunit;
using Zorvex;

namespace SunnyParcels.Script.Tests;

/// <summary>
/// Seeded random and mutated scripts: whatever a broken or hostile text does, compiling and running it either
/// succeeds or fails with the library's own error family, and ends within the step budget.
/// </summary>
public class FuzzTests : IDisposable
{
    /// <summary>
    /// Handed to every Run, so a mutation that turns a counted loop into an endless one still ends.
    /// The corpus scripts must finish within it too, or The_unmutated_corpus_runs fails.
    /// </summary>
    private const long Budget = 20_000;

    // Valid scripts that reach most kinds of node, to be cut up and recombined.
    private static readonly string[] Corpus =
    [
        "int a = 7; long b = a / 2; double c = a % 2.5; object r = a << 3 >> 1 | 5 & 3 ^ 9;",
        "long u = 9223372036854775807; object r = u + 1; r = (byte)200; r = -u; r = (ulong)5 + (uint)7;",
        "int[] xs = new int[] { 3, 1, 2 }; int t = 0; foreach (int v in xs) t += v; xs[1] = xs[0] * t; object r = xs.Length;",
        "int[,] m = new int[,] { { 1, 2 }, { 3, 4 } }; m[1, 0] = m[0, 1] + 1; object r = m[1, 0];",
        "int[][] j = new int[2][]; j[0] = new int[3]; j[0][2] = 5; object r = j[1];",
        "List<int> l = new List<int>() { 1, 2, 3 }; l.Add(4); l.RemoveAt(0); object r = l[2] + l.Count;",
        "Dictionary<string, int> d = new Dictionary<string, int>(); d[\"a\"] = 1; d.Add(\"b\", 2); object r = d[\"a\"] + d[\"b\"];",
        "string s = \"abc\"; s += 'd'; object r = s.Substring(1, 2) + s.Length + s[0] + s.ToUpper();",
        "string v = @\"x\"\"y\"; object r = v.Replace(\"x\", \"\\n\\t\\u0041\") == \"A\";",
        "int i = 0; while (i < 5) { i++; if (i == 3) continue; if (i > 3) break; } object r = i;",
        "int n = 0; do { n += 2; } while (n < 6); for (int k = 0, q = 1; k < 3; k++, q--) n -= q; object r = n;",
        "string s = \"\"; switch (2) { case 1: s += \"a\"; case 2: s += \"b\"; break; default: s = \"d\"; break; } object r = s;",
        "int Fact(int n) { if (n <= 1) return 1; return n * Fact(n - 1); } object r = Fact(5);",
        "int F(int a, int b = a + 1) { return a * b; } long G(int a) => a * 2; object r = F(3) + G(4);",
        "function g = (int x) => x * 2; function h = (int x) => { return g(x) + 1; }; object r = h(4);",
        "void F() { $seen = 7; } F(); object r = $seen;",
        "Test.TestObject o = new Test.TestObject(); o.a = 3; o.t = new Test.TestObject(); o.t.a = o.a + 1; object r = o.foo(o.a, o.t.a);",
        "Test.TestObject o = new Test.TestObject(); o.ta = new Test.TestObject[2]; o.ta[0] = o; object r = o.ta[0].VirtualMethod() + o.BaseMethod();",
        "using Test.TestStruct; using Test.TestEnum; TestStruct s = new TestStruct(1, 2, TestEnum.A); TestStruct c = s; c.a = 9; object r = s.a + c.a + s.ToString();",
        "using Test.TestEnum; Test.TestStruct[] arr = new Test.TestStruct[2]; arr[1].b = 4; object r = arr[1].b + (int)TestEnum.B; r = TestEnum.A | TestEnum.B;",
        "using Test.TestObject; object r = TestObject.StaticBaseMethod() + new Test.TestObject().GenericMethod<int>();",
        "Vector3 v = new Vector3(1, 2, 3); v.x = v.y * 2; Vector3 w = v + Vector3.one * 2; object r = w.magnitude + Vector3.Dot(v, w);",
        "Vector2 a = new Vector3(1, 2, 3); Vector4 b = new Vector4(1, 2, 3, 4); object r = a.x + b.w;",
        "object r = Math.Max(3, 4.5) + Math.Abs(-2) + Math.Sqrt(16) + Maths.Clamp(5, 0, 1) + Math.Round(2.5);",
        "object o = 5; object r = o is int ? (o as string) ?? \"none\" : \"no\"; r = typeof(int); r = o == null;",
        "int a = 1; a++; a--; ++a; --a; a += 2; a -= 1; a *= 3; a /= 2; a |= 8; a &= 12; object r = a;",
        "bool t = true; object r = !t || (t && 1 < 2) ? 'x' : 'y'; r = ~5; r = -(2.5);",
        "object r = (int)\"12\".Length + (long)2.9 + (float)1 + (double)true; r = (char)66 + \"\"; r = (string)null;",
        "ScriptEvent ev = new ScriptEvent(); int hits = 0; function cb = (int x) => { hits += x; }; ev.AddCallback(cb); ev.Call(new object[] { 2 }); object r = hits;",
        "using Test.TestObject; TestObject.StaticProperty = \"p\"; object r = TestObject.StaticField + TestObject.StaticProperty;",
        "object r = 'a' + '\\n' + 0x1F + 0XffL + 10u + 7UL; r = 1e3 + 2.5f + 3.0m;",
        "int[] xs = new int[3]; for (int i = 0; i < 3; i++) xs[i] = i * i; List<int> l = new List<int>(); foreach (int v in xs) l.Add(v); l.Sort(); object r = l.IndexOf(4);",
    ];

    // What mutations insert: tokens of every kind, including ones that break the grammar.
    private static readonly string[] Pool =
    [
        "for", "while", "do", "if", "else", "switch", "case", "default", "break", "continue", "return", "foreach", "in",
        "new", "null", "true", "false", "typeof", "is", "as", "var", "function", "void", "using", "int", "long", "double",
        "string", "object", "bool", "char", "byte", "ulong", "uint", "short", "float", "decimal", "sbyte", "ushort",
        "(", ")", "{", "}", "[", "]", ";", ",", ".", ":", "?", "??", "=", "==", "!=", "<", ">", "<=", ">=", "+", "-", "*",
        "/", "%", "&", "|", "^", "!", "~", "&&", "||", "++", "--", "+=", "-=", "*=", "/=", "%=", "<<", ">>", "<<=", "=>",
        "#", "::", "->", "@", "$x", "x", "r", "a", "Math", "Vector3", "List<int>", "Test.TestObject", "Test.TestStruct",
        "Test.TestEnum", "ScriptEvent", "Log", "0", "1", "-1", "2", "63", "64", "255", "2147483648", "9223372036854775807",
        "18446744073709551615", "0x7FFFFFFFFFFFFFFF", "1e308", "0.0", "1.5#3", "\"s\"", "\"\"", "'c'", "'\\u0000'", "@\"v\"",
        "/*", "*/", "//", "\n",
    ];

    /// <summary>
    /// Alternatives are tried from left to right, so the order matters: the verbatim string comes
    /// first to keep @"x""y" whole, and the longer operators come before the final \S, which takes
    /// any other single character. A dotted name with its type arguments, such as List&lt;int&gt;,
    /// is one token. A plain right shift has no alternative of its own, so "3 &gt;&gt; 1" gives 3,
    /// &gt;, &gt;, 1.
    /// </summary>
    private static readonly Regex TokenPattern = new(
        @"@""(?:[^""]|"""")*""|""(?:[^""\\]|\\.)*""|'(?:[^'\\]|\\.)*'|[A-Za-z_$@][\w./$]*(?:<[\w.,\s<>]*>)?|\d[\w.#]*|<<=|>>=|=>|\?\?|&&|\|\||\+\+|--|[+\-*/%&|^!=<>]=|<<|\S",
        RegexOptions.CultureInvariant);

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real writer and not
    /// the null one set there.
    /// </summary>
    private readonly TextWriter _stderr = Console.Error;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this setup runs before every corpus test
    /// and every seed.
    /// </summary>
    public FuzzTests()
    {
        // Corpus scripts contain using directives, and the reset is static, not tied to one
        // fixture's context; it therefore runs at both ends of a test.
        ScriptContext.ResetUsings();
        // The parser's default listener writes every syntax error to the console: thousands of them here.
        Console.SetError(TextWriter.Null);
    }

    /// <summary>
    /// xUnit calls this after each test case, failed ones included, so the console comes back even
    /// when an assertion throws.
    /// </summary>
    public void Dispose()
    {
        Console.SetError(_stderr);
        ScriptContext.ResetUsings();
        // Corpus scripts assign StaticProperty, and a mutation can turn a read of StaticField into
        // a write. Static members outlive the fixture, so they are put back by hand.
        Test.TestObject.StaticField = "";
        Test.TestObject.StaticProperty = null;
    }

    /// <summary>
    /// Collects each failing script with its error before asserting, so one run shows all the
    /// broken entries and not just the first.
    /// </summary>
    [Fact]
    public void The_unmutated_corpus_runs()
    {
        // The mutations start from working scripts; a broken corpus would only test the parser's recovery.
        var failed = new List<string>();
        foreach (string script in Corpus)
        {
            // A fresh context for each script: many of them declare the same names, such as r, s
            // and xs.
            using var f = new ScriptFixture();
            // Record.Exception returns what was thrown, or null, and covers both compiling (the
            // constructor) and running. Script needs its Zorvex prefix because inside this
            // namespace the bare name would resolve to the namespace SunnyParcels.Script.
            Exception? e = Record.Exception(() => new Zorvex.Script(script).Run(f.Context, Budget));
            if (e != null) failed.Add(script + "\n    " + EvalControlFlowTests.Describe(e));
        }
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }

    /// <summary>
    /// A seed fixes the whole sequence of scripts, so a failure can be repeated. Adding to Corpus
    /// or Pool, or changing the order of the random draws, gives each seed different scripts.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 1000)]
    [InlineData(3, 1000)]
    public void Only_script_errors_escape_compile_and_run(int seed, int cases)
    {
        var random = new Random(seed);
        var escaped = new List<string>();
        // Ten entries end the search early. The count is tested only between cases, and one case
        // can add several entries, so the list may end slightly longer.
        for (int i = 0; i < cases && escaped.Count < 10; i++)
        {
            // One case in five (i = 4, 9, 14 and so on) is pure token noise; with 1000 cases that
            // makes 200 random texts and 800 mutated scripts.
            string script = i % 5 == 4 ? RandomTokens(random) : Mutate(random);
            foreach (Zorvex.Script.CompileOptions options in new[] { Zorvex.Script.CompileOptions.Default, Zorvex.Script.CompileOptions.Expression })
            {
                using var f = new ScriptFixture();
                Exception? e = Record.Exception(() => new Zorvex.Script(script, options).Run(f.Context, Budget));
                // Subclasses of ScriptException pass as well. The message carries the compile
                // option and the script, which is enough to replay the case alone.
                if (e != null && e is not ScriptException) escaped.Add(options + " " + Quote(script) + "\n    " + e.GetType().Name + ": " + e.Message);
                // A runtime error must also keep the exception that caused it as its
                // InnerException; losing it counts as a failure even though the type is right.
                if (e is ScriptRuntimeException && e.InnerException == null) escaped.Add(Quote(script) + "\n    a runtime failure without its cause");
            }
        }
        Assert.True(escaped.Count == 0, "Failures that are not script errors:\n" + string.Join("\n", escaped));
    }

    /// <summary>
    /// Applies one to four random edits to a random corpus script, each edit working on the result
    /// of the one before.
    /// </summary>
    private static string Mutate(Random random)
    {
        List<string> tokens = Tokens(Corpus[random.Next(Corpus.Length)]);
        int mutations = 1 + random.Next(4);
        for (int m = 0; m < mutations; m++)
        {
            // The position may equal tokens.Count, which is valid for an insert at the end but not
            // for reading a token; hence the guards on the cases below.
            int at = random.Next(tokens.Count + 1);
            // A case whose guard fails falls through to default. With 10 tokens and at = 10, a
            // draw of 0, 1, 2 or 3 therefore appends a Pool entry, just as a draw of 5 does.
            switch (random.Next(6))
            {
                case 0 when tokens.Count > 0 && at < tokens.Count:
                    tokens.RemoveAt(at);
                    break;
                case 1 when at < tokens.Count:
                    tokens.Insert(at, tokens[at]);
                    break;
                // Swapping needs a right-hand neighbour, so the last token is excluded too.
                case 2 when at + 1 < tokens.Count:
                    (tokens[at], tokens[at + 1]) = (tokens[at + 1], tokens[at]);
                    break;
                case 3 when at < tokens.Count:
                    tokens[at] = Pool[random.Next(Pool.Length)];
                    break;
                case 4:
                    // Splices in a run of one to eight tokens from a corpus script, possibly the
                    // same one; Take stops early when the run starts near the end.
                    List<string> other = Tokens(Corpus[random.Next(Corpus.Length)]);
                    int from = random.Next(other.Count);
                    tokens.InsertRange(at, other.Skip(from).Take(1 + random.Next(8)));
                    break;
                default:
                    tokens.Insert(at, Pool[random.Next(Pool.Length)]);
                    break;
            }
        }
        // The spaces keep neighbours apart: two separate + tokens do not merge into ++.
        return string.Join(" ", tokens);
    }

    private static string RandomTokens(Random random)
    {
        var text = new StringBuilder();
        int length = 1 + random.Next(30);
        for (int i = 0; i < length; i++) text.Append(Pool[random.Next(Pool.Length)]).Append(' ');
        return text.ToString();
    }

    private static List<string> Tokens(string script) => TokenPattern.Matches(script).Select(m => m.Value).ToList();

    /// <summary>
    /// Pool contains a line break, so it is escaped to keep each reported script on one line.
    /// </summary>
    private static string Quote(string script) => "\"" + script.Replace("\n", "\\n") + "\"";
}
