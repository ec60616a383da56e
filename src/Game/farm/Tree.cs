using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A fruit tree on a parcel.</summary>
public class Tree : Behaviour, IDetectable
{
    /// <summary>The fruit it bears.</summary>
    [Content(Required = true)]
    public CropData? Data;

    /// <summary>The fruit slots; each holds one fruit model.</summary>
    [Content(Required = true)]
    public SceneObject?[] Fruits = [];

    /// <summary>Shaking starts from the tree's action button, not from contact.</summary>
    public void Interact(SceneObject sender) { }
}
