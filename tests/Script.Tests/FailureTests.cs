using Xunit;
using Zorvex;

namespace SunnyParcels.Script.Tests;

public class FailureTests
{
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
    public void Script_fails_with(string script, string message)
    {
        using var f = new ScriptFixture();
        Exception e = Record.Exception(() => f.Exec(script))!;
        Assert.NotNull(e);
        Assert.Contains(message, EvalControlFlowTests.Describe(e));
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

    [Fact]
    public void Error_contexts_name_the_operator_identifier_or_cast()
    {
        using var f = new ScriptFixture();
        Assert.ThrowsAny<Exception>(() => f.Exec("object r = (int)\"x\";"));
        Assert.Equal(["Script error at line 1 Evaluating CastOperatorNode : CastType: System.Int32", "Script error at line 1 Evaluating LocalVariableDefinition"], f.Errors);
        f.Lines.Clear();
        Assert.ThrowsAny<Exception>(() => f.Exec("object r = \"x\" - 1;"));
        Assert.Equal("Script error at line 1 Evaluating BinaryOperatorNode : Operator: -", f.Errors.First());
        f.Lines.Clear();
        Assert.ThrowsAny<Exception>(() => f.Exec("object r = unknownName;"));
        Assert.Equal("Script error at line 1 Evaluating IdentifierNode : Identifier: unknownName", f.Errors.First());
    }

    [Fact]
    public void Deep_recursion_is_refused_without_a_crash_and_logged_once()
    {
        using var f = new ScriptFixture();
        Assert.Throws<ScriptDepthException>(() => f.Exec("int F(int n) { return F(n + 1) + 1; } F(0);"));
        Assert.Single(f.Errors);
        // the interpreter is still usable afterwards
        Assert.Equal(3L, f.Eval("1 + 2"));
    }

    [Fact]
    public void Deep_recursion_on_a_small_stack_is_refused_too()
    {
        Exception? caught = null;
        var thread = new Thread(() =>
        {
            using var f = new ScriptFixture();
            caught = Record.Exception(() => f.Exec("int F(int n) { if (n == 0) return 0; return F(n - 1) + 1; } F(100000);"));
        }, 256 * 1024);
        thread.Start();
        thread.Join();
        Assert.IsType<ScriptDepthException>(caught);
    }

    [Fact]
    public void Deep_nesting_is_refused_before_parsing()
    {
        string deep = new string('(', 5000) + "1" + new string(')', 5000);
        var e = Assert.Throws<ScriptException>(() => new Zorvex.Script(deep, Zorvex.Script.CompileOptions.Expression));
        Assert.Equal("Failed Parsing script", e.Message);
        Assert.StartsWith("Script nesting deeper than", e.InnerException!.Message);
    }

    [Fact]
    public void Mutual_recursion_through_a_struct_conversion_ends()
    {
        using var f = new ScriptFixture();
        f.Exec("Vector2 a = new Vector3(1, 2, 3); Vector3 b = new Vector2(4, 5); object x = a.x + b.y;");
        Assert.Equal(6.0, f.Var("x"));
    }
}
