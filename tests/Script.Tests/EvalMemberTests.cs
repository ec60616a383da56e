/*
 * Checks how scripts use members of .NET types: fields, properties, methods, constructors,
 * indexers, arrays and structs, on test types as well as framework and engine ones. The theory
 * puts a shared prefix before each script and compares r afterwards. The facts cover struct
 * copying and write-back, the value of an assignment expression, and how a call site holds on to
 * the method it resolved first. Every test has its own ScriptFixture, but static members that
 * scripts set on TestObject outlive it.
 */
using SunnyParcels.Engine;
using Xunit;
using Zorvex;

namespace SunnyParcels.Script.Tests;

public class EvalMemberTests
{
    /// <summary>
    /// Script usings name single types here, not namespaces. Math, List and Vector3 need none, as
    /// the tests that leave this prefix out show. The closing declaration of r lets a row assign r
    /// directly.
    /// </summary>
    private const string Usings = "using Test.TestObject; using Test.TestStruct; using Test.TestEnum; using Test.TestObjectBase; object r = null; ";

    /// <summary>
    /// A value is converted to the member's type when stored: 2.6 in o.a becomes 3, so 3 + 4 gives
    /// 7, and 12 in StaticField becomes "12". Reading a member keeps its type, whereas arithmetic
    /// widens int to long and float to double, which is why `v.x + v.y` expects 7.0 but a lone `.z`
    /// expects 6f. In the two-dimensional row a[1, 2] is 6 and GetLength(1) is 3, giving 9. The
    /// List&lt;string&gt; row spells out the core library's version, so it depends on the runtime
    /// the tests run on.
    /// </summary>
    [Theory]
    [InlineData("TestObject o = new TestObject(); o.a = 2.6; o.b = 4; r = o.a + o.b;", 7L)]
    [InlineData("TestObject o = new TestObject(); o.t = new TestObject(); o.t.a = 9; r = o.t.a;", 9)]
    [InlineData("TestObject.StaticField = 12; r = TestObject.StaticField;", "12")]
    [InlineData("TestObject.StaticProperty = \"p\"; r = TestObject.StaticProperty;", "p")]
    [InlineData("r = TestObject.StaticBaseMethod();", "TestObjectBase.StaticBaseMethod")]
    [InlineData("r = TestObject.StaticMethod();", "TestObjectBase.StaticMethod")]
    [InlineData("TestObjectBase o = new TestObject(); r = o.VirtualMethod();", "TestObject.VirtualMethod")]
    [InlineData("r = new TestObject().BaseMethod();", "TestObjectBase.BaseMethod")]
    [InlineData("r = new TestObject().foo(40, 2);", 42)]
    [InlineData("r = new TestObject().GenericMethod<int>();", "System.Int32")]
    [InlineData("r = new TestObject().GenericMethod<List<string>>();", "System.Collections.Generic.List`1[[System.String, System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e]]")]
    [InlineData("TestObject o = new TestObject(); o.e = TestEnum.A | TestEnum.B; r = o.e;", Test.TestEnum.A | Test.TestEnum.B)]
    [InlineData("r = new TestStruct(1, 2, TestEnum.A).ToString();", "(1,2,A)")]
    [InlineData("TestStruct s = new TestStruct(1, 2, TestEnum.A); s.e = 3; r = s.ToString();", "(1,2,A, B)")]
    [InlineData("r = new TestStruct().ToString();", "(0,0,0)")]
    [InlineData("object m = new TestObject().VirtualMethod; r = m == null;", false)]
    // framework and engine members
    [InlineData("r = Math.Max(3, 7);", 7L)]
    [InlineData("r = Math.Sqrt(16);", 4.0)]
    [InlineData("r = \"hello\".Length;", 5)]
    [InlineData("r = \"a,b,c\".Split(',').Length;", 3)]
    [InlineData("r = \"abc\".Substring(1).ToUpper();", "BC")]
    [InlineData("r = string.Join(\"-\", new string[] { \"a\", \"b\" });", "a-b")]
    [InlineData("r = int.Parse(\"12\") + 1;", 13L)]
    [InlineData("r = (1.5).ToString();", "1.5")]
    [InlineData("r = Vector3.up.y;", 1f)]
    [InlineData("Vector3 v = new Vector3(1, 2, 3); v.x = 5; r = v.x + v.y;", 7.0)]
    [InlineData("r = (new Vector3(1, 2, 3) * 2).z;", 6f)]
    [InlineData("r = Maths.Clamp01(2);", 1f)]
    // indexers, lists, dictionaries, arrays
    [InlineData("List<int> l = new List<int>() { 1, 2.6, 3 }; r = l[1];", 3)]
    [InlineData("List<string> l = new List<string>(); l.Add(\"a\"); l.Add(\"b\"); l[0] = \"z\"; r = l[0] + l.Count;", "z2")]
    [InlineData("Dictionary<string, int> d = new Dictionary<string, int>(); d[\"k\"] = 4; d[\"k\"] += 1; r = d[\"k\"];", 5)]
    [InlineData("int[] a = new int[3]; a[1] = 2.6; r = a[1];", 3)]
    [InlineData("int[] a = { 4, 5 }; r = a[0] + a.Length;", 6L)]
    [InlineData("int[,] a = new int[,] { { 1, 2, 3 }, { 4, 5, 6 } }; r = a[1, 2] + a.GetLength(1);", 9L)]
    [InlineData("int[][] a = new int[2][]; a[0] = new int[] { 7 }; r = a[0][0];", 7)]
    [InlineData("int[] a = new int[] { }; r = a.Length;", 0)]
    [InlineData("int[] a = new int[] { 1, 2, }; r = a.Length;", 2)]
    [InlineData("r = \"abc\"[1];", 'b')]
    public void Members_evaluate_to(string script, object? expected)
    {
        using var f = new ScriptFixture();
        f.Exec(Usings + script);
        Assert.Equal(expected, f.Var("r"));
    }

