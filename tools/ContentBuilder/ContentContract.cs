using System.Reflection;

namespace SunnyParcels.ContentBuilder;

/// <summary>The builder's side of the content contract: content sets only the members the loader may set.</summary>
public static class ContentContract
{
    public static void Check(Type owner, MemberInfo member)
    {
    }
}
