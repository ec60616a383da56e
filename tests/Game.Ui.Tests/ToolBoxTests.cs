/*
 * Boots the Farm scene, asks the UI controller to propose tools for trees, field cells, special
 * characters and fishing spots, and checks which buttons the tool box then holds. Each test must
 * boot first, because the tool box, the world, the UI and the save are reached through static
 * members that the boot fills. From there the path is the same: propose, read
 * Box.InteractionButtons (often through Offered), press or hide, and read the list again. Hiding
 * empties that list at once, while the button objects stay under their root for the next offer.
 * xUnit builds a new instance per test, so each one gets its own harness and disposes it.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The tool box of the booted Farm scene: what it offers for fields, trees, fishing spots and special characters.</summary>
public sealed class ToolBoxTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up at each use instead of kept in a field, so it gives the tool box of the current
    /// boot; used before Boot it throws with a clear message.
    /// </summary>
    private static ToolBox Box => ToolBox.Instance ?? throw new InvalidOperationException("No tool box");

    /// <summary>A tree on the start parcel, checked in now at a ratio that shows <paramref name="shown"/> fruits.</summary>
    private static Tree MakeTree(int shown, int slots)
    {
        // The tree is built by hand in the order its start needs: data, parcel and fruit slots
        // first, then its save entry under the same name, and Init last. The name is fixed, so a
        // second tree in one test would put two entries with the same name in the save.
        var so = new SceneObject("Test Tree");
        var tree = so.AddComponent<Tree>();
        tree.Data = WorldHarness.Crop("Apple");
        tree.Parcel = WorldController.Instance!.Parcels.First(p => !p.IsLocked);
        tree.Fruits = Enumerable.Range(0, slots).Select(i =>
        {
            var fruit = new SceneObject("Fruit " + i);
            fruit.Transform.SetParent(so.Transform);
            new SceneObject("Model").Transform.SetParent(fruit.Transform);
            return (SceneObject?)fruit;
        }).ToArray();
        // The added half keeps the ratio away from a whole fruit, so float rounding can't tip the
        // count: 3 of 10 is saved as 0.35, and 0.35 * 10 = 3.5 still shows 3.
        GameController.GameSave!.Trees.Add(new TreeSave(so.Name, (shown + 0.5f) / slots, WallClock.Now));
        tree.Init(true);
        return tree;
    }

    /// <summary>
    /// Counts its starts so that a test can tell one press from none or two. It has no picture, so
    /// the button must also cope with a null one.
    /// </summary>
    private sealed class Spot : IFishingSpot
    {
        public int Started;
        public Sprite? FishingPicto => null;
        public void StartMiniGame() => Started++;
        public void Interact(SceneObject sender) { }
    }

    /// <summary>
    /// Ready by default, and a test can switch that off to see the offer withheld. The placement
    /// name is the key under which the save counts the uses, so it has to match the one the tests
    /// ask the save and the tool box about.
    /// </summary>
    private sealed class Character : IRewardedCharacter
    {
        public int Watched;
        public Sprite? RVPicto => null;
        public string RVPlacement => "PNJ_Tree";
        public bool IsRVActionReady { get; set; } = true;
        public void OnRVWatched() => Watched++;
    }

    /// <summary>Boots and waits for the simulated rewarded video to load.</summary>
    private GameController BootWithVideo()
    {
        var controller = _game.Boot();
        // The comparison with true turns a missing AdsManager into false, so the wait goes on
        // until the manager exists and has a video.
        _game.RunUntil(() => AdsManager.Instance?.IsRewardedAdAvailable() == true, 2000);
        return controller;
    }

    /// <summary>
    /// Sorts the offered buttons by the component they carry: the plain one does its action on a
    /// press, the rewarded one belongs to the video offers. Tests compare the pair as (plain,
    /// rewarded).
    /// </summary>
    private static (int Plain, int Rewarded) Offered() =>
        (Box.InteractionButtons.Count(b => b.GetComponent<InteractionButton>() != null),
         Box.InteractionButtons.Count(b => b.GetComponent<InteractionButtonRV>() != null));

    /// <summary>
    /// The rows sit around the two limits. 4 of 10 is not above four, so there is no shake; 7 of 10
    /// passes both tests and gets two buttons; 9 of 10 is over eighty percent, so only the shake is
    /// left.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 0, 1)]
    [InlineData(7, 10, 1, 1)]
    [InlineData(9, 10, 1, 0)]
    [InlineData(4, 10, 0, 1)]
    public void ATreeGetsItsShakeAboveFourFruitsAndItsRefillAtEightyPercentOrLess(int shown, int slots, int plain, int rewarded)
    {
        _game.Boot();
        Assert.False(Box.IsDisplayed);
        var tree = MakeTree(shown, slots);
        // Trees are proposed with tool -1, while field cells use 0 to 2 for seeding, watering and
        // harvesting.
        UIController.Instance!.ProposeTool(tree, -1);
        Assert.Equal((plain, rewarded), Offered());
        UIController.Instance.Hidetool();
        Assert.Empty(Box.InteractionButtons);
        Assert.False(Box.IsDisplayed || Box.IsRvToolDisplayed);
    }

    [Fact]
    public void TheRefillWaitsForItsCoolDownAndTheSpecialCharactersShareIt()
    {
        // The video is loaded first, so an absent refill can only come from the cool-down. With 3
        // fruits the tree has no shake either, which makes the expected count (0, 0). At 30
        // seconds the offer is refused and at 61 it is made.
        var controller = BootWithVideo();
        controller.LastTreeGolded = WallClock.Now.AddSeconds(-30);
        UIController.Instance!.ProposeTool(MakeTree(3, 10), -1);
        Assert.Equal((0, 0), Offered());
        // Clears the tree's proposal before the character asks, since the box takes one offer at a
        // time and would otherwise refuse for that reason.
        Box.HideTools();

        var pnj = new Character();
        UIController.Instance.TryProposePNJButton(pnj);
        Assert.Equal((0, 0), Offered());
        controller.LastTreeGolded = WallClock.Now.AddSeconds(-61);
        // The cool-down is over by now, so the character's own readiness is the one thing that
        // still holds the offer back.
        pnj.IsRVActionReady = false;
        UIController.Instance.TryProposePNJButton(pnj);
        Assert.Equal((0, 0), Offered());
        pnj.IsRVActionReady = true;
        UIController.Instance.TryProposePNJButton(pnj);
        Assert.Equal((0, 1), Offered());
        // One offer at a time: a second character waits for the hide.
        UIController.Instance.TryProposePNJButton(new Character());
        Assert.Equal((0, 1), Offered());
    }

    [Fact]
    public void ASpecialCharactersFirstPressIsFreeAndLaterOnesNeedAVideo()
    {
        BootWithVideo();
        var pnj = new Character();
        UIController.Instance!.TryProposePNJButton(pnj);
        var button = Box.InteractionButtons.Single().GetComponent<InteractionButtonRV>()!;
        Assert.True(button.IsFree);
        // No frame runs after this call: the reward, the count in the save and the emptied list
        // all have to happen inside the click. The count of 1 is also what ends the free use
        // checked last.
        button.OnClick();
        Assert.Equal(1, pnj.Watched);
        Assert.Equal(1, GameController.GameSave!.GetGIPlacementTriggers("PNJ_Tree"));
        Assert.Empty(Box.InteractionButtons);
        Assert.False(Box.IsRvToolFree("PNJ_Tree"));
    }

    [Theory]
    [InlineData(0, "Sprites/tool_seed_gold", true)]
    [InlineData(1, "Sprites/tool_water_gold", false)]
    [InlineData(2, "Sprites/tool_harvest_gold", false)]
    public void AFieldCellGetsTheGoldToolOfItsStageAndTheCropForSeeding(int tool, string sprite, bool cropShown)
    {
        _game.Boot();
        var cell = SceneObject.FindObjectsOfType<FieldCell>().First();
        int? taken = null;
        void Take(int t) => taken = t;
        // ToolTaken is a static event and would keep this handler after the test, so the finally
        // block removes it even when an assert fails.
        ToolBox.ToolTaken += Take;
        try
        {
            UIController.Instance!.ProposeTool(cell, tool);
            var button = Box.InteractionButtons.Single().GetComponent<InteractionButton>()!;
            Assert.Same(Resources.Load<Sprite>(sprite), button.ToolImage!.Sprite);
            Assert.Equal(cropShown, button.CropImage!.SceneObject.ActiveSelf);
            Assert.True(button.UnlimitedRoot!.ActiveSelf);
            // Asked again every frame while the farmer stays: nothing more is created.
            UIController.Instance.ProposeTool(cell, tool);
            Assert.Single(Box.InteractionButtons);
            // The plain button acts on the press itself, not on the release, and the offer is gone
            // as soon as the tool is taken.
            button.OnDown();
            Assert.Equal(tool, taken);
            Assert.Empty(Box.InteractionButtons);
        }
        finally
        {
            ToolBox.ToolTaken -= Take;
        }
    }

    [Fact]
    public void AFieldOfferAndItsHideMakeNothingOnceWarmAndTheSameButtonComesBack()
    {
        // What the farmer meets at every field he walks onto and off: the offer, the hide, the button put away at the
        // end of that frame. (Taking the tool is the farmer's own animation, not the button's.)
        _game.Boot();
        var ui = UIController.Instance!;
        var cell = SceneObject.FindObjectsOfType<FieldCell>().First();
        long Offer()
        {
            // Only this thread's allocations are counted, and the frame runs after the second
            // reading, so the sum covers the offer and the hide alone. The frame is still needed
            // in each round, as it puts the button away.
            long before = GC.GetAllocatedBytesForCurrentThread();
            ui.ProposeTool(cell, 1);
            ui.Hidetool();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            _game.Frame();
            return bytes;
        }
        // The first rounds may create the button and load its picture, so they are left out of the
        // measurement.
        for (int i = 0; i < 3; i++) Offer();
        // Searched under the root because the list of offered buttons is empty after a hide.
        // Single also proves that the warm-up rounds left one plain button and no copies.
        var button = Box.InteractionButtonsRoot!.Children.Single(c => c.SceneObject.GetComponent<InteractionButton>() != null).SceneObject;
        Assert.Equal(0, Offer());
        Assert.False(button.ActiveSelf);
        ui.ProposeTool(cell, 1);
        Assert.Same(button, Box.InteractionButtons.Single());
        Assert.True(button.GetComponent<InteractionButton>()!.HasAction);
    }

    [Fact]
    public void OffersInTurnShowTheSameButtonsAgainWithEachOffersPictures()
    {
        BootWithVideo();
        var ui = UIController.Instance!;
        var cell = SceneObject.FindObjectsOfType<FieldCell>().First();
        // Kept for comparison: an offer without a picture of its own must show the template's
        // picture, not the one left by the previous offer.
        var templatePicture = Box.InteractionButtonPrefab!.GetComponent<InteractionButton>()!.ToolImage!.Sprite;
        var root = Box.InteractionButtonsRoot!;

        ui.ProposeTool(cell, 1);
        var plain = Box.InteractionButtons.Single();
        Assert.Same(Box.ToolSprite(1, true), plain.GetComponent<InteractionButton>()!.ToolImage!.Sprite);
        ui.Hidetool();
        _game.Frame();
        Assert.False(plain.ActiveSelf);

        // A tree with few fruits: its refill first, then its shake, in the order new copies would come.
        var tree = MakeTree(7, 10);
        // Without this sprite the shake has no picture to set, so a reused button that kept the
        // golden watering can would be caught below.
        tree.TreeEmptySprite = null;
        ui.ProposeTool(tree, -1);
        Assert.Equal((1, 1), Offered());
        Assert.Same(plain, Box.InteractionButtons[1]);
        var rewarded = Box.InteractionButtons[0];
        Assert.True(plain.ActiveSelf);
        // The plain button was under the root before the tree was offered, so reuse has to set the
        // sibling order as well, or the shake would come before the refill.
        Assert.True(root.Children.ToList().IndexOf(rewarded.Transform) < root.Children.ToList().IndexOf(plain.Transform));
        var shake = plain.GetComponent<InteractionButton>()!;
        Assert.Same(templatePicture, shake.ToolImage!.Sprite);
        // Both parts are the reverse of the watering offer this button showed before, which has no
        // crop but has the unlimited mark; reuse must set each of them anew.
        Assert.True(shake.CropImage!.SceneObject.ActiveSelf);
        Assert.False(shake.UnlimitedRoot!.ActiveSelf);
        ui.Hidetool();
        _game.Frame();

        ui.ProposeTool(cell, 0);
        Assert.Same(plain, Box.InteractionButtons.Single());
        Assert.True(plain.GetComponent<InteractionButton>()!.UnlimitedRoot!.ActiveSelf);
        ui.Hidetool();
        _game.Frame();
        ui.ProposeTool(tree, -1);
        Assert.Equal([rewarded, plain], Box.InteractionButtons);
        // Four offers later there is still one button of each sort under the root, so nothing was
        // copied on the way.
        Assert.Equal(2, root.Children.Count(c => c.SceneObject.GetComponent<InteractionButton>() != null || c.SceneObject.GetComponent<InteractionButtonRV>() != null));
    }

    [Fact]
    public void AFishingSpotGetsItsThrowButton()
    {
        _game.Boot();
        var spot = new Spot();
        UIController.Instance!.TryProposeFishing(spot);
        var button = Box.InteractionButtons.Single().GetComponent<InteractionButton>()!;
        Assert.False(button.CropImage!.SceneObject.ActiveSelf);
        button.OnDown();
        Assert.Equal(1, spot.Started);
    }

    /// <summary>
    /// "Tree" and "PNJ_Tree" differ in their free use, so the character's placement decides and not
    /// the tree. One recorded use is enough to end it, and more uses don't bring it back.
    /// </summary>
    [Theory]
    [InlineData("Fishing", 0, false)]
    [InlineData("Field", 0, false)]
    [InlineData("GoldField_2", 0, false)]
    [InlineData("Tree", 0, false)]
    [InlineData("PNJ_Tree", 0, true)]
    [InlineData("PNJ_Tree", 1, false)]
    [InlineData("PNJ_Cowboy", 0, true)]
    [InlineData("PNJ_Cowboy", 3, false)]
    public void OnlyASpecialCharactersFirstUseIsFree(string placement, int uses, bool free)
    {
        _game.Boot();
        for (int i = 0; i < uses; i++) GameController.GameSave!.IncreaseGIPlacementTriggers(placement);
        Assert.Equal(free, Box.IsRvToolFree(placement));
    }
}
