/*
 * Checks what happens to very long scripts: expressions nested too deep must end in
 * ScriptDepthException, while long flat bodies and moderately long chains must run to the right
 * result. A real stack overflow cannot be caught in .NET and would end the whole test process, so
 * each test relies on the library refusing in time. The last test also varies the thread's stack
 * size, to show that the limit follows the stack left and not only the depth of the tree.
 */
using Xunit;
using Zorvex;

namespace SunnyParcels.Script.Tests;

/// <summary>Scripts of a hundred thousand operands or statements: refused with the library's error or run, never a crash.</summary>
public class LongScriptTests
{
    private const int Operands = 100_000;

    /// <summary>
    /// The first operand plus 99,999 links makes exactly Operands terms.
    /// </summary>
    private static string Chain(string first, string link) => first + string.Concat(Enumerable.Repeat(link, Operands - 1));

    /// <summary>
    /// The shape name only labels a failing case. Each script is one expression in which every link
    /// wraps the part before it, so the tree is about as deep as the chain is long.
    /// </summary>
    public static TheoryData<string, string> Chains() => new()
    {
        { "sum", "x = " + Chain("1", " + 1") + ";" },
        { "and", "b = " + Chain("true", " && true") + ";" },
        { "equality", "b = " + Chain("1", " == 1") + ";" },
        { "concatenation", "s = " + Chain("\"a\"", " + \"a\"") + ";" },
        { "members", "x = " + Chain("s", ".Length") + ";" },
        { "calls", "s = " + Chain("s", ".ToString()") + ";" },
        { "indexers", "x = " + Chain("a", "[0]") + ";" },
        { "function body", "int F() { return " + Chain("1", " + 1") + "; } x = F();" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_chain_too_deep_to_evaluate_is_refused_with_the_depth_error(string shape, string script)
    {
        using var f = new ScriptFixture();
        // The array stays null and a number has no Length, so evaluating some of these chains
        // would fail in another way; only the depth error passes.
        f.Exec("long x = 0; bool b = false; string s = \"abc\"; object[] a = null;");
        Exception? e = Record.Exception(() => f.Exec(script));
        // A null exception, meaning the script ran, fails here too.
        Assert.True(e is ScriptDepthException, shape + ": " + e);
    }

    [Fact]
    public void A_patch_line_of_forty_thousand_terms_is_refused()
    {
        // Building and running both happen inside the recorded call, so a refusal at either point
        // counts.
        var e = Record.Exception(() => new Zorvex.Script("$gains = " + string.Join("+", Enumerable.Repeat("1", 40_000)),
            Zorvex.Script.CompileOptions.Assignment).Run());
        Assert.IsType<ScriptDepthException>(e);
    }

    [Theory]
    [InlineData("function")]
    [InlineData("loop")]
    public void Long_bodies_run(string shape)
    {
        using var f = new ScriptFixture();
        // These statements stand side by side and do not nest, so their number must not count as
        // depth.
        string body = string.Concat(Enumerable.Repeat("x++;", Operands));
        f.Exec("long x = 0;");
        f.Exec(shape == "function" ? "void F() { " + body + " } F();" : "for (int i = 0; i < 2; i++) { " + body + " }");
        // The function body runs once and gives 100,000; the loop runs it twice and gives 200,000.
        // The script's x is a long, so the expected value is one too.
        Assert.Equal(shape == "function" ? (long)Operands : 2L * Operands, f.Var("x"));
    }

    [Fact]
    public void Long_chains_that_real_configurations_write_run()
    {
        using var f = new ScriptFixture();
        f.Exec("int a = 150; int x = -1; bool hit = false;");
        // Each else-if nests in the one before. With a at 150 only the last branch matches, so all
        // the conditions before it are tried.
        f.Exec("if (a == 0) { x = 0; }\n" + string.Concat(Enumerable.Range(1, 150).Select(i => $"else if (a == {i}) {{ x = {i}; }}\n")));
        Assert.Equal(150, f.Var("x"));
        // The generated terms run from a < -100 to a < 0, all false for 150, so evaluation reaches
        // the final term, which decides.
        f.Exec("hit = " + string.Join(" || ", Enumerable.Range(0, 101).Select(i => $"a < {i - 100}")) + " || a >= 150;");
        Assert.Equal(true, f.Var("hit"));
        // as deep as evaluation may nest
        f.Exec("x = " + string.Join(" + ", Enumerable.Repeat("1", 1500)) + ";");
        Assert.Equal(1500, f.Var("x"));
    }

    [Theory]
    [InlineData("x = ", "1", " + ")]
    [InlineData("b = ", "true", " && ")]
    public void A_tall_tree_run_again_from_a_short_stack_fails_with_the_depth_error(string head, string term, string op)
    {
        using var f = new ScriptFixture();
        f.Exec("long x = 0; bool b = false;");
        // about 1,990 levels: compiled and run once on a large stack, then run on one too short for it even once the
        // JIT has optimised the evaluator (256 KB held the whole tree then)
        var script = new Zorvex.Script(head + string.Join(op, Enumerable.Repeat(term, 1990)) + ";");
        Exception? large = null, small = null;
        // The exception is recorded inside the thread, since one that escaped would end the
        // process.
        var thread = new Thread(() => large = Record.Exception(() => script.Run(f.Context)), 64 * 1024 * 1024);
        thread.Start();
        // Joining before the next run keeps the two threads from using the script and its context
        // together.
        thread.Join();
        // Success here shows the tree itself is within the limit, so the later refusal comes from
        // the short stack alone.
        Assert.Null(large);
        thread = new Thread(() => small = Record.Exception(() => script.Run(f.Context)), 128 * 1024);
        thread.Start();
        thread.Join();
        Assert.IsType<ScriptDepthException>(small);
    }
}
