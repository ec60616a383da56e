/*
 * Pins down how script names become .NET types, methods, constructors and indexers. Type names go
 * through TypeConversions.ResolveType, which also draws on the table of short names kept by
 * ScriptContext. Overload choice goes through MethodDesc.resolveMethod, where the lowest score
 * over the argument types wins. The private Overloads class supplies signatures for that, and
 * Group wraps them by hand, so the scoring is tested apart from the lookup in
 * TypeConversions.ResolveMethod.
 */
using System.Reflection;
using SunnyParcels.Engine;
using Xunit;
using Zorvex;

namespace SunnyParcels.Script.Tests;

public class ResolutionTests
{
    /// <summary>
    /// A null expectation means the name must stay unresolved. "Math" succeeds because the using
    /// table turns it into System.Math, while "Int32" has neither a keyword nor a default using,
    /// and "Int" shows that keywords match by case. Generic types are named with their arity, so
    /// List`1 gives the open List&lt;&gt;.
    /// </summary>
    [Theory]
    [InlineData("int", typeof(int))]
    [InlineData("object", typeof(object))]
    [InlineData("string", typeof(string))]
    [InlineData("Vector3", typeof(Vector3))]
    [InlineData("SceneObject", typeof(SceneObject))]
    [InlineData("Maths", typeof(Maths))]
    [InlineData("ScriptEvent", typeof(ScriptEvent))]
    [InlineData("Math", typeof(Math))]
    [InlineData("System.Collections.Generic.List`1", typeof(List<>))]
    [InlineData("Test.TestObject", typeof(Test.TestObject))]
    [InlineData("Test.TestObject[]", typeof(Test.TestObject[]))]
    [InlineData("System.String[,]", typeof(string[,]))]
    [InlineData("SunnyParcels.Engine.Quaternion", typeof(Quaternion))]
    [InlineData("Int32", null)]
    [InlineData("Int", null)]
    [InlineData("nothing.at.all", null)]
    public void ResolveType_finds(string name, Type? expected)
    {
        Assert.Equal(expected, TypeConversions.ResolveType(name));
    }

