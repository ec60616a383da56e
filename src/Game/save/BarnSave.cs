using System.Text.Json.Serialization;

namespace SunnyParcels.Game;

/// <summary>A barn by ID: its three worker slots (upgrade index, -1 when not hired), stock per crop and upgrade.</summary>
public class BarnSave : IJsonOnDeserialized
{
    public const int Slots = 3;

    public string? ID;
    public int[] WorkersUpgradesIndexes = [-1, -1, -1];
    public int[] Crops = [0, 0, 0];
    public int BarnUpgrade;

    public BarnSave()
    {
    }

    public BarnSave(string id)
    {
        ID = id;
    }

    // Barn code indexes both arrays by slot: a file with a missing or short array must not break it.
    void IJsonOnDeserialized.OnDeserialized()
    {
        WorkersUpgradesIndexes = FitSlots(WorkersUpgradesIndexes, -1, "WorkersUpgradesIndexes");
        Crops = FitSlots(Crops, 0, "Crops");
    }

    private int[] FitSlots(int[]? stored, int fill, string member)
    {
        if (stored != null && stored.Length == Slots) return stored;
        Log.Warning($"JSON> Barn {ID}: \"{member}\" has {stored?.Length.ToString() ?? "no"} entries, expected {Slots}");
        int[] fitted = new int[Slots];
        Array.Fill(fitted, fill);
        if (stored != null) Array.Copy(stored, fitted, Math.Min(Slots, stored.Length));
        return fitted;
    }
}
