using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A crop field on a parcel: its cells share the field's state.</summary>
public class Field : Behaviour
{
    /// <summary>The state of a field and of its cells, and the tool a character holds.</summary>
    public enum State
    {
        Null = -1,
        Seed = 0,
        Water = 1,
        Harvest = 2,
    }

    /// <summary>The crop grown.</summary>
    public CropData? Crop;

    public List<FieldCell> Cells = new();

    /// <summary>The field's own state; the cells follow it.</summary>
    public State CurrentState { get; protected set; } = State.Seed;

    protected override void Awake()
    {
        if (Cells.Count == 0) Cells.AddRange(GetComponentsInChildren<FieldCell>(includeInactive: true));
    }

    /// <summary>Moves every cell in <paramref name="state"/> on by one step (with force, every cell).</summary>
    public void CompleteState(State state, bool force)
    {
        if (!force && state != CurrentState) return;
        CurrentState = CurrentState == State.Harvest ? State.Seed : CurrentState + 1;
        foreach (var cell in Cells)
            if (cell != null && (force || cell.CurrentState == state)) cell.CurrentState = CurrentState;
    }

    public void HideFieldSign() { }
}
