/*
 * Checks fruit trees: how many slots show for the time passed, when a tree can be shaken, how
 * fruit falls and is collected, and what reaches the save. TreeTests boots the whole game and
 * builds a tree of its own through MakeTree, which adds any saved check-in before Init reads it.
 * Growth follows the wall clock, moved by Clock.Advance, while shaking, falling and animations
 * follow the frames run, so a test moves one or the other as needed. TreeSwayAllocationTests needs
 * no game and runs a tree on a bare scene to measure memory and the resting pose.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>A fruit tree on the booted farm: refill by the clock, shaking, the check-in and what is saved.</summary>
public sealed class TreeTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    private static GameController Controller => StartupHarness.Controller;

    /// <summary>A crop like the apple with a refill time of its own.</summary>
    private static CropData Fruit(float genericTime)
    {
        // Drop and icon are borrowed from the apple so that falling fruit has a real model, but
        // the new object is a separate inventory key, so its count starts from nothing. The refill
        // time is in seconds: 3600 makes one hour.
        var apple = WorldHarness.Crop("Apple");
        return new CropData { CropType = CropType.Tree, Drop = apple.Drop, Icon = apple.Icon, DropGenericTime = genericTime };
    }

    /// <summary>
    /// A tree of <paramref name="slots"/> slots on the start parcel, each slot scaled by its index so a slot that lost
    /// its pose shows; with a saved check-in when <paramref name="ratio"/> is given, then started as at load.
    /// </summary>
    private Tree MakeTree(int slots = 10, float genericTime = 3600f, float? ratio = null, double minutesAgo = 0, string name = "Test Tree")
    {
        var so = new SceneObject(name);
        so.Transform.Position = new Vector3(3f, 0f, 3f);
        var tree = so.AddComponent<Tree>();
        tree.Data = Fruit(genericTime);
        // The tree knows its parcel, but the parcel's own list does not get the tree, so actions
        // that go through that list pass it by.
        tree.Parcel = WorldHarness.Parcel(0, 0);
        tree.Fruits = Enumerable.Range(0, slots).Select(i =>
        {
            var slot = new SceneObject("Slot " + i);
            slot.Transform.SetParent(so.Transform);
            slot.Transform.LocalPosition = new Vector3(i * 0.2f, 2f, 0.5f);
            slot.Transform.LocalScale = Vector3.one * (1f + i);
            // The slot is what gets shown and hidden; the fruit model is a child of it with its
            // own pose.
            new SceneObject("Fruit").Transform.SetParent(slot.Transform);
            return (SceneObject?)slot;
        }).ToArray();
        // The record is matched to the tree by name and must be in the save before Init. Without a
        // ratio nothing is added, and the tree starts as one that was never checked in.
        if (ratio is { } r) GameController.GameSave!.Trees.Add(new TreeSave(name, r, WallClock.Now.AddMinutes(-minutesAgo)));
        tree.Init(true);
        return tree;
    }

    /// <summary>
    /// The shown share is the check-in ratio plus the minutes passed over 60, held between the
    /// check-in ratio and 1. For 0.5 and 30 minutes that is 0.5 + 0.5 = 1, so all ten slots show.
    /// </summary>
    [Theory]
    [InlineData(0f, 30, 5)]
    [InlineData(0f, 60, 10)]
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 30, 10)]
    [InlineData(0.5f, 0, 5)]
    [InlineData(0.3f, -10, 3)] // a clock set back before the check-in: no growth, never less than the check-in
    public void ATreeShowsTheShareOfItsSlotsGrownSinceItsCheckIn(float ratio, double minutesAgo, int shown)
    {
        _game.Boot();
        var tree = MakeTree(ratio: ratio, minutesAgo: minutesAgo);
        Assert.Equal(shown, tree.CurrentFruitNumber);
        Assert.Equal(shown, tree.Fruits.Count(f => f!.ActiveSelf));
        // The estimate counts the whole refill time from the check-in, whatever the ratio then.
        Assert.Equal(WallClock.Now.AddMinutes(-minutesAgo).AddHours(1), tree.GetETA());
    }

    [Fact]
    public void ATreeGrowsWithTheClockAndEveryShownSlotKeepsItsOwnPose()
    {
        _game.Boot();
        var scales = new Dictionary<string, Vector3>();
        var tree = MakeTree(ratio: 0f, minutesAgo: 0);
        // Scales are looked up by slot name because the tree reorders its Fruits array. "Slot 3"
        // yields 3 from its sixth character on, and so a scale of 4.
        foreach (var slot in tree.Fruits) scales[slot!.Name] = Vector3.one * (1f + int.Parse(slot.Name[5..], System.Globalization.CultureInfo.InvariantCulture));
        // 42 of 60 minutes is a share of 0.7, which shows seven of the ten slots.
        _game.Clock.Advance(TimeSpan.FromMinutes(42));
        _game.Frame();
        Assert.Equal(7, tree.CurrentFruitNumber);
        // The fill order is drawn anew, but each slot comes back at its own scale.
        for (int i = 0; i < 7; i++) Assert.Equal(scales[tree.Fruits[i]!.Name], tree.Fruits[i]!.Transform.LocalScale);
        // Shown slots fill the array from the front, so the entries from the eighth on must be
        // hidden.
        Assert.All(tree.Fruits.Skip(7), f => Assert.False(f!.ActiveSelf));
    }

    [Fact]
    public void ATreeWithoutARecordReadsFullAndResettingTheCountdownFillsItAgain()
    {
        _game.Boot();
        var tree = MakeTree();
        Assert.Equal(10, tree.CurrentFruitNumber);
        // A full tree has nothing to wait for, so the estimate is the current time.
        Assert.Equal(WallClock.Now, tree.GetETA());

        Assert.Equal(10, tree.DropAllFruits());
        Assert.Equal(0, tree.CurrentFruitNumber);
        // Dropping the fruit checks the tree in as empty, and this creates the record it lacked.
        // From then on the estimate is one refill time after the check-in.
        var record = GameController.GameSave!.Trees.Single(t => t.Name == "Test Tree");
        Assert.Equal((0f, WallClock.Now), (record.LastCheckinRatio, record.LastCheckinTime));
        Assert.Equal(WallClock.Now.AddHours(1), tree.GetETA());

        Controller.ResetMiniGamesCountdown(); // a tree not on a parcel's list is left alone
        _game.Frame();
        Assert.Equal(0, tree.CurrentFruitNumber);
        tree.ResetCountDown();
        Assert.Equal(10, tree.CurrentFruitNumber);
        Assert.Equal(WallClock.Now, tree.GetETA());
    }

    /// <summary>
    /// The minimum is exclusive: with a minimum of 4, four fruits are not enough and five are.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void ATreeCanBeShakenWithMoreFruitsThanTheHarvestMinimum(int shown, bool shakeable)
    {
        _game.Boot();
        Assert.Equal(4, Controller.MinFruitNumberToHarvest);
        // The extra 0.05 puts the ratio between two steps, so float error cannot change the count:
        // 0.55 of ten slots is 5.5 and shows 5.
        var tree = MakeTree(ratio: shown / 10f + 0.05f);
        Assert.Equal(shown, tree.CurrentFruitNumber);
        Assert.Equal(shakeable, tree.IsShakeable);
        // Without a parcel the tree refuses shaking, however many fruits it shows.
        tree.Parcel = null;
        Assert.False(tree.IsShakeable);
    }

    [Fact]
    public void AShakeableTreeShowsItsSignUntilTheFarmerStandsAtIt()
    {
        _game.Boot();
        var tree = MakeTree();
        _game.Frame();
        var sign = tree.Sign;
        Assert.NotNull(sign);
        Assert.Same(tree, sign.Tree);

        PlayerController.Instance!.CurrentTree = tree;
        // Standing at the tree starts the sign's fade but does not remove it within this frame.
        // The next steps rely on that to leave the tree while the fade is still running.
        _game.Frame();
        Assert.True(sign.IsHiding);
        PlayerController.Instance.CurrentTree = null;
        _game.Frame();
        // The fading sign is still the tree's: no second one over it.
        Assert.Same(sign, tree.Sign);
        Assert.Single(SceneObject.FindObjectsOfType<FieldSign>(includeInactive: true), s => s.Tree == tree);
        // Half a second is long enough for the fade to finish and for the tree to have a visible
        // sign again.
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.False(sign.IsHiding);
        Assert.NotNull(tree.Sign);

        // Not shakeable any more: no sign.
        tree.DropAllFruits();
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.Null(tree.Sign);
    }

    /// <summary>
    /// At this speed drops are due at 1.25, 2.25, 3.25 and 4.25 s. The run of 4.6 s ends between
    /// the fourth and a fifth at 5.25 s, which is why exactly four are expected.
    /// </summary>
    [Fact]
    public void SwipingAtTwoInchesASecondDropsTheFirstFruitAfterOneAndAQuarterSecondsThenOneEachSecond()
    {
        _game.Boot();
        var tree = MakeTree();
        tree.MiniGameOngoing = true; // as in the game: the tree's own growth waits
        var drops = new List<float>();
        float t = 0f;
        int shown = tree.CurrentFruitNumber;
        WorldHarness.RunSeconds(_game, 4.6f, () =>
        {
            tree.Shake(2f);
            t += GameTime.DeltaTime;
            // A drop is seen as a fall in the shown count since the last frame, so its time is
            // known to within one frame, and the tolerances below allow for that.
            if (tree.CurrentFruitNumber < shown) drops.Add(t);
            shown = tree.CurrentFruitNumber;
        });
        Assert.Equal(4, drops.Count);
        Assert.Equal(1.25f, drops[0], 1f / 60f + 1e-4f);
        for (int i = 1; i < drops.Count; i++) Assert.Equal(1f, drops[i] - drops[i - 1], 1f / 60f + 1e-4f);
        Assert.True(tree.IsShaking);
        Assert.Equal(4, tree.DroppedFruits.Count);
        // Each drop saved the tree.
        Assert.Contains(StartupHarness.ReadSavedRecord().Trees, r => r.Name == "Test Tree");
        tree.StopShake();
        Assert.False(tree.IsShaking);
    }

    [Fact]
    public void CompletionCollectsTheFallenFruitSevenHundredthsOfASecondApartAndChecksTheTreeInEmpty()
    {
        _game.Boot();
        var tree = MakeTree();
        tree.MiniGameOngoing = true;
        // A swipe of 50 is far faster than the 2 of the test above and brings all ten fruits down
        // within two seconds.
        WorldHarness.RunSeconds(_game, 2f, () => tree.Shake(50f));
        Assert.Equal(0, tree.CurrentFruitNumber);
        Assert.Equal(10, tree.DroppedFruits.Count);
        WorldHarness.RunSeconds(_game, 1f); // the fruit lands
        var crop = tree.Data!;
        // The flag is cleared before the completion call, so the tree's own growth can resume from
        // the check-in that the call makes.
        tree.MiniGameOngoing = false;
        tree.OnMiniGameCompleted();
        // The list empties at once although the fruit is still to be collected: the units reach
        // the inventory one by one over the following frames.
        Assert.Empty(tree.DroppedFruits);
        Assert.Equal((0f, WallClock.Now), (tree.LastCheckinRatio, tree.LastCheckinTime));

        var counts = new List<int>();
        WorldHarness.RunSeconds(_game, 1f, () => counts.Add(Controller.Inventory.GetValueOrDefault(crop)));
        Assert.Equal(10, counts[^1]);
        // One unit about every 0.07 s (4.2 frames): the tenth lands after 0.63 s, not at once.
        int firstFull = counts.IndexOf(10);
        Assert.InRange(firstFull, 36, 42);
        // Index 18 is the nineteenth frame, about 0.32 s in. At 0.07 s a unit that makes four or
        // five collected, so a batch delivered all at once would fail here.
        Assert.InRange(counts[18], 4, 6);
        Assert.Equal(0, tree.CurrentFruitNumber);
        // Half an hour from the empty check-in grows half of the ten slots, so the check-in really
        // was the new starting point.
        _game.Clock.Advance(TimeSpan.FromMinutes(30));
        _game.Frame();
        Assert.Equal(5, tree.CurrentFruitNumber);
    }

    /// <summary>
    /// A refill time of zero would divide by zero when the share is worked out. The tree counts as
    /// full instead, even against a saved ratio of 0, and setting the ratio must not leave a
    /// non-finite number behind.
    /// </summary>
    [Fact]
    public void ACropWithoutARefillTimeReadsFullAndNeverGivesANonNumber()
    {
        _game.Boot();
        var tree = MakeTree(genericTime: 0f, ratio: 0f);
        Assert.Equal(1f, tree.FruitsRatio);
        Assert.Equal(10, tree.CurrentFruitNumber);
        tree.FruitsRatio = 0f;
        Assert.True(float.IsFinite(tree.FruitsRatio));
        Assert.Equal(WallClock.Now, tree.GetETA());
    }

    [Fact]
    public void ARewardedRefillIsSavedAtOnceSoQuittingDuringTheRegrowthKeepsIt()
    {
        _game.Boot();
        var tree = MakeTree(ratio: 0f);
        Assert.Equal(0, tree.CurrentFruitNumber);
        tree.GrowFruitAnimation();
        Assert.True(tree.IsInGrowingAnimation);
        // No frame has run since the animation started, so the full ratio must have been written
        // to disk by the call itself, not at the end of the animation.
        var saved = StartupHarness.ReadSavedRecord().Trees.Single(t => t.Name == "Test Tree");
        Assert.Equal(1f, saved.LastCheckinRatio);

        WorldHarness.RunSeconds(_game, 1f);
        // The count shown lags behind the saved ratio while the animation plays, so it is still at
        // five or below after one second.
        Assert.InRange(tree.CurrentFruitNumber, 1, 5); // in-quad: slow at first
        WorldHarness.RunSeconds(_game, 1.2f);
        Assert.False(tree.IsInGrowingAnimation);
        Assert.Equal(10, tree.CurrentFruitNumber);
    }

    [Fact]
    public void TheRefillButtonRegrowsTheTreeAfterAWatchedVideo()
    {
        _game.Boot();
        // The limit of RunUntil is a total frame number, not a number of further frames, which is
        // why later calls add FramesRun.
        _game.RunUntil(() => AdsManager.Instance?.IsRewardedAdAvailable() == true, 2000);
        var tree = MakeTree(ratio: 0.2f);
        // Proposing the tree fills the tool box with its buttons, and exactly one of them must be
        // a video button.
        UIController.Instance!.ProposeTool(tree, -1);
        var button = ToolBox.Instance!.InteractionButtons.Select(b => b.GetComponent<InteractionButtonRV>()).Single(b => b != null)!;
        Assert.Equal("Tree", button.Placement);
        Assert.False(button.IsFree);
        button.OnClick();
        // Either sign is accepted, since the regrowth may be under way or already complete when
        // the condition is checked.
        _game.RunUntil(() => tree.IsInGrowingAnimation || tree.CurrentFruitNumber == 10, _game.FramesRun + 3000);
        WorldHarness.RunSeconds(_game, 2.5f);
        Assert.Equal(10, tree.CurrentFruitNumber);
        // This equality after 2.5 s of frames relies on the wall clock standing still while frames
        // run.
        Assert.Equal(WallClock.Now, Controller.LastTreeGolded);
    }
}

/// <summary>A tree's sway while it is shaken, on a scene of its own: what it allocates and where it comes to rest.</summary>
public sealed class TreeSwayAllocationTests() : BareScene("TreeSwayTest")
{
    [Fact]
    public void ASwayThatGoesOnAndStopsAllocatesNothingOnceWarmAndPutsTheCrownAndFruitsBack()
    {
        var so = new SceneObject("Tree");
        var tree = so.AddComponent<Tree>();
        tree.Data = new CropData { CropType = CropType.Tree }; // no refill time: every slot shows
        tree.MiniGameOngoing = true;
        var crown = new SceneObject("Crown").Transform;
        crown.SetParent(so.Transform);
        tree.TreeRoot = crown;
        var models = new List<Transform>();
        tree.Fruits = Enumerable.Range(0, 3).Select(i =>
        {
            var slot = new SceneObject("Slot " + i);
            slot.Transform.SetParent(crown);
            var model = new SceneObject("Fruit").Transform;
            model.SetParent(slot.Transform);
            model.LocalPosition = new Vector3(0.1f * i, 0.2f, 0f);
            // Each fruit gets its own offset and angle, so poses swapped between fruits or reset
            // to zero would show at the end.
            model.LocalRotation = Quaternion.Euler(0f, 40f * i, 0f);
            models.Add(model);
            return (SceneObject?)slot;
        }).ToArray();
        // Poses are taken before Init, so they are the ones set above and not what the tree made
        // of them.
        var poses = models.Select(m => (m.LocalPosition, m.LocalRotation)).ToList();
        tree.Init(true);
        Assert.Equal(3, tree.CurrentFruitNumber);

        // Each round sways for three of its 2 s loops (two restarts), then stops and lets the 0.2 s return finish.
        float farthest = 0f;
        // A round ends with 6 * 0.05 = 0.3 s, longer than the return, so the next one starts from
        // rest. The farthest angle is tracked to prove that the crown really moved.
        void Round()
        {
            tree.Shake(0f); // no swipe: nothing falls, the sway starts
            for (int f = 0; f < 120; f++)
            {
                Scene.RunFrame(0.05f);
                farthest = MathF.Max(farthest, Quaternion.Angle(crown.LocalRotation, Quaternion.identity));
            }
            Assert.True(tree.IsShaking);
            tree.StopShake();
            for (int f = 0; f < 6; f++) Scene.RunFrame(0.05f);
        }

        // Two unmeasured rounds let first-use costs such as compilation and growing buffers happen
        // before the count starts.
        for (int i = 0; i < 2; i++) Round();
        // Cleared so that the check on the sway below speaks for the measured rounds and not for
        // the warm-up.
        farthest = 0f;
        // The counter covers this thread only, and the frames run on it. Nothing that allocates,
        // such as building a message string, may go between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A tree that never swayed would also allocate nothing, so the zero counts only together
        // with this movement.
        Assert.True(farthest > 1f, $"the crown swayed {farthest} degrees at most");
        Assert.False(tree.IsShaking);
        // No tween may outlive the stop; one left running could move the crown or a fruit after it
        // has come to rest.
        Assert.Equal(0, Engine.Tweening.Tweens.ActiveCount);
        Assert.True(Quaternion.Angle(crown.LocalRotation, Quaternion.identity) < 0.01f, $"crown at {crown.LocalRotation.eulerAngles}");
        for (int i = 0; i < models.Count; i++)
        {
            Assert.True(Vector3.Distance(models[i].LocalPosition, poses[i].LocalPosition) < 1e-4f, $"fruit {i} at {models[i].LocalPosition}");
            Assert.True(Quaternion.Angle(models[i].LocalRotation, poses[i].LocalRotation) < 0.05f, $"fruit {i} turned to {models[i].LocalRotation.eulerAngles}");
        }
    }
}
