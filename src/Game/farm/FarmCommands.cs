using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>Developer-console commands that play the farm without the farmer: buying parcels and working fields.</summary>
public class FarmCommands : Behaviour
{
    protected override void OnEnable() => DevConsole.Register(this);

    protected override void OnDisable() => DevConsole.Unregister(this);

    /// <summary>Pays what the balance allows toward the locked parcel at grid (x, y); it unlocks once fully paid.</summary>
    [ConsoleCommand]
    public string PayParcel(int x, int y)
    {
        var parcel = FindParcel(x, y);
        if (parcel == null) return $"No parcel at {x}_{y}";
        if (!parcel.IsLocked) return $"Parcel {x}_{y} is already unlocked";
        var controller = GameController.Instance;
        if (controller == null) return "The game is not running";
        parcel.WalletAmount = parcel.WalletAmount + controller.SpendMoney(parcel.UnlockPrice - parcel.WalletAmount);
        parcel.CheckUnlock(false);
        return parcel.IsLocked ? $"Paid {parcel.WalletAmount} of {parcel.UnlockPrice}" : $"Parcel {x}_{y} unlocked";
    }

    /// <summary>Moves every cell of the field group at grid (x, y) that is in the group's state on by one step.</summary>
    [ConsoleCommand]
    public string WorkField(int x, int y)
    {
        var field = FindParcel(x, y)?.Field;
        if (field == null) return $"No field at {x}_{y}";
        var masters = field.FindMasterFields();
        if (masters.Count == 0) return $"The field at {x}_{y} has no cells";
        var master = masters[0];
        var before = master.FieldState;
        foreach (var cell in master.FieldCells.ToList())
            if (cell.CurrentState == before) cell.Upgrade(GameController.Instance?.Player?.SceneObject);
        return $"{master.Name}: {before} -> {master.FieldState}";
    }

    private static Parcel? FindParcel(int x, int y) =>
        WorldController.Instance?.GetParcelAtPosition(x * Parcel.Size + Parcel.Size / 2f, y * Parcel.Size + Parcel.Size / 2f);
}
