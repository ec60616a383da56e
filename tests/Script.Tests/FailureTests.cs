/*
 * Pins down how scripts fail: the message, the exception type and its cause, the lines logged, and
 * the limits that stop runaway scripts. Tests typically run a script in a ScriptFixture, catch
 * what it throws and check that or f.Errors; several then run another script to show that the
 * interpreter still works. Depth limits cover recursion and nested source text, while a step
 * budget covers endless loops. That budget is passed to Script.Run or taken from the static
 * DefaultStepBudget, which one test lowers and restores. NestedRun starts a second run from inside
 * a first.
 */
using Xunit;
using Zorvex;

namespace SunnyParcels.Script.Tests;

public class FailureTests
{
    /// <summary>
    /// Messages are matched as parts of the joined exception chain, so a row may name any level of
    /// it. Failures while the tree is built begin with "Failed Building Script AST"; the others
    /// arise while it runs. Integer literals are longs, hence System.Int64 in the signatures.
    /// "Invalid Member" rows name System.Object whatever the target's type. Operand order counts:
    /// `1 * Vector3.one` fails, although a vector times 2 works. The `l.Add` row fails because a
    /// branch starts without the instance that the method group was read from, so add(5) has no
    /// list to act on.
    /// </summary>
    [Theory]
    [InlineData("x = 1;", "Cannot set x")]
    [InlineData("int y = 1; y %= 2;", "Unhandled operator %=")]
    [InlineData("int y = 1; y <<= 2;", "Unhandled operator <<=")]
    [InlineData("object r = +1;", "Unknown unary operator +")]
    [InlineData("object r = \"a\" + null;", "Unhandled null operation")]
    [InlineData("object r = null < 5;", "Unhandled null operation")]
    [InlineData("object r = \"a\" - \"b\";", "Unhandled string operator")]
    [InlineData("object r = true & false;", "Invalid & operation between System.Boolean and System.Boolean")]
    [InlineData("object r = 1 * Vector3.one;", "Invalid * operation between System.Int64 and SunnyParcels.Engine.Vector3")]
    [InlineData("object r = Vector3.one < Vector3.one;", "Invalid operator < between SunnyParcels.Engine.Vector3 and SunnyParcels.Engine.Vector3")]
    [InlineData("object r = (Vector3)\"x\";", "Cannot convert System.String to SunnyParcels.Engine.Vector3")]
    [InlineData("object r = nothing_here;", "Invalid identifier nothing_here")]
    [InlineData("object r = @Missing/Path;", "Invalid Engine path @Missing/Path")]
    [InlineData("object r = Math.Nope;", "Invalid Member Nope on System.Object")]
    [InlineData("object r = new Test.TestObject().InternalMethod();", "Invalid Member InternalMethod on System.Object")]
    [InlineData("object r = new Test.TestObject().zz;", "Invalid Member zz on System.Object")]
    [InlineData("\"abc\".Length = 3;", "Cannot set member Length of System.String")]
    [InlineData("Math.Abs(1) = 2;", "Cannot set Zorvex.Interpreter.MethodCallNode")]
    [InlineData("object r = Math.Sqrt(\"x\", 2);", "Unresolved Signature System.Math.Sqrt (1 overloads) with parametters (System.String, System.Int64)")]
    [InlineData("object r = 5();", "Unresolved Method on 5 with parametters ()")]
    [InlineData("object n = null; object r = n(1);", "Unresolved Method on null with parametters (System.Int64)")]
    [InlineData("object r = Math.Abs(long.MinValue);", "Method call failed System.Math.Abs")]
    [InlineData("int F(int a) { return a / 0; } F(1);", "Script function call failed System.Int32 function(System.Int32 a) with parametters (System.Int64)")]
    [InlineData("object r = new Test.TestObject(1);", "Unresolved constructor Test.TestObject(System.Int64)")]
    [InlineData("object r = 5 / 0;", "Attempted to divide by zero.")]
    [InlineData("List<int> l = new List<int>(); object add = l.Add; if (true) add(5);", "Method call failed System.Collections.Generic.List")]
    [InlineData("ScriptHook.GetHook(null, \"Nope\", true);", "Method call failed Zorvex.ScriptHook.GetHook (1 overloads) with parametters (null, System.String, System.Boolean) <- Invalid Hook eventName Nope")]
    [InlineData("if (\"maybe\") { }", "String 'maybe' was not recognized as a valid Boolean.")]
    [InlineData("foreach (int v in 5) { }", "foreach over a value that is not a collection")]
    [InlineData("int F(int a) { return a; } F();", "No value for parameter a")]
    [InlineData("var v = 1;", "Failed Building Script AST <- No type for the declaration of v")]
    [InlineData("Nope n = 1;", "Failed Building Script AST <- Failed parsing Namespace or Type Nope")]
    // what scripts cannot reach
    [InlineData("object r = \"a\".GetType();", "Invalid Member GetType on System.Object")]
    [InlineData("object r = typeof(int).Assembly;", "Invalid Member Assembly on System.Object")]
    [InlineData("using System.IO.File; object r = File.ReadAllText(\"/etc/hostname\");", "Invalid identifier File")]
    [InlineData("using System.Diagnostics.Process; Process.Start(\"ls\");", "Invalid identifier Process")]
    [InlineData("using System.Environment; Environment.Exit(3);", "Invalid identifier Environment")]
    [InlineData("using System.Activator; object r = Activator.CreateInstance(typeof(int));", "Invalid identifier Activator")]
    [InlineData("System.IO.FileInfo i = null;", "Failed Building Script AST")]
    [InlineData("object r = new System.Net.WebClient();", "Failed Building Script AST")]
    [InlineData("object r = new Test.TestObject().GenericMethod<System.Threading.Thread>();", "Failed Building Script AST")]
    [InlineData("object r = Zorvex.TypeConversions.ResolveType(\"System.IO.File\");", "Invalid identifier Zorvex")]
    [InlineData("using Zorvex.TypeConversions; object r = TypeConversions.GetCast(int, long);", "Invalid Member GetCast on System.Object")]
    [InlineData("using Zorvex.MethodDesc; object r = Math.Abs.overloads;", "Invalid Member overloads on System.Object")]
    // a script can hand a callback parameter only a null, which would fail later, outside the script
    [InlineData("using SunnyParcels.Engine.Scenes.MainThread; MainThread.Enqueue(null);", "Invalid Member Enqueue on System.Object")]
    [InlineData("using SunnyParcels.Engine.Content.Resources; Resources.RegisterLoader<Vector3>(null);", "Invalid Member RegisterLoader on System.Object")]
    public void Script_fails_with(string script, string message)
    {
        using var f = new ScriptFixture();
        // Record.Exception accepts any exception type, which is needed because the rows fail with
        // different ones. Assert.Throws would demand one exact type.
        Exception e = Record.Exception(() => f.Exec(script))!;
        Assert.NotNull(e);
        Assert.Contains(message, EvalControlFlowTests.Describe(e));
    }

