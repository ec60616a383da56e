using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The game's process-wide start: loaders for the game's own content types. Call before a scene is read.</summary>
public static class GameSetup
{
    public static void RegisterLoaders()
    {
        Resources.RegisterLoader<CropData>(CropData.Load);
    }
}
