/*
 * Runs short scripts through a ScriptFixture and checks what loops, branches, switch, functions
 * and typed assignments leave behind. The theory declares r, appends the row's script, runs both
 * and compares r. The facts look at things a single value cannot show: names that must not
 * resolve, scopes that must be gone, and a second run on the same context. Each test builds its
 * own fixture, which is disposed when the test ends. Describe joins an exception chain into one
 * string and also serves EvalMemberTests and FailureTests.
 */
using Xunit;

namespace SunnyParcels.Script.Tests;

public class EvalControlFlowTests
{
    /// <summary>
    /// The numeric type of an expected value matters, because a boxed int does not equal a boxed
    /// long: `r = 2` leaves 2L, while reading an int variable leaves an int. Storing into a typed
    /// variable rounds, with halves going to the even side: 5.7 gives 6, 5 + 0.5 gives 6, 2.5 gives
    /// 2. Integer division truncates before that, so n runs 1, 2, 4, 3, 15 and then 7. In the "15"
    /// row the second turn still finds the v = 5 declared by the first, while in "000" the inner n
    /// is gone with its block.
    /// </summary>
    [Theory]
    [InlineData("int i = 0; while (true) { i++; if (i == 3) break; } r = i;", 3)]
    [InlineData("string s = \"\"; for (int i = 0; i < 5; i++) { if (i % 2 == 0) continue; s += i; } r = s;", "13")]
    [InlineData("int n = 0; do { n++; } while (false); r = n;", 1)]
    [InlineData("int n = 0; for (;;) { n++; if (n > 4) break; } r = n;", 5)]
    [InlineData("string s = \"\"; for (int i = 0, j = 10; i < 3; i++, j--) s += j; r = s;", "1098")]
    [InlineData("int t = 0; foreach (int v in new List<int>() { 1, 2, 3 }) t += v; r = t;", 6)]
    [InlineData("string s = \"\"; foreach (char c in \"abc\") s = c + s; r = s;", "cba")]
    [InlineData("int t = 0; foreach (int v in new int[] { 1, 2, 3, 4 }) { if (v == 3) break; t += v; } r = t;", 3)]
    [InlineData("if (1 > 2) r = 1; else if (2 > 1) r = 2; else r = 3;", 2L)]
    [InlineData("if (\"True\") r = \"yes\";", "yes")]
    [InlineData("if (null) r = 1; else r = 0;", 0L)]
    // switch: sections in order, fall-through until break, default first when written first
    [InlineData("string s = \"\"; switch (2) { case 1: s += \"a\"; case 2: s += \"b\"; case 3: s += \"c\"; break; default: s += \"d\"; } r = s;", "bc")]
    [InlineData("string s = \"\"; switch (3) { default: s += \"d\"; case 3: s += \"c\"; break; } r = s;", "dc")]
    [InlineData("string s = \"\"; switch (\"x\") { case \"y\": s = \"y\"; break; case \"x\": s = \"x\"; break; } r = s;", "x")]
    [InlineData("string s = \"\"; switch (1) { case 1: case 2: s = \"12\"; break; default: s = \"d\"; break; } r = s;", "12")]
    [InlineData("string s = \"\"; for (int i = 0; i < 2; i++) { switch (i) { case 0: continue; } s += i; } r = s;", "01")]
    // a name found once is found again only while no declaration changed the scopes
    [InlineData("int v = 1; string s = \"\"; for (int k = 0; k < 2; k++) { s += v; int v = 5; } r = s;", "15")]
    [InlineData("int n = 0; string s = \"\"; for (int k = 0; k < 3; k++) { s += n; if (k == 0) { int n = 7; } } r = s;", "000")]
    // a branch starts without the method group's instance of the statements before it, and leaves it to them
    [InlineData("List<int> l = new List<int>() { 1 }; object add = l.Add; if (true) \"x\".ToUpper(); add(5); r = l.Count;", 2)]
    // functions
    [InlineData("int Fact(int n) { if (n <= 1) return 1; return n * Fact(n - 1); } r = Fact(10);", 3628800)]
    [InlineData("int F(double x) { return x; } r = F(5.7);", 6)]
    [InlineData("void F() { } r = F();", null)]
    [InlineData("int F(int a, int b = a + 1) { return a * b; } r = F(3);", 12)]
    [InlineData("long F(int a) => a * 2; r = F(21);", 42L)]
    [InlineData("function g = (int x) => x * 2; r = g(4);", 8L)]
    [InlineData("function g = (int x) => { return x + 1; }; r = g(4);", 5L)]
    [InlineData("int F() { for (int i = 0; ; i++) { while (true) { if (i == 2) return i; break; } } } r = F();", 2)]
    [InlineData("object F() { foreach (int v in new int[] { 5, 6 }) return v; return null; } r = F();", 5)]
    [InlineData("void F() { $fromInside = 7; } F(); r = $fromInside;", 7L)]
    [InlineData("int top = 1; void F() { top = 5; } F(); r = top;", 5)]
    [InlineData("object F() { return local; } int local = 3; r = F();", 3)]
    [InlineData("function mk = (int a) => (int b) => a; function inner = mk(1); r = inner == null;", false)]
    [InlineData("int F(int a) { return a; } r = F(1, 2, 3);", 1)]
    [InlineData("function f = (int x) => { }; r = f(1);", null)]
    // assignments and increments as statements: numbers stored in variables of their type, converted otherwise
    [InlineData("long s = 0; for (int i = 0; i < 100; i++) s += i * 7; r = s;", 34650L)]
    [InlineData("double a = 1; int k = 0; while (k < 3) { a = a * 0.5 + k; k += 1; } r = a;", 2.625)]
    [InlineData("int n = 0; n++; ++n; n += 2; n -= 1; n *= 5; n /= 2; r = n;", 7)]
    [InlineData("int n = 0; n++; object o = n; n++; r = o;", 1)]
    [InlineData("long s = 5; s += 0.5; r = s;", 6L)]
    [InlineData("long s = 5; s = 2.5; r = s;", 2L)]
    [InlineData("int n = 5; n = 3000000000 - 2999999990; r = n;", 10)]
    [InlineData("double d = 0.5; d++; d += 1; d = d * 2; r = d;", 5.0)]
    [InlineData("double d = 1; d = 7; d /= 2; r = d;", 3.5)]
    [InlineData("float f = 1; f += 1; f++; r = f;", 3f)]
    [InlineData("object o = 1; o += 2; o++; r = o;", 4L)]
    [InlineData("string s = \"a\"; s += 1; s += 2.5; r = s;", "a12.5")]
    [InlineData("long a = 1; for (int i = 0; i < 70; i++) a *= 3; r = a;", 2293070008301402073L)]
    public void Statements_leave(string script, object? expected)
    {
        using var f = new ScriptFixture();
        // The declaration has to come first, since assigning an undeclared name fails. Declaring r
        // as object keeps the run-time type of whatever the script stores.
        f.Exec("object r = null; " + script);
        Assert.Equal(expected, f.Var("r"));
    }

