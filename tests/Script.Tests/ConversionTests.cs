/*
 * Pins the conversion and operator rules that script evaluation rests on, by calling the static
 * TypeConversions methods directly, with no script or fixture in between. ConvertType changes one
 * value, ConversionScore rates a pair of types without a value, GetCast looks for declared
 * conversions, and Operation applies an operator to two boxed values. The rules do not always
 * agree: a pair that ConvertType accepts may still be scored NoFit, so a change to one needs a
 * look at the others.
 */
using SunnyParcels.Engine;
using Xunit;
using Zorvex;

namespace SunnyParcels.Script.Tests;

public class ConversionTests
{
    /// <summary>
    /// Midpoints round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4, unlike a C# cast,
    /// which truncates. Text for bool ignores case and outer spaces. Null stays null even when int
    /// is wanted, so callers must check before unboxing. Going from Vector3 to Vector2 loses z, and
    /// the way back fills it with 0.
    /// </summary>
    public static TheoryData<object?, Type, object?> Conversions => new()
    {
        { 2.5, typeof(int), 2 },
        { 3.5, typeof(int), 4 },
        { " true ", typeof(bool), true },
        { "FALSE", typeof(bool), false },
        { 123L, typeof(string), "123" },
        { 1.5, typeof(string), "1.5" },
        { 1L, typeof(Test.TestEnum), Test.TestEnum.A },
        { Test.TestEnum.B, typeof(long), 2L },
        { 5L, typeof(object), 5L },
        { true, typeof(int), 1 },
        { 65L, typeof(char), 'A' },
        { "x", typeof(char), 'x' },
        { "2.5", typeof(double), 2.5 },
        { 7L, typeof(decimal), 7m },
        { null, typeof(int), null },
        { new Vector2(1, 2), typeof(Vector3), new Vector3(1, 2, 0) },
        { new Vector3(1, 2, 3), typeof(Vector2), new Vector2(1, 2) },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void ConvertType_gives(object? value, Type wanted, object? expected)
    {
        Assert.Equal(expected, TypeConversions.ConvertType(value, wanted));
    }

    /// <summary>
    /// These failures keep the platform's exception types and are not wrapped in ScriptException.
    /// 300 is above the byte maximum of 255, -1 is below zero for uint, and "ab" has more than one
    /// character. An enum takes the integer 1 but refuses 1.5.
    /// </summary>
    [Theory]
    [InlineData(300L, typeof(byte), typeof(OverflowException))]
    [InlineData(-1L, typeof(uint), typeof(OverflowException))]
    [InlineData("maybe", typeof(bool), typeof(FormatException))]
    [InlineData("ab", typeof(char), typeof(FormatException))]
    [InlineData('a', typeof(double), typeof(InvalidCastException))]
    [InlineData(true, typeof(char), typeof(InvalidCastException))]
    [InlineData(1.5, typeof(Test.TestEnum), typeof(ArgumentException))]
    public void ConvertType_fails_with_the_platform_error(object value, Type wanted, Type error)
    {
        // Assert.Throws accepts only the exact type, so a derived exception would fail the test
        // too.
        Assert.Throws(error, () => TypeConversions.ConvertType(value, wanted));
    }

    [Fact]
    public void ConvertType_without_any_conversion_names_both_types()
    {
        // Only a pair with no conversion at all gets the script's own exception, with both full
        // type names.
        var e = Assert.Throws<ScriptException>(() => TypeConversions.ConvertType("x", typeof(Vector3)));
        Assert.Equal("Cannot convert System.String to SunnyParcels.Engine.Vector3", e.Message);
    }

    [Fact]
    public void Number_text_uses_the_invariant_culture_whatever_the_current_one()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // French writes the decimal separator as a comma, so any step that used the current
        // culture would give "1,5" or misread "2.5". Formatting, parsing, concatenation and
        // literals are each covered, and finally puts the old culture back for later tests.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
        try
        {
            Assert.Equal("1.5", TypeConversions.ConvertType(1.5, typeof(string)));
            Assert.Equal(2.5, TypeConversions.ConvertType("2.5", typeof(double)));
            Assert.Equal("a1.5", TypeConversions.Operation("a", 1.5, "+"));
            Assert.Equal(1.5, TypeConversions.ParseLitteral("1.5"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// An identical type scores 0, one step up to a base class 1, any listed type to string 10, and
    /// a declared conversion such as Vector2 to Vector3 50. Size does not set the order: long
    /// scores 1 to float but 2 to double. Null fits classes, string and int? with 0, but neither
    /// int nor the interface IDisposable. Scoring is stricter than ConvertType, which turns true
    /// into 1 and 1L into an enum value, while both pairs are NoFit here.
    /// </summary>
    public static TheoryData<Type?, Type, int> Scores => new()
    {
        { typeof(long), typeof(long), 0 },
        { typeof(long), typeof(int), 2 },
        { typeof(int), typeof(long), 2 },
        { typeof(long), typeof(float), 1 },
        { typeof(long), typeof(double), 2 },
        { typeof(double), typeof(int), 4 },
        { typeof(char), typeof(int), 6 },
        { typeof(byte), typeof(sbyte), 1 },
        { typeof(long), typeof(object), 1 },
        { typeof(bool), typeof(string), 10 },
        { typeof(Vector3), typeof(string), 10 },
        { null, typeof(Test.TestObject), 0 },
        { null, typeof(string), 0 },
        { null, typeof(int?), 0 },
        { null, typeof(int), TypeConversions.NoFit },
        { null, typeof(IDisposable), TypeConversions.NoFit },
        { typeof(bool), typeof(int), TypeConversions.NoFit },
        { typeof(long), typeof(Test.TestEnum), TypeConversions.NoFit },
        { typeof(Test.TestObject), typeof(Test.TestObjectBase), 1 },
        { typeof(Vector2), typeof(Vector3), 50 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void ConversionScore_is(Type? from, Type to, int expected)
    {
        Assert.Equal(expected, TypeConversions.ConversionScore(from, to));
    }

    [Fact]
    public void Two_types_converting_into_each_other_end_the_user_conversion_search()
    {
        // Vector2 and Vector3 both declare implicit conversions to each other.
        Assert.NotNull(TypeConversions.GetCast(typeof(Vector3), typeof(Vector2)));
        Assert.NotNull(TypeConversions.GetCast(typeof(Vector2), typeof(Vector3)));
        // No route leads to TestStruct, so the search must stop by itself; following Vector3 to
        // Vector2 and back would otherwise repeat forever. A miss is returned as null.
        Assert.Null(TypeConversions.GetCast(typeof(Vector3), typeof(Test.TestStruct)));
        Assert.False(TypeConversions.CanConvertCast(typeof(Vector4), typeof(Test.TestObject)));
    }

    [Fact]
    public void Struct_operators_are_found_on_the_left_operand_only()
    {
        // The left operand's type supplies the operator, and the long 2 is converted to fit its
        // right parameter.
        Assert.Equal(new Vector3(2, 4, 6), TypeConversions.Operation(new Vector3(1, 2, 3), 2L, "*"));
        Assert.Equal(new Vector3(2, 2, 2), TypeConversions.Operation(new Vector3(1, 1, 1), new Vector3(1, 1, 1), "+"));
        // With the number on the left, Vector3's operators are not consulted. The exception then
        // depends on the left type: ScriptException for a long, InvalidCastException for a double.
        var e = Assert.Throws<ScriptException>(() => TypeConversions.Operation(2L, new Vector3(1, 2, 3), "*"));
        Assert.Equal("Invalid * operation between System.Int64 and SunnyParcels.Engine.Vector3", e.Message);
        Assert.Throws<InvalidCastException>(() => TypeConversions.Operation(2.0, new Vector3(1, 2, 3), "*"));
    }

    [Fact]
    public void Values_without_an_equality_operator_compare_by_fields_for_structs_and_by_identity_for_objects()
    {
        // Two separate boxes with equal fields count as equal; changing one field from 2 to 3 is
        // enough to differ. Two new TestObject instances differ because only the reference counts.
        Assert.True(TypeConversions.InstancesAreEqual(new Test.TestStruct(1, 2, Test.TestEnum.A), new Test.TestStruct(1, 2, Test.TestEnum.A)));
        Assert.False(TypeConversions.InstancesAreEqual(new Test.TestStruct(1, 2, Test.TestEnum.A), new Test.TestStruct(1, 3, Test.TestEnum.A)));
        Assert.False(TypeConversions.InstancesAreEqual(new Test.TestObject(), new Test.TestObject()));
        var o = new Test.TestObject();
        Assert.Equal(true, TypeConversions.Operation(o, o, "=="));
        Assert.Equal(true, TypeConversions.Operation(new Test.TestObject(), new Test.TestObject(), "!="));
    }

    [Theory]
    [InlineData("\\q")]
    [InlineData("\\x")]
    [InlineData("\\u12")]
    [InlineData("\\c")]
    public void Escapes_the_lexer_refuses_are_not_decoded(string text)
    {
        Assert.Throws<FormatException>(() => TypeConversions.StringSubstitutions(text));
    }

    [Fact]
    public void Literal_helpers()
    {
        // The whole run of trailing qualifier letters is removed, in either case, not just the
        // last one.
        Assert.Equal("12", TypeConversions.StripTypeQualifiers("12fFdDmM"));
        Assert.Equal(typeof(int[,]), TypeConversions.MakeArrayType(typeof(int), 2));
        // Rank 1 has to give the plain string[]. The framework's own Type.MakeArrayType(1) returns
        // string[*], which is a different type.
        Assert.Equal(typeof(string[]), TypeConversions.MakeArrayType(typeof(string), 1));
        Assert.Equal(typeof(Test.TestObject[,,]), TypeConversions.MakeArrayType(typeof(Test.TestObject), 3));
        // Both literals need more than 64 bits and overflow instead of wrapping. A hex literal
        // that fills exactly 64 bits is accepted and reads as -1.
        Assert.Throws<OverflowException>(() => TypeConversions.ParseLitteral("99999999999999999999"));
        Assert.Throws<OverflowException>(() => TypeConversions.ParseLitteral("0x1FFFFFFFFFFFFFFFF"));
    }
}
