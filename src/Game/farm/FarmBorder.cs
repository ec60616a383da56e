using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The farm's outer edge, an invisible wall: every frame, after the farmer has moved, a walk that would cross from
/// inside the rectangle (<see cref="MinX"/>, <see cref="MinZ"/>) to (<see cref="MaxX"/>, <see cref="MaxZ"/>) stops on
/// its side. Moves the game makes itself (a placement, the ground check's rescue, a walk to a tree) are left alone.
/// A scene object created after the farmer, so its update follows the farmer's.
/// </summary>
public class FarmBorder : Behaviour
{
    [Content]
    public float MinX = -15f;
    [Content]
    public float MaxX = 93f;
    [Content]
    public float MinZ = -16f;
    [Content]
    public float MaxZ = 28f;

    private Vector3? _last;

    protected override void Update() => Keep(GameController.Instance?.Player);

    public bool Contains(Vector3 p) => p.x >= MinX && p.x <= MaxX && p.z >= MinZ && p.z <= MaxZ;

    /// <summary>Puts a walking character back on the border if this frame's step crossed it from inside.</summary>
    public void Keep(EntityController? character)
    {
        if (character == null || !character.IsAlive) { _last = null; return; }
        var p = character.Transform.Position;
        if (character.IsMoving && _last is { } last && Contains(last) && !Contains(p))
        {
            p = new Vector3(Maths.Clamp(p.x, MinX, MaxX), p.y, Maths.Clamp(p.z, MinZ, MaxZ));
            character.Transform.Position = p;
        }
        _last = p;
    }
}
