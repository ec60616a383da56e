/*
 * Checks that ScriptNestingGuard refuses scripts nested too deeply and lets flat ones of any
 * length through. Nested builds a script of an exact depth for each kind of construct, and the
 * theories over Kinds try it at the depth parsed on the caller's stack, at the kind's limit and
 * one past it. Check runs the guard on a token stream alone, so the huge inputs never reach the
 * parser. The remaining tests cover long flat scripts, tokens that could be miscounted, and the
 * state in which the guard leaves the stream.
 */
using Antlr4.Runtime;
using Xunit;
using Zorvex.Grammar;

namespace SunnyParcels.Script.Tests;

public class GrammarNestingTests
{
    /// <summary>
    /// A count of zero gives an empty text and a negative one throws, so Nested needs a depth of at
    /// least 1, or 2 for "else-if", which repeats depth - 2 times.
    /// </summary>
    private static string Repeat(string text, int count) => string.Concat(Enumerable.Repeat(text, count));

    // Each shape nests "depth" levels deep with a different construct (the bracket shapes "depth" brackets deep).
    public static string Nested(string kind, int depth) => kind switch
    {
        "parens" => "x = " + Repeat("(", depth) + "y" + Repeat(")", depth) + ";",
        "calls" => Repeat("f(", depth) + "x" + Repeat(")", depth) + ";",
        "indexes" => "x = " + Repeat("a[", depth) + "0" + Repeat("]", depth) + ";",
        "braces" => Repeat("{", depth) + Repeat("}", depth),
        "casts" => "x = " + Repeat("(int)", depth) + "y;",
        "prefix" => "x = " + Repeat("!", depth - 1) + "y;",
        "assignments" => Repeat("a = ", depth) + "x;",
        "conditionals" => "x = " + Repeat("a ? b : ", depth - 1) + "c;",
        "coalescing" => "x = " + Repeat("a ?? ", depth - 1) + "c;",
        "lambdas" => "f = " + Repeat("x => ", depth - 1) + "x;",
        "generics" => Repeat("a<", depth) + "b" + Repeat(">", depth) + " c;",
        "else-if" => "if (a) { } " + Repeat("else if (a) { } ", depth - 2),
        "loops" => Repeat("while (a) ", depth - 1) + "{ }",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Each name must have an arm in Nested, which throws for an unknown one. An arm that is not
    /// listed here is skipped by the theories.
    /// </summary>
    public static TheoryData<string> Kinds() =>
    [
        "parens", "calls", "indexes", "braces", "casts", "prefix", "assignments", "conditionals",
        "coalescing", "lambdas", "generics", "else-if", "loops",
    ];

    // Brackets have a limit of their own; the other constructs nest up to the deepest limit.
    private static bool IsBracketKind(string kind) => kind is "parens" or "calls" or "indexes" or "casts" or "generics";

    /// <summary>
    /// The exact boundary: a shape of this depth must pass and one level more must be refused, so
    /// Nested has to count levels just as the guard does.
    /// </summary>
    private static int Limit(string kind) => IsBracketKind(kind) ? ScriptNestingGuard.MaxBrackets : ScriptNestingGuard.MaxDepth;

    /// <summary>
    /// Repeats the guard's message word for word, since the tests compare whole strings; a change
    /// of wording there has to be made here too.
    /// </summary>
    private static string Refusal(string kind, int line) => IsBracketKind(kind)
        ? $"Script nesting deeper than {ScriptNestingGuard.MaxBrackets} brackets at line {line}"
        : $"Script nesting deeper than {ScriptNestingGuard.MaxDepth} levels at line {line}";

    /// <summary>
    /// Returns null when the script is accepted and the refusal message otherwise.
    /// </summary>
    private static string? Check(string source) =>
        ScriptNestingGuard.Check(new CommonTokenStream(new CSharpLexer(new AntlrInputStream(source))));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Nesting_at_the_limit_parses_on_a_small_stack(string kind)
    {
        // CallerStackDepth is the depth that must be parsed directly on the calling thread,
        // whatever the kind's own limit.
        var source = Nested(kind, ScriptNestingGuard.CallerStackDepth);
        Assert.Null(Check(source));

        // 1 MB is the smallest main-thread stack among the desktop platforms.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // An exception left unhandled on this thread would end the test process, so it is
            // carried out to the assertion. A stack overflow cannot be caught in .NET and would
            // still end the run. Syntax errors do not throw here, as the harness only records
            // them.
            try
            {
                GrammarHarness.Parse(source);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }, 1024 * 1024);
        thread.Start();
        // Waiting for the thread makes sure that failure is final before it is read.
        thread.Join();
        Assert.Null(failure);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Nesting_past_the_limit_is_refused(string kind)
    {
        Assert.Equal(Refusal(kind, 1), Check(Nested(kind, Limit(kind) + 1)));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Nesting_up_to_the_limit_compiles_from_a_small_stack(string kind)
    {
        // deeper than the caller's stack takes: parsed on a thread of its own
        var source = Nested(kind, Limit(kind));
        Assert.Null(Check(source));
        Exception? failure = null;
        // The constructor alone compiles the script; nothing is run.
        var thread = new Thread(() => failure = Record.Exception(() => new Zorvex.Script(source)), 1024 * 1024);
        thread.Start();
        thread.Join();
        // the shapes name nothing real: a type that does not resolve may fail the build, nothing else
        Assert.True(failure is null || failure.InnerException?.Message.StartsWith("Failed parsing Namespace or Type") == true, failure?.ToString());
    }

    [Fact]
    public void Hundred_thousand_levels_are_refused_with_the_line()
    {
        var source = "x = 1;\n" + new string('(', 100_000) + "y" + new string(')', 100_000) + ";";
        Assert.Equal(Refusal("parens", 2), Check(source));
        Assert.Equal(Refusal("prefix", 2), Check("x = 1;\ny = " + new string('!', 100_000) + "z;"));
    }

    [Theory]
    // long flat scripts count nothing past each statement
    [InlineData("if (a) { x(); }\n", 2000)]
    [InlineData("if (a) x = -1; else y = -2;\n", 2000)]
    [InlineData("x = a < b ? -c : d ?? e;\n", 2000)]
    [InlineData("do { x++; } while (i < 3);\n", 2000)]
    [InlineData("f(-1, -2, -3, !a, (int)b, c = d, e => e);\n", 2000)]
    [InlineData("Dictionary<string, List<int>> d = new Dictionary<string, List<int>>();\n", 2000)]
    public void Flat_scripts_pass(string line, int count)
    {
        Assert.Null(Check(Repeat(line, count)));
    }

    [Theory]
    // chains of one expression nest nothing, however long: the parser reads them in a loop
    [InlineData("x = a < 1", " || a < 1")]
    [InlineData("x = a >= 1", " || a >= 1")]
    [InlineData("x = a > 1", " && a <= 1")]
    [InlineData("x = i++", " + j--")]
    [InlineData("x = a.b", ".c(1).d[2]")]
    [InlineData("x = 1", " + 1 * 2 - 3")]
    public void Flat_chains_count_nothing(string head, string link)
    {
        Assert.Null(Check(head + Repeat(link, 100_000) + ";"));
        // Passing the limit check is not enough, since a slow climb could hide below it. This
        // overload also reports the deepest level reached, and two leaves room for the assignment
        // plus one bracket, as in "(1)" or "[2]".
        ScriptNestingGuard.Check(new CommonTokenStream(new CSharpLexer(new AntlrInputStream(head + Repeat(link, 500) + ";"))), out int deepest);
        Assert.True(deepest <= 2, $"{head}{link}... counted {deepest} levels");
    }

    [Fact]
    public void A_long_else_if_chain_passes()
    {
        // The chain has 151 branches, which Nested would call depth 152 for "else-if", so a
        // MaxDepth below 152 would fail here.
        var source = "if (a == 0) { x = 0; }\n" + string.Concat(Enumerable.Range(1, 150).Select(i => $"else if (a == {i}) {{ x = {i}; }}\n"));
        Assert.Null(Check(source));
    }

    [Theory]
    // still nesting, one level each: ">>=" assignments and prefix increments (type arguments are a kind above)
    [InlineData("x >>= ")]
    [InlineData("++")]
    [InlineData("--")]
    public void Nesting_forms_of_comparison_tokens_still_count(string unit)
    {
        Assert.NotNull(Check("x = " + Repeat(unit, ScriptNestingGuard.MaxDepth + 1) + "y;"));
    }

    [Fact]
    public void Array_of_negative_numbers_passes()
    {
        // If the level of a prefix minus lasted past its comma, the levels would add up along the
        // list.
        Assert.Null(Check("int[] a = { " + string.Join(", ", Enumerable.Range(1, 1000).Select(i => "-" + i)) + " };"));
    }

    [Theory]
    // stray closers do not undo real nesting
    [InlineData("( [ ) ] ")]
    [InlineData("( } ")]
    public void Stray_closers_do_not_lower_the_count(string unit)
    {
        // A counter that goes down on any closer would return to its starting level after each "(
        // } " and accept the script. Only a closer that matches the open bracket may lower the
        // count.
        Assert.NotNull(Check("x = " + Repeat(unit, ScriptNestingGuard.MaxDepth + 1) + ";"));
    }

    [Fact]
    public void Parser_runs_on_the_checked_stream()
    {
        var tokens = new CommonTokenStream(new CSharpLexer(new AntlrInputStream("x = (1 + 2) * 3;")));
        // The guard reads ahead through the stream that the parser uses next, so it must leave the
        // stream at its start.
        Assert.Null(ScriptNestingGuard.Check(tokens));
        var parser = new CSharpParser(tokens);
        parser.RemoveErrorListeners();
        var tree = parser.statement_list();
        Assert.Equal(0, parser.NumberOfSyntaxErrors);
        // GetText joins the texts of the tree's tokens without the white space, so a token lost to
        // the guard would show here.
        Assert.Equal("x=(1+2)*3;", tree.GetText());
    }
}
