using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The map's question about parcel content it has no field for: a fisherman (a "FishemanPNJ" component).
/// </summary>
public static class MiniMapLookup
{
    public static readonly IReadOnlyList<string> FishermanTypeNames = ["FishemanPNJ", "FishermanPNJ"];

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
}
