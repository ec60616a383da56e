/*
 * Checks on the booted farm which step the tutorial is on, where its arrow points and when its UI
 * hand shows. A test boots the game through the harness, changes coins, parcels, crops or fruits,
 * runs frames, and then reads the state of the tutorial manager, its arrow and the save. The
 * manager, controller and save are reached through static members, so the properties below are of
 * use only after Boot. Step progress is asserted straight after an unlock or a hire, while the
 * arrow's target is asserted after a frame has chosen it. Tests of the arrow alone switch the
 * manager off first.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The tutorial on the shipped farm: its steps (the parcel east of the start field, then the barn north of it), the
/// arrow's choice of target, the arrow's placement and pause, and the UI hand.
/// </summary>
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each fact and each theory row, so no test case
    /// shares a harness with another, and Dispose ends it even when an assertion fails.
    /// </summary>
    private readonly StartupHarness _game = new() { Tutorial = true, FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up anew on each use instead of being kept, because a test may quit and boot again,
    /// and a kept reference would then belong to the earlier run.
    /// </summary>
    private static TutoManager Tuto => TutoManager.Instance ?? throw new InvalidOperationException("No tutorial");
    private static TutoArrow Arrow => Tuto.TutoArrow ?? throw new InvalidOperationException("No arrow");
    private static GameController Controller => StartupHarness.Controller;
    private static FarmSave Save => GameController.GameSave!;
    /// <summary>
    /// The two steps in order: LastTutoStep is 0 while this parcel is the target and 1 while the
    /// barn's parcel is.
    /// </summary>
    private static Parcel FirstStep => WorldHarness.Parcel(1, 0);
    private static Parcel BarnStep => WorldHarness.Parcel(1, 1);
    private static Barn TutoBarn => Tuto.TutoBarn!;
    private static Field StartField => WorldHarness.Parcel(0, 0).Field!;

    /// <summary>
    /// Sets the balance to exactly this amount: everything held is spent first, so the result does
    /// not depend on what the farm started with. With zero nothing is added back.
    /// </summary>
    private static void SetCoins(double coins)
    {
        Controller.SpendMoney(Controller.CurrencyAmount);
        if (coins > 0) Controller.AddMoney(new HugeNumber(coins));
    }

    /// <summary>
    /// Opens a parcel directly, without filling its wallet. The restart test goes through
    /// WalletAmount and CheckUnlock instead, since it depends on what a real purchase leaves in the
    /// save.
    /// </summary>
    private static void Unlock(Parcel parcel)
    {
        parcel.Unlock(true);
        parcel.Init(true);
    }

    private static void EmptyInventory()
    {
        // The keys are copied with ToList so that the writes do not touch the collection being
        // walked. Crops stay listed with a count of zero.
        foreach (var crop in Controller.Inventory.Keys.ToList()) Controller.Inventory[crop] = 0;
    }

    /// <summary>
    /// Replaces the whole save file. Call it before Boot, which is when the game starts from it.
    /// </summary>
    private void WriteSave(string json) => File.WriteAllText(_game.SavePath, json);

    [Fact]
    public void WithEveryStepUnlockedAtTheFirstStartTheTutorialEndsOnce()
    {
        // Both step parcels are unlocked and the first worker is hired, so no step is left to do.
        // The save holds no finished flag, so TutoFinished can only come from the game working
        // this out during Boot.
        WriteSave("""
            {"GameSave":{"Balance":{"mantis":7.0,"exponent":0},"Crops":[],"ParcelWallets":[],"LastSavedTime":"2024-05-06T09:08:09+02:00",
             "UnlockedWorker":true,"UnlockedParcels":[{"x":0,"y":0},{"x":-1,"y":0},{"x":1,"y":0},{"x":1,"y":1}]}}
            """);
        _game.Boot();
        Assert.False(Tuto.IsInTutorial);
        Assert.True(Save.TutoFinished);
        var bike = UIController.Instance!.BikeButton!.SceneObject;
        Assert.True(bike.ActiveSelf);
        Assert.True(_game.Logged("[Tuto] Next target is: none"));

        // Told once: a second choice finds the tutorial finished and leaves the bike button alone.
        bike.SetActive(false);
        Tuto.ChoseNextTarget();
        Assert.False(bike.ActiveSelf);
        Assert.True(Save.TutoFinished);
        _game.Frame();
        Assert.False(Arrow.Shown);
    }

    [Fact]
    public void TheStepMovesOnAsItsParcelsUnlockAndTheBarnStepWaitsForTheFirstWorker()
    {
        _game.Boot();
        Assert.True(Tuto.IsInTutorial);
        Assert.Equal(0, Save.LastTutoStep);
        Assert.Same(FirstStep, Tuto.TutoTargetParcel);
        Assert.False(Save.TutoFinished);
        Assert.False(UIController.Instance!.BikeButton!.SceneObject.ActiveSelf);
        Assert.Equal(TutoState.Infinity, Tuto.CurrentTutoState);

        // No frame runs between the unlock and the assertions, so the step has to move on within
        // the unlock itself and not at some later update.
        Unlock(FirstStep);
        Assert.Equal(1, Save.LastTutoStep);
        Assert.Same(BarnStep, Tuto.TutoTargetParcel);

        // A parcel that holds a barn stays the step once bought, until its first worker is hired.
        Unlock(BarnStep);
        Assert.Same(BarnStep, Tuto.TutoTargetParcel);
        // Well above the first worker's price of 50, so the click on the pop-up's line can pay for
        // the hire.
        SetCoins(1000);
        var popup = TutoBarn.Popup!;
        popup.Open(TutoBarn);
        // The pop-up shows the hand only after HandDelay; the extra tenth of a second makes sure
        // that the delay has run out.
        WorldHarness.RunSeconds(_game, PopupWorker.HandDelay + 0.1f);
        Assert.True(Tuto.IsUIHandShown);
        // The hire is the barn step's last condition. All the assertions below follow the click
        // without a frame, so ending the tutorial, hiding the hand and showing the bike button
        // must happen within it.
        popup.Lines[0].OnButtonClicked();
        Assert.True(Save.UnlockedWorker);
        Assert.False(Tuto.IsInTutorial);
        Assert.True(Save.TutoFinished);
        Assert.False(Tuto.IsUIHandShown);
        Assert.True(UIController.Instance.BikeButton.SceneObject.ActiveSelf);
        Assert.True(_game.Logged("[Tuto] Next target is: none"));
    }

    [Fact]
    public void ARestartBetweenTheBarnsUnlockAndTheFirstHireKeepsTheHireStep()
    {
        _game.Boot();
        foreach (var step in new[] { FirstStep, BarnStep })
        {
            // Bought as the player buys it: paid in full, then recorded and saved.
            step.WalletAmount = step.UnlockPrice;
            step.CheckUnlock(false);
        }
        Assert.Same(BarnStep, Tuto.TutoTargetParcel);
        WorldHarness.RunSeconds(_game, 2f);
        _game.Quit();

        // The second start reads the first one's save, where both parcels are unlocked but no
        // worker is hired. Unlocked parcels alone must not count as a finished tutorial, so the
        // step stays at 1.
        _game.Boot();
        Assert.True(Tuto.IsInTutorial, "the restart ended the tutorial before the first hire");
        Assert.Same(BarnStep, Tuto.TutoTargetParcel);
        Assert.False(Save.TutoFinished);
        Assert.Equal(1, Save.LastTutoStep);
        // The arrow goes to the open barn only when the coins cover a worker; with less it would
        // point at a field to earn from.
        SetCoins(1000);
        _game.Frame();
        Assert.Same(BarnStep.Transform, Arrow.Target);

        var popup = TutoBarn.Popup!;
        popup.Open(TutoBarn);
        popup.Lines[0].OnButtonClicked();
        Assert.True(Save.TutoFinished);
        _game.Quit();

        // Hired: the tutorial stays over.
        _game.Boot();
        Assert.False(Tuto.IsInTutorial);
        Assert.True(Save.TutoFinished);
    }

    /// <summary>Where the arrow points, by coins, inventory, barn and worker: the table of the tutorial's choices.</summary>
    [Theory]
    [InlineData("step price exactly", 11, false, false, false, "step")]
    [InlineData("short of the step, nothing held", 10, false, false, false, "field")]
    [InlineData("short of the step, the field harvested, crops held", 10, true, false, false, "merchant")]
    [InlineData("barn open, no worker, coins at the worker's price", 14, false, true, false, "barn")]
    [InlineData("barn open, no worker, one coin short", 13, false, true, false, "field")]
    [InlineData("barn open, no worker, short, field harvested, crops held", 13, true, true, false, "merchant")]
    [InlineData("barn open, worker hired: the step again", 11, false, true, true, "step")]
    public void TheArrowsTargetFollowsCoinsCropsAndTheBarn(string situation, double coins, bool cropsHeld, bool barnOpen, bool workerHired, string expected)
    {
        // The rows stand on both sides of two prices: 11 coins reach the step and 10 do not, 14
        // reach the worker and 13 do not. With the barn open and no worker, 13 coins would pay for
        // the step, yet the field is expected, because the hire comes before the step until it is
        // done. Crops in hand turn the field into the merchant.
        _game.Boot();
        // The Part's prices: a worker at 14 coins.
        TutoBarn.Worker1Prices[0] = new HugeNumber(14);
        if (barnOpen) Unlock(BarnStep);
        if (workerHired)
        {
            // Hires the worker without pop-up or payment: the upgrade index is written to the
            // barn's save first, and the barn is told afterwards.
            TutoBarn.Save!.WorkersUpgradesIndexes[0] = 0;
            TutoBarn.UpgradeBought(0);
        }
        // Coins and inventory are set after the unlock and the hire, so that the row's figures are
        // the ones the next frame chooses by.
        SetCoins(coins);
        EmptyInventory();
        // This frame runs with empty hands even in the rows with crops, because the merchant is
        // chosen only after a field was: it fills LastField, which is checked before the crops are
        // handed over.
        _game.Frame();
        if (cropsHeld)
        {
            // The field last chosen is back to seeding (harvested) and crops are in hand.
            Assert.Same(StartField, Tuto.LastField);
            Assert.Equal(Field.State.Seed, StartField.FieldState);
            Controller.AddToInventory(WorldHarness.Crop("Wheat"), 20, false);
            _game.Frame();
        }
        var target = Arrow.Target;
        switch (expected)
        {
            case "step":
                Assert.Same(FirstStep.Transform, target);
                Assert.False(Tuto.TargetTreeOrBarn);
                break;
            case "field":
                Assert.Same(WorldHarness.Parcel(0, 0).Transform, target);
                Assert.True(Tuto.TargetField);
                // The target is the parcel, but the arrow stands at the field's sign. The
                // visibility tester has to sit at the same point, or it would test a place where
                // the arrow is not.
                Assert.Equal(StartField.GetSignPosition(), Arrow.TargetPoint);
                Assert.Equal(Arrow.TargetPoint, Arrow.VisibilityTester!.Position);
                break;
            case "merchant":
                Assert.Same(Tuto.MerchantParcel!.Transform, target);
                break;
            case "barn":
                Assert.Same(BarnStep.Transform, target);
                Assert.True(Tuto.TargetTreeOrBarn);
                break;
        }
        // TargetField must be off in all the other rows; the situation text names the failing row.
        Assert.True(expected == "field" || !Tuto.TargetField, situation);
    }

    [Fact]
    public void TheBarnStepPointsAtTheBarnAndTheArrowBobsThreeHigherWithTheShippedWorkerPrice()
    {
        _game.Boot();
        Unlock(FirstStep);
        // The price can be read while the barn's parcel is still locked.
        Assert.Equal(new HugeNumber(50), Tuto.FirstWorkerPrice());
        // Short of the worker's 50, yet the barn's parcel is the target: while it is locked, the
        // worker's price does not decide. Once it is open, 49 coins lead to the field and 50 to
        // the barn.
        SetCoins(46);
        _game.Frame();
        Assert.Same(BarnStep.Transform, Arrow.Target);
        Assert.True(Tuto.TargetTreeOrBarn);

        Unlock(BarnStep);
        SetCoins(49);
        _game.Frame();
        Assert.True(Tuto.TargetField);
        SetCoins(50);
        _game.Frame();
        Assert.Same(BarnStep.Transform, Arrow.Target);

        // Near the barn the arrow bobs over it 3 units higher than over a field.
        Controller.PlaceFarmer(9f, 4f);
        var heights = new List<float>();
        // The height is sampled on each frame, and four seconds are enough to reach both ends of
        // the bob. A frame may miss the exact turning point, so each end has 0.1 of slack inwards,
        // and outwards only 0.001 for rounding.
        WorldHarness.RunSeconds(_game, 4f, () => heights.Add(Arrow.ArrowRoot!.LocalPosition.y));
        Assert.True(Arrow.Visible);
        Assert.InRange(heights.Min(), Arrow.PointingHeightMin + 3f - 1e-3f, Arrow.PointingHeightMin + 3.1f);
        Assert.InRange(heights.Max(), Arrow.PointingHeightMax + 2.9f, Arrow.PointingHeightMax + 3f + 1e-3f);
    }

    [Fact]
    public void AtItsLowestTheArrowOverTheStartFieldClearsTheFarmerStandingInIt()
    {
        _game.Boot();
        // Longer than the two seconds for which a newly chosen target keeps the arrow hidden.
        WorldHarness.RunSeconds(_game, 3f);
        Assert.True(Tuto.TargetField);
        Assert.True(Arrow.Visible);
        // The farmer starts in the middle of the field, where the arrow stands; its tip went into his hat.
        float top = FarmerDriver.Farmer.SceneObject.GetComponentsInChildren<Renderer>()
            .Where(r => r.Enabled && r.SceneObject.ActiveInHierarchy).Max(r => r.WorldBounds.Max.y);
        // Worked out from the lowest point of the bob instead of sampled, so the result does not
        // hang on which frame is looked at. At least 0.3 units must stay free above the farmer's
        // highest visible renderer.
        float lowestTip = Arrow.VisualRoot!.Position.y + Arrow.PointingHeightMin;
        Assert.True(lowestTip > top + 0.3f, $"tip {lowestTip} over a farmer {top} high");
    }

    /// <summary>
    /// The limit itself does not count: with ten slots, 9 fruits are exactly 90 percent and are
    /// passed over, while 10 are above it.
    /// </summary>
    [Theory]
    [InlineData(9, 10, false)]
    [InlineData(10, 10, true)]
    public void TheTutorialTreeIsPointedAtOnlyAboveNinetyPercent(int fruits, int slots, bool pointed)
    {
        _game.Boot();
        var tree = Tuto.TutoTree!;
        // Looked up before the parcel is unlocked, so the search must also work on inactive
        // objects.
        var parcel = tree.SceneObject.GetComponentInParent<Parcel>(includeInactive: true)!;
        Unlock(parcel);
        // The row's ratio means the intended number of fruits only if the shipped tree has this
        // many slots; the count after UpdateFruits is checked for the same reason.
        Assert.Equal(slots, tree.Fruits.Length);
        tree.FruitsRatio = fruits / (float)slots;
        tree.UpdateFruits(true);
        Assert.Equal(fruits, tree.CurrentFruitNumber);
        _game.Frame();
        Assert.Equal(pointed, Arrow.Target == parcel.Transform);
        Assert.Equal(pointed, Tuto.TargetTree);
        Assert.Equal(pointed, Tuto.TargetTreeOrBarn);
    }

    /// <summary>
    /// Half full does not count: 5 of 10 fruits leave the choice to the start field, 6 of 10 win it
    /// for the tree.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void AResourceTreeIsChosenOnlyAboveHalfFull(int fruits, bool chosen)
    {
        _game.Boot();
        var tree = Tuto.TutoTree!;
        var parcel = tree.SceneObject.GetComponentInParent<Parcel>(includeInactive: true)!;
        Unlock(parcel);
        // Below the tutorial tree's own threshold, as a resource of its own.
        Tuto.TutoTree = null;
        // Put ahead of the fields, so at five fruits the tree is passed over for its ratio and not
        // for its place in the list.
        Tuto.ResourceParcels.Insert(0, parcel);
        tree.FruitsRatio = fruits / 10f;
        tree.UpdateFruits(true);
        _game.Frame();
        Assert.Equal(chosen, Arrow.Target == parcel.Transform);
        Assert.Equal(chosen, Tuto.TargetTree);
        Assert.Equal(!chosen, Tuto.TargetField);
        // LastField is set only by the choice of a field; with a tree chosen it has to be null.
        Assert.Equal(chosen ? null : StartField, Tuto.LastField);
    }

    [Fact]
    public void OfTwoEqualFieldsTheFirstListedWinsAndOneWithoutCellsLeadsToItsMaster()
    {
        _game.Boot();
        var north = WorldHarness.Parcel(0, 1);
        Unlock(north);
        // The joined field north of the start field owns no cell: its master's cells are the ones to work.
        Assert.Empty(north.Field!.FieldCells);
        _game.Frame();
        // Both fields are equally good, so the order in ResourceParcels decides, and the start
        // field is listed before the northern one.
        Assert.Same(WorldHarness.Parcel(0, 0).Transform, Arrow.Target);

        // Moving the northern parcel to the front turns the tie round. The arrow's target becomes
        // that parcel, while LastField and the sign's position come from the master field, which
        // has the cells.
        Tuto.ResourceParcels.Remove(north);
        Tuto.ResourceParcels.Insert(0, north);
        // Two frames make the same choice twice, which shows that the note about the missing cells
        // is logged once and not per frame.
        _game.Frame();
        _game.Frame();
        Assert.Same(north.Transform, Arrow.Target);
        Assert.Same(StartField, Tuto.LastField);
        Assert.Equal(StartField.GetSignPosition(), Arrow.TargetPoint);
        Assert.Single(_game.Lines(), l => l.Contains("[Tuto] Field \"Field_0_1\" owns no cells", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGapsInTheDataAreLoggedAndTheGameGoesOn()
    {
        _game.Boot();
        _game.Frame();
        var before = Arrow.Target;
        Assert.NotNull(before);

        // No resource to earn from: the arrow keeps its target, and the fact is logged once.
        Tuto.ResourceParcels.Clear();
        // Without coins the step cannot be paid, so each of the following frames looks for a
        // resource and finds none; the single log line covers them all.
        SetCoins(0);
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.Same(before, Arrow.Target);
        Assert.Single(_game.Lines(), l => l.Contains("[Tuto] No resource parcel", StringComparison.Ordinal));

        // A missing step: no step is pointed at, the tutorial is not running, and it has not ended.
        Tuto.TutoParcels[0] = null!;
        Tuto.ChoseNextTarget();
        // Not running and finished are two different things here: a gap in the data stops the
        // tutorial without recording it in the save as done.
        Assert.False(Tuto.IsInTutorial);
        Assert.False(Save.TutoFinished);
        Assert.Equal(0, Save.LastTutoStep);
        Assert.True(_game.Logged("[Tuto] Step 0 has no parcel"));
        Assert.True(_game.Logged("[Tuto] Next target is: none"));
        _game.Frame();
        // Unlike a missing resource, which leaves the old target standing, a missing step clears
        // it.
        Assert.Null(Arrow.Target);
        Assert.False(Arrow.Shown);
    }

    /// <summary>The arrow alone, pointed by the test: near it bobs over its target pointing down, far it lies beside the farmer.</summary>
    [Theory]
    [InlineData(3, 6, true)]
    [InlineData(0, 9, true)]
    [InlineData(0, 9.1f, false)]
    [InlineData(4.5f, 0, true)]
    [InlineData(5, 0, false)]
    public void TheArrowIsNearWithinFourAndAHalfAlongXAndNineAlongZ(float dx, float dz, bool near)
    {
        // The rows sit on the limits: 4.5 along x and 9 along z still count as near, 5 and 9.1 do
        // not.
        _game.Boot();
        // Switched off so that its own choice of target does not replace the one set below.
        Tuto.Enabled = false;
        Controller.PlaceFarmer(3f, 3f);
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(3f + dx, 0f, 3f + dz);
        Arrow.SetTarget(target, 0f, 0f, 0f);
        WorldHarness.RunSeconds(_game, TutoArrow.CoolDownSeconds + 0.1f);
        Assert.True(Arrow.Shown);
        // Shown and Visible differ: once the pause is over the arrow is shown in all the rows, but
        // Visible is true only near the target.
        Assert.Equal(near, Arrow.Visible);
        // The model's tip points down its own y axis, so turning Vector3.down by the root's
        // rotation gives the tip's direction. A dot product above 0.999 allows about 2.6 degrees
        // of error, one above 0.98 about 11.5.
        var tip = Arrow.ArrowRoot!.Rotation * Vector3.down;
        if (near)
        {
            Assert.Equal(target.Position, Arrow.VisualRoot!.Position);
            Assert.InRange(Arrow.ArrowRoot.LocalPosition.y, Arrow.PointingHeightMin, Arrow.PointingHeightMax);
            Assert.True(Vector3.Dot(tip, Vector3.down) > 0.999f, $"tip {tip}");
        }
        else
        {
            var farmer = FarmerDriver.Farmer.Transform.Position;
            // For dx 5 and dz 0 the way is (1, 0, 0), so the arrow lies 2.5 units from the farmer
            // along x, at height 0.5 and without any bob.
            var way = new Vector3(dx, 0f, dz).normalized;
            var at = Arrow.VisualRoot!.Position;
            Assert.Equal(0.5f, at.y, 3);
            Assert.Equal(farmer.x + way.x * 2.5f, at.x, 3);
            Assert.Equal(farmer.z + way.z * 2.5f, at.z, 3);
            Assert.Equal(Vector3.zero, Arrow.ArrowRoot.LocalPosition);
            // Lying flat, the tip points the way.
            Assert.True(Vector3.Dot(tip, way) > 0.98f, $"tip {tip} way {way}");
        }
    }

    [Fact]
    public void AChangeOfTargetHidesTheArrowForTwoSecondsAndTheSameTargetNever()
    {
        _game.Boot();
        Tuto.Enabled = false;
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        a.Position = new Vector3(5f, 0f, 5f);
        b.Position = new Vector3(-3f, 0f, 3f);
        // One entry per frame, taken right after SetTarget. Two calls of PointEachFrame give about
        // 120 entries at sixty frames a second; the checks for a hidden arrow use the first 118,
        // because the pause may end a frame early or late.
        var shown = new List<bool>();
        void PointEachFrame(Transform t) => WorldHarness.RunSeconds(_game, 1f, () => { Arrow.SetTarget(t, 0f, 0f, 0f); shown.Add(Arrow.Shown); });

        // Starts the pause. The calls that follow on each frame name the same target and must not
        // restart it, or the arrow would never appear.
        Arrow.SetTarget(a, 0f, 0f, 0f);
        PointEachFrame(a);
        PointEachFrame(a);
        Assert.DoesNotContain(true, shown.Take(118));
        shown.Clear();
        PointEachFrame(a);
        PointEachFrame(a);
        Assert.DoesNotContain(false, shown);
        Assert.False(Arrow.InCoolDown);

        shown.Clear();
        Arrow.SetTarget(b, 0f, 0f, 0f);
        // A new target hides the arrow within the call, before any frame has run.
        Assert.False(Arrow.Shown);
        PointEachFrame(b);
        PointEachFrame(b);
        PointEachFrame(b);
        Assert.DoesNotContain(true, shown.Take(118));
        Assert.True(shown[^1]);
        Assert.True(Arrow.InCoolDown == false);

        // None hides it, and so does a running mini-game.
        Arrow.SetTarget(null, 0f, 0f, 0f);
        _game.Frame();
        Assert.False(Arrow.Shown);
    }

    [Fact]
    public void TheUIHandShowsAfterItsDelayInRealTimeAndAHideBeforeItNeverShowsIt()
    {
        _game.Boot();
        var point = new Vector2(200f, 300f);
        var seen = false;
        Tuto.ShowUIHand(point, 0.5f);
        // Cancels a show that is still waiting for its delay. The second that follows is twice
        // that delay, and seen gathers each frame, so even a short flash would be caught.
        Tuto.HideUIHand();
        WorldHarness.RunSeconds(_game, 1f, () => seen |= Tuto.Hand!.ActiveSelf);
        Assert.False(seen);
        Assert.False(Tuto.IsUIHandShown);

        // With the game's time stopped (an advertisement), the delay still runs out.
        GameTime.TimeScale = 0f;
        Tuto.ShowUIHand(point, 0.5f);
        // 0.4 seconds are short of the 0.5 delay, and the further 0.2 carry it past.
        WorldHarness.RunSeconds(_game, 0.4f);
        Assert.False(Tuto.IsUIHandShown);
        WorldHarness.RunSeconds(_game, 0.2f);
        Assert.True(Tuto.IsUIHandShown);
        GameTime.TimeScale = 1f;
        // The fingertip is on the point, give or take the tap.
        var hand = RectTransform.Of(Tuto.Hand!);
        var tip = hand.ToScreen(Vector2.zero);
        Assert.InRange(Vector2.Distance(tip, point), 0f, 40f);

        Tuto.HideUIHand();
        Assert.False(Tuto.Hand!.ActiveSelf);
        // A delay of zero shows the hand within the call, without a frame.
        Tuto.ShowUIHand(point, 0f);
        Assert.True(Tuto.IsUIHandShown);
    }

    [Fact]
    public void TheUIHandWaitsWhileTheButtonItPointsAtIsHidden()
    {
        _game.Boot();
        // At start the boost show hides the tool box while the hand already points at its field button; a pop-up
        // hides the HUD buttons. The hand then pointed at an empty place.
        var buttons = UIController.Instance!.ButtonRoot!;
        var mapButton = RectTransform.Of(buttons.Transform.Find("Map Button")!.SceneObject);
        // A waiting hand is made transparent rather than inactive, so the test reads the group's
        // alpha and not ActiveSelf.
        var handGroup = Tuto.Hand!.GetComponent<CanvasGroup>()!;
        Tuto.ShowUIHand(mapButton, 0f);
        _game.Frame();
        Assert.True(Tuto.IsUIHandShown);
        Assert.Equal(1f, handGroup.Alpha);

        // Hides the button's parent and not the button, whose own active flag stays true; the hand
        // has to notice a hidden ancestor as well.
        buttons.SetActive(false);
        _game.Frame();
        Assert.Equal(0f, handGroup.Alpha);
        buttons.SetActive(true);
        _game.Frame();
        Assert.Equal(1f, handGroup.Alpha);

        // A hand on a bare point, and the double tap, have no button to wait for.
        buttons.SetActive(false);
        Tuto.ShowUIHand(new Vector2(100f, 100f), 0f);
        _game.Frame();
        Assert.Equal(1f, handGroup.Alpha);
        // Ties the hand to the hidden button once more, so that the double tap has a button to let
        // go of. If it kept it, the alpha would be 0.
        Tuto.ShowUIHand(mapButton, 0f);
        Tuto.ShowTutoHand(TutoState.TapTap);
        _game.Frame();
        Assert.Equal(1f, handGroup.Alpha);
        buttons.SetActive(true);
    }
}
