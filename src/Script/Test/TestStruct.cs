/*
 * Carries two integers and a flags value, with a text form independent of the current culture.
 */
namespace Test;

/// <summary>Script-visible sample: a struct with its own text form.</summary>
public struct TestStruct
{
    public int a;
    public int b;
    public TestEnum e;

    public TestStruct(int a, int b, TestEnum e)
    {
        this.a = a;
        this.b = b;
        this.e = e;
    }

    /// <summary>
    /// Combined flags bring their own comma: 1, 2 and A | B give "(1,2,A, B)".
    /// </summary>
    public override readonly string ToString() =>
        "(" + a.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + b.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + e + ")";
}
