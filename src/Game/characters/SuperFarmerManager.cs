namespace SunnyParcels.Game;

/// <summary>The boost mode's time steps, in seconds.</summary>
public class SuperFarmerManager
{
    private static int[] _superFarmerDurations = [30, 90, 180, 300];

    public SuperFarmerManager(int[] durations)
    {
        _superFarmerDurations = durations != null && durations.Length > 0 ? (int[])durations.Clone() : _superFarmerDurations;
    }

    public static IReadOnlyList<int> Durations => _superFarmerDurations;

    /// <summary>The game controller's boost record.</summary>
    public SuperFarmerSave? Save => GameController.GameSave?.SuperFarmerSave;
}
