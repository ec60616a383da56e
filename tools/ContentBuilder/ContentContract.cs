using System.Reflection;
using SunnyParcels.Engine;

namespace SunnyParcels.ContentBuilder;

/// <summary>The builder's side of the content contract: content names only the members the loader may set.</summary>
public static class ContentContract
{
    public static void Check(Type owner, MemberInfo member)
    {
        if (!ContentLoader.IsContent(member))
            throw new ContentBuildException($"{owner.Name}.{member.Name} is not open to content: mark it [Content] or leave it out");
    }
}