    /// <summary>
    /// Each row names the .NET exception expected as the cause. The counter rows cross the limit of
    /// int, 2147483647: the first on its single increment, the second on the first turn, when
    /// 2147483000 + 1000 makes 2147484000. The cast rows do the same for a byte, which ends at 255,
    /// and for an int given the largest long.
    /// </summary>
    [Theory]
    [InlineData("object n = null; object r = n.Length;", typeof(NullReferenceException))]
    [InlineData("object n = null; n.x = 1;", typeof(NullReferenceException))]
    [InlineData("object r = 5 / 0;", typeof(DivideByZeroException))]
    [InlineData("object r = (byte)300;", typeof(OverflowException))]
    [InlineData("object r = (int)9223372036854775807;", typeof(OverflowException))]
    [InlineData("object r = 'a' * 2.0;", typeof(InvalidCastException))]
    [InlineData("int[] xs = new int[2]; object r = xs[5];", typeof(IndexOutOfRangeException))]
    [InlineData("List<int> l = new List<int>(); object r = l[0];", typeof(ArgumentOutOfRangeException))]
    [InlineData("Dictionary<string, int> d = new Dictionary<string, int>(); object r = d[\"k\"];", typeof(KeyNotFoundException))]
    [InlineData("if (\"maybe\") { }", typeof(FormatException))]
    // counters kept unboxed still convert as the language does when they leave their type's range
    [InlineData("int n = 2147483647; n++;", typeof(OverflowException))]
    [InlineData("int n = 2147483000; for (int i = 0; i < 3; i++) n += 1000;", typeof(OverflowException))]
    [InlineData("long s = 1; s /= 0;", typeof(DivideByZeroException))]
    public void Failures_of_the_run_time_reach_the_caller_as_script_errors_carrying_the_cause(string script, Type cause)
    {
        using var f = new ScriptFixture();
        // Assert.Throws matches the exact type, so a bare DivideByZeroException escaping from the
        // run would fail here.
        var e = Assert.Throws<ScriptRuntimeException>(() => f.Exec(script));
        Assert.IsType(cause, e.InnerException);
        // The wrapper repeats the cause's message, so a caller that shows only Message loses
        // nothing.
        Assert.Equal(e.InnerException!.Message, e.Message);
        // still one line per node on the way out, innermost first
        Assert.StartsWith("Script error at line 1 ", f.Errors.First());
    }

