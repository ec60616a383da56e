namespace SunnyParcels.Game.Tests;

/// <summary>A game manager that only carries the configuration settings and a save for the configuration manager.</summary>
public sealed class ConfigTestGameManager : GameManagerBase
{
    public GenericSaveBase? Save;

    public override GenericSaveBase? GetSave() => Save;
    public override void CreateNewGameSave() { }
    public override void LoadSave() { }
    public override void SaveGame() { }
}