    /// <summary>
    /// System.Console has a default using, yet yields no type here: the table only rewrites names,
    /// and ResolveType decides what a script may reach. The last row differs from the others, since
    /// List`1 alone does resolve and only the array of the open generic is refused.
    /// </summary>
    [Theory]
    [InlineData("System.IO.File")]
    [InlineData("System.IO.FileStream")]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("System.Environment")]
    [InlineData("System.Net.Http.HttpClient")]
    [InlineData("System.Threading.Thread")]
    [InlineData("System.Threading.Tasks.Task")]
    [InlineData("System.Runtime.InteropServices.Marshal")]
    [InlineData("System.Type")]
    [InlineData("System.Reflection.Assembly")]
    [InlineData("System.Activator")]
    [InlineData("System.AppDomain")]
    [InlineData("System.Console")]
    [InlineData("System.Collections.Generic.List`1[]")]
    public void Types_outside_the_allow_list_do_not_resolve(string name)
    {
        Assert.Null(TypeConversions.ResolveType(name));
    }

    [Fact]
    public void Keywords_beat_the_using_table()
    {
        // The part after the last dot becomes the key, so the table now maps "int" to "Test.int".
        // ResolveUsing reports that entry, but ResolveType still answers with the keyword's type.
        ScriptContext.AddUsing("Test.int");
        Assert.Equal(typeof(int), TypeConversions.ResolveType("int"));
        Assert.Equal("Test.int", ScriptContext.ResolveUsing("int"));
        Assert.Equal("Unknown", ScriptContext.ResolveUsing("Unknown"));
    }

    [Fact]
    public void A_later_using_with_the_same_short_name_wins()
    {
        ScriptContext.AddUsing("Test.TestObjectBase");
        ScriptContext.AddUsing("Other.TestObjectBase");
        Assert.Equal("Other.TestObjectBase", ScriptContext.ResolveUsing("TestObjectBase"));
        // Adding the first name again makes it the latest, so it wins once more; the assertion
        // after it checks that ResolveType follows the same entry.
        ScriptContext.AddUsing("Test.TestObjectBase");
        Assert.Equal(typeof(Test.TestObjectBase), TypeConversions.ResolveType("TestObjectBase"));
    }

    /// <summary>
    /// The returned strings only label the overloads. The tests never invoke these methods; they
    /// look at parameter types and generic arguments of the method that was picked.
    /// </summary>
    private static class Overloads
    {
        public static string F(float a) => "float";
        public static string F(double a) => "double";
        public static string G(int a) => "int";
        public static string G(double a) => "double";
        public static string G(long a) => "long";
        public static string H(string a) => "string";
        public static string H(object a) => "object";
        public static string K(int a) => "int";
        public static string K(string a) => "string";
        public static string K(Test.TestObject a) => "TestObject";
        public static string D(int a, int b = 2) => "default";
        public static string T<X>() => "generic1";
        public static string T<X, Y>() => "generic2";
        public static string T() => "plain";
    }

    /// <summary>
    /// Builds a new group on each call and fills overloads straight from reflection, bypassing the
    /// filter and cache of TypeConversions.ResolveMethod. GetMethods also returns members inherited
    /// from object, hence the filter by name.
    /// </summary>
    private static MethodDesc Group(string name) =>
        new(typeof(Overloads), name) { overloads = typeof(Overloads).GetMethods().Where(m => m.Name == name).ToList() };

    [Fact]
    public void Overloads_are_chosen_by_the_lowest_total_score()
    {
        // A long argument goes to float rather than double in F, to the exact match in G, and to
        // object in H because string can't take it. For a null argument in K, string wins over
        // both int and TestObject.
        Assert.Equal(typeof(float), Group("F").resolveMethod([typeof(long)], null, null)!.GetParameters()[0].ParameterType);
        Assert.Equal(typeof(long), Group("G").resolveMethod([typeof(long)], null, null)!.GetParameters()[0].ParameterType);
        Assert.Equal(typeof(object), Group("H").resolveMethod([typeof(long)], null, null)!.GetParameters()[0].ParameterType);
        Assert.Equal(typeof(string), Group("K").resolveMethod([null], null, null)!.GetParameters()[0].ParameterType);
        // Three arguments can't fit two parameters, so the result is null rather than an
        // exception. One argument is enough, because b has a default.
        Assert.Null(Group("D").resolveMethod([typeof(long), typeof(long), typeof(long)], null, null));
        Assert.NotNull(Group("D").resolveMethod([typeof(long)], null, null));
    }

    [Fact]
    public void Of_equal_scores_the_first_listed_wins()
    {
        // Leaves out the long overload, so no exact match hides the tie: for a long argument, int
        // and double cost the same. Reversing the list flips the winner, which also shows that
        // resolveMethod reads the current list and keeps no earlier answer.
        var group = new MethodDesc(typeof(Overloads), "G")
        {
            overloads = [typeof(Overloads).GetMethod("G", [typeof(int)])!, typeof(Overloads).GetMethod("G", [typeof(double)])!],
        };
        Assert.Equal(typeof(int), group.resolveMethod([typeof(long)], null, null)!.GetParameters()[0].ParameterType);
        group.overloads.Reverse();
        Assert.Equal(typeof(double), group.resolveMethod([typeof(long)], null, null)!.GetParameters()[0].ParameterType);
    }

    [Fact]
    public void Generic_methods_take_part_only_with_as_many_generic_arguments()
    {
        MethodDesc g = Group("T");
        // Without generic arguments the plain T is chosen, although the generic versions also take
        // no parameters. One or two type arguments select the version with that arity.
        Assert.False(g.resolveMethod([], null, null)!.IsGenericMethod);
        Assert.Single(g.resolveMethod([], [typeof(int)], null)!.GetGenericArguments());
        Assert.Equal(2, g.resolveMethod([], [typeof(int), typeof(string)], null)!.GetGenericArguments().Length);
    }

    [Fact]
    public void Method_groups_are_cached_and_named()
    {
        MethodDesc a = TypeConversions.ResolveMethod(typeof(Math), "Abs");
        Assert.Same(a, TypeConversions.ResolveMethod(typeof(Math), "Abs"));
        // An unknown name gives an empty group, not null, and that empty group is cached like any
        // other.
        MethodDesc none = TypeConversions.ResolveMethod(typeof(Math), "NoSuchMethod");
        Assert.Empty(none.overloads);
        Assert.Same(none, TypeConversions.ResolveMethod(typeof(Math), "NoSuchMethod"));
        // The count is taken from the group itself, as the number of Abs overloads depends on the
        // runtime. The next check covers a group with neither type nor name, which must still
        // print.
        Assert.Equal("System.Math.Abs (" + a.overloads.Count + " overloads)", a.ToString());
        Assert.Equal("null.(Anonymous) (0 overloads)", new MethodDesc(null, null).ToString());
    }

    [Fact]
    public void Members_that_hand_out_reflection_objects_are_left_out()
    {
        // Filtered members leave an empty group, so callers see the same result as for a name that
        // doesn't exist.
        Assert.Empty(TypeConversions.ResolveMethod(typeof(string), "GetType").overloads);
        Assert.Empty(TypeConversions.ResolveMethod(typeof(TypeConversions), "GetCast").overloads);
        Assert.Empty(TypeConversions.ResolveMethod(typeof(System.IO.File), "ReadAllText").overloads);
        // Reachability looks into generic arguments at any depth: List<Type> fails because of
        // Type, while a dictionary holding lists of Vector3 passes.
        Assert.False(ScriptTypes.IsReachable(typeof(List<Type>)));
        Assert.True(ScriptTypes.IsReachable(typeof(Dictionary<string, List<Vector3>>)));
        Assert.True(ScriptTypes.IsReachable(typeof(List<int>.Enumerator)));
        Assert.False(ScriptTypes.IsReachable(typeof(Action)));
    }

    [Fact]
    public void Constructors_and_indexers_are_chosen_by_score()
    {
        // Two longs and an enum value must find a constructor by score. With no arguments the
        // answer is null, because reflection lists no parameterless constructor for a struct that
        // declares none, even though C# allows new TestStruct().
        ConstructorInfo? c = TypeConversions.ResolveConstructor(typeof(Test.TestStruct), [typeof(long), typeof(long), typeof(Test.TestEnum)]);
        Assert.NotNull(c);
        Assert.Null(TypeConversions.ResolveConstructor(typeof(Test.TestStruct), [])); // no declared parameterless constructor
        // The list indexer takes an int and accepts a long index; a string index fits nothing and
        // gives null.
        Assert.Equal(typeof(int), TypeConversions.ResolveIndexer(typeof(List<string>), [typeof(long)])!.GetIndexParameters()[0].ParameterType);
        Assert.Null(TypeConversions.ResolveIndexer(typeof(List<string>), [typeof(string)]));
    }

    /// <summary>
    /// Scores add up per argument and lower is better. D takes (int a, int b = 2): a long passed to
    /// an int costs 2, so one long gives 2, with nothing added for the omitted b, and two longs
    /// give 2 + 2 = 4. A missing required argument or a bool for an int gives NoFit, and an empty
    /// call to an empty list scores 0.
    /// </summary>
    [Fact]
    public void Argument_list_scores()
    {
        ParameterInfo[] ps = typeof(Overloads).GetMethod("D")!.GetParameters();
        Assert.Equal(2, TypeConversions.ParamsCompatibilityScore(ps, [typeof(long)]));
        Assert.Equal(4, TypeConversions.ParamsCompatibilityScore(ps, [typeof(long), typeof(long)]));
        Assert.Equal(TypeConversions.NoFit, TypeConversions.ParamsCompatibilityScore(ps, []));
        Assert.Equal(TypeConversions.NoFit, TypeConversions.ParamsCompatibilityScore(ps, [typeof(bool)]));
        Assert.Equal(0, TypeConversions.ParamsCompatibilityScore([], []));
    }
}
