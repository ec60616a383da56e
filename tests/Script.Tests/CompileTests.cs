/*
 * Checks how script text turns into a node tree, and what running that tree leaves behind. A
 * Zorvex.Script is built from text and compile flags; a test then inspects RootNode, or calls Run
 * and reads variables back from the context. Run without an argument uses the static global
 * context, so names stored there outlive the script, and the tests that use it set their own
 * starting values first. Syntax warnings and dumps are read from the fixture's captured log.
 */
using Xunit;
using Zorvex;
using Zorvex.Interpreter;

namespace SunnyParcels.Script.Tests;

public class CompileTests
{
    [Fact]
    public void A_blank_script_has_no_tree_and_runs_nothing()
    {
        // IsCompiled is false here and Run still returns null quietly. A LastMinute script is also
        // not compiled but throws from Run, so IsCompiled alone does not tell whether a run will
        // fail.
        var s = new Zorvex.Script("  \n\t ");
        Assert.False(s.IsCompiled);
        Assert.Null(s.Run(new ScriptContext()));
    }

    [Fact]
    public void With_both_flags_the_text_is_an_expression()
    {
        // Expression wins over Assignment when both are set: `x == 1` gives an operator node. Only
        // with Assignment alone does the text become an AssignmentNode.
        var s = new Zorvex.Script("x == 1", Zorvex.Script.CompileOptions.Expression | Zorvex.Script.CompileOptions.Assignment);
        Assert.IsType<BinaryOperatorNode>(s.RootNode);
        var a = new Zorvex.Script("x = y", Zorvex.Script.CompileOptions.Assignment);
        Assert.IsType<AssignmentNode>(a.RootNode);
    }

    [Fact]
    public void A_patch_line_compiles_as_one_assignment_and_runs_in_the_global_context()
    {
        // Storing 0 first means that the 42 read at the end can only come from the patch line.
        new Zorvex.Script("$patched = 0").Run();
        var patch = new Zorvex.Script("$patched = 41 + 1", Zorvex.Script.CompileOptions.Assignment);
        // Running an assignment returns the stored value, here a long because integer arithmetic
        // is done in 64 bits.
        Assert.Equal(42L, patch.Run());
        Assert.Equal(42L, ScriptContext.GlobalContext.Context.GetVariable("$patched")!.currentValue);
    }

    [Fact]
    public void Syntax_errors_are_warnings_in_the_log_not_the_console_and_the_recovered_tree_still_runs()
    {
        using var f = new ScriptFixture();
        TextWriter output = Console.Out, errors = Console.Error;
        using var console = new StringWriter();
        // Both streams go to one writer, so a single empty-string check covers them. The console
        // is shared by the whole process, hence the restore in finally even when a script throws.
        Console.SetOut(console);
        Console.SetError(console);
        try
        {
            f.Exec("int x = 1; int y = 2\nx = 5;");
            // the lexer's errors too
            f.Exec("int z = 3; `");
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(errors);
        }
        // The list is compared whole and in order: the one missing semicolon logs two warnings,
        // the backquote one. Columns count from zero, so the backquote after `int z = 3; ` is at
        // 11. The message text is matched exactly, spelling included.
        Assert.Equal(
        [
            "Script Syntex error line 2:0 missing ';' at 'x'", "Script Syntex error line 2 <missing ';'>",
            "Script Syntex error line 1:11 token recognition error at: '`'",
        ], f.Warnings);
        Assert.Equal("", console.ToString());
        Assert.Equal(5, f.Var("x"));
    }

    [Fact]
    public void A_stray_closing_brace_ends_the_script_without_a_warning()
    {
        using var f = new ScriptFixture();
        // Text after the unmatched brace is dropped silently: a is set, b is never declared, and
        // no log line tells the script's writer.
        f.Exec("int a = 1; } int b = 2;");
        Assert.Empty(f.Warnings);
        Assert.Equal(1, f.Var("a"));
        Assert.Null(f.Context.Context.GetVariable("b"));
    }

