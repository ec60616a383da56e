/*
 * Covers a parcel from locked to unlocked: its price sign, the payment by contact, the unlock
 * animation, saving, visibility and path links. Most payment tests go through StandOn, which boots
 * the game with a frozen farmer on the parcel, and then PayFrame, which makes one contact per
 * frame. Tests that need no payment call Unlock directly and let simulated time run. Persistence
 * tests call Quit and then Boot on the same harness, and must look their parcels up again
 * afterwards.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The Farm scene starts with the wheat field at grid (0, 0) unlocked (and the barns of sections 1 to 3); its
/// northern neighbour (0, 1) is the first parcel for sale. Frames last 1/60 s, so one frame's share of the price or
/// of the balance is 1/240.
/// </summary>
public sealed class ParcelTests : IDisposable
{
    /// <summary>
    /// Fresh for each test case, but kept across a Quit and a second Boot within one test, which is
    /// how a saved game is carried into the next session.
    /// </summary>
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    private static Parcel At(int x, int y) => WorldHarness.Parcel(x, y);

    /// <summary>
    /// Spends whatever is there before adding, so the balance is exact whatever the game starts
    /// with. Tests that skip this rely on the starting 7 coins.
    /// </summary>
    private static void SetBalance(GameController controller, HugeNumber balance)
    {
        controller.SpendMoney(controller.CurrencyAmount);
        controller.AddMoney(balance);
    }

    /// <summary>Boots, puts the farmer on the parcel and gives its sign one frame to show.</summary>
    private (GameController Controller, Parcel Parcel, SceneObject Farmer) StandOn(int x, int y)
    {
        var controller = _game.Boot();
        // Frozen, the farmer's own scan makes no contact: each test's frames decide when the parcel is touched.
        controller.Player!.FreezePlayer();
        // The offset of 3 puts the farmer well inside the parcel; for (0, 1) this is the spot (3,
        // 9) that another test writes out.
        controller.PlaceFarmer(x * Parcel.Size + 3f, y * Parcel.Size + 3f);
        _game.Frame();
        return (controller, At(x, y), controller.Player!.SceneObject);
    }

    /// <summary>One frame with the farmer's contact: the scan calls Interact during the frame.</summary>
    private void PayFrame(Parcel parcel, SceneObject farmer)
    {
        // The frame comes first so that each contact falls in a new frame. Repeated calls are then
        // contacts in consecutive frames, which is what lets the payment step grow.
        _game.Frame();
        parcel.Interact(farmer);
    }

    /// <summary>
    /// The first payment is the smaller of price/240 and balance/240, but at least 1 coin. For 2400
    /// and 1e9 that is 10. 120 frames at 10 pay 1200, and the other 1200 at 35 a frame take about
    /// 35 more, so roughly 155 frames, inside 150 to 160. For 2400 and 480 the balance share wins:
    /// 480/240 = 2. For 100 and 10 both shares are under one coin, so 1 is paid.
    /// </summary>
    public static TheoryData<double, double, double, int, int> Payments => new()
    {
        // price, balance, paid in the first frame, fewest and most frames to unlock (-1: never)
        { 5, 7, 1, 5, 5 },                      // a step of 1 coin, below both shares
        { 2400, 1e9, 10, 150, 160 },            // a quarter of the price per second, then the step ×3.5 after 2 s
        { 4e6, 1e7, 16700, 150, 160 },          // the same with a large price: 16666.7 rounded to one mantissa decimal
        { 2400, 480, 2, -1, -1 },               // a quarter of the balance per second: not enough coins
        { 100, 10, 1, -1, -1 },                 // few coins: 1 a frame until the balance is empty
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void StandingOnAShownParcelStreamsTheBalanceIntoItsWallet(double price, double balance, double firstFrame, int fewest, int most)
    {
        var (controller, parcel, farmer) = StandOn(0, 1);
        parcel.UnlockPrice = price;
        SetBalance(controller, balance);
        Assert.True(parcel.IsSignVisible);

        PayFrame(parcel, farmer);
        AssertNear(firstFrame, parcel.WalletAmount);

        // Starts at 1 because the payment checked above counts. The limit of 400 ends the loop for
        // the rows that can never unlock, and is far above the 160 frames the others may take.
        int frames = 1;
        while (parcel.IsLocked && frames < 400)
        {
            PayFrame(parcel, farmer);
            frames++;
        }
        // The coins ran out first: the parcel stays locked and the whole balance now sits in its
        // wallet, with nothing lost on the way.
        if (fewest < 0)
        {
            Assert.True(parcel.IsLocked);
            // For an expected 0 a relative tolerance would be zero too, so AssertNear falls back
            // to its floor of 1e-6.
            AssertNear(0, controller.CurrencyAmount);
            AssertNear(balance, parcel.WalletAmount);
            return;
        }
        Assert.False(parcel.IsLocked);
        Assert.InRange(frames, fewest, most);
        // The last payment never exceeds the remaining price: the balance keeps the rest, the wallet is gone.
        AssertNear(balance - price, controller.CurrencyAmount);
        Assert.Null(controller.Save!.GameSave.GetWalletForParcel(parcel.Index, false));
        Assert.Contains(parcel.Index, controller.Save.GameSave.UnlockedParcels);
    }

    // Shares of a frame are computed in single precision: compare to a part in a million.
    private static void AssertNear(double expected, HugeNumber actual) =>
        Assert.Equal(expected, actual.ToLossyDouble(), Math.Max(1e-6, Math.Abs(expected) * 1e-6));

    /// <summary>
    /// The step belongs to an unbroken run of contacts, not to the parcel's whole history.
    /// </summary>
    [Fact]
    public void LeavingTheParcelForOneFrameRestartsThePaymentStep()
    {
        var (controller, parcel, farmer) = StandOn(0, 1);
        parcel.UnlockPrice = 1e6;
        // 200 coins outlast the run: about 120 frames at 1 coin and 5 at 3.5 come to some 137. The
        // balance share stays under one coin, so the step alone sets the payment.
        SetBalance(controller, 200);
        // 125 frames are about 2.08 s, just past the 2 s after which the step becomes 3.5.
        for (int i = 0; i < 125; i++) PayFrame(parcel, farmer);
        Assert.Equal(new HugeNumber(3.5), parcel.AmountToGive);

        // A frame without contact breaks the run, so the next contact starts again at 1.
        _game.Frame();
        PayFrame(parcel, farmer);
        Assert.Equal(new HugeNumber(1), parcel.AmountToGive);

        // Two contacts in one frame: the second is not consecutive either.
        PayFrame(parcel, farmer);
        parcel.Interact(farmer);
        Assert.Equal(new HugeNumber(1), parcel.AmountToGive);
    }

    [Fact]
    public void AnEmptyBalancePaysNothingAndCreatesNoWallet()
    {
        var (controller, parcel, farmer) = StandOn(0, 1);
        // Zero is the edge case: contacts still happen, but no wallet entry may reach the save and
        // the sign keeps showing the full price of 5.
        SetBalance(controller, 0);
        for (int i = 0; i < 10; i++) PayFrame(parcel, farmer);
        Assert.Equal(new HugeNumber(0), parcel.WalletAmount);
        Assert.Empty(controller.Save!.GameSave.ParcelWallets);
        Assert.Equal("5", parcel.SignText);
    }

    [Fact]
    public void APartlyPaidWalletSurvivesARestart()
    {
        var (controller, parcel, farmer) = StandOn(0, 1);
        SetBalance(controller, 3);
        // Only the first three contacts can pay, at 1 coin each. The other two find an empty
        // balance and must leave the wallet at 3.
        for (int i = 0; i < 5; i++) PayFrame(parcel, farmer);
        Assert.Equal(new HugeNumber(3), parcel.WalletAmount);
        _game.Quit();

        _game.Boot();
        _game.Frame();
        // The parcel from before the restart belongs to the ended session, so it is fetched again.
        // Its sign reads 5 - 3 = 2, which shows that the wallet was loaded and the sign drawn from
        // it.
        var restored = At(0, 1);
        Assert.True(restored.IsLocked);
        Assert.Equal(new HugeNumber(3), restored.WalletAmount);
        Assert.Equal("2", restored.SignText);
    }

    [Fact]
    public void QuittingDuringTheUnlockAnimationKeepsTheParcel()
    {
        var (_, parcel, farmer) = StandOn(0, 1);
        // With the starting 7 coins and a price of 5, one coin a frame unlocks the parcel on the
        // fifth contact. Quitting right then means the save must hold the parcel before its
        // animation ends.
        for (int i = 0; i < 5; i++) PayFrame(parcel, farmer);
        Assert.False(parcel.IsLocked);
        Assert.True(parcel.IsInUnlockAnim);
        _game.Quit();

        var controller = _game.Boot();
        Assert.False(At(0, 1).IsLocked);
        // Exactly one entry for the parcel and no wallet left: the restart must neither lose the
        // purchase nor count it twice.
        Assert.Single(controller.Save!.GameSave.UnlockedParcels, p => p.Equals(new ParcelPosition(0, 1)));
        Assert.Empty(controller.Save.GameSave.ParcelWallets);
    }

    [Fact]
    public void TheSignShowsTwoDecimalsWhileTheFarmersOwnScanPaysAndOneAfter()
    {
        // StandOn is not used because it freezes the farmer, and here the farmer's own scan has to
        // make the contacts. The test therefore waits until movement is allowed.
        var controller = _game.Boot();
        var parcel = At(0, 1);
        parcel.UnlockPrice = 123456;
        SetBalance(controller, 1e9);
        _game.RunUntil(() => controller.Player!.MovementAllowed, _game.FramesRun + 400);
        controller.PlaceFarmer(3f, 9f);
        for (int i = 0; i < 5; i++) _game.Frame();
        Assert.True(parcel.WalletAmount > new HugeNumber(0), "the farmer's scan paid nothing");
        var remaining = parcel.UnlockPrice - parcel.WalletAmount;
        // Guards the next check: if one and two decimals gave the same text, the sign could not
        // show which of them it uses.
        Assert.NotEqual(remaining.ToString(1, true), remaining.ToString(2, true));
        Assert.Equal(remaining.ToString(2, true), parcel.SignText);

        controller.PlaceFarmer(3f, -15f);
        _game.Frame();
        _game.Frame();
        // Worked out again because the wallet may have grown since the first reading. Moving the
        // farmer away ends the contact, and the sign goes back to one decimal.
        remaining = parcel.UnlockPrice - parcel.WalletAmount;
        Assert.Equal(remaining.ToString(1, true), parcel.SignText);
    }

    /// <summary>
    /// Below a thousand the rest is rounded up: 67 - 66.99 = 0.01 shows "1" and 67 - 65.4 = 1.6
    /// shows "2". In thousands it is cut: 1500 - 0.5 = 1499.5 shows "1.4k", not "1.5k".
    /// </summary>
    [Theory]
    [InlineData(67, 66.5, "1")]
    [InlineData(67, 66.99, "1")]
    [InlineData(67, 65.4, "2")]
    [InlineData(67, 0, "67")]
    [InlineData(1500, 0.5, "1.4k")]
    public void TheSignShowsWhatIsStillToPayNeverZeroWhileLocked(double price, double wallet, string shown)
    {
        // Fixes the culture used for number text, so that "1.4k" has a point whatever the
        // machine's settings.
        using var scope = new HugeNumberCultureScope(System.Globalization.CultureInfo.InvariantCulture);
        _game.Boot();
        var parcel = At(0, 1);
        parcel.UnlockPrice = new HugeNumber(price);
        parcel.WalletAmount = new HugeNumber(wallet);
        // Price and wallet are written directly, without a contact, so the sign is refreshed by
        // hand.
        parcel.RefreshUI(true);
        Assert.True(parcel.IsLocked);
        Assert.Equal(shown, parcel.SignText);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-120f)]
    public void ALockedSignReadsWholeFromACameraTurnedAnyWay(float yaw)
    {
        _game.Boot();
        var sign = At(0, 1).LockedSprite!.Transform;
        var camera = CameraRig.Instance!.Camera!.Transform;
        // The capture camera holds the view where it is put.
        DevConsole.Execute("EnableCreativeCamera true");
        camera.Rotation = Quaternion.Euler(40f, yaw, 0f);
        // Backing off 12 units along the view direction keeps the sign in the centre of the view
        // for every yaw. The frame after it gives the sign the chance to turn to the camera.
        camera.Position = sign.Position - camera.Forward * 12f;
        _game.Frame();

        var plate = sign.Find("Plate")!;
        // Half the plate's width in world units: its world scale times the sprite's unscaled
        // width, halved.
        float halfWidth = plate.LossyScale.x * plate.SceneObject.GetComponent<SpriteRenderer>()!.BaseSize.x / 2f;
        foreach (string item in new[] { "Lock", "Picto", "Text" })
        {
            var p = sign.Find(item)!.Position;
            // In front of the plate as the camera sees it, and across it within its width.
            Assert.True(Vector3.Dot(p - plate.Position, camera.Forward) < -0.01f, $"{item} is behind the plate at yaw {yaw}");
            Assert.InRange(Vector3.Dot(p - plate.Position, camera.Right), -halfWidth, halfWidth);
        }
        DevConsole.Execute("EnableCreativeCamera false");
    }

    /// <summary>
    /// Counts only texts that are really showing; inactive ones under the sprite root are filtered
    /// out.
    /// </summary>
    private static List<PoppingTextGain> ShownGainTexts() =>
        UIController.Instance!.SpritesRoot!.SceneObject.GetComponentsInChildren<PoppingTextGain>().Where(g => g.SceneObject.ActiveInHierarchy).ToList();

    [Fact]
    public void AnUnlockedFieldAnnouncesItsCropsLevelASecondAfterItsAnimation()
    {
        var (_, parcel, farmer) = StandOn(0, 1);
        for (int i = 0; i < 5; i++) PayFrame(parcel, farmer);
        Assert.False(parcel.IsLocked);
        // The checks at 1.3 s and 1.8 s enclose the moment the text appears: none at the first,
        // exactly one at the second.
        WorldHarness.RunSeconds(_game, 1.3f);
        Assert.Empty(ShownGainTexts());
        WorldHarness.RunSeconds(_game, 0.5f);
        var text = Assert.Single(ShownGainTexts());
        // The wheat field at (0, 0) was the first: this one raises the crop's level.
        Assert.Equal(2, WorldController.Instance!.GetCropLevel(parcel.GetCrop()!));
        Assert.Equal(LocalizationManager.Instance!.Localize("LevelUp!"), text.TextAmount!.Content);
        Assert.NotNull(text.Icon!.Sprite);
        Assert.True(text.Icon.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFirstFieldOfItsCropReadsNewAndAParcelWithoutCropShowsNoLevel()
    {
        _game.Boot();
        var world = WorldController.Instance!;
        // Taken as a list before anything is unlocked, so both picks below come from the same
        // starting state.
        var locked = SceneObject.FindObjectsOfType<Parcel>().Where(p => p.IsLocked).ToList();
        var firstOfItsCrop = locked.First(p => p.Field?.Crop != null && world.GetCropLevel(p.Field.Crop) == 0
            && locked.Count(o => o.Field?.Crop == p.Field.Crop) >= 1);
        // Unlocked first and given 2 s, longer than the 1.8 s in which a crop's text appears. The
        // empty result thus means no text at all, and the single text found later must come from
        // the second parcel.
        var noCrop = locked.First(p => p.GetCrop() == null && !p.IsBridge);
        noCrop.Unlock(false);
        WorldHarness.RunSeconds(_game, 2f);
        Assert.Empty(ShownGainTexts());

        firstOfItsCrop.Unlock(false);
        WorldHarness.RunSeconds(_game, 1.8f);
        var text = Assert.Single(ShownGainTexts());
        Assert.Equal(LocalizationManager.Instance!.Localize("New!"), text.TextAmount!.Content);
    }

    [Fact]
    public void AnInteractiveUnlockSendsItsEventsPlaysItsAnimationAndThrowsTheLandIcon()
    {
        var (_, parcel, farmer) = StandOn(0, 1);
        for (int i = 0; i < 5; i++) PayFrame(parcel, farmer);
        // The event carries the crop's name and the grid position, and is sent at the unlock
        // itself, while the animation is still running.
        Assert.Contains("Unlock:Wheat:0_1", _game.DesignEvents);
        Assert.True(parcel.IsInUnlockAnim);
        WorldHarness.RunSeconds(_game, 0.7f);
        Assert.False(parcel.IsInUnlockAnim);
        Assert.Equal(Vector3.one, parcel.VisualRoot!.Transform.LocalScale);
        Assert.False(parcel.LockedSprite!.ActiveSelf);
        // The land icon flies to the parcel counter, which counts one more once it lands.
        string before = UIController.Instance!.ParcelText!.Content;
        WorldHarness.RunSeconds(_game, 4f);
        Assert.NotEqual(before, UIController.Instance.ParcelText!.Content);
    }

    [Fact]
    public void DecorationsPopInOneAfterAnotherAfterAnUnlock()
    {
        _game.Boot();
        var parcel = At(1, 0);
        var props = parcel.AssetRooot!.Children.Where(c => c.CompareTag(Parcel.DecorationTag)).ToList();
        Assert.True(props.Count >= 2);
        // Stored before the unlock, because the pop-in changes the scales. The end of the test
        // compares against these sizes, so each decoration has to return to its own size and not
        // to a common one.
        var sizes = props.Select(p => p.LocalScale).ToList();

        parcel.Unlock(false);
        Assert.All(props, p => Assert.False(p.SceneObject.ActiveSelf));
        // At 0.36 s the first decoration is out and the last still hidden, which shows they are
        // staggered. This is why at least two are required above.
        WorldHarness.RunSeconds(_game, 0.36f);
        Assert.True(props[0].SceneObject.ActiveSelf);
        Assert.False(props[^1].SceneObject.ActiveSelf);
        // The wait grows by 0.05 s for each decoration, so the check holds for any number of them.
        WorldHarness.RunSeconds(_game, 0.05f * props.Count + 2.2f);
        Assert.All(props, p => Assert.True(p.SceneObject.ActiveSelf));
        Assert.All(props.Zip(sizes), pair => Assert.Equal(0f, Vector3.Distance(pair.First.LocalScale, pair.Second), 4));
    }

    [Fact]
    public void AFarmerOutsideTheParcelPaysNothing()
    {
        var (controller, parcel, farmer) = StandOn(0, 1);
        // Beyond the 3.1-unit half size of the parcel's detection box.
        controller.PlaceFarmer(3f, 15.2f);
        for (int i = 0; i < 10; i++) PayFrame(parcel, farmer);
        Assert.Equal(new HugeNumber(0), parcel.WalletAmount);
        Assert.Equal(new HugeNumber(7), controller.CurrencyAmount);
    }

    [Fact]
    public void ASavedParcelIsUnlockedAtStartWithoutEventsOrASecondEntry()
    {
        var (_, parcel, farmer) = StandOn(0, 1);
        for (int i = 0; i < 5; i++) PayFrame(parcel, farmer);
        _game.Quit();

        var controller = _game.Boot();
        WorldHarness.RunSeconds(_game, 2f);
        Assert.False(At(0, 1).IsInUnlockAnim);
        // The first session did send an unlock event, so this holds only if the list starts empty
        // with the second session and loading a saved parcel sends none.
        Assert.DoesNotContain(_game.DesignEvents, e => e.StartsWith("Unlock:", StringComparison.Ordinal));
        Assert.Single(controller.Save!.GameSave.UnlockedParcels);
    }

    [Fact]
    public void VisibilityNeedsAnUnlockedNeighbourAndEveryDependency()
    {
        _game.Boot();
        _game.Frame();
        Assert.True(At(0, 1).IsSignVisible);
        Assert.True(At(1, 0).IsSignVisible);
        // Two rows away from any unlocked parcel.
        Assert.False(At(0, 2).ShouldShowParcel);
        // Next to section 1's unlocked barn, but waiting for the section's entry parcel (2, 0).
        Assert.False(At(4, 0).ShouldShowParcel);
        Assert.False(At(2, 0).ShouldShowParcel);

        // Makes (2, 0) a neighbour of an unlocked parcel, so its sign shows, while (4, 0) still
        // waits for (2, 0) itself. Unlocking (2, 0) then frees both (3, 0) and (4, 0).
        // ShouldShowParcel answers right after Unlock, whereas the visible sign is checked after a
        // frame.
        At(1, 0).Unlock(false);
        _game.Frame();
        Assert.True(At(2, 0).IsSignVisible);
        Assert.False(At(4, 0).ShouldShowParcel);
        At(2, 0).Unlock(false);
        Assert.True(At(4, 0).ShouldShowParcel);
        Assert.True(At(3, 0).ShouldShowParcel);
    }

    [Fact]
    public void ThePriceSignsStepAsideWhileAMiniGameRunsAndComeBackAfterIt()
    {
        var controller = _game.Boot();
        _game.Frame();
        var parcel = At(0, 1);
        Assert.True(parcel.IsSignVisible);
        var holder = new SceneObject("Game");
        // Kept inactive because the mini-game only serves as the argument of the start call and is
        // not meant to be played.
        holder.SetActive(false);
        var game = holder.AddComponent<MiniGameCow>();

        controller.OnMiniGameStarted(game);
        _game.Frame();
        Assert.False(parcel.IsSignVisible);
        Assert.False(parcel.LockedSprite!.ActiveSelf);

        controller.OnMiniGameEnded();
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.True(parcel.IsSignVisible);
        Assert.True(parcel.LockedSprite.ActiveSelf);
        Assert.True(parcel.ShouldShowParcel);
    }

    [Fact]
    public void AnUnmetLandRequirementShowsTheLandCountAndRefusesPayment()
    {
        var controller = _game.Boot();
        At(1, 0).Unlock(false);
        controller.PlaceFarmer(15f, 3f);
        _game.Frame();
        var entry = At(2, 0);
        // A million coins rule out lack of money as the reason for the refusal; only the land
        // count stands in the way.
        SetBalance(controller, 1e6);

        for (int i = 0; i < 10; i++) PayFrame(entry, controller.Player!.SceneObject);

        Assert.Equal(4, entry.LandUnlockPrice);
        // The count is 1 although (0, 0) and (1, 0) are both open: parcels open from the start do
        // not count, only the one unlocked here.
        Assert.Equal("1/4", entry.SignText);
        Assert.Same(entry.LandSprite, entry.SignPicture);
        Assert.Equal(new HugeNumber(0), entry.WalletAmount);
        Assert.Equal(new HugeNumber(1e6), controller.CurrencyAmount);
    }

    [Fact]
    public void PathLinksStayInsideASectionAndReachABarnOnlyFromTheSouth()
    {
        _game.Boot();
        // Opens the barn's neighbours to the south, north and west, so a missing link comes from
        // the barn's rule and not from a locked parcel.
        foreach (var (x, y) in new[] { (4, 0), (4, 2), (3, 1), (1, 0), (2, 0) }) At(x, y).Unlock(false);

        var barn = At(4, 1);
        Assert.NotNull(barn.Barn);
        // Only the southern neighbour is linked. The two checks below look from the other side,
        // since a one-way link from (3, 1) or (4, 2) would also let a path enter the barn.
        Assert.Equal([At(4, 0)], barn.ConnectedParcels);
        Assert.DoesNotContain(barn, At(3, 1).ConnectedParcels);
        Assert.DoesNotContain(barn, At(4, 2).ConnectedParcels);
        // (1, 0) and (2, 0) touch but lie in sections 0 and 1.
        Assert.DoesNotContain(At(2, 0), At(1, 0).ConnectedParcels);
        Assert.Contains(At(0, 0), At(1, 0).ConnectedParcels);
        Assert.True(At(2, 0).PathFindingId >= 0);
        Assert.Same(WorldHarness.World.Sections[1], At(2, 0).Section);
    }
}
