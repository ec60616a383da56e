using System.Globalization;
using System.Text;
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// Every reward of play is whole across a kill: on the real farm each action is started, the game is killed at every
/// frame from the action to a few seconds after its last pickup (the kill keeps only what is on disk, so the file
/// after each frame is what that kill leaves), and each of those files is restarted: the holdings read either as
/// before the action or as after it. The last file, written by no explicit save, is the state after: the holdings are
/// saved within seconds of changing.
/// </summary>
public sealed class WholeTransactionTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    private static GameController Controller => StartupHarness.Controller;

    private static IEnumerable<T> All<T>() where T : Component =>
        WorldHarness.World.Sections.SelectMany(s => s.GetComponentsInChildren<T>(includeInactive: true));

    private static T Named<T>(string name) where T : Component => All<T>().First(c => c.SceneObject.Name == name);

    // What the player holds, as the restarted game shows it: coins, inventory, fruit on the trees, animals ready,
    // barn stocks and field states.
    private static string Holdings()
    {
        var c = Controller;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"coins {Math.Round(c.CurrencyAmount.ToLossyDouble(), 3)}\n");
        foreach (var (crop, count) in c.Inventory.Where(e => e.Value != 0).OrderBy(e => e.Key.cropName, StringComparer.Ordinal))
            text.Append(CultureInfo.InvariantCulture, $"{crop.cropName} {count}\n");
        foreach (var tree in All<Tree>().OrderBy(t => t.SceneObject.Name, StringComparer.Ordinal))
            text.Append(CultureInfo.InvariantCulture, $"tree {tree.SceneObject.Name} {tree.TheoricalNbFruits}\n");
        foreach (var animal in All<AnimalController>().Where(a => !a.IsPassingByAnimal).OrderBy(a => a.SceneObject.Name, StringComparer.Ordinal))
            text.Append(CultureInfo.InvariantCulture, $"animal {animal.SceneObject.Name} {animal.ReadyToCollect}\n");
        foreach (var barn in All<Barn>().OrderBy(b => b.SceneObject.Name, StringComparer.Ordinal))
            foreach (var crop in barn.StockCrops)
                text.Append(CultureInfo.InvariantCulture, $"barn {barn.SceneObject.Name} {crop.cropName} {barn.GetStock(crop)}\n");
        foreach (var field in All<Field>().Where(f => f.FieldCells.Count > 0).OrderBy(f => f.SceneObject.Name, StringComparer.Ordinal))
            text.Append(CultureInfo.InvariantCulture, $"field {field.SceneObject.Name} {field.FieldState}\n");
        return text.ToString();
    }

    private byte[] SaveFile() => File.ReadAllBytes(_game.SavePath);

    // The game killed with this file on disk, then started again: its holdings.
    private string Restart(byte[] file)
    {
        _game.Kill();
        File.WriteAllBytes(_game.SavePath, file);
        _game.Boot();
        return Holdings();
    }

    // The actions, each on the open farm with the farmer away from everything; the setup runs before the "before" save.
    public static TheoryData<string> Actions => new()
    {
        "a tree shaken", "the tree man's collect-all", "a cow milked", "the cowboy's collect-all", "the beehive touched",
        "a sale to the merchant", "a bonus offer watched", "a passing-by pig's offer watched", "a barn emptied",
        "the rain's growth",
    };

    private void Setup(string action)
    {
        switch (action)
        {
            case "a sale to the merchant":
                Controller.AddToInventory(WorldHarness.Crop("Wheat"), 300, false);
                Controller.UpdateCropsSave();
                break;
            case "a barn emptied":
                WorldHarness.HireFirstWorkers(0);
                WorldHarness.World.Sections[1].SectionBarn!.AddToBarn(WorldHarness.Crop("Corn"), 5);
                break;
            case "a bonus offer watched" or "a passing-by pig's offer watched":
                _game.RunUntil(() => AdsManager.Instance?.IsRewardedAdAvailable() == true, _game.FramesRun + 2000);
                break;
        }
    }

    private void Act(string action)
    {
        var farmer = Controller.Player!;
        switch (action)
        {
            case "a tree shaken":
                var tree = All<Tree>().First(t => t.CurrentFruitNumber == t.Fruits.Length && t.SceneObject.ActiveInHierarchy);
                for (int i = 0; i < 4; i++) tree.DropLastFruit();
                tree.OnMiniGameCompleted();
                break;
            case "the tree man's collect-all": Controller.CollectAll("trees"); break;
            case "a cow milked":
                All<AnimalController>().First(a => a.Loot == WorldHarness.Crop("Milk") && a.ReadyToCollect).OnMiniGameCompleted();
                break;
            case "the cowboy's collect-all": Controller.CollectAll("animals"); break;
            case "the beehive touched": All<Beehive>().First(b => b.ReadyToCollect).Interact(farmer.SceneObject); break;
            case "a sale to the merchant": Controller.PlaceFarmer(-1.5f, 3.6f); break;
            case "a bonus offer watched":
                Controller.OfferBonus(true);
                UIController.Instance!.AdScreen!.OnWatch();
                break;
            case "a passing-by pig's offer watched":
                Assert.True(Controller.SpawnSpecialAnimal(false));
                SceneObject.FindObjectsOfType<AnimalController>().Single(a => a.IsPassingByAnimal).DropLoot(0f, null, false);
                _game.Frame();
                UIController.Instance!.AdScreen!.OnWatch();
                break;
            case "a barn emptied": WorldHarness.World.Sections[1].SectionBarn!.TransferToPlayer(null); break;
            case "the rain's growth":
                Controller.PlaceFarmer(3f, 3f);
                Controller.GrowSection(false);
                break;
        }
    }

    // Still going: a credit in the air, a pickup or coin on its way, an advertisement or a sale under way.
    private static bool Busy(string action) =>
        Controller.CreditsInFlight.Count > 0 || SimulatedAdScreen.Current != null
        || SceneObject.FindObjectsOfType<Drop>().Any(d => d.IsAlive && d.SceneObject.ActiveInHierarchy && d.Type != null
            && d is not BonusItemDrop)
        || SceneObject.FindObjectsOfType<CoinDrop>().Any(c => c.IsAlive)
        || (action == "a sale to the merchant" && Controller.Inventory.Any(e => e.Key.Name == "Wheat" && e.Value > 0));

    // The open farm, the action's setup, saved: the file of "before".
    private byte[] BootForAction(string action)
    {
        _game.Boot();
        WorldHarness.World.UnlockAll();
        Controller.PlaceFarmer(20f, -9f);
        WorldHarness.RunSeconds(_game, 2f);
        Setup(action);
        Controller.SaveGame();
        return SaveFile();
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void AKillAtAnyFrameOfAnActionKeepsTheHoldingsOfBeforeOrOfAfter(string action)
    {
        var beforeFile = BootForAction(action);
        Rand.Seed(34);

        Act(action);
        var files = new List<byte[]> { SaveFile() };
        int frames = 0;
        _game.RunUntil(() =>
        {
            files.Add(SaveFile());
            return !Busy(action) && ++frames > 0;
        }, _game.FramesRun + 3000);
        // From the last pickup on, nothing is saved by hand: the holdings reach the file on their own.
        WorldHarness.RunSeconds(_game, GameController.AutoSaveSeconds + 0.5f, () => files.Add(SaveFile()));
        var inMemory = Holdings();
        var afterFile = SaveFile();

        string before = Restart(beforeFile);
        string after = Restart(afterFile);
        Assert.NotEqual(before, after);
        Assert.Equal(inMemory, after);
        // A file of the same bytes restarts to the same holdings: each distinct file is restarted once, those of before
        // and after included.
        var seen = new HashSet<string> { Encoding.UTF8.GetString(beforeFile), Encoding.UTF8.GetString(afterFile) };
        foreach (var file in files)
        {
            string text = Encoding.UTF8.GetString(file);
            if (!seen.Add(text)) continue;
            string held = Restart(file);
            Assert.True(held == before || held == after,
                $"After a kill during {action} the farm holds neither the state before nor the state after:\n{held}\n--- before:\n{before}\n--- after:\n{after}");
        }
    }

    // A quit (window closed or a signal) while the rewards fly saves them as landed: the restart holds the state after.
    [Theory]
    [InlineData("a tree shaken", 1)]
    [InlineData("a tree shaken", 10)]
    [InlineData("the tree man's collect-all", 20)]
    [InlineData("the cowboy's collect-all", 30)]
    [InlineData("a cow milked", 70)]
    [InlineData("a barn emptied", 45)]
    public void AQuitWhileTheRewardsFlySavesThemAsLanded(string action, int framesAfter)
    {
        var beforeFile = BootForAction(action);
        Rand.Seed(34);
        Act(action);
        _game.RunUntil(() => !Busy(action), _game.FramesRun + 3000);
        string after = Holdings();

        Restart(beforeFile);
        Rand.Seed(34);
        Act(action);
        for (int i = 0; i < framesAfter; i++) _game.Frame();
        Assert.NotEmpty(Controller.CreditsInFlight);
        _game.Quit();
        _game.Boot();
        Assert.Equal(after, Holdings());
    }
}
