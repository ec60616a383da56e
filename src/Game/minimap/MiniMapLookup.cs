using System.Reflection;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The map's questions about parcel content it has no field for: a special character (any component whose class is,
/// or derives from, "SpecialPNJ", with its "MinimapPicto" picture) and a fisherman (a "FishemanPNJ" component).
/// </summary>
public static class MiniMapLookup
{
    public const string SpecialTypeName = "SpecialPNJ";
    public const string PictoMemberName = "MinimapPicto";
    public static readonly IReadOnlyList<string> FishermanTypeNames = ["FishemanPNJ", "FishermanPNJ"];

    /// <summary>Whether a special character stands on the parcel, and its map picture (none when it has no picture).</summary>
    public static bool SpecialPicto(Parcel parcel, out Sprite? picto)
    {
        picto = null;
        foreach (var component in parcel.SceneObject.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            if (!IsOrDerivesFrom(component.GetType(), SpecialTypeName)) continue;
            picto = ReadSprite(component, PictoMemberName);
            return true;
        }
        return false;
    }

    public static bool HasFisherman(Parcel parcel)
    {
        foreach (var component in parcel.SceneObject.GetComponentsInChildren<Behaviour>(includeInactive: true))
            foreach (var name in FishermanTypeNames)
                if (IsOrDerivesFrom(component.GetType(), name)) return true;
        return false;
    }

    private static bool IsOrDerivesFrom(Type? type, string name)
    {
        for (; type != null && type != typeof(Behaviour); type = type.BaseType)
            if (type.Name == name) return true;
        return false;
    }

    private static Sprite? ReadSprite(object owner, string member)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = owner.GetType();
        if (type.GetField(member, flags) is { } field && typeof(Sprite).IsAssignableFrom(field.FieldType)) return field.GetValue(owner) as Sprite;
        if (type.GetProperty(member, flags) is { CanRead: true } property && typeof(Sprite).IsAssignableFrom(property.PropertyType))
            return property.GetValue(owner) as Sprite;
        return null;
    }
}