    [Fact]
    public void A_failure_logs_one_line_per_enclosing_node_innermost_first()
    {
        using var f = new ScriptFixture();
        Assert.Throws<ScriptException>(() => f.Exec("int a = 1;\nint b = Math.Abs(long.MinValue);"));
        Assert.Equal(
            [
                "Script error at line 2 Evaluating MethodCallNode : Int64 Abs(Int64) Params(1)",
                "Script error at line 2 Evaluating LocalVariableDefinition",
            ],
            f.Errors);
    }

    /// <summary>
    /// The text after the node name comes from the node itself: the target type for a cast, the
    /// symbol for an operator, the name for an identifier. A local variable definition adds
    /// nothing.
    /// </summary>
    [Fact]
    public void Error_contexts_name_the_operator_identifier_or_cast()
    {
        using var f = new ScriptFixture();
        Assert.ThrowsAny<Exception>(() => f.Exec("object r = (int)\"x\";"));
        Assert.Equal(["Script error at line 1 Evaluating CastOperatorNode : CastType: System.Int32", "Script error at line 1 Evaluating LocalVariableDefinition"], f.Errors);
        // Errors follows from Lines, so clearing Lines makes First() refer to the next script
        // only.
        f.Lines.Clear();
        Assert.ThrowsAny<Exception>(() => f.Exec("object r = \"x\" - 1;"));
        Assert.Equal("Script error at line 1 Evaluating BinaryOperatorNode : Operator: -", f.Errors.First());
        f.Lines.Clear();
        Assert.ThrowsAny<Exception>(() => f.Exec("object r = unknownName;"));
        Assert.Equal("Script error at line 1 Evaluating IdentifierNode : Identifier: unknownName", f.Errors.First());
    }

    /// <summary>
    /// F has no end condition, so only the depth limit can stop it. Ordinary failures log a line
    /// for each enclosing node; here that would mean a line for each node of every nested call, so
    /// a single line is required.
    /// </summary>
    [Fact]
    public void Deep_recursion_is_refused_without_a_crash_and_logged_once()
    {
        using var f = new ScriptFixture();
        Assert.Throws<ScriptDepthException>(() => f.Exec("int F(int n) { return F(n + 1) + 1; } F(0);"));
        Assert.Single(f.Errors);
        // the interpreter is still usable afterwards
        Assert.Equal(3L, f.Eval("1 + 2"));
    }

    /// <summary>
    /// The thread gets a stack of 256 KB, and the recursion would end by itself only after 100000
    /// calls. The refusal has to come before the stack runs out, because .NET cannot catch a stack
    /// overflow and the whole test process would die.
    /// </summary>
    [Fact]
    public void Deep_recursion_on_a_small_stack_is_refused_too()
    {
        Exception? caught = null;
        var thread = new Thread(() =>
        {
            using var f = new ScriptFixture();
            // Caught on the thread itself, since an unhandled exception there would end the
            // process. The assertion waits until after Join, when caught has its final value.
            caught = Record.Exception(() => f.Exec("int F(int n) { if (n == 0) return 0; return F(n - 1) + 1; } F(100000);"));
        }, 256 * 1024);
        thread.Start();
        thread.Join();
        Assert.IsType<ScriptDepthException>(caught);
    }

