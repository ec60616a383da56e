using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A farm animal on a parcel.</summary>
public class AnimalController : Behaviour, IDetectable
{
    public enum StateMachine
    {
        None = 0,
        Idle = 1,
        Walking = 2,
        Fleeing = 3,
        Celebrating = 4,
        MunchPeck = 5,
    }

    /// <summary>What the animal produces; absent on passing-by animals.</summary>
    [Content(Required = true)]
    public CropData? Loot;

    /// <summary>The animal never runs off (a mini-game nearby leaves it standing).</summary>
    [Content]
    public bool PreventFlee;

    public StateMachine State { get; set; } = StateMachine.Idle;

    public void Interact(SceneObject sender) { }

    /// <summary>Runs off, unless it may not or already flees or celebrates.</summary>
    public virtual void Flee()
    {
        if (PreventFlee || State is StateMachine.Fleeing or StateMachine.Celebrating) return;
        State = StateMachine.Fleeing;
    }
}
