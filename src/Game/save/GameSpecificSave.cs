using System.Text.Json.Serialization;

namespace SunnyParcels.Game;

/// <summary>Base of a game's saved record.</summary>
public abstract class GameSpecificSave
{
    [JsonIgnore]
    public virtual int LevelForAds => 0;

    /// <summary>
    /// The members every save of the record writes and a file of it must hold: without them the file is no save of
    /// this game and is treated as damaged.
    /// </summary>
    [JsonIgnore, ScriptHidden]
    public virtual IReadOnlyList<string> RequiredMembers => [];
}

/// <summary>What loading the save had to do to give a document.</summary>
public enum SaveRecovery
{
    /// <summary>The save read as it was, or there was none yet.</summary>
    None,
    /// <summary>The save was damaged or missing; the backup was played.</summary>
    FromBackup,
    /// <summary>Both files were damaged; what still read of them was played.</summary>
    Salvaged,
    /// <summary>Nothing could be read of a save that was there: a new farm.</summary>
    NewFarm,
}