    [Fact]
    public void A_last_minute_script_fails_at_every_run_not_at_construction()
    {
        var s = new Zorvex.Script("var v = 1;", Zorvex.Script.CompileOptions.LastMinute);
        Assert.False(s.IsCompiled);
        // Run is called twice to show that the first failure is not remembered as a finished run;
        // the same exception comes back.
        Assert.Equal("Failed Building Script AST", Assert.Throws<ScriptException>(() => s.Run(new ScriptContext())).Message);
        Assert.Equal("Failed Building Script AST", Assert.Throws<ScriptException>(() => s.Run(new ScriptContext())).Message);
    }

    [Fact]
    public void A_tree_is_built_once_and_run_many_times()
    {
        var ctx = new ScriptContext();
        // An undeclared `$count` reads as null instead of failing, so the first run stores 1 and
        // the next two, sharing ctx, give 2 and 3.
        var s = new Zorvex.Script("$count = $count == null ? 1 : $count + 1;");
        for (int i = 0; i < 3; i++) s.Run(ctx);
        Assert.Equal(3L, ctx.Context.GetVariable("$count")!.currentValue);
    }

    [Fact]
    public void Top_level_declarations_of_the_global_context_persist_and_are_replaced()
    {
        // The order matters: the second script replaces the first value, and the third, a separate
        // tree, finds both the variable and the function, giving 2 * 2 = 4.
        new Zorvex.Script("int persisted = 1;").Run();
        new Zorvex.Script("int persisted = 2; int Twice(int v) => v * 2;").Run();
        Assert.Equal(4, new Zorvex.Script("Twice(persisted)", Zorvex.Script.CompileOptions.Expression).Run());
    }

    [Fact]
    public void Using_directives_take_effect_while_building()
    {
        using var f = new ScriptFixture();
        // The directive has to act before the rest of the same text is built, or the short name
        // TestStruct would not resolve in the next statement.
        f.Exec("using Test.TestStruct; TestStruct s = new TestStruct();");
        Assert.IsType<Test.TestStruct>(f.Var("s"));
        // ResolveType takes no context, so the short name is also visible to code outside the
        // script that imported it.
        Assert.Equal(typeof(Test.TestStruct), TypeConversions.ResolveType("TestStruct"));
    }

    [Fact]
    public void Debug_compile_logs_the_parse_tree()
    {
        using var f = new ScriptFixture();
        // The instance is discarded because building alone writes the dump; no Run is needed.
        // Single also demands exactly one Info entry.
        _ = new Zorvex.Script("x = 1 + 2;", Zorvex.Script.CompileOptions.DebugCompile);
        string dump = f.Lines.Single(l => l.Level == SunnyParcels.Engine.Diagnostics.Log.Level.Info).Text;
        Assert.Contains("additive_expression", dump);
        Assert.Contains("        +", dump);
    }

    [Fact]
    public void A_large_number_literal_is_reported_and_asks_the_game_for_its_value()
    {
        using var f = new ScriptFixture();
        // The huge number lives in the game, which this test host does not load.
        var e = Assert.Throws<ScriptException>(() => f.Exec("object h = 1.5#3;"));
        Assert.Contains("Script Syntex error line 1 1.5#3", f.Warnings);
        // The cause is wrapped: callers see a ScriptException and must read InnerException for the
        // reason.
        Assert.Equal("Cannot parse 1.5#3: HugeNumber is not loaded", e.InnerException!.Message);
    }