    /// <summary>
    /// Building the Script is enough to fail, with no Run involved. The outer message is the
    /// general parsing one and the reason sits on the inner exception. Only the start of that text
    /// is compared, which leaves the limit free to change.
    /// </summary>
    [Fact]
    public void Deep_nesting_is_refused_before_parsing()
    {
        string deep = new string('(', 5000) + "1" + new string(')', 5000);
        var e = Assert.Throws<ScriptException>(() => new Zorvex.Script(deep, Zorvex.Script.CompileOptions.Expression));
        Assert.Equal("Failed Parsing script", e.Message);
        Assert.StartsWith("Script nesting deeper than", e.InnerException!.Message);
    }

    /// <summary>
    /// Not every row is endless in the strict sense: the foreach has 100000 elements, and the
    /// string loop would stop after a billion turns. Both need far more than 10,000 steps, so the
    /// budget must end them too. The rows with empty bodies show that a turn costs something even
    /// when it has nothing to execute.
    /// </summary>
    [Theory]
    [InlineData("for")] // the parser's recovery leaves a loop without condition or body
    [InlineData("while (true) { }")]
    [InlineData("for (;;) { }")]
    [InlineData("for (;;) ;")]
    [InlineData("do { } while (true);")]
    [InlineData("int i = 0; while (i >= 0) i = i + 1 - 1;")]
    [InlineData("void F() { while (true) { } } F();")]
    [InlineData("foreach (int v in new int[100000]) { }")]
    [InlineData("string s = \"\"; while (s.Length < 1000000000) s = s + \"x\";")]
    // a callback's failure is swallowed by the event, but every later step of the run fails too
    [InlineData("ScriptEvent ev = new ScriptEvent(); ev.AddCallback((int x) => { while (true) { } }); while (true) { ev.Call(new object[] { 1 }); }")]
    public void Endless_scripts_end_by_the_step_budget(string script)
    {
        using var f = new ScriptFixture();
        var e = Assert.Throws<ScriptBudgetException>(() => new Zorvex.Script(script).Run(f.Context, 10_000));
        // Budget reports the limit the run was given, not the number of steps taken.
        Assert.Equal(10_000, e.Budget);
        Assert.Contains(f.Errors, l => l.StartsWith("Script error at line", StringComparison.Ordinal));
        // the interpreter is usable afterwards, with a fresh budget
        Assert.Equal(3L, new Zorvex.Script("1 + 2", Zorvex.Script.CompileOptions.Expression).Run(f.Context, 10_000));
    }

    /// <summary>
    /// At some 25 steps a turn, 100 turns need about 2,500 steps and break the limit of 1,000,
    /// while 20 turns need about 500 and fit.
    /// </summary>
    [Fact]
    public void A_loop_turn_costs_the_nodes_it_evaluates()
    {
        using var f = new ScriptFixture();
        // 100 turns of some 25 nodes each: far more than 1,000 steps, although far fewer than 1,000 turns
        Assert.Throws<ScriptBudgetException>(() => new Zorvex.Script("int n = 0; for (int i = 0; i < 100; i++) { n = n + 1 + 1 + 1 + 1 + 1 + 1 + 1 + 1; }").Run(f.Context, 1000));
        new Zorvex.Script("int n = 0; for (int i = 0; i < 20; i++) { n = n + 1 + 1 + 1 + 1 + 1 + 1 + 1 + 1; }").Run(f.Context, 1000);
        // Each turn adds eight ones, so 20 turns give 160.
        Assert.Equal(160, f.Var("n"));
    }

