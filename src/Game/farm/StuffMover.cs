using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;

namespace SunnyParcels.Game;

/// <summary>Turns a decoration with a capsule collider into one that bends when someone walks through it.</summary>
public class StuffMover : Behaviour
{
    [Content] public float mult = 50f;

    public bool IsWrapped { get; private set; }

    /// <summary>Wraps the decoration in a bending root set on the ground and returns that root.</summary>
    public SceneObject Init()
    {
        IsWrapped = true;
        var mover = CropMover.Wrap(SceneObject, mult);
        var root = mover.SceneObject;
        var at = root.Transform.Position;
        root.Transform.Position = new Vector3(at.x, 0f, at.z);
        var own = GetComponent<CapsuleCollider>();
        if (own != null)
        {
            var scale = Transform.LocalScale;
            var trigger = root.AddComponent<CapsuleCollider>();
            trigger.IsTrigger = true;
            trigger.Direction = own.Direction;
            trigger.Radius = own.Radius * scale.x;
            trigger.Height = own.Height * scale.x;
            trigger.Center = Vector3.Scale(own.Center, scale);
            own.Enabled = false;
        }
        return root;
    }
}
