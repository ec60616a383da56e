namespace Test;

/// <summary>Script-visible sample: fields, statics, methods with arguments, a generic method and an internal one scripts cannot see.</summary>
public class TestObject : TestObjectBase
{
    public int a;
    public TestObject? t;
    public TestEnum e;
    public TestObject[]? ta;

    public static string StaticField = "";

    public static string? StaticProperty { get; set; }

    public override string VirtualMethod() => "TestObject.VirtualMethod";

    public static string StaticMethod() => "TestObjectBase.StaticMethod";

    public int foo(int a, int b) => a + b;

    public string GenericMethod<T>() => typeof(T).FullName!;

    internal void InternalMethod() => Console.WriteLine("Internal Method");
}
