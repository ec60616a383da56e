/*
 * These tests play the bonus item through on a booted farm: it lands, waits to be touched, opens
 * an ad offer and then pays out in coins or vanishes. Boot must come first in each test, since it
 * waits for an ad to be available and parks the farmer away from the fields. Drop then places an
 * item beside him and FarmerOnto moves him onto it. Time passes only through the frames the tests
 * run, so the waits between steps decide which stage the item is in.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The rare bonus items on the booted farm: their timeline, who may touch them, the offer and its reward.</summary>
public sealed class BonusItemTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true, BonusDrops = true };

    public void Dispose()
    {
        // The multiplier is static and one test changes it, so it is reset for the tests that
        // follow.
        GameController.GainsMultiplier = 1;
        _game.Dispose();
    }

    private static GameController Controller => StartupHarness.Controller;

    private static UIController UI => UIController.Instance ?? throw new InvalidOperationException("No UI");

    private static bool OfferShown => UI.AdScreen!.SceneObject.ActiveInHierarchy;

    private void Boot()
    {
        _game.Boot();
        // The limit is a total frame count, not a number of further frames; later calls add
        // FramesRun for that reason.
        _game.RunUntil(() => AdsManager.Instance?.IsRewardedAdAvailable() == true, 2000);
        // The harness was set to freeze the farmer, and these tests need him free to move.
        Controller.Player!.UnFreeze();
        // Away from every field, so the farmer's own work does not get in the way.
        Controller.PlaceFarmer(20f, -9f);
        _game.Frame();
    }

    /// <summary>A copy of the first rare item of the scene lying at a spot 4 units east of the farmer.</summary>
    private BonusItemDrop Drop(float east = 4f)
    {
        var template = Controller.RareDrops.OfType<BonusItemDrop>().First();
        var item = SceneObject.Instantiate(template);
        item.SceneObject.SetActive(true);
        item.Transform.Position = Controller.Player!.Transform.Position + new Vector3(east, 0f, 0f);
        return item;
    }

    private void FarmerOnto(Component c)
    {
        var p = c.Transform.Position;
        Controller.PlaceFarmer(p.x, p.z);
        _game.Frame();
        _game.Frame();
    }

    [Fact]
    public void ATenthOfAThousandAMinuteIsOfferedAsAHundredAndPaidAsTwentyCoinsOfFive()
    {
        Boot();
        var world = WorldController.Instance!;
        // Prices are rounded: look for a gains multiplier that makes the farm earn exactly 1000 a minute.
        for (int k = 1; k < 200000 && world.GetUnlockedGainPerMinute() != new HugeNumber(1000); k++) GameController.GainsMultiplier = k / 100.0;
        Assert.Equal(new HugeNumber(1000), world.GetUnlockedGainPerMinute());
        var item = Drop();
        // 0.1 minutes at 1000 a minute is 100, paid as 20 coins of 5.
        Assert.Equal(0.1f, item.GainMinutes);
        // An item cannot be collected during its first half second, so tests wait a little longer
        // before touching it.
        WorldHarness.RunSeconds(_game, 0.6f);

        FarmerOnto(item);
        Assert.True(OfferShown);
        Assert.Equal("+100", UI.AdScreen!.MessageText!.Content);
        Assert.Equal(item.SceneObject.Name, UI.AdScreen.Placement);
        Assert.True(Controller.Player!.IsFrozen);
        Assert.Same(item.Transform, CameraRig.Instance!.Target);
        WorldHarness.RunSeconds(_game, 0.6f);
        Assert.Equal(BonusItemDrop.RiseHeight, item.Transform.Position.y, 3);

        // Read before the ad, because the coins credit their value only some time after they are
        // thrown.
        var before = Controller.CurrencyAmount;
        UI.AdScreen.OnWatch();
        _game.RunUntil(() => SimulatedAdScreen.Current == null, _game.FramesRun + 2000);
        _game.Frame();
        var coins = SceneObject.FindObjectsOfType<CoinDrop>().Where(c => c.IsAlive).ToList();
        Assert.Equal(BonusItemDrop.RewardCoins, coins.Count);
        Assert.False(OfferShown);
        Assert.False(Controller.Player.IsFrozen);
        Assert.Same(Controller.Player.Transform, CameraRig.Instance.Target);
        Assert.True(_game.Logged("Sucess"));

        WorldHarness.RunSeconds(_game, 3f);
        Assert.Equal(100, (Controller.CurrencyAmount - before).ToLossyDouble(), 6);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void AnUntouchedItemShrinksAwayAt27AndAHalfSecondsAndATouchMeanwhileDoesNothing()
    {
        Boot();
        var item = Drop();
        // Running time: 0.45 s is too early and 0.55 s is collectible; 27.45 s still is and 27.55
        // s is not. The two pairs bracket the limits of 0.5 and 27.5 s.
        WorldHarness.RunSeconds(_game, 0.45f);
        Assert.False(item.IsCollectible);
        WorldHarness.RunSeconds(_game, 0.1f);
        Assert.True(item.IsCollectible);

        WorldHarness.RunSeconds(_game, 26.9f);
        Assert.True(item.IsCollectible);
        WorldHarness.RunSeconds(_game, 0.1f);
        Assert.False(item.IsCollectible);
        FarmerOnto(item);
        Assert.False(OfferShown);
        WorldHarness.RunSeconds(_game, BonusItemDrop.ShrinkSeconds);
        Assert.False(item.IsAlive);
    }

    [Theory]
    [InlineData("pet")]
    [InlineData("worker")]
    [InlineData("farmer standing on it")]
    public void OnlyTheFarmerRunningIntoItOpensTheOffer(string who)
    {
        Boot();
        var item = Drop();
        switch (who)
        {
            case "pet":
                var pet = Controller.Pet1 ?? throw new InvalidOperationException("No pet");
                // The position is set again throughout the wait, so the pet cannot wander off
                // before the item becomes collectible.
                WorldHarness.RunSeconds(_game, 0.6f, () => pet.Transform.Position = item.Transform.Position);
                break;
            case "worker":
                var worker = SceneObject.FindObjectsOfType<WorkerController>(includeInactive: true).First();
                // Detached first, since an inactive parent would keep the worker inactive.
                worker.Transform.SetParent(null);
                worker.SceneObject.SetActive(true);
                WorldHarness.RunSeconds(_game, 0.6f, () => worker.Transform.Position = item.Transform.Position);
                break;
            default:
                // There when it lands: only a collider coming in counts, so the farmer has to step out and back.
                FarmerOnto(item);
                WorldHarness.RunSeconds(_game, 0.6f);
                break;
        }
        Assert.False(OfferShown);
        Assert.True(item.IsCollectible);

        // Stepping 4 units away and back makes a fresh entry, which also proves that the earlier
        // contact did not use the item up.
        Controller.PlaceFarmer(item.Transform.Position.x - 4f, item.Transform.Position.z);
        _game.Frame();
        FarmerOnto(item);
        Assert.True(OfferShown);
        Assert.True(item.IsOffering);
    }

    [Fact]
    public void WhileOneOfferRunsNoOtherItemOpensASecondOneAndADismissalPaysNothing()
    {
        Boot();
        var first = Drop();
        // Both items lie on the same spot, so the farmer reaches them together. Which one opens
        // its offer is left open, hence the lookup below.
        var second = Drop();
        WorldHarness.RunSeconds(_game, 0.6f);
        FarmerOnto(first);
        Assert.True(OfferShown);
        Assert.Single(new[] { first, second }, i => i.IsOffering);
        var offered = first.IsOffering ? first : second;
        var other = offered == first ? second : first;
        Assert.True(other.IsCollectible);

        var before = Controller.CurrencyAmount;
        UI.AdScreen!.OnDismiss();
        Assert.False(OfferShown);
        Assert.True(_game.Logged("Fail"));
        // Leaves time for a wrongly thrown coin to be credited before the balance is compared.
        WorldHarness.RunSeconds(_game, 1f);
        Assert.Equal(before, Controller.CurrencyAmount);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<CoinDrop>(), c => c.IsAlive);
        Assert.False(offered.IsAlive);
        Assert.True(other.IsAlive);
        Assert.False(other.IsOffering);
    }

    [Fact]
    public void AnItemThrownByTheFarmersHarvestLiesThereUntilHeRunsIntoItAndThenOffersItsBonus()
    {
        Boot();
        var cell = WorldController.Instance!.Fields.First(f => f.FieldCells.Count > 0).FieldCells[0];
        var farmer = Controller.Player!.SceneObject;
        BonusItemDrop? item = null;
        // A harvest throws a bonus item only by chance, so it is repeated up to 400 times until
        // one appears.
        for (int i = 0; i < 400 && item == null; i++)
        {
            cell.SpawnDrops(farmer);
            item = SceneObject.FindObjectsOfType<BonusItemDrop>().FirstOrDefault(d => d.IsAlive);
        }
        Assert.NotNull(item);
        // Three seconds is well past landing and far short of the 27.5 s at which the item would
        // shrink away.
        WorldHarness.RunSeconds(_game, 3f);
        Assert.True(item!.IsAlive);
        Assert.True(item.IsCollectible);
        Controller.PlaceFarmer(item.Transform.Position.x - 4f, item.Transform.Position.z);
        _game.Frame();
        FarmerOnto(item);
        Assert.True(OfferShown);
        Assert.True(item.IsOffering);
    }
}
