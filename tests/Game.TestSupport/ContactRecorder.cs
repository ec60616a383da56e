using SunnyParcels.Engine;
using SunnyParcels.Game;

namespace SunnyParcels.Game.Tests;

/// <summary>An interactive object that counts the farmer's contacts, in the frames they came.</summary>
public sealed class ContactRecorder : Behaviour, IDetectable
{
    public int Contacts { get; private set; }

    public void Interact(SceneObject sender) => Contacts++;

    /// <summary>A small sphere on <paramref name="layer"/> at <paramref name="position"/>, with a recorder on it or on its parent.</summary>
    public static ContactRecorder Place(string layer, Vector3 position, bool onParent = false)
    {
        var root = new SceneObject("Recorder " + layer);
        root.Transform.Position = position;
        var holder = root;
        if (onParent)
        {
            holder = new SceneObject("Part");
            holder.Transform.SetParent(root.Transform, false);
        }
        holder.Layer = Layers.NameToLayer(layer);
        holder.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.1f;
        return root.AddComponent<ContactRecorder>();
    }
}
