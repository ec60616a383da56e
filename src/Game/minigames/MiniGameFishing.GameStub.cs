namespace SunnyParcels.Game;

// Stands in for the fishing game's own file until it joins this one.
public partial class MiniGameFishing
{
    public override string MiniGameSentence => LocalizationManager.Instance?.Localize("MiniGameFishMsg") ?? "MiniGameFishMsg";

    public override float Progress => 0f;
}