    /// <summary>
    /// F runs while G's hidden is live, so resolving names through the caller would return 1
    /// instead of failing. Top-level variables are visible inside functions, as the theory's
    /// `local` row shows.
    /// </summary>
    [Fact]
    public void A_function_does_not_see_its_callers_locals()
    {
        using var f = new ScriptFixture();
        var e = Assert.Throws<Zorvex.ScriptException>(() => f.Exec("object F() { return hidden; } void G() { int hidden = 1; F(); } G();"));
        // The message may sit on an inner exception, so the whole chain is searched.
        Assert.Contains("Invalid identifier hidden", Describe(e));
    }

    /// <summary>
    /// GetVariable returns null when the name is not in scope. A variable that merely holds null
    /// would still come back as an object with a null currentValue.
    /// </summary>
    [Fact]
    public void Loop_and_branch_variables_live_only_inside()
    {
        using var f = new ScriptFixture();
        f.Exec("for (int i = 0; i < 2; i++) { int inner; inner++; } if (true) { int branch = 1; void Local() { } }");
        Assert.Null(f.Context.Context.GetVariable("i"));
        Assert.Null(f.Context.Context.GetVariable("inner"));
        Assert.Null(f.Context.Context.GetVariable("Local"));
    }

    /// <summary>
    /// In each turn n goes from 0 to 1 and m from 5 to 6. If the declarations did not reset them,
    /// the second turn would append 2:6, as n would go on counting from 1.
    /// </summary>
    [Fact]
    public void A_declaration_in_a_loop_body_resets_at_each_iteration()
    {
        using var f = new ScriptFixture();
        f.Exec("string s = \"\"; for (int i = 0; i < 3; i++) { int n; n++; int m = 5; m++; s += n + \":\" + m + \" \"; }");
        Assert.Equal("1:6 1:6 1:6 ", f.Var("s"));
    }

    /// <summary>
    /// The loop variable is declared int but the list holds longs, and last is an object, so it
    /// exposes the type that was really stored.
    /// </summary>
    [Fact]
    public void Foreach_stores_elements_without_converting_them()
    {
        using var f = new ScriptFixture();
        f.Exec("object last = null; foreach (int v in new List<long>() { 1, 2 }) last = v;");
        Assert.IsType<long>(f.Var("last"));
    }

    /// <summary>
    /// The same Script object runs twice: the first run sets $n to 1 and returns before the 100,
    /// the second makes it 2. A return state left over from the first run would stop the second
    /// before its increment. The break followed by `$after = 2` checks the same for break.
    /// </summary>
    [Fact]
    public void Top_level_break_and_return_end_the_run_and_the_next_run_starts_clear()
    {
        using var f = new ScriptFixture();
        var script = new Zorvex.Script("$n = $n == null ? 1 : $n + 1; return; $n = 100;");
        script.Run(f.Context);
        script.Run(f.Context);
        Assert.Equal(2L, f.Var("$n"));
        f.Exec("break; $after = 1;");
        Assert.Null(f.Var("$after"));
        f.Exec("$after = 2;");
        Assert.Equal(2L, f.Var("$after"));
    }

    /// <summary>
    /// Walks InnerException recursively, outermost message first, for example "Failed Building
    /// Script AST &lt;- No type for the declaration of v". Expected texts may therefore span two
    /// levels by including the arrow.
    /// </summary>
    internal static string Describe(Exception e) => e.InnerException == null ? e.Message : e.Message + " <- " + Describe(e.InnerException);
}
