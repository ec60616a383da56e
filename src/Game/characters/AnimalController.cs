using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A farm animal on a parcel.</summary>
public class AnimalController : Behaviour, IDetectable
{
    /// <summary>What the animal produces; absent on passing-by animals.</summary>
    [Content(Required = true)]
    public CropData? Loot;

    public void Interact(SceneObject sender) { }
}
