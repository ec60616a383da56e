namespace Test;

/// <summary>Script-visible sample: a base class with inherited, virtual and static methods.</summary>
public class TestObjectBase
{
    public int b;

    public string BaseMethod() => "TestObjectBase.BaseMethod";

    public virtual string VirtualMethod() => "TestObjectBase.VirtualMethod";

    public static string StaticBaseMethod() => "TestObjectBase.StaticBaseMethod";
}
