using SunnyParcels.Engine;
using SunnyParcels.Game;

namespace SunnyParcels.Game.Tests;

/// <summary>Helpers over a booted Farm scene: its sections, barns and crops, and running game time.</summary>
public static class WorldHarness
{
    public static WorldController World => WorldController.Instance ?? throw new InvalidOperationException("No world");

    /// <summary>Section indexes awake now, as "0,1".</summary>
    public static string AwakeSections() =>
        string.Join(",", World.Sections.Select((s, i) => (s, i)).Where(p => p.s.IsAwake).Select(p => p.i));

    /// <summary>The stock of a section's barn in its worker's crop.</summary>
    public static int BarnStock(int section)
    {
        var barn = World.Sections[section].SectionBarn ?? throw new InvalidOperationException($"Section {section} has no barn");
        return barn.GetStock(barn.Workers[0].Crop!);
    }

    /// <summary>
    /// Hires the first worker (level 0, 20 units a minute) of every section's barn and raises the barns to a capacity
    /// level (7575 units at level 50), as the barn pop-up does.
    /// </summary>
    public static void HireFirstWorkers(int barnLevel = 50)
    {
        foreach (var section in World.Sections)
        {
            var barn = section.SectionBarn;
            if (barn?.Save == null) continue;
            barn.Save.WorkersUpgradesIndexes[0] = 0;
            barn.Save.BarnUpgrade = barnLevel;
            barn.UpgradeBought(0);
        }
    }

    /// <summary>The parcel at grid index (x, y).</summary>
    public static Parcel Parcel(int x, int y) =>
        World.GetParcelAtPosition(x * Game.Parcel.Size + 3f, y * Game.Parcel.Size + 3f) ?? throw new InvalidOperationException($"No parcel {x}_{y}");

    public static CropData Crop(string name) => GameController.GetCropDataByName(name) ?? throw new InvalidOperationException("No crop " + name);

    /// <summary>Puts the farmer at x and runs one frame, so the world picks the awake sections.</summary>
    public static void PlaceFarmer(StartupHarness game, float x)
    {
        StartupHarness.Controller.PlaceFarmer(x, 3f);
        game.Frame();
    }

    /// <summary>Runs frames for that many seconds of game time.</summary>
    public static void RunSeconds(StartupHarness game, float seconds, Action? eachFrame = null)
    {
        int frames = (int)Math.Ceiling(seconds * 60 - 1e-6);
        for (int i = 0; i < frames; i++)
        {
            game.Frame();
            eachFrame?.Invoke();
        }
    }
}
