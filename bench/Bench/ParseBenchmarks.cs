using System.Text;
using Antlr4.Runtime;
using BenchmarkDotNet.Attributes;
using Microsoft.CodeAnalysis.CSharp;
using Zorvex.Grammar;

namespace SunnyParcels.Bench;

/// <summary>
/// Lexing, nesting check and parse of a 1,000-line configuration-like script. Cold runs
/// start each parse with empty prediction caches, as the first script of the process does;
/// warm runs reuse the caches that earlier parses filled. The peer is the C# compiler's own
/// parser on the same text, warm.
/// </summary>
[MemoryDiagnoser]
public class ParseBenchmarks
{
    private readonly string _script = BuildScript(1000);

    [GlobalSetup(Target = nameof(Warm))]
    public void WarmUp() => Parse(_script);

    [Benchmark]
    public int Warm() => Parse(_script);

    [GlobalSetup(Target = nameof(RoslynParseText))]
    public void WarmUpRoslyn() => RoslynParseText();

    [Benchmark(Baseline = true)]
    public int RoslynParseText() => CSharpSyntaxTree.ParseText(_script).GetRoot().FullSpan.Length;

    [Benchmark]
    public int Cold()
    {
        // The decision caches are shared by every parser and lexer of the process.
        new CSharpParser(new CommonTokenStream(new CSharpLexer(new AntlrInputStream("")))).Interpreter.ClearDFA();
        new CSharpLexer(new AntlrInputStream("")).Interpreter.ClearDFA();
        return Parse(_script);
    }

    private static int Parse(string source)
    {
        var tokens = new CommonTokenStream(new CSharpLexer(new AntlrInputStream(source)));
        if (ScriptNestingGuard.Check(tokens) is not null)
        {
            throw new InvalidOperationException("benchmark script refused");
        }

        var parser = new CSharpParser(tokens);
        parser.RemoveErrorListeners();
        return ScriptParsing.Parse(parser, static p => p.statement_list()).ChildCount;
    }

    private static string BuildScript(int lines)
    {
        string[] patterns =
        [
            "$global.Farm/Barn/Cow{0}.milkRate = {0}.5 * (1 + level / 10);",
            "if (day > {0} && !$global.tutorialDone) {{ Log.Info(\"day {0}\"); }}",
            "var price{0} = new List<int>() {{ {0}, {0} * 2, -{0} }};",
            "function f{0} = x => x * {0} + Math.Max(0, x - 3);",
            "for (int i = 0; i < {0}; i++) total += values[i] ?? 0;",
            "@Canvas/Shop/Button{0}.enabled = coins >= cost{0} ? true : false;",
            "Dictionary<string, int> d{0} = new Dictionary<string, int> {{ {{ \"a\", {0} }} }};",
            "// tuning for wave {0}",
            "scale{0} = (float)Math.Pow(1.15, {0}) >> 1;",
            "void Reward{0}(int amount = {0}) {{ coins += amount; }}",
        ];
        var text = new StringBuilder();
        for (var i = 0; i < lines; i++)
        {
            text.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, patterns[i % patterns.Length], i).Append('\n');
        }

        return text.ToString();
    }
}
