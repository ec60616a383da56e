using System.Text.Json.Serialization;

namespace SunnyParcels.Game;

/// <summary>Base of a game's saved record.</summary>
public abstract class GameSpecificSave
{
    [JsonIgnore]
    public virtual int LevelForAds => 0;
}
