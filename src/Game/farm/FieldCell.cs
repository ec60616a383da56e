using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>One cell of a field, worked by standing on it with the tool of its state.</summary>
public class FieldCell : Behaviour, IDetectable
{
    public Field.State CurrentState { get; set; } = Field.State.Seed;

    public void Interact(SceneObject sender) { }
}
