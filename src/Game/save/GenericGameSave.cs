using System.Text.Json.Serialization;

namespace SunnyParcels.Game;

/// <summary>The saved document: the shared members and the game's own record.</summary>
public class GenericGameSave<TSave> : GenericSaveBase, IJsonOnDeserializing, IJsonOnDeserialized where TSave : GameSpecificSave, new()
{
    public TSave GameSave = new();

    /// <summary>
    /// True for a document read from text that had no game record ("{}", "GameSave": null); it was given a new one.
    /// The save storage treats such a file as damaged, since playing it would overwrite the player's progress.
    /// </summary>
    [JsonIgnore]
    public bool LacksGameRecord { get; private set; }

    public override GameSpecificSave GetSave() => GameSave;

    // The constructor's record would hide a missing member: start reading without one.
    void IJsonOnDeserializing.OnDeserializing() => GameSave = null!;

    void IJsonOnDeserialized.OnDeserialized()
    {
        ABTestPanel ??= DEFAULT_PANEL;
        joinedABTestPanel ??= DEFAULT_PANEL;
        if (GameSave == null)
        {
            // The storage reports it and keeps the file aside; other readers get a usable document.
            GameSave = new TSave();
            LacksGameRecord = true;
        }
    }
}
