using System.Text.Json.Serialization;

namespace SunnyParcels.Game;

/// <summary>The saved document: the shared members and the game's own record.</summary>
public class GenericGameSave<TSave> : GenericSaveBase, IJsonOnDeserialized where TSave : GameSpecificSave, new()
{
    public TSave GameSave = new();

    public override GameSpecificSave GetSave() => GameSave;

    void IJsonOnDeserialized.OnDeserialized()
    {
        ABTestPanel ??= DEFAULT_PANEL;
        joinedABTestPanel ??= DEFAULT_PANEL;
        if (GameSave == null)
        {
            Log.Warning("JSON> The save has no game record: starting a new one");
            GameSave = new TSave();
        }
    }
}
