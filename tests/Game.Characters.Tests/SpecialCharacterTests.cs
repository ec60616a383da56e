using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The special characters of the Farm scene: the cowboy at parcel (0, 2), the barn man at (3, 2), the tree man at
/// (6, 2) and the super merchant at (-1, 1), beside the first stall. Their offers in the shared bubble, the farmer's
/// contact and selection, and their actions.
/// </summary>
public sealed class SpecialCharacterTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    private static GameController Controller => StartupHarness.Controller;

    private static MerchandBubble Bubble => MerchandBubble.Instance ?? throw new InvalidOperationException("No bubble");

    private static T Character<T>() where T : SpecialPNJ =>
        SceneObject.FindObjectsOfType<T>(includeInactive: true).Single();

    /// <summary>Boots with every parcel open and the unlock animations over.</summary>
    private void BootOpenFarm()
    {
        _game.Boot();
        WorldHarness.World.UnlockAll();
        WorldHarness.RunSeconds(_game, 2f);
    }

    [Fact]
    public void EachCharacterStandsOnItsParcelWithItsPlacement()
    {
        _game.Boot();
        (Type Kind, int X, int Y, string Placement)[] expected =
            [(typeof(CowboyPNJ), 0, 2, "PNJ_Cowboy"), (typeof(BarnPNJ), 3, 2, "PNJ_Barn"), (typeof(TreePNJ), 6, 2, "PNJ_Tree"), (typeof(SuperMerchandPNJ), -1, 1, "PNJ_SuperMerchand")];
        foreach (var (kind, x, y, placement) in expected)
        {
            var pnj = WorldHarness.Parcel(x, y).SpecialPNJ;
            Assert.NotNull(pnj);
            Assert.IsType(kind, pnj);
            Assert.Equal(placement, pnj!.RVPlacement);
            Assert.NotNull(pnj.RVPicto);
        }
        // The two stalls and the fisherman, who buys the fish.
        var merchants = Character<SuperMerchandPNJ>().AllMerchands;
        Assert.Equal(3, merchants.Count(m => m != null));
        Assert.Single(merchants, m => m is FishemanPNJ);
    }

    [Fact]
    public void TheCowboyOffersEachLootCropOnceWithTheSumOfTheReadyAnimalsMaxima()
    {
        BootOpenFarm();
        var milk = WorldHarness.Crop("Milk");
        milk.DropAmount = new Game.Range(2, 5);
        var animals = WorldHarness.World.Sections.SelectMany(s => s.UnlockedParcels).Select(p => p.Animal).OfType<AnimalController>().ToList();
        var cow = animals.Single(a => a.Loot == milk);
        // A second cow: the sheep gives milk for this test; every other animal was just collected.
        var second = animals.First(a => a != cow);
        second.Loot = milk;
        foreach (var animal in animals)
            animal.LastCollected = animal == cow || animal == second ? DateTime.MinValue : WallClock.Now;

        var cowboy = Character<CowboyPNJ>();
        Assert.Equal(new Dictionary<string, int> { ["Milk"] = 10 }, CowboyPNJ.ReadyLoot());
        Assert.True(cowboy.IsRVActionReady);
        cowboy.ActivateBubble();
        Assert.True(Bubble.IsShowingOffer);
        Assert.Equal(cowboy.Transform, Bubble.Target);
        Assert.Equal("I'll tend all your animals!", Bubble.OfferMessage);
        Assert.Equal(["[Milk]", "10 "], Bubble.StuffShown);

        // Nothing ready: one green line, and nothing is offered.
        cow.LastCollected = second.LastCollected = WallClock.Now;
        cowboy.DeactivateBubble();
        cowboy.ActivateBubble();
        Assert.Equal(["All your animals are fine!"], Bubble.StuffShown);
        Assert.Equal(MerchandBubble.AllFineColor, Bubble.StuffRoot!.GetChild(0).SceneObject.GetComponent<TextMesh>()!.Color);
        Assert.False(cowboy.IsRVActionReady);
    }

    [Fact]
    public void OffersShownInTurnTakeTheirRowItemsBackPlacedAndColouredAsNewOnes()
    {
        BootOpenFarm();
        var cowboy = Character<CowboyPNJ>();
        var barnMan = Character<BarnPNJ>();
        foreach (var animal in WorldHarness.World.Sections.SelectMany(s => s.UnlockedParcels).Select(p => p.Animal).OfType<AnimalController>())
            animal.LastCollected = WallClock.Now;
        List<(SceneObject Item, Vector3 Place)> Row() =>
            Enumerable.Range(0, Bubble.StuffRoot!.ChildCount).Select(i => Bubble.StuffRoot.GetChild(i)).Select(t => (t.SceneObject, t.LocalPosition)).ToList();
        int RowItemsMade() => Bubble.SceneObject.GetComponentsInChildren<TextMesh>(includeInactive: true).Count(t => t != Bubble.SpecialPNJMessageText)
            + Bubble.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Count(r => r.SceneObject.Name.StartsWith(Bubble.StuffImagePrefab!.SceneObject.Name, StringComparison.Ordinal));

        barnMan.ActivateBubble();
        var first = Row();
        barnMan.DeactivateBubble();
        // The cowboy's green line takes the barn man's text item...
        cowboy.ActivateBubble();
        Assert.Equal(["All your animals are fine!"], Bubble.StuffShown);
        Assert.Equal(MerchandBubble.AllFineColor, Bubble.StuffRoot!.GetChild(0).SceneObject.GetComponent<TextMesh>()!.Color);
        cowboy.DeactivateBubble();
        int made = RowItemsMade();
        // ...and gives it back in the text's own colour, the row laid out as the first time.
        barnMan.ActivateBubble();
        Assert.Equal(["[barn]", " 0% full"], Bubble.StuffShown);
        Assert.Equal(first, Row());
        Assert.Equal(Bubble.StuffTextPrefab!.Color, Bubble.StuffRoot.GetChild(1).SceneObject.GetComponent<TextMesh>()!.Color);
        for (int i = 0; i < 3; i++)
        {
            barnMan.DeactivateBubble();
            cowboy.ActivateBubble();
            cowboy.DeactivateBubble();
            barnMan.ActivateBubble();
        }
        Assert.Equal(made, RowItemsMade());
        Assert.Equal(first, Row());
    }

    [Fact]
    public void TheBarnMansOfferReadsZeroPercentWithoutAnyHiredWorker()
    {
        BootOpenFarm();
        var barnMan = Character<BarnPNJ>();
        Assert.True(float.IsNaN(BarnPNJ.AverageFullness()));
        barnMan.ActivateBubble();
        Assert.Equal("I'll collect all your barns!", Bubble.OfferMessage);
        Assert.Equal(["[barn]", " 0% full"], Bubble.StuffShown);
        Assert.False(barnMan.IsRVActionReady);

        // Only barns with hired workers count: one at half its capacity.
        var barn = WorldHarness.World.Sections[2].SectionBarn!;
        barn.Save!.WorkersUpgradesIndexes[0] = 0;
        barn.UpgradeBought(0);
        barn.AddToBarn(barn.Workers[0].Crop!, barn.Capacity / 2);
        barnMan.DeactivateBubble();
        barnMan.ActivateBubble();
        Assert.Equal(" 50% full", Bubble.StuffShown[1]);
        Assert.True(barnMan.IsRVActionReady);
    }

    // Every offer's message and its row of stuff lie inside the panel's rim, with the super merchant's long message
    // the widest and its coin picture the tallest.
    [Fact]
    public void EachOfferFitsInsideItsPanelsRim()
    {
        BootOpenFarm();
        Controller.AddToInventory(WorldHarness.Crop("Wheat"), 600, false);
        foreach (var character in new SpecialPNJ[] { Character<CowboyPNJ>(), Character<BarnPNJ>(), Character<TreePNJ>(), Character<SuperMerchandPNJ>() })
        {
            character.ActivateBubble();
            _game.Frame();
            var panel = Bubble.OfferPanel!;
            var border = panel.Sprite!.Border;
            float ppu = panel.Sprite.PixelsPerUnit;
            var centre = panel.Transform.LocalPosition;
            float halfWidth = panel.Size.x / 2f - Math.Max(border.x, border.z) / ppu;
            float halfHeight = panel.Size.y / 2f - Math.Max(border.y, border.w) / ppu;
            var items = new List<(string Name, Vector3 At, float W, float H)>();
            var message = Bubble.SpecialPNJMessageText!;
            var m = message.Layout();
            items.Add((message.Text, message.Transform.LocalPosition, m.Width * message.LayoutScale, m.Height * message.LayoutScale));
            var stuff = Bubble.StuffRoot!;
            for (int i = 0; i < stuff.ChildCount; i++)
            {
                var item = stuff.GetChild(i);
                if (!item.SceneObject.ActiveSelf) continue;
                var at = stuff.LocalPosition + item.LocalPosition;
                if (item.SceneObject.GetComponent<TextMesh>() is { } text)
                {
                    var l = text.Layout();
                    items.Add((text.Text, at, l.Width * text.LayoutScale, l.Height * text.LayoutScale));
                }
                else if (item.SceneObject.GetComponent<SpriteRenderer>() is { } picture)
                    items.Add(("picture", at, picture.Size.x, picture.Size.y));
            }
            foreach (var (name, at, w, h) in items)
            {
                Assert.True(Math.Abs(at.x - centre.x) + w / 2f <= halfWidth && Math.Abs(at.y - centre.y) + h / 2f <= halfHeight,
                    $"{character.GetType().Name}: \"{name}\" ({w:F2} x {h:F2} at {at}) runs onto the rim of a {panel.Size} panel");
            }
        }
    }

    [Fact]
    public void TheSuperMerchantWithNothingToSellEndsAtOnceWithPlusZero()
    {
        _game.Boot();
        var superMerchant = Character<SuperMerchandPNJ>();
        Assert.Empty(Controller.Inventory);
        Assert.False(superMerchant.IsRVActionReady);
        superMerchant.OnRVWatched();
        Assert.False(superMerchant.IsSelling);
        Assert.Equal("+0", superMerchant.LastAnnouncedText);
        Assert.False(superMerchant.CanInterract);
        WorldHarness.RunSeconds(_game, 1.6f);
        Assert.True(superMerchant.CanInterract);
    }

    [Fact]
    public void TheSuperMerchantSellsTheWholeInventoryToEveryMerchantFiveTimesFaster()
    {
        BootOpenFarm();
        var superMerchant = Character<SuperMerchandPNJ>();
        var wheat = WorldHarness.Crop("Wheat");
        var tomato = WorldHarness.Crop("Tomato");
        Controller.AddToInventory(wheat, 600, false);
        Controller.AddToInventory(tomato, 30, false);
        var value = Controller.GetInventoryValue();
        superMerchant.ActivateBubble();
        Assert.Equal(["[coin]", "+" + (value * new HugeNumber(1.25)).ToString(1, true)], Bubble.StuffShown);
        var money = Controller.CurrencyAmount;

        superMerchant.OnRVWatched();
        Assert.True(superMerchant.IsSelling);
        // 600 wheat at up to 500 a frame (speed 5): two frames at the grain merchant, one for the last pass, then tomatoes.
        _game.RunUntil(() => !superMerchant.IsSelling, _game.FramesRun + 20);
        Assert.Empty(Controller.Inventory);
        var expected = value * new HugeNumber(Controller.CatCoinMultiplier);
        Assert.Equal("+" + expected.ToString(1, true), superMerchant.LastAnnouncedText);
        // The merchants' own streaks are not touched; the coins land within two seconds.
        Assert.All(superMerchant.AllMerchands, m => Assert.Equal(new HugeNumber(0), m!.SoldAmount));
        WorldHarness.RunSeconds(_game, 5f);
        Assert.Equal((money + expected).ToString(1, true), Controller.CurrencyAmount.ToString(1, true));
    }

    // The offer counts only what the merchants buy (the fisherman buys the fish), and the sale pays what it offered;
    // with nothing any merchant buys there is no offer.
    [Fact]
    public void TheSuperMerchantPaysWhatItOffersFishIncluded()
    {
        BootOpenFarm();
        var superMerchant = Character<SuperMerchandPNJ>();
        var fish = WorldHarness.Crop("SmallFish");
        Controller.AddToInventory(fish, 10, false);
        Assert.True(superMerchant.IsRVActionReady);
        var offered = superMerchant.SaleValue() * new HugeNumber(Controller.CatCoinMultiplier);
        Assert.Equal(new HugeNumber(10) * GameController.GetCropPrice(fish, null), superMerchant.SaleValue());
        // Worked out each time the farmer walks up: nothing made for it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) superMerchant.SaleValue();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        superMerchant.ActivateBubble();
        Assert.Equal(["[coin]", "+" + offered.ToString(1, true)], Bubble.StuffShown);
        // Walked up to again with the same inventory, the offer's text is the one made before; one more fish, a new one.
        Bubble.ActivateSuperMerchandBubble(superMerchant.SaleValue(), superMerchant.Transform);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Bubble.ActivateSuperMerchandBubble(superMerchant.SaleValue(), superMerchant.Transform);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Controller.AddToInventory(fish, 1, false);
        superMerchant.ActivateBubble();
        var more = superMerchant.SaleValue() * new HugeNumber(Controller.CatCoinMultiplier);
        Assert.Equal(["[coin]", "+" + more.ToString(1, true)], Bubble.StuffShown);
        Controller.AddToInventory(fish, -1, false);
        superMerchant.ActivateBubble();
        Assert.Equal(["[coin]", "+" + offered.ToString(1, true)], Bubble.StuffShown);
        var money = Controller.CurrencyAmount;

        superMerchant.OnRVWatched();
        _game.RunUntil(() => !superMerchant.IsSelling, _game.FramesRun + 20);
        Assert.Equal("+" + offered.ToString(1, true), superMerchant.LastAnnouncedText);
        WorldHarness.RunSeconds(_game, 5f);
        Assert.Equal((money + offered).ToString(1, true), Controller.CurrencyAmount.ToString(1, true));
        Assert.Equal(0, Controller.Inventory.GetValueOrDefault(fish));
        Assert.False(superMerchant.IsRVActionReady);

        // A crop no merchant of the list buys is neither offered nor a reason to offer.
        var stranger = new CropData { cropName = "Stranger", DropValue = 9 };
        Controller.AddToInventory(stranger, 5, false);
        Assert.False(superMerchant.IsRVActionReady);
        Assert.Equal(new HugeNumber(0), superMerchant.SaleValue());
    }

    [Fact]
    public void TheBubbleShowsWhileTheFarmerIsInReachAndHidesOneSecondAfterTheLastContact()
    {
        BootOpenFarm();
        _game.RunUntil(() => AdsManager.Instance?.IsRewardedAdAvailable() == true, _game.FramesRun + 2000);
        var cowboy = Character<CowboyPNJ>();
        var farmer = PlayerController.Instance!;
        farmer.UnFreeze();
        _game.Frame();
        // From the start field straight to the cowboy: leaving the field in the same frame keeps the offer.
        Assert.NotNull(farmer.CurrentField);
        Controller.PlaceFarmer(3f, 14f);
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.Same(cowboy, farmer.CurrentPNJ);
        Assert.True(cowboy.IsShowingBubble);
        Assert.True(cowboy.IsInterracting);
        // Animals are ready on the open farm: the rewarded button is offered, free the first time.
        var button = ToolBox.Instance!.InteractionButtons.Select(b => b.GetComponent<InteractionButtonRV>()).Single(b => b != null)!;
        Assert.Equal("PNJ_Cowboy", button.Placement);
        Assert.True(button.IsFree);

        Controller.PlaceFarmer(3f, 30f);
        _game.Frame();
        Assert.Null(farmer.CurrentPNJ);
        Assert.Empty(ToolBox.Instance.InteractionButtons);
        Assert.True(cowboy.IsShowingBubble);
        WorldHarness.RunSeconds(_game, 1.1f);
        Assert.False(cowboy.IsShowingBubble);
    }

    [Fact]
    public void TheCowboysFreeActionCollectsEveryReadyAnimalAndDances()
    {
        BootOpenFarm();
        _game.RunUntil(() => AdsManager.Instance?.IsRewardedAdAvailable() == true, _game.FramesRun + 2000);
        var cowboy = Character<CowboyPNJ>();
        var farmer = PlayerController.Instance!;
        farmer.UnFreeze();
        Controller.PlaceFarmer(3f, 14f);
        WorldHarness.RunSeconds(_game, 0.5f);
        var button = ToolBox.Instance!.InteractionButtons.Select(b => b.GetComponent<InteractionButtonRV>()).Single(b => b != null)!;
        var milk = WorldHarness.Crop("Milk");
        int before = Controller.Inventory.GetValueOrDefault(milk);
        button.OnClick();
        Assert.True(_game.Logged("Cowboy watched"));
        Assert.False(Controller.AreAnimalsReady());
        Assert.True(cowboy.IsShowingBubble);
        Assert.Equal(["All your animals are fine!"], Bubble.StuffShown);
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.True(cowboy.IsDancing);
        WorldHarness.RunSeconds(_game, 3f);
        Assert.Equal(before + milk.DropAmount.Max, Controller.Inventory.GetValueOrDefault(milk));
        WorldHarness.RunSeconds(_game, 1f);
        Assert.False(cowboy.IsDancing);
    }

    [Fact]
    public void TheBarnAndTreeMenStayDeafWhileTheirGoodsFly()
    {
        BootOpenFarm();
        WorldHarness.HireFirstWorkers();
        var barnMan = Character<BarnPNJ>();
        // Five barns on the open farm: the last is emptied 4 s after the first.
        barnMan.OnRVWatched();
        Assert.True(_game.Logged("Barn PNJ watched"));
        Assert.False(barnMan.CanInterract);
        // The barn man ends with the offer shown again.
        Assert.True(barnMan.IsShowingBubble);
        WorldHarness.RunSeconds(_game, 4.9f);
        Assert.False(barnMan.CanInterract);
        WorldHarness.RunSeconds(_game, 0.2f);
        Assert.True(barnMan.CanInterract);

        var treeMan = Character<TreePNJ>();
        Assert.True(treeMan.IsRVActionReady);
        treeMan.ActivateBubble();
        treeMan.OnRVWatched();
        Assert.True(_game.Logged("Tree PNJ watched"));
        Assert.False(treeMan.IsShowingBubble);
        Assert.False(treeMan.CanInterract);
        Assert.False(Controller.AreTreesReady());
        WorldHarness.RunSeconds(_game, 3f);
        Assert.True(treeMan.CanInterract);
    }
}
