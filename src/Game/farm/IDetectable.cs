namespace SunnyParcels.Game;

/// <summary>
/// The one way characters act on the farm. Called every frame while the object stays in the character's reach, so an
/// implementer keeps its own timers and does nothing harmful on repeated calls.
/// </summary>
public interface IDetectable
{
    void Interact(SceneObject sender);
}
