/*
 * Drives the game's screen through UIController and reads back what it shows: texts, scales,
 * positions, fills and pool counts. A scene test first sets any screen size, language or culture
 * it needs, then boots the harness, calls the UI and runs simulated frames until an animation is
 * midway or over. That order matters, because the UI exists only after Boot or Load and picks up
 * those settings while it starts. Times are spent in simulated seconds, so a check at 0.25 s of a
 * half-second count lands inside it. The second class needs no game: it runs one gain text on a
 * bare scene to measure its allocations.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The game screen of the booted Farm scene: counters, the inventory column, flights, gain texts, the boost bars and the layout.</summary>
public sealed class HudTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each case gets its own harness
    /// and Dispose ends it; no row, pool or save carries over inside the fixture.
    /// </summary>
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up anew on each use, so it follows the controller of the current boot. Using it
    /// before Boot or Load throws here with a clear message instead of failing later on a null.
    /// </summary>
    private static UIController UI => UIController.Instance ?? throw new InvalidOperationException("No UI controller");

    /// <summary>
    /// Traces 12 to 20 to 25. The first value is written at once, later ones count up over half a
    /// second, and a value that arrives midway completes the running count before starting its own.
    /// </summary>
    [Fact]
    public void AnInventoryCountAnimatesInHalfASecondAndANewValueFinishesTheRunningOneFirst()
    {
        _game.Boot();
        var wheat = WorldHarness.Crop("Wheat");
        UI.RefreshInventory(wheat, 12);
        var cell = UI.GetInventoryCell(wheat)!;
        Assert.Equal("12", cell.AmountText!.Content);
        Assert.Same(wheat, cell.Data);
        Assert.NotNull(cell.Picto!.Sprite);

        // Half of the count's 0.5 s has passed, so the number must lie strictly between 12 and 20;
        // a jump to the end or a count that never started would both fall outside 13 to 19.
        UI.RefreshInventory(wheat, 20);
        WorldHarness.RunSeconds(_game, 0.25f);
        Assert.InRange(cell.Shown, 13, 19);

        // No frame runs between this call and the next check, so the text must snap to 20, the old
        // target, inside the call. The logical count is already 25 while the text still lags
        // behind it.
        UI.RefreshInventory(wheat, 25);
        Assert.Equal("20", cell.AmountText.Content);
        Assert.Equal(25, UI.GetInventoryCount(wheat));
        WorldHarness.RunSeconds(_game, 0.25f);
        Assert.InRange(cell.Shown, 21, 24);
        // 0.25 s and 0.3 s make 0.55 s, just past the end of the second count. One entry in the
        // inventory then proves that three refreshes of a crop share one row.
        WorldHarness.RunSeconds(_game, 0.3f);
        Assert.Equal("25", cell.AmountText.Content);
        Assert.Single(UI.Inventory);
    }

    /// <summary>
    /// The scale is the height divided by rows times (spacing + 100), capped at 1. 240 / (120 * 3)
    /// gives 0.6667, 240 / 120 would give 2 and is capped, 240 / 240 fits exactly, and 1000 / (120
    /// * 12) gives 0.6944. No rows must give 1, not a division result.
    /// </summary>
    [Theory]
    [InlineData(240f, 20f, 3, 0.6666667f)]
    [InlineData(240f, 20f, 1, 1f)]
    [InlineData(240f, 20f, 2, 1f)]
    [InlineData(1000f, 20f, 12, 0.6944444f)]
    [InlineData(500f, 0f, 0, 1f)]
    public void TheColumnFitsItsRowsOfAHundredUnitsIntoItsParent(float height, float spacing, int rows, float expected) =>
        Assert.Equal(expected, UIController.InventoryScale(height, spacing, rows), 4);

    /// <summary>
    /// Repeats the scale formula on the real scene, with the height and spacing read from its own
    /// components, so a changed layout moves the expected value along with it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(14)]
    public void TheSceneColumnScalesForItsRowsAndKeepsItsScaleWhenARowGoes(int rows)
    {
        _game.Boot();
        // Take returns fewer items without complaint when the list is shorter, so the last case
        // relies on there being at least fourteen crops.
        var crops = GameController.Instance!.Crops.Take(rows).ToList();
        foreach (var crop in crops) UI.RefreshInventory(crop, 5);
        var root = UI.InventoryRoot!;
        // The height comes from the column's parent, since the column itself is the object being
        // scaled.
        float height = root.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Rect.height;
        float spacing = root.GetComponent<VerticalLayoutGroup>()!.Spacing;
        float expected = MathF.Min(1f, height / ((spacing + 100f) * rows));
        Assert.Equal(expected, root.Transform.LocalScale.x, 4);
        Assert.Equal(expected, root.Transform.LocalScale.y, 4);
        // Keeps the largest case meaningful: if fourteen rows fitted unscaled, the checks above
        // would pass without any shrinking.
        if (rows == 14) Assert.True(expected < 1f, "fourteen rows should not fit unscaled");

        // Removing a row must not enlarge the others, so the scale is still the one computed for
        // the full number of rows.
        UI.RemoveCell(crops[^1]);
        Assert.False(UI.HasInventoryCell(crops[^1]));
        Assert.Equal(expected, root.Transform.LocalScale.x, 4);
        // The crop has no row any more; a second removal has to pass without throwing.
        UI.RemoveCell(crops[^1]);
    }

    /// <summary>
    /// Checks that a hidden row is reused for another crop with nothing left of the old one:
    /// picture, count, running animation and place in the column all have to be the new crop's.
    /// </summary>
    [Fact]
    public void ARowOfACropSoldOutIsHiddenAndComesBackForTheNextCropAfterTheRowsShown()
    {
        _game.Boot();
        var wheat = WorldHarness.Crop("Wheat");
        var corn = WorldHarness.Crop("Corn");
        var tomato = WorldHarness.Crop("Tomato");
        UI.RefreshInventory(wheat, 4);
        UI.RefreshInventory(corn, 2);
        var wheatRow = UI.GetInventoryCell(wheat)!;
        // Starts a count from 4 to 9 and runs no frame, so the row is removed while that count is
        // still pending. If it survived, it would later overwrite the tomato's 7.
        UI.RefreshInventory(wheat, 9);
        UI.RemoveCell(wheat);
        Assert.False(wheatRow.SceneObject.ActiveSelf);
        Assert.False(UI.HasInventoryCell(wheat));

        UI.RefreshInventory(tomato, 7);
        var tomatoRow = UI.GetInventoryCell(tomato)!;
        Assert.Same(wheatRow, tomatoRow);
        Assert.True(tomatoRow.SceneObject.ActiveSelf);
        Assert.Equal("7", tomatoRow.AmountText!.Content);
        Assert.Same(Resources.Load<Sprite>(tomato.Icon!), tomatoRow.Picto!.Sprite);
        // Below the corn's row, as a new row would be, and the count stopped with the old crop: no tween counts on.
        var rows = tomatoRow.Transform.Parent!.Children.ToList();
        Assert.True(rows.IndexOf(UI.GetInventoryCell(corn)!.Transform) < rows.IndexOf(tomatoRow.Transform));
        // Longer than the half-second count, so a leftover wheat animation would have had time to
        // change the text.
        WorldHarness.RunSeconds(_game, 0.6f);
        Assert.Equal("7", tomatoRow.AmountText.Content);
        // Corn and tomato remain; wheat left the inventory when its row was hidden, although the
        // row object lives on.
        Assert.Equal(2, UI.Inventory.Count);
    }

    /// <summary>
    /// The counter is refreshed often, so an unchanged short form must cost neither a new string
    /// nor a new layout. The test compares string identity first, then counts allocated bytes.
    /// </summary>
    [Fact]
    public void TheCoinCounterIsWrittenOnlyWhenItsShortFormChanges()
    {
        _game.Boot();
        var big = new HugeNumber();
        big.Set(9, 30);
        UI.RefreshCoin(big);
        string shown = UI.CoinText!.Content;
        Assert.Equal(big.ToString(1, true), shown);
        // A coin more does not change the short form: the text (and its layout) stays the same string.
        UI.RefreshCoin(big + new HugeNumber(1));
        // Same compares references: an equal but newly built string would fail here.
        Assert.Same(shown, UI.CoinText.Content);
        // The calls above have already warmed this path up. The measured loop includes building
        // and adding the numbers, so the arithmetic has to be free of allocations as well as the
        // refresh.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) UI.RefreshCoin(big + new HugeNumber(i));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The counterpart: a value with another short form must still get through to the text.
        UI.RefreshCoin(new HugeNumber(12345));
        Assert.Equal(new HugeNumber(12345).ToString(1, true), UI.CoinText.Content);
    }

    /// <summary>
    /// 999 is shown as plain digits, while a larger coin value must match HugeNumber's own short
    /// form with the same arguments. No frames are run, so both counters are written inside the
    /// refresh call.
    /// </summary>
    [Fact]
    public void TheCoinAndParcelCountersShowTheirValues()
    {
        _game.Boot();
        UI.RefreshCoin(new HugeNumber(999));
        Assert.Equal("999", UI.CoinText!.Content);
        UI.RefreshCoin(new HugeNumber(12345));
        Assert.Equal(new HugeNumber(12345).ToString(1, true), UI.CoinText.Content);
        UI.RefreshParcel(7);
        Assert.Equal("7", UI.ParcelText!.Content);
    }

    /// <summary>The counter shows its whole text on one line inside its box, at a size still readable.</summary>
    private static void AssertWhole(Text counter, string expected, float minimumSize)
    {
        // Uses the computed layout, because the content alone would still look right if the drawn
        // text were cut, wrapped or shrunk. The single line must hold the whole string, 0.01
        // absorbs float rounding in the width, and the minimum size rejects a text that fits only
        // by becoming tiny.
        var layout = counter.Layout();
        Assert.Equal(expected, counter.Content);
        Assert.False(layout.Truncated, $"\"{expected}\" is cut in {counter.SceneObject.Name}");
        Assert.Equal(expected, Assert.Single(layout.Lines));
        Assert.True(layout.Width <= counter.RectTransform.Rect.width + 0.01f, $"\"{expected}\" overflows {counter.SceneObject.Name}");
        Assert.True(layout.FontSize >= minimumSize, $"\"{expected}\" shrank to {layout.FontSize}");
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("fr-FR")]
    [InlineData("ja-JP")]
    [InlineData("de-DE")]
    public void CountsOfAHundredAndMoreShowWholeInTheirCounters(string culture)
    {
        // Opened before the boot so that the scene starts under this culture, and disposed when
        // the method ends. The expected strings below are formatted under it too, so group and
        // decimal signs follow each case.
        using var scope = new HugeNumberCultureScope(new System.Globalization.CultureInfo(culture));
        _game.Boot();
        foreach (int parcels in new[] { 100, 250, 1000 })
        {
            UI.RefreshParcel(parcels);
            AssertWhole(UI.ParcelText!, parcels.ToString(System.Globalization.CultureInfo.CurrentCulture), 24f);
        }
        foreach (var coins in new[] { new HugeNumber(250), new HugeNumber(999), new HugeNumber(123456), HugeNumber.FromString("999.9#60") })
        {
            UI.RefreshCoin(coins);
            AssertWhole(UI.CoinText!, coins.ToString(1, true), 30f);
        }
        var wheat = WorldHarness.Crop("Wheat");
        foreach (int count in new[] { 100, 250, 9999 })
        {
            UI.RefreshInventory(wheat, count);
            // Inventory rows count up to their value, so the text is final only after the half
            // second; the parcel and coin counters above need no such wait.
            WorldHarness.RunSeconds(_game, 0.6f);
            AssertWhole(UI.GetInventoryCell(wheat)!.AmountText!, count.ToString(System.Globalization.CultureInfo.CurrentCulture), 20f);
        }
    }

    /// <summary>
    /// With a delay of 0.2 s and a flight of 0.6 s the sprite is due at 0.8 s. The checks fall at
    /// 0.15 s (still hidden), 0.35 s (in flight) and 0.85 s (landed and returned).
    /// </summary>
    [Fact]
    public void ACoinFliesAfterItsDelayToTheCounterAndGoesBackToThePool()
    {
        _game.Boot();
        var pool = UI.FlySpritePool!;
        Assert.Equal(UIController.FlySpritePoolSize, pool.ObjectCount);
        int idle = pool.IdleCount;
        var sprite = UI.FlySprite(Vector3.zero, UI.CoinRoot!, "Sprites/coin", 0.8f, 0.6f, 0.2f, false)!;
        // The sprite leaves the pool at the call, not when its delay ends, so waiting sprites
        // count as taken.
        Assert.Equal(idle - 1, pool.IdleCount);
        Assert.False(sprite.IsShown);
        WorldHarness.RunSeconds(_game, 0.15f);
        Assert.False(sprite.IsShown);
        WorldHarness.RunSeconds(_game, 0.2f);
        Assert.True(sprite.IsShown);
        Assert.Equal(0.8f, sprite.Transform.LocalScale.x, 4);
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.Equal(idle, pool.IdleCount);
        Assert.False(sprite.SceneObject.ActiveSelf);
        // Returning to the pool only deactivates the sprite; it keeps its last position, which is
        // why the landing point can still be compared with the centre of the coin counter.
        Assert.Equal(UIController.AnchoredPositionAt(sprite.RectTransform, UI.CoinRoot!.ToScreen(UI.CoinRoot.Rect.center)),
            sprite.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void ACropSoldFliesFromItsRowIntoTheWorld()
    {
        _game.Boot();
        // The camera rig eases into its preset at start; the flight is measured against a still camera.
        var lens = GameController.Instance!.GameCamera!.Transform;
        Vector3 last;
        // Runs quarter seconds until the camera moves by no more than 0.001 in one of them. The
        // frame limit ends the loop if it never settles, so the test fails on its checks instead
        // of hanging.
        do
        {
            last = lens.Position;
            WorldHarness.RunSeconds(_game, 0.25f);
        } while ((lens.Position - last).magnitude > 1e-3f && _game.FramesRun < 3000);
        var tomato = WorldHarness.Crop("Tomato");
        UI.RefreshInventory(tomato, 3);
        var picto = UI.GetInventoryCell(tomato)!.Picto!.RectTransform;
        var camera = GameController.Instance!.GameCamera!;
        var world = new Vector3(3f, 0f, 3f);
        int before = UI.FlySpritePool!.IdleCount;
        var sprite = UI.FlyCrop(tomato, world, 0.6f, 0f, false)!;
        Assert.Equal(before - 1, UI.FlySpritePool.IdleCount);
        // One frame puts the sprite at the beginning of its path, since this flight has no delay.
        _game.Frame();
        var start = sprite.RectTransform.ToScreen(Vector2.zero);
        var rowCentre = picto.ToScreen(picto.Rect.center);
        var point = camera.WorldToScreenPoint(world);
        var worldPoint = new Vector2(point.x, point.y);
        // A frame of flight has already passed, so an exact match with the row is not expected.
        // The sprite must be less than half as far from the row as from the target, which also
        // catches a flight in the wrong direction.
        Assert.True((start - rowCentre).magnitude < 0.5f * (start - worldPoint).magnitude, $"the flight starts at {start}, not at the row {rowCentre}");
        // Together with the frame above this exceeds the 0.6 s flight, so the sprite is back in
        // the pool and rests at its end point, within two screen units of the projected world
        // position.
        WorldHarness.RunSeconds(_game, 0.6f);
        Assert.False(sprite.SceneObject.ActiveSelf);
        var end = sprite.RectTransform.ToScreen(Vector2.zero);
        Assert.True((end - worldPoint).magnitude < 2f, $"the flight ends at {end}, not at the world point {worldPoint}");
    }

    /// <summary>
    /// The size depends on the length including the sign: eleven characters get 40, ten still get
    /// 60. The rest follows one text through its life, at 0.45 s, 0.95 s and 1.2 s.
    /// </summary>
    [Theory]
    [InlineData("+1234567890", 40f)]
    [InlineData("+123456789", 60f)]
    public void AGainTextRisesFadesAndGoesBackToItsPool(string text, float fontSize)
    {
        _game.Boot();
        var pool = GameController.Instance!.GainPool!;
        int idle = pool.IdleCount;
        var gain = UI.SpawnPoppingText(text, new Vector3(3f, 1f, 3f))!;
        Assert.Equal(idle - 1, pool.IdleCount);
        Assert.Equal(text, gain.TextAmount!.Content);
        Assert.Equal(fontSize, gain.TextAmount.FontSize);
        Assert.True(gain.Icon!.SceneObject.ActiveSelf);
        var rect = RectTransform.Of(gain.SceneObject);
        // Read before any frame runs, so the rise is measured from where the text was spawned.
        float startY = rect.AnchoredPosition.y;

        // By 0.45 s the rise and the growth to 1.4 are complete and the fade has not begun. At
        // 0.95 s it must be partly faded yet active, and by 1.2 s it is hidden and back in the
        // pool.
        WorldHarness.RunSeconds(_game, 0.45f);
        Assert.Equal(startY + PoppingTextGain.Rise, rect.AnchoredPosition.y, 2);
        Assert.Equal(1.4f, gain.Transform.LocalScale.x, 3);
        Assert.Equal(1f, gain.Group!.Alpha, 3);
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.True(gain.SceneObject.ActiveSelf, "the text went before its fade ended");
        Assert.InRange(gain.Group.Alpha, 0.01f, 0.99f);
        WorldHarness.RunSeconds(_game, 0.25f);
        Assert.False(gain.SceneObject.ActiveSelf);
        Assert.Equal(idle, pool.IdleCount);
    }

    [Fact]
    public void ANewCropReadsNewWithItsIconAndNoCoin()
    {
        _game.Boot();
        // "New!" is for a crop on its first unlocked field.
        var firstField = GameController.Instance!.Crops.First(c => WorldController.Instance!.GetCropLevel(c) == 1);
        var gain = UI.SpawnProduceLevelText(firstField, Vector3.zero)!;
        Assert.Equal(LocalizationManager.Instance!.Localize("New!"), gain.TextAmount!.Content);
        Assert.NotSame(gain.CoinPicto, gain.Icon!.Sprite);
        // The last argument switches the icon off, here on a text that may come from a pool, so a
        // hidden icon has to be set on each spawn.
        var plain = UI.SpawnPoppingText("x", Vector3.zero, Color.red, 1f, false)!;
        Assert.False(plain.Icon!.SceneObject.ActiveSelf);
        Assert.Equal(Color.red, plain.TextAmount!.Color);
    }

    /// <summary>A boost record running for the given minutes from now.</summary>
    private static void RunBoost(float minutes) =>
        GameController.GameSave!.SuperFarmerSave = new SuperFarmerSave { SuperFarmerStartTime = WallClock.UtcNow, SuperFarmerDuration = minutes };

    /// <summary>
    /// The fill is the level plus the share of the next step, divided by four. The first step lasts
    /// 30 s and the second 90 s, so level 2 begins at 120 s: 192 - 120 = 72, 72 / 180 = 0.4 and 2.4
    /// / 4 = 0.6. One minute gives (1 + 30 / 90) / 4 = 0.3333. Ten minutes is past the last step
    /// and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(3.2f, "03:12", 0.6f)]      // 192 s: level 2 + 72/180 of the third step
    [InlineData(1f, "01:00", 0.3333333f)]  // level 1 + 30/90
    [InlineData(10f, "10:00", 1f)]
    [InlineData(75f, "15:00", 1f)]         // whole hours are not shown
    public void TheBoostTimerAndBarsFollowTheSavedBoostOnTheGameScreen(float minutes, string timer, float fill)
    {
        _game.Boot();
        // A fresh game has no boost: no timer over an empty bar.
        Assert.False(UI.BoostRoot!.ActiveInHierarchy, "the boost timer shows without a boost");
        RunBoost(minutes);
        // The timer and bars are refreshed per frame from the saved record, so replacing the
        // record shows only after a frame.
        _game.Frame();
        Assert.Equal(timer, UI.SFTimer!.Content);
        Assert.Equal(fill, UI.SFFillBar1!.FillAmount, 4);
        Assert.Equal(fill, UI.SFFillBar2!.FillAmount, 4);
        Assert.Equal(timer, UI.SFTimer.Layout().Lines.Single());

        // The timer is part of the game screen: hiding the tool box's buttons does not hide it.
        Assert.True(UI.SFTimer.SceneObject.ActiveInHierarchy, "the boost timer is hidden");
        // Hides the tools and then offers one on a field cell, the two changes of the tool box
        // that could take the timer with them if it were a child of the buttons.
        UI.ToolBox!.HideTools();
        UI.ProposeTool(WorldHarness.Parcel(0, 0).Field!.FindMasterFields()[0].FieldCells[0], 0);
        _game.Frame();
        Assert.True(UI.SFTimer.SceneObject.ActiveInHierarchy, "offering a field tool hid the boost timer");
        Assert.True(UI.SFFillBar1.SceneObject.ActiveInHierarchy);

        // Once the boost has run out, the timer goes.
        _game.Clock.Advance(TimeSpan.FromMinutes(minutes + 0.1));
        _game.Frame();
        Assert.False(UI.BoostRoot.ActiveInHierarchy, "the boost timer stays after its boost");
    }

    /// <summary>
    /// One bar jumps to the new fill and the other follows over half a second. While it follows,
    /// the per-frame refresh may write the time but must leave both fills alone, or the bars would
    /// be dragged back.
    /// </summary>
    [Fact]
    public void TheBoostBarsJumpAndFollowWithoutThePerFrameRefreshPullingBack()
    {
        _game.Boot();
        // 3.2 minutes equal a fill of 0.6, the same as the tween's target below, so the bars do
        // not move when the refresh takes over at the end.
        RunBoost(3.2f);
        UI.SFFillBar1!.FillAmount = 0.2f;
        UI.SFFillBar2!.FillAmount = 0.2f;
        UI.TweenSFBars(0.6f);
        Assert.Equal(0.6f, UI.SFFillBar1.FillAmount, 4);
        Assert.Equal(0.2f, UI.SFFillBar2.FillAmount, 4);
        WorldHarness.RunSeconds(_game, 0.25f);
        // A refresh in mid-tween with the old fill of 0.2. The time changes to 15:00, the first
        // bar stays at 0.6 and the second stays between its start and target.
        UI.RefreshBoost(TimeSpan.FromMinutes(75), 0.2f);
        Assert.InRange(UI.SFFillBar2.FillAmount, 0.25f, 0.55f);
        Assert.Equal(0.6f, UI.SFFillBar1.FillAmount, 4);
        Assert.Equal("15:00", UI.SFTimer!.Content);
        WorldHarness.RunSeconds(_game, 0.3f);
        Assert.Equal(0.6f, UI.SFFillBar2.FillAmount, 4);
        Assert.False(UI.IsBarTweenRunning);
        // The per-frame refresh has taken over again: the saved boost's time and fill.
        Assert.Equal("03:12", UI.SFTimer.Content);
        // The same call after the tween now sets the fill as well, which shows that the hold was
        // lifted.
        UI.RefreshBoost(TimeSpan.FromSeconds(65), 0.3f);
        Assert.Equal(0.3f, UI.SFFillBar2.FillAmount, 4);
        Assert.Equal("01:05", UI.SFTimer.Content);
    }

    /// <summary>
    /// The ratio is height over width. The header drops by 50 only on the very tall 2.1 screen, not
    /// yet at 2.044, and the tablet layout applies at 1.61 and below but not at 1.78.
    /// </summary>
    [Theory]
    [InlineData(2.1f, -50f, false)]
    [InlineData(2.0444443f, 0f, false)]
    [InlineData(1.7777778f, 0f, false)]
    [InlineData(1.61f, 0f, true)]
    [InlineData(1.3333f, 0f, true)]
    public void TheLayoutFollowsTheScreensShape(float ratio, float headerY, bool tablet)
    {
        _game.Boot();
        // Read before ApplyLayout changes it. The inventory area loses exactly what the header
        // moves down, 50 units in the first case and nothing in the others.
        float height = UI.InventoryScaleRoot!.SizeDelta.y;
        UI.ApplyLayout(ratio);
        Assert.Equal(tablet, UI.IsTablet);
        Assert.Equal(new Vector2(0f, headerY), UI.Header!.AnchoredPosition);
        Assert.Equal(height + headerY, UI.InventoryScaleRoot.SizeDelta.y, 3);
    }

    [Theory]
    [InlineData(1000, 1340, DeviceType.iPad)]
    [InlineData(1000, 1343, DeviceType.iPad)]
    [InlineData(540, 960, DeviceType.iPhone)]
    [InlineData(1000, 2044, DeviceType.iPhone)]
    [InlineData(1000, 2100, DeviceType.iPhoneX)]
    public void TheScreenClassIsFoundWhenTheUIIsCreated(int width, int height, DeviceType expected)
    {
        // The class is determined while the UI is created, so the size has to be set before Load;
        // changing it afterwards would come too late. 1340 / 1000 gives 1.34 and an iPad, 2100 /
        // 1000 gives 2.1 and an iPhoneX.
        Screen.Width = width;
        Screen.Height = height;
        _game.Load();
        Assert.Equal(expected, UI.DeviceType);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 2100)]
    [InlineData(1000, 1340)]
    public void TheMiniGameCloseButtonLeavesTheWholeSentenceInView(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        _game.Boot();
        UI.ShowMiniGameScreen();
        UI.MinigameText!.Content = LocalizationManager.Instance!.Localize("MiniGameFishMsg");
        // Switched on by hand so that its rectangle can be compared with the sentence. The frame
        // below lets the new text and button take their places before the screen rectangles are
        // read.
        UI.CloseMiniGameButton!.SceneObject.SetActive(true);
        _game.Frame();
        var close = RectTransform.Of(UI.CloseMiniGameButton.SceneObject).ScreenRect;
        var sentence = RectTransform.Of(UI.MinigameText.SceneObject).ScreenRect;
        Assert.False(close.Overlaps(sentence), $"close {close} over sentence {sentence}");
        Assert.True(close.yMin >= 0f && close.yMax <= height && close.xMax <= width);
    }

    [Fact]
    public void ToggleUIHidesTheWholeUIOnlyWhenForced()
    {
        _game.Boot();
        var canvas = UI.GetComponent<Canvas>()!;
        // The command answers OK even when it changes nothing, so the canvas is what tells whether
        // the UI was hidden; without the second argument it stays visible.
        Assert.Equal("OK", DevConsole.Execute("ToggleUI false"));
        Assert.True(canvas.Enabled);
        Assert.Equal("OK", DevConsole.Execute("ToggleUI false true"));
        Assert.False(canvas.Enabled);
        // ActiveSelf is the pop-up's own flag and does not depend on the canvas, so opening it
        // works while the canvas is disabled, and the canvas is shown again only by the forced
        // call below.
        Assert.Equal("OK", DevConsole.Execute("OpenPopUpSettings"));
        Assert.True(UI.PopUpSettings!.ActiveSelf);
        UI.ToggleUI(true, true);
        Assert.True(canvas.Enabled);
    }

    [Theory]
    [InlineData("fr_FR", "Paramètres")]
    [InlineData("ja_JP", "設定")]
    [InlineData("zh_CN", "设置")]
    [InlineData("en_US", "Settings")]
    public void TheHudsFixedTextsAreInThePlayersLanguage(string language, string settingsTitle)
    {
        // The query is static and outlives the test, so the finally block puts it back even after
        // a failed check; otherwise later tests would boot in this language.
        var previous = LocalizationManager.DeviceLanguageQuery;
        LocalizationManager.DeviceLanguageQuery = () => language;
        try
        {
            _game.Boot();
            // The list below holds only texts that are active in the scene, so the pop-up and the
            // ad screen must be open first. The two Contains checks then prove that they were
            // included.
            UI.OpenPopUpSettings();
            UI.AdScreen!.SceneObject.SetActive(true);
            _game.Frame();
            var loc = LocalizationManager.Instance!;
            var fixedTexts = UI.SceneObject.GetComponentsInChildren<StaticLocalization>().Where(s => s.SceneObject.ActiveInHierarchy).ToList();
            Assert.Contains(fixedTexts, s => s.Key == "Settings");
            Assert.Contains(fixedTexts, s => s.Key == "Watch");
            foreach (var s in fixedTexts)
            {
                string shown = s.GetComponent<Text>()!.Content;
                Assert.Equal(loc.Localize(s.Key), shown);
                // A key missing from the table would show as itself.
                if (language != "en_US") Assert.NotEqual(s.Key, shown);
            }
            // The exit question's answers too.
            Assert.Equal(loc.Localize("Yes"), GameManagerBase.STRING_YES);
            Assert.Equal(loc.Localize("No"), GameManagerBase.STRING_NO);
            if (language != "en_US") Assert.NotEqual("No", GameManagerBase.STRING_NO);
            // The level texts fit their gain text whole.
            foreach (string key in new[] { "New!", "LevelUp!" })
            {
                // The widest use of these texts: scaled by 1.4 and without an icon. They must
                // still fit on one line at a size of at least 24.
                var gain = UI.SpawnPoppingText(loc.Localize(key), Vector3.zero, Color.black, 1.4f, false)!;
                AssertWhole(gain.TextAmount!, loc.Localize(key), 24f);
            }
            var title = fixedTexts.First(s => s.Key == "Settings").GetComponent<Text>()!;
            Assert.Equal(settingsTitle, title.Content);
            Assert.False(title.Layout().Truncated);
        }
        finally
        {
            LocalizationManager.DeviceLanguageQuery = previous;
        }
    }

    [Fact]
    public void TheHudsReferencesAreAllSetInTheScene()
    {
        _game.Boot();
        var ui = UI;
        // Scene references are bound by the scene's data, not by the compiler, so a lost one would
        // surface only when used. A new reference belongs in this list as well.
        object?[] refs = [ui.ToolBox, ui.GameScreen, ui.Header, ui.InventoryScaleRoot, ui.InventoryRoot, ui.InventoryCellPrefab, ui.CoinText,
            ui.CoinRoot, ui.ParcelText, ui.ParcelRoot, ui.FlySpritePrefab, ui.SpritesRoot, ui.MarchandGainPrefab, ui.ButtonRoot, ui.SignRoot,
            ui.MiniGameScreen, ui.MinigameText, ui.MinigameFillBar, ui.MiniGameButtonsRoot, ui.MiniGameInteractionRVButton,
            ui.CloseMiniGameButton, ui.SFTimer, ui.SFFillBar1, ui.SFFillBar2, ui.PopUpSettings, ui.AdScreen, ui.BikeButton,
            ui.PopUpRoot, ui.PopUpInfoRoot, ui.PopUpInfoPrefab, ui.LoadingBGImage, ui.LoadingSplashImage, ui.LoadingText];
        Assert.All(refs, Assert.NotNull);
        // Being set is not being shown: these screens must be wired up yet closed after a normal
        // boot.
        Assert.False(ui.MiniGameScreen!.ActiveSelf);
        Assert.False(ui.AdScreen!.SceneObject.ActiveSelf);
        Assert.False(ui.IsLoadingScreenShown);
        Assert.Equal(LocalizationManager.Instance!.Localize("ExitMsg"), IdleUI.STRING_EXITMSG);
    }
}

/// <summary>A gain text's whole life (its rise, its fade, back to its pool) on a bare scene, once warm.</summary>
public sealed class GainTextAllocationTests() : BareScene("GainTextTest")
{
    /// <summary>
    /// Plays the text over and over on the same object. Zero bytes are required only after warm-up,
    /// and the end state is checked too, so a text that does nothing cannot pass.
    /// </summary>
    [Fact]
    public void AShowingOnceWarmAllocatesNothingAndStillRisesFadesAndGoesAway()
    {
        var text = new Engine.Scenes.SceneObject("Gain");
        var gain = text.AddComponent<PoppingTextGain>();
        gain.Group = text.AddComponent<CanvasGroup>();
        var rect = RectTransform.Of(text);

        void Show()
        {
            // A showing ends by deactivating the object, so it must be active again before Init.
            // 25 frames of 0.05 s make 1.25 s, enough for the whole life.
            text.SetActive(true);
            gain.Init(null, "+12", Color.black, Vector3.zero, 1f);
            for (int f = 0; f < 25; f++) Scene.RunFrame(0.05f);
        }

        // Three showings let one-time costs, such as compiling methods, happen before the count
        // starts.
        for (int i = 0; i < 3; i++) Show();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Show();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.False(text.ActiveSelf);
        Assert.Equal(0f, gain.Group.Alpha, 3);

        // Halfway: risen by its height, shown in full, the x left where it was.
        text.SetActive(true);
        gain.Init(null, "+12", Color.black, Vector3.zero, 1f);
        // Set after Init on purpose: the rise may write only y, so an x given meanwhile has to
        // survive.
        rect.AnchoredPosition = new Vector2(40f, 0f);
        // Nine frames of 0.05 s are 0.45 s, when the rise is complete and the fade has not yet
        // begun.
        for (int f = 0; f < 9; f++) Scene.RunFrame(0.05f);
        Assert.Equal(PoppingTextGain.Rise, rect.AnchoredPosition.y, 2);
        Assert.Equal(40f, rect.AnchoredPosition.x, 3);
        Assert.Equal(1f, gain.Group.Alpha, 3);
        Assert.True(text.ActiveSelf);
    }
}