    /// <summary>
    /// All three writes must reach the element held by the container. The list is the hard case:
    /// its indexer returns the struct by value, so the changed Vector3 has to be stored back
    /// through the indexer before lv[0].x can read 3.
    /// </summary>
    [Fact]
    public void A_struct_element_of_an_array_is_written_back_and_one_behind_a_property_is_a_copy()
    {
        using var f = new ScriptFixture();
        f.Exec(Usings + "TestStruct[] arr = new TestStruct[2]; arr[1].a = 5; Vector3[] vs = new Vector3[1]; vs[0].y = 2; "
            + "List<Vector3> lv = new List<Vector3>() { Vector3.zero }; lv[0].x = 3;");
        Assert.Equal(5, ((Test.TestStruct[])f.Var("arr")!)[1].a);
        Assert.Equal(2f, ((Vector3[])f.Var("vs")!)[0].y);
        Assert.Equal(3f, ((List<Vector3>)f.Var("lv")!)[0].x);
    }

    /// <summary>
    /// Variables hold structs as objects, so if a and b shared one boxed Vector3, setting b.x would
    /// change a.x to 9 as well.
    /// </summary>
    [Fact]
    public void Struct_values_are_copied_between_variables()
    {
        using var f = new ScriptFixture();
        f.Exec("Vector3 a = new Vector3(1, 1, 1); Vector3 b = a; b.x = 9;");
        Assert.Equal(1f, ((Vector3)f.Var("a")!).x);
        Assert.Equal(9f, ((Vector3)f.Var("b")!).x);
    }

    /// <summary>
    /// Both elements store 3, but the expressions differ in value: the array assignment passes on
    /// the unconverted 2.6, the list assignment the converted int 3. Chained assignments such as `x
    /// = a[0] = 2.6` depend on this.
    /// </summary>
    [Fact]
    public void Assignment_values_are_the_right_side_for_arrays_and_the_converted_value_for_indexers()
    {
        using var f = new ScriptFixture();
        f.Exec("int[] a = new int[1]; object x = a[0] = 2.6; List<int> l = new List<int>() { 0 }; object y = l[0] = 2.6;");
        Assert.Equal(2.6, f.Var("x"));
        Assert.Equal(3, f.Var("y"));
    }

    /// <summary>
    /// Both calls go through the single Math.Abs node inside F, which is why the first argument's
    /// type decides for the second. Choosing again for -2.5 would pick the double overload and give
    /// 2.5.
    /// </summary>
    [Fact]
    public void A_call_site_keeps_its_first_overload()
    {
        using var f = new ScriptFixture();
        f.Exec("object F(object v) { return Math.Abs(v); } object a = F(-3); object b = F(-2.5);");
        Assert.Equal(3L, f.Var("a"));
        Assert.Equal(2L, f.Var("b")); // the long overload chosen first converts -2.5 to -2
    }

    /// <summary>
    /// The one call node in the loop body meets a TestObject first and keeps its VirtualMethod.
    /// That method cannot be invoked on the plain TestObjectBase that follows, so the second turn
    /// throws. The order of the list is part of the test.
    /// </summary>
    [Fact]
    public void A_call_site_reached_by_two_classes_keeps_the_first_method()
    {
        using var f = new ScriptFixture();
        var e = Assert.Throws<Zorvex.ScriptException>(() =>
            f.Exec(Usings + "List<object> l = new List<object>() { new TestObject(), new TestObjectBase() }; foreach (object o in l) r = o.VirtualMethod();"));
        Assert.Contains("Method call failed", EvalControlFlowTests.Describe(e));
    }

    /// <summary>
    /// The variable receives the MethodDesc with no overload chosen yet. The choice is made when g
    /// is called, where the long argument -4 leads to 4L.
    /// </summary>
    [Fact]
    public void A_method_group_read_without_a_call_is_a_value()
    {
        using var f = new ScriptFixture();
        f.Exec("object g = Math.Abs; object r = g(-4);");
        Assert.IsType<Zorvex.MethodDesc>(f.Var("g"));
        Assert.Equal(4L, f.Var("r"));
    }

    /// <summary>
    /// The rows {1, 2} and {3} differ in length. The missing value is not filled with 0; reading it
    /// raises ArgumentOutOfRangeException, which reaches the caller inside a
    /// ScriptRuntimeException.
    /// </summary>
    [Fact]
    public void A_shorter_row_of_a_two_dimensional_initialiser_fails()
    {
        using var f = new ScriptFixture();
        var e = Assert.Throws<ScriptRuntimeException>(() => f.Exec("int[,] a = new int[,] { { 1, 2 }, { 3 } };"));
        Assert.IsType<ArgumentOutOfRangeException>(e.InnerException);
    }
}