    [Fact]
    public void Builder_shapes()
    {
        var minus = (BinaryOperatorNode)new Zorvex.Script("a - b - c", Zorvex.Script.CompileOptions.Expression).RootNode!;
        // Subtraction groups to the left, as (a - b) - c. Grouping to the right would change
        // results: 10 - 3 - 2 would be 9 instead of 5.
        Assert.IsType<BinaryOperatorNode>(minus.expressionA);
        Assert.Equal("c", ((IdentifierNode)minus.expressionB!).name);

        var call = (MethodCallNode)new Zorvex.Script("o.M<int>(1, 2)", Zorvex.Script.CompileOptions.Expression).RootNode!;
        // Type arguments are kept on the member access node and call arguments on the call node,
        // so the angle brackets are not taken for comparisons.
        Assert.Equal([typeof(int)], ((MemberAccessNode)call.method!).genericParametters);
        Assert.Equal(2, call.parametters.Count);

        // One declaration with two names is a single statement holding its own nested list, hence
        // the two levels of StatementsListNode.
        var list = (StatementsListNode)new Zorvex.Script("int a = 1, b;").RootNode!;
        var defs = ((StatementsListNode)list.statements[0]!).statements.Cast<LocalVariableDefinition>().ToList();
        Assert.NotNull(defs[0].initializer);
        Assert.Null(defs[1].initializer);

        var sw = (SwitchBlockNode)((StatementsListNode)new Zorvex.Script("switch (x) { case 1: case 2: f(); break; default: g(); }").RootNode!).statements[0]!;
        // Stacked labels stay separate sections, so case 1, case 2 and default make three. The
        // section of case 1 has an empty list, not null.
        Assert.Equal(3, sw.sections.Count);
        Assert.Empty(((StatementsListNode)sw.sections[0].statements!).statements);
        Assert.True(sw.sections[2].isDefault);

        var loop = (LoopNode)((StatementsListNode)new Zorvex.Script("for (;;) {}").RootNode!).statements[0]!;
        // Omitted loop parts are null, and so is the body `{}`, so code that walks a LoopNode must
        // accept null in all four.
        Assert.Null(loop.initialization);
        Assert.Null(loop.condition);
        Assert.Null(loop.increment);
        Assert.Null(loop.statements);

        var creation = (ObjectCreationNode)new Zorvex.Script("new int[2, 3]", Zorvex.Script.CompileOptions.Expression).RootNode!;
        Assert.Equal(typeof(int[,]), creation.objectType);
        Assert.Equal(2, creation.arrayDimentions!.Count);
        // Only the outer length is given, yet the type is the full int[][]. In `new int[2, 3]` the
        // rank is in the type and the two sizes are in arrayDimentions.
        var jagged = (ObjectCreationNode)new Zorvex.Script("new int[2][]", Zorvex.Script.CompileOptions.Expression).RootNode!;
        Assert.Equal(typeof(int[][]), jagged.objectType);
        var empty = (ObjectCreationNode)new Zorvex.Script("new Test.TestObject()", Zorvex.Script.CompileOptions.Expression).RootNode!;
        // A call without arguments leaves the list null, not empty.
        Assert.Null(empty.parametters);

        // typeof yields a TypeNode for a keyword type but an IdentifierNode for a dotted name, so
        // its consumers must handle both. A TypeNode may also have a null baseType after building,
        // as the List<int> case shows.
        Assert.IsType<TypeNode>(new Zorvex.Script("typeof(int)", Zorvex.Script.CompileOptions.Expression).RootNode);
        Assert.IsType<IdentifierNode>(new Zorvex.Script("typeof(Test.TestObject)", Zorvex.Script.CompileOptions.Expression).RootNode);
        Assert.Null(((TypeNode)((BinaryOperatorNode)new Zorvex.Script("x is List<int>", Zorvex.Script.CompileOptions.Expression).RootNode!).expressionB!).baseType);

        var fn = (LocalVariableDefinition)((StatementsListNode)new Zorvex.Script("function g = x => x * 2;").RootNode!).statements[0]!;
        Assert.Equal(typeof(ICallable), fn.variableType);
        Assert.Empty(((FunctionNode)fn.initializer!).parametters);
    }
}
