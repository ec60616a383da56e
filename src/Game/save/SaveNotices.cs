namespace SunnyParcels.Game;

/// <summary>
/// Tells the player, in the game's message pop-up, what the log alone would hide: a save that failed (once, until a
/// save works again), and a farm played from its backup, recovered in part, or started anew because the save was
/// damaged (once, at start).
/// </summary>
public sealed class SaveNotices
{
    public const string SaveFailedKey = "SaveFailed";
    public const string RestoredKey = "SaveRestored";
    public const string NewFarmKey = "SaveLostNewFarm";

    private bool _failureTold;

    /// <summary>What the start-up's load had to do; told once the game is initialised.</summary>
    public SaveRecovery Recovery { get; set; }

    /// <summary>The pop-up's text keys as shown, in order (what the player was told this session).</summary>
    public List<string> Told { get; } = new();

    public void TellRecovery()
    {
        string? key = Recovery switch
        {
            SaveRecovery.FromBackup or SaveRecovery.Salvaged => RestoredKey,
            SaveRecovery.NewFarm => NewFarmKey,
            _ => null,
        };
        if (key != null) Tell(key);
    }

    public void SaveFailed()
    {
        if (_failureTold) return;
        _failureTold = true;
        Tell(SaveFailedKey);
    }

    /// <summary>A save worked: the next failure is told again.</summary>
    public void Saved() => _failureTold = false;

    private void Tell(string key)
    {
        Told.Add(key);
        var ui = IdleUI.Instance;
        if (ui == null)
        {
            Log.Warning($"No message pop-up to tell the player \"{key}\"");
            return;
        }
        ui.ShowInfo(key);
    }
}
