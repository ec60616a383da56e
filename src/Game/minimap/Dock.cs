using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;

namespace SunnyParcels.Game;

/// <summary>
/// The end of a dock's pier, where the boat waits: the farmer walking onto it opens the map on the nearest section,
/// walking off closes it. Nothing happens while the dock's parcel is not ready, or while a boat trip is under way.
/// </summary>
public class Dock : Behaviour, IParcelContent
{
    /// <summary>Set when the parcel starts unlocked, cleared while it unlocks.</summary>
    public bool Initialized;

    private Parcel? _parcel;

    public Parcel? Parcel => _parcel ??= SceneObject.GetComponentInParent<Parcel>(includeInactive: true);

    public void OnParcelUnlock() => Initialized = false;

    /// <summary>Ready once its parcel has started everything else.</summary>
    public void OnParcelInitLate(bool fromInit) => Initialized = true;

    public MiniMapCell.Kind MapKind => MiniMapCell.Kind.Dock;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Game.Parcel.LeaderTag) || !Initialized) return;
        var map = MiniMapController.Instance;
        if (map == null || map.IsTravelling) return;
        map.FocusOnSection = true;
        map.SetVisible(true, Parcel?.TrackingIndex ?? "");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Game.Parcel.LeaderTag)) return;
        var map = MiniMapController.Instance;
        if (map == null || map.IsTravelling) return;
        map.SetVisible(false, "");
        GameController.Instance?.CheckAdEvents();
    }
}