    /// <summary>
    /// The budget runs out inside a loop in a function called from a declaration, so several nodes
    /// enclose the failure, yet only one line is logged. The second script, 0 + 1 + ... + 9 = 45,
    /// must finish without logging anything.
    /// </summary>
    [Fact]
    public void A_spent_budget_is_logged_once_and_a_run_within_it_is_untouched()
    {
        using var f = new ScriptFixture();
        Assert.Throws<ScriptBudgetException>(() => new Zorvex.Script("int F(int n) { while (true) { n = n + 1; } } int x = F(0) + 1;").Run(f.Context, 1000));
        Assert.Single(f.Errors);
        f.Lines.Clear();
        new Zorvex.Script("int n = 0; for (int i = 0; i < 10; i++) n += i;").Run(f.Context, 1000);
        Assert.Equal(45, f.Var("n"));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// A callback written in C# that starts its own run on the context it receives, with its own
    /// budget. It can be added to a ScriptEvent like a script function.
    /// </summary>
    private sealed class NestedRun(string script, long budget, List<Exception> failures) : ICallable
    {
        public object? Call(ScriptContext context, object?[] paramsValues)
        {
            try
            {
                new Zorvex.Script(script).Run(context, budget);
            }
            catch (ScriptException e)
            {
                // Recorded before it is rethrown, because the event swallows a callback's failure
                // and the test could not see it otherwise.
                failures.Add(e);
                throw;
            }
            return null;
        }
    }

    /// <summary>
    /// The first inner run asks for 1,000,000 steps inside an outer run of 10,000. It is held to
    /// the outer limit, and its exception reports 10,000. Nothing is then left for the outer run,
    /// which fails as well, so after is not declared.
    /// </summary>
    [Fact]
    public void A_run_inside_a_run_stays_within_what_the_outer_run_has_left()
    {
        using var f = new ScriptFixture();
        var failures = new List<Exception>();
        var generous = new ScriptEvent();
        generous.AddCallback(new NestedRun("while (true) { }", 1_000_000, failures));
        // Declares the C# event as a script variable, so that the script can call it by name.
        f.Context.Context.DeclareVariable(new LocalVariable("generous", typeof(ScriptEvent), generous));

        Assert.Throws<ScriptBudgetException>(() => new Zorvex.Script("generous.Call(new object[0]); object after = 1;").Run(f.Context, 10_000));
        Assert.Equal(10_000, Assert.IsType<ScriptBudgetException>(Assert.Single(failures)).Budget);
        Assert.Null(f.Var("after"));

        // a smaller budget of its own ends the inner run only
        failures.Clear();
        var tight = new ScriptEvent();
        tight.AddCallback(new NestedRun("while (true) { }", 100, failures));
        f.Context.Context.DeclareVariable(new LocalVariable("tight", typeof(ScriptEvent), tight));
        // The inner run uses at most its 100 steps, so the outer one has enough left to go on past
        // the call and declare after.
        new Zorvex.Script("tight.Call(new object[0]); object after = 1;").Run(f.Context, 10_000);
        Assert.Equal(100, Assert.IsType<ScriptBudgetException>(Assert.Single(failures)).Budget);
        Assert.Equal(1L, f.Var("after"));
    }

    /// <summary>
    /// endless is invoked from C# with no run around it, so no caller has supplied a budget. The
    /// function only has to be defined first; its loop starts when Call is made.
    /// </summary>
    [Fact]
    public void Functions_called_from_outside_a_run_have_the_default_budget()
    {
        using var f = new ScriptFixture();
        f.Exec("function endless = () => { while (true) { } };");
        var endless = Assert.IsAssignableFrom<ICallable>(f.Var("endless"));
        // DefaultStepBudget is static, so the old value is kept and restored in the finally block.
        // Otherwise a failed assertion would leave later tests running with 5,000 steps.
        long before = Zorvex.Script.DefaultStepBudget;
        Zorvex.Script.DefaultStepBudget = 5_000;
        try
        {
            var e = Assert.Throws<ScriptBudgetException>(() => endless.Call(f.Context, []));
            Assert.Equal(5_000, e.Budget);
            // and a plain run is under it as well
            Assert.Throws<ScriptBudgetException>(() => f.Exec("while (true) { }"));
        }
        finally
        {
            Zorvex.Script.DefaultStepBudget = before;
        }
    }

    /// <summary>
    /// Vector2 and Vector3 each convert to the other, and the test finishes only if resolving those
    /// conversions does not go round in circles. a keeps x = 1 from (1, 2, 3) and b gets y = 5 from
    /// (4, 5). The sum is the double 6.0 because float arithmetic widens.
    /// </summary>
    [Fact]
    public void Mutual_recursion_through_a_struct_conversion_ends()
    {
        using var f = new ScriptFixture();
        f.Exec("Vector2 a = new Vector3(1, 2, 3); Vector3 b = new Vector2(4, 5); object x = a.x + b.y;");
        Assert.Equal(6.0, f.Var("x"));
    }
}
