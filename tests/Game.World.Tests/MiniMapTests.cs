/*
 * Plays the mini-map on a farm that the base class has already started: opens it by its button, by
 * code or by walking onto a dock, then drags, travels and closes it. Opening hides the game screen
 * and holds the farmer, and closing has to give both back, so many tests check the two sides. The
 * recorded design events tell how often and from where the map was opened or a trip began. Pointer
 * positions are read from the UI itself, and a frame runs after a change the map follows from
 * frame to frame. Docks are locked at the start and must be opened with OpenDock before they can
 * be used for trips.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The mini-map on the booted farm: opening and closing, the drag, the cells, the docks and the boat trips.</summary>
public sealed class MiniMapTests : PlayingFarm
{
    private static MiniMapController Map => MiniMapController.Instance ?? throw new InvalidOperationException("No mini-map");

    private static UIController UI => UIController.Instance ?? throw new InvalidOperationException("No UI controller");

    private static Transform MapCamera => Map.MiniMapCam!.Transform;

    private static Vector2 CentreOf(SceneObject ui)
    {
        var r = RectTransform.Of(ui).ScreenRect;
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    /// <summary>
    /// The press and the release each get a frame, because the input is read once per frame and
    /// both at once would not count as a click.
    /// </summary>
    private void Click(Vector2 at)
    {
        SimulatedPointer.Press(at);
        _game.Frame();
        SimulatedPointer.Release(at);
        _game.Frame();
    }

    /// <summary>
    /// Returns the matching events in the order they were recorded, so a test can check both their
    /// number and their text.
    /// </summary>
    private List<string> Events(string prefix) => _game.DesignEvents.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>The dock parcel of a section of the shipped farm.</summary>
    private static Parcel DockOf(int section) =>
        WorldController.Instance!.Parcels.Single(p => p.IsDock && p.SectionIndex == section);

    /// <summary>Unlocks a dock as the start-up does for a saved one: its parcel opens and its content starts.</summary>
    private void OpenDock(int section)
    {
        // The parcel has to be unlocked before its content is started, and the frame lets the dock
        // take effect before the map is opened.
        var dock = DockOf(section);
        dock.Unlock(true);
        dock.Init(true);
        _game.Frame();
    }

    private static SceneObject MapButtonObject => UI.ButtonRoot!.Transform.Find("Map Button")!.SceneObject;

    [Fact]
    public void TheMapButtonHidesWithTheHudButtonsWhileTheWorkerPopUpIsOpen()
    {
        var button = MapButtonObject;
        // Taken while the button still shows, so that the later click lands where the button would
        // be, although it is hidden by then.
        var at = CentreOf(button);
        var popup = (PopupWorker)UI.PopupWorker!;
        // The barn may be inactive at this point, so the search includes inactive objects.
        popup.Open(WorldController.Instance!.Sections[0].GetComponentInChildren<Barn>(includeInactive: true));
        _game.Frame();

        // Before, the button stayed on the game screen: the map opened over the pop-up, and closing it sent the
        // camera back to the game's pose with the pop-up still open.
        Assert.False(button.ActiveInHierarchy);
        Click(at);
        Assert.False(Map.IsActive);
        Assert.Empty(Events("Minimap:Open:"));

        popup.Close();
        _game.Frame();
        Assert.True(button.ActiveInHierarchy);
        Click(at);
        Assert.True(Map.IsActive);
    }

    [Fact]
    public void TheMapButtonWaitsWhileTheFarmerIsHeldStill()
    {
        // The boost show at start (and the rain) hold the farmer and the camera and give them back when they end:
        // a map opened meanwhile was left open over a farmer who could walk again.
        var button = MapButtonObject.GetComponent<MapButton>()!;
        Farmer.CanMove(false);
        // Called directly, without the pointer: the refusal must come from the button's own
        // handler, not from the button being hidden or covered.
        button.OnClick_OpenMap();
        Assert.False(Map.IsActive);
        Assert.Empty(Events("Minimap:Open:"));

        Farmer.CanMove(true);
        button.OnClick_OpenMap();
        Assert.True(Map.IsActive);
    }

    [Fact]
    public void TheMapButtonOpensTheMapOnceForTwoPresses()
    {
        var button = MapButtonObject;
        var at = CentreOf(button);
        Click(at);
        Click(at);
        // The second click finds the button hidden with the game screen; this call gets past that
        // and reaches the handler, which must also leave an open map alone. One recorded event
        // stands for all three.
        button.GetComponent<MapButton>()!.OnClick_OpenMap();

        Assert.Equal(["Minimap:Open:Button"], Events("Minimap:Open:"));
        Assert.True(Map.IsActive);
        Assert.False(UI.GameScreen!.ActiveSelf);
        Assert.True(Map.HUD!.ActiveSelf);
        Assert.True(Map.MiniMapCam!.SceneObject.ActiveSelf);
        Assert.False(Farmer.MovementAllowed);
        // The button opens on the farmer's place.
        Assert.Equal(Farmer.Transform.Position.x, MapCamera.Position.x, 3);

        Map.OnClick_Close();
        // A second close has nothing left to do and must not upset what the first one gave back.
        Map.OnClick_Close();
        Assert.False(Map.IsActive);
        Assert.True(UI.GameScreen.ActiveSelf);
        Assert.False(Map.HUD.ActiveSelf);
        Assert.True(Farmer.MovementAllowed);
        Assert.Single(Events("Minimap:Open:"));
    }

    /// <summary>
    /// The first two rows would run past the board and stop at its ends, x = 78 and x = 0. In the
    /// last row the press lands on a panel, so the camera has to stay at 3.
    /// </summary>
    public static TheoryData<string, float, float, float?> Drags => new()
    {
        // name, camera x at the start, finger move in screen widths (to the left moves the camera east), camera x at the end (null: as far as the finger went)
        { "past the east bound", 70f, -0.4f, 78f },
        { "past the west bound", 5f, 0.4f, 0f },
        { "a short drag follows the finger", 3f, -0.25f, null },
        { "started over the buy panel", 3f, -0.25f, 3f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void ADragScrollsTheBoardSidewaysWithinItsBounds(string name, float startX, float widths, float? expectedX)
    {
        Map.SetVisible(true, "Test");
        // Placed after the map opens, because opening sets a camera position of its own.
        MapCamera.Position = new Vector3(startX, MiniMapController.CameraHeight, MiniMapController.CameraDepth);
        _game.Frame();
        // The row's name decides where the drag starts, so renaming the panel row would change
        // what it tests.
        bool overUI = name.Contains("panel", StringComparison.Ordinal);
        var start = overUI ? CentreOf(Map.Sections[0].ShopBuyPanelButton!) : new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        SimulatedPointer.Move(start);
        _game.Frame();
        // The pointer counts as over the map in both cases, panel or not. What keeps the panel row
        // from dragging is the UI check on the next line.
        Assert.True(Map.IsPointerOverMiniMap(), name);
        Assert.Equal(overUI, IdleUI.IsPointerOverUIObject());
        SimulatedPointer.Press(start);
        _game.Frame();
        var end = start;
        // Ten moves with a frame each, as a finger would make them. The finger also sinks 20
        // pixels per step, which the camera must ignore: its height and depth are checked at the
        // end.
        for (int step = 1; step <= 10; step++)
        {
            // Moves stay over the board: past the screen's edge the drag would stop.
            end = new Vector2(start.x + widths * Screen.Width * step / 10f, start.y - 20f * step);
            SimulatedPointer.Move(new Vector2(Math.Clamp(end.x, 1f, Screen.Width - 1f), end.y));
            _game.Frame();
        }
        SimulatedPointer.Release();
        _game.Frame();

        var p = MapCamera.Position;
        // For the row without a fixed end, the finger's way in pixels is turned into world units:
        // divided by the screen height, then times the camera's orthographic size and the
        // scrolling speed. The minus makes a finger moving left send the camera east. The end is
        // clamped as in the loop, since that is where the pointer really stopped.
        float expected = expectedX ?? startX - (Math.Clamp(end.x, 1f, Screen.Width - 1f) - start.x) / Screen.Height * Map.MiniMapCam!.OrthographicSize * Map.ScrollingSpeed;
        Assert.Equal(expected, p.x, 2);
        Assert.Equal(24f, p.y, 4);
        Assert.Equal(-14f, p.z, 4);
        Assert.False(Map.IsDragging);
    }

    [Fact]
    public void ThePointerIsOverTheMapOnlyWhileItIsOpenAndAPressThereMovesNoFarmer()
    {
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        SimulatedPointer.Move(centre);
        _game.Frame();
        Assert.False(Map.IsPointerOverMiniMap());
        // The pointer hasn't moved since the check above, so the answer changes with the map
        // alone, and without waiting for a frame.
        Map.SetVisible(true, "Test");
        Assert.True(Map.IsPointerOverMiniMap());
        var before = Farmer.Transform.Position;
        SimulatedPointer.Press(centre);
        _game.Frame();
        Assert.False(Farmer.IsStickDown);
        // A pull of 200 pixels over ten frames would steer the farmer on the game screen. Under
        // the open map the stick must not even go down.
        SimulatedPointer.Move(centre + new Vector2(0, 200));
        for (int i = 0; i < 10; i++) _game.Frame();
        SimulatedPointer.Release();
        _game.Frame();
        Assert.Equal(before, Farmer.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFarmsScreenPanelsHideUnderTheOpenMapAndComeBackAsTheyWere(bool signsShown)
    {
        // Field signs and barn panels are screen UI that follows the farm; they drew over the board.
        var signs = UI.SignRoot!;
        var barnPanels = UI.BarnHUDRoot!.SceneObject;
        // Both starting states are tried, because closing the map must restore what was there
        // before and not simply switch the signs on.
        signs.SetActive(signsShown);

        Map.SetVisible(true, "Test");
        _game.Frame();
        Assert.False(signs.ActiveSelf);
        Assert.False(barnPanels.ActiveSelf);

        Map.OnClick_Close();
        _game.Frame();
        Assert.Equal(signsShown, signs.ActiveSelf);
        Assert.True(barnPanels.ActiveSelf);

        // A mini-game closes the map and hides the signs itself.
        Map.SetVisible(true, "Test");
        // Starting the game also closes the map, and that close brings back signs that were shown
        // before. With true as the starting state, the signs must therefore still be hidden after
        // this restore.
        new SceneObject("Test Game").AddComponent<TestMiniGame>().StartMiniGame(new NoHost(), false);
        Assert.False(signs.ActiveSelf);
    }

    [Fact]
    public void AnIconFlyingToItsCounterIsNotDrawnOverTheOpenMapAndStillArrives()
    {
        Map.SetVisible(true, "Test");
        _game.Frame();
        var flight = UI.FlySprite(Farmer.Transform.Position, UI.ParcelRoot!, "Sprites/land", 1f, 0.6f, 0f, false)!;
        _game.Frame();
        Assert.True(flight.IsShown);
        // Builds the list of what would be drawn and returns the strongest alpha among the
        // flight's graphics. DefaultIfEmpty is needed because Max throws on an empty sequence, and
        // a flight that isn't drawn may have no items at all.
        float Drawn()
        {
            UIRenderList.Shared.Build();
            return UIRenderList.Shared.Items.Where(i => i.Graphic.SceneObject.Transform.IsChildOf(flight.Transform)).Select(i => i.Alpha).DefaultIfEmpty(0f).Max();
        }
        // The flight still counts as shown here, so it is only kept out of the picture and not
        // stopped.
        Assert.True(Drawn() == 0f, "the parcel icon is drawn over the map");
        WorldHarness.RunSeconds(_game, 1f);
        // Either sign of an ended flight is accepted, an inactive object or a flight no longer
        // shown, as long as it went on under the map.
        Assert.False(flight.SceneObject.ActiveSelf && flight.IsShown, "the flight stopped under the map");

        Map.OnClick_Close();
        _game.Frame();
        // A new flight is needed for the second half, as the first one has arrived. It shows that
        // the hiding ends with the map.
        flight = UI.FlySprite(Farmer.Transform.Position, UI.ParcelRoot!, "Sprites/land", 1f, 0.6f, 0f, false)!;
        _game.Frame();
        Assert.True(Drawn() > 0f, "flights stay hidden after the map closed");
    }

    public static TheoryData<string> Closers => new() { "close button", "back key", "mini-game start", "worker pop-up" };

    [Theory]
    [MemberData(nameof(Closers))]
    public void TheMapClosesFromEveryWayOut(string closer)
    {
        Map.SetVisible(true, "Test");
        // A name without a case here would do nothing, and the test would fail because the map is
        // still open.
        switch (closer)
        {
            case "close button":
                Click(CentreOf(Map.CloseButton!.SceneObject));
                break;
            case "back key":
                // The key is held for one frame and then let go, as a short press.
                Input.Next.KeysHeld.Add(Key.Escape);
                _game.Frame();
                Input.Next.KeysHeld.Remove(Key.Escape);
                break;
            case "mini-game start":
                var game = new SceneObject("Test Game").AddComponent<TestMiniGame>();
                game.StartMiniGame(new NoHost(), false);
                break;
            case "worker pop-up":
                ((PopupWorker)UI.PopupWorker!).Open(WorldController.Instance!.Sections[0].GetComponentInChildren<Barn>(includeInactive: true));
                break;
        }
        Assert.False(Map.IsActive, closer);
        Assert.False(Map.HUD!.ActiveSelf, closer);
        // A way out may close the map only; the same press must not leave a message pop-up behind.
        Assert.Null(UI.PopUpInfoRoot!.GetComponentInChildren<PopUpInfo>());
    }

    /// <summary>
    /// Gives the mini-game the object it demands and ignores its completion, since these tests look
    /// only at what the start does.
    /// </summary>
    private sealed class NoHost : IMiniGameObject
    {
        public bool MiniGameOngoing { get; set; }

        public void OnMiniGameCompleted() { }
    }

    [Fact]
    public void TravelButtonsShowOnceTwoDocksAreOpen()
    {
        OpenDock(0);
        Map.SetVisible(true, "Test");
        // One open dock has nowhere to sail to, so even its own section gets no button.
        Assert.All(Map.Sections, s => Assert.False(s.TravelButton!.ActiveSelf));
        Map.OnClick_Close();

        OpenDock(1);
        Map.SetVisible(true, "Test");
        Assert.Equal([true, true, false, false, false], Map.Sections.Select(s => s.TravelButton!.ActiveSelf).ToArray());
        Map.OnClick_Close();
        // The buttons are switched off by the close itself, before another frame runs.
        Assert.All(Map.Sections, s => Assert.False(s.TravelButton!.ActiveSelf));
    }

    [Fact]
    public void ATripTakesTheFarmerToTheDockAndGivesHimBackHisLegs()
    {
        OpenDock(0);
        OpenDock(1);
        var target = DockOf(1);
        Map.SetVisible(true, "Test");
        // Both docked sections in view.
        MapCamera.Position = new Vector3(18f, MiniMapController.CameraHeight, MiniMapController.CameraDepth);
        // Runs before the button's position is read, so the click is aimed with the camera already
        // moved.
        _game.Frame();
        Click(CentreOf(Map.Sections[1].TravelButton!));
        Assert.True(Map.IsTravelling);
        // A second trip and a close asked for on the way are ignored.
        Map.Travel(0);
        Map.OnClick_Close();
        Assert.True(Map.IsActive);
        // The limit is a frame number and not a duration, so it is counted from the frames already
        // run: at most 120 more.
        _game.RunUntil(() => !Map.IsTravelling, _game.FramesRun + 120);

        // He lands beside the dock's origin, 0.8 to the west and 3 to the north, and not on the
        // spot that opens the map.
        var landing = target.Transform.Position + new Vector3(-0.8f, 0f, 3f);
        Assert.True((Farmer.Transform.Position - landing).magnitude < 0.05f, $"the farmer is at {Farmer.Transform.Position}");
        Assert.Equal(["Minimap:TravelTo:" + target.TrackingIndex], Events("Minimap:TravelTo:"));
        // The same event as a fixed text: the line above would still pass if the tracking index
        // took another form, this one would not.
        Assert.Equal("Minimap:TravelTo:4_-2", Events("Minimap:TravelTo:")[0]);
        Assert.False(Map.IsActive);
        Assert.True(UI.GameScreen!.ActiveSelf);
        Assert.True(Farmer.MovementAllowed);
        Assert.True(target.GetComponentInChildren<Boat>()!.Smoke!.IsPlaying);
        // The trip is over before its transition picture has faded, so the fade gets a wait of its
        // own.
        _game.RunUntil(() => Map.TravelTransitionImage!.Color.a == 0f, _game.FramesRun + 60);

        // The farmer walks again, away from the dock.
        _driver.WalkTo(landing.x, landing.z + 2f);
        // The target is 2 units away, and 1.5 leaves room for where the walk stops. The map must
        // also stay closed, though he started next to a dock.
        Assert.True(Farmer.Transform.Position.z > landing.z + 1.5f);
        Assert.False(Map.IsActive);
    }

    [Fact]
    public void WalkingOntoADockOpensTheMapOnItsSectionAndWalkingOffClosesIt()
    {
        OpenDock(0);
        var dock = DockOf(0);
        var pierEnd = dock.Transform.Position + new Vector3(-0.8f, 0f, -0.8f);
        _driver.WalkTo(pierEnd.x, pierEnd.z + 4f);
        // Walks south from 4 units north of the pier's end until the map opens. The limit of 600
        // frames keeps a map that never opens from hanging the test; the assert after the loop
        // reports it.
        for (int i = 0; i < 600 && !Map.IsActive; i++)
        {
            _driver.Steer(new Vector2(0, -1));
            _game.Frame();
        }
        _driver.Lift();
        Assert.True(Map.IsActive);
        Assert.Equal(["Minimap:Open:" + dock.TrackingIndex], Events("Minimap:Open:"));
        // Centred on the nearest section, not on the farmer.
        Assert.Equal(Map.Sections[0].Transform.Position.x, MapCamera.Position.x, 3);

        // The map is closed by hand before he walks off, so this part shows that leaving the dock
        // opens nothing: there is still only the first event.
        Map.OnClick_Close();
        _driver.WalkTo(pierEnd.x, pierEnd.z + 4f);
        Assert.False(Map.IsActive);
        Assert.Single(Events("Minimap:Open:"));
    }

    [Fact]
    public void CellsShowWhatTheirParcelsHold()
    {
        var world = WorldController.Instance!;
        // Takes the cell of the first matching parcel, and throws if the farm has none, so a
        // changed farm fails here and not in a later assert.
        MiniMapCell CellOf(Func<Parcel, bool> which) => world.Parcels.First(which).MiniMapCell!;
        var bridge = CellOf(p => p.IsBridge);
        var dock = CellOf(p => p.IsDock);
        var field = CellOf(p => p.Field != null && !p.IsLocked);
        var merchant = CellOf(p => p.Merchant != null && !p.IsLocked);
        var barn = CellOf(p => p.Barn != null);

        Assert.Equal(MiniMapCell.Kind.Bridge, bridge.CellKind);
        Assert.Equal(MiniMapCell.BridgeColor, bridge.BGRenderer!.Color);
        Assert.False(bridge.IconSprite!.SceneObject.ActiveSelf);
        Assert.Equal(MiniMapCell.Kind.Dock, dock.CellKind);
        // The dock is known by its boat picture alone, with background and border off; the bridge
        // is the opposite, a coloured background without an icon.
        Assert.False(dock.BGRenderer!.Enabled);
        Assert.False(dock.BorderQuad!.ActiveSelf);
        Assert.Same(dock.BoatSprite, dock.IconSprite!.Sprite);
        Assert.Equal(MiniMapCell.Kind.Field, field.CellKind);
        Assert.Equal(MiniMapCell.FieldColor, field.BGRenderer!.Color);
        Assert.Equal(MiniMapCell.Kind.Barn, barn.CellKind);
        Assert.Same(barn.BarnSprite, barn.IconSprite!.Sprite);
        Assert.Same(merchant.CoinSprite, merchant.IconSprite!.Sprite);

        // Unlocked parcels show their cells; locked ones only their marker, with the price.
        Assert.True(field.SceneObject.ActiveSelf);
        Assert.False(dock.SceneObject.ActiveSelf);
        Assert.Equal(dock.Parcel!.UnlockPrice.ToString(1, true), dock.PriceText!.Text);
        // Every cell sits in the section the world gives its x.
        foreach (var parcel in world.Parcels)
            Assert.Contains(parcel.MiniMapCell!, Map.Sections[world.GetSectionIndexForX(parcel.Transform.Position.x)].Cells);
    }

    [Fact]
    public void AMerchantCellBlinksWhileTheFarmerHoldsSomethingItBuys()
    {
        var cell = WorldController.Instance!.Parcels.First(p => p.Merchant != null && !p.IsLocked).MiniMapCell!;
        var crop = cell.Parcel!.Merchant!.Crops[0];
        var other = GameController.GetCropDataByName("Apple")!;
        // Makes sure the apple is a fair counter-example: if this merchant bought apples, the
        // check that the cell stays still would mean nothing.
        Assert.DoesNotContain(other, cell.Parcel.Merchant.Crops);
        Controller.AddToInventory(other, 3, false);
        _game.Frame();
        Assert.False(cell.IsBlinking);
        Assert.Equal(cell.GroundColor, cell.BGRenderer!.Color);

        Controller.AddToInventory(crop, 3, false);
        Map.SetVisible(true, "Test");
        _game.Frame();
        Assert.True(cell.IsBlinking);
        // The first frame starts the blinking; the colour is compared one frame later, when it has
        // had time to move away from the ground colour.
        _game.Frame();
        Assert.NotEqual(cell.GroundColor, cell.BGRenderer.Color);
        // Once the crop is gone, one frame must both stop the blinking and put the ground colour
        // back, or the cell would keep a half-blended colour.
        Controller.Inventory.Remove(crop);
        _game.Frame();
        Assert.False(cell.IsBlinking);
        Assert.Equal(cell.GroundColor, cell.BGRenderer.Color);
    }

    [Fact]
    public void ABarnCellBlinksWhileItsBarnIsFull()
    {
        var parcel = WorldController.Instance!.Parcels.First(p => p.Barn != null && !p.IsLocked);
        var cell = parcel.MiniMapCell!;
        var barn = parcel.Barn!;
        _game.Frame();
        Assert.False(cell.IsBlinking);
        barn.Save!.WorkersUpgradesIndexes[0] = 0;
        barn.UpgradeBought(0);
        // The cast cuts off the fraction, so the barn stays just below full: a capacity of 50
        // would get 49 units, a ratio of 0.98.
        barn.AddToBarn(barn.Workers[0].Crop!, (int)(barn.Capacity * 0.99f));
        _game.Frame();
        // Checks the set-up itself. Below full is what the next assert needs, and the lower limit
        // shows that the crop really went in.
        Assert.True(barn.GetActualFullnessRatio() is > 0.5f and <= 0.99f, $"{barn.GetActualFullnessRatio()}");
        Assert.False(cell.IsBlinking);

        // A whole capacity on top of the stock fills the barn, however few units were missing.
        barn.AddToBarn(barn.Workers[0].Crop!, barn.Capacity);
        _game.Frame();
        Assert.True(cell.IsBlinking);
        // More room: no longer full.
        barn.MaxOut();
        _game.Frame();
        Assert.False(cell.IsBlinking);
        Assert.Equal(cell.GroundColor, cell.BGRenderer!.Color);
    }

    [Fact]
    public void TripsToNowhereAreRefusedWithALogLine()
    {
        OpenDock(0);
        Map.SetVisible(true, "Test");
        // With five sections, numbered 0 to 4, the first two fall off either end, and 3 exists but
        // its dock is still locked. Each kind of refusal has its own log text, no trip is recorded
        // and the map stays open.
        foreach (int section in new[] { -1, 5, 3 })
        {
            Map.Travel(section);
            Assert.False(Map.IsTravelling);
        }
        Assert.True(_game.Logged("there is no section -1"));
        Assert.True(_game.Logged("there is no section 5"));
        Assert.True(_game.Logged("section 3 has no open dock"));
        Assert.Empty(Events("Minimap:TravelTo:"));
        Assert.True(Map.IsActive);
    }

    [Fact]
    public void AMerchantWithFewerCropsThanPicturesLeavesTheRestOut()
    {
        var wheat = GameController.GetCropDataByName("Wheat")!;
        var parcelObject = new SceneObject("Parcel_40_40");
        parcelObject.Transform.Position = new Vector3(243f, 0f, 243f);
        var parcel = parcelObject.AddComponent<Parcel>();
        var merchant = new SceneObject("Merchant").AddComponent<Merchand>();
        merchant.Crops = [wheat];
        parcel.Merchant = merchant;
        var cell = new SceneObject("Cell").AddComponent<MiniMapCell>();
        // The section finds the merchant through the cell's parcel, so crop, merchant and parcel
        // are all joined before AddCell.
        cell.Parcel = parcel;
        var section = new SceneObject("Section").AddComponent<MiniMapSection>();
        section.ShopBuyPanelButton = new SceneObject("Shop");
        section.BuysImages = Enumerable.Range(0, 3).Select(i => new SceneObject("Buy " + i).AddComponent<Image>()).ToArray();

        section.AddCell(cell);

        Assert.Same(parcel, section.MerchantParcel);
        Assert.True(section.ShopBuyPanelButton.ActiveSelf);
        // One crop fills the first of three pictures, and the other two must be hidden instead of
        // showing an empty image.
        Assert.Equal([true, false, false], section.BuysImages.Select(i => i.SceneObject.ActiveSelf).ToArray());
        Assert.NotNull(section.BuysImages[0].Sprite);
        Assert.Same(section.Transform, cell.Transform.Parent);

        // A map with fewer sections than the world leaves a cell beyond them where it is.
        var sections = Map.Sections;
        // Cut to sections 0 and 1, while a cell at x = 80 belongs to section 4 of the world.
        // AddCell must log this and leave the cell without a parent, not index past the array.
        Map.Sections = sections.Take(2).ToArray();
        var far = new SceneObject("Far Cell").AddComponent<MiniMapCell>();
        far.Transform.Position = new Vector3(80f, 0f, 0f);
        Map.AddCell(far);
        Assert.Null(far.Transform.Parent);
        Assert.True(_game.Logged("Mini-map: no section 4"));
        // This is the farm's own map, so its full set of sections is put back before the harness
        // shuts it down.
        Map.Sections = sections;
    }
}
