/*
 * Drives wheat fields through seed, water and harvest, and checks the timing of their cells, the
 * models shown, the pickups thrown, the merging of joined fields and what a restart restores. A
 * test boots the harness first, because the field and farmer lookups read the running world. Most
 * tests skip the working time by calling Upgrade or ChangeState on cells, often through
 * WorkWholeState; the timing tests call Interact after each frame instead. Frames then run so that
 * tweens, landings and collections can end before results are read. Counts of objects or allocated
 * bytes are taken right around a step, so nothing may be moved between those readings.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The wheat field at grid (0, 0) is unlocked at start and its northern neighbour (0, 1) holds a second wheat field.
/// Wheat takes 0.25 s of work to seed, 0.25 s to water and 0.2 s to harvest, and drops 1 to 2 units.
/// </summary>
public sealed class FieldTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    private static Field FieldAt(int x, int y) => WorldHarness.Parcel(x, y).Field!;

    /// <summary>
    /// Looked up at every use, so after a Quit and a second Boot it gives the new farmer. It needs
    /// a booted farm, as FieldAt does.
    /// </summary>
    private static SceneObject Farmer => StartupHarness.Controller.Player!.SceneObject;

    /// <summary>Every cell of the field in the field's state moves on, as a farmer working the whole field.</summary>
    private static void WorkWholeState(Field master)
    {
        // The state is taken once: the tool in hand does not change when the field moves on.
        var state = master.FieldState;
        // The loop walks a copy, so a change to the list during Upgrade cannot break it. The state
        // check matters because a field moves on before its last cells are worked: in a field of
        // 25 at Seed, the 22nd upgrade takes the last three along to Water, and without the check
        // they would be upgraded a second time.
        foreach (var cell in master.FieldCells.ToList())
            if (cell.CurrentState == state) cell.Upgrade(Farmer);
    }

    [Theory]
    [InlineData(Field.State.Seed)]
    [InlineData(Field.State.Water)]
    public void ACellWorkedInItsFieldsStateAdvancesAtExactlyTheCropsTime(Field.State state)
    {
        _game.Boot();
        var field = FieldAt(0, 0);
        // A booted field starts at Seed, so the Water case first works the whole field one state
        // further.
        if (state == Field.State.Water) WorkWholeState(field);
        Assert.Equal(state, field.FieldState);
        var cell = field.FieldCells.First(c => c.CurrentState == state);

        // Frames of 1/8 s add up exactly: 0.25 s of work is reached after two frames and acted on at the third.
        for (int i = 0; i < 2; i++)
        {
            // The frame comes before Interact, which adds that frame's time to the cell's timer:
            // 0.125, then 0.25.
            _game.Scene!.RunFrame(0.125f);
            cell.Interact(Farmer);
        }
        Assert.Equal(state, cell.CurrentState);
        Assert.Equal(0.25f, cell.Timer);
        _game.Scene!.RunFrame(0.125f);
        cell.Interact(Farmer);
        Assert.Equal(Field.Next(state), cell.CurrentState);
        // The third Interact moves the cell on and restarts its timer, which then holds just that
        // frame's 0.125 s.
        Assert.Equal(0.125f, cell.Timer);
        Assert.NotNull(cell.CurrentCropObject);
    }

    [Fact]
    public void A_cell_round_shows_each_stage_model_again_grown_in_anew_and_only_the_current_one()
    {
        _game.Boot();
        var field = FieldAt(0, 0);
        var cell = field.FieldCells[0];
        var models = new List<SceneObject>();
        // Two full rounds: seed, water, harvest, seed, water, harvest.
        for (int step = 0; step < 6; step++)
        {
            cell.ChangeState(Field.Next(cell.CurrentState), playParticles: false, spawn: false, entity: null, instant: false, init: false);
            // A cell at Seed has no model, so the six steps add four entries: Water, Harvest,
            // Water, Harvest.
            if (cell.CurrentCropObject is { } shown) models.Add(shown);
            WorldHarness.RunSeconds(_game, 1f);
            // Inactive children are left out of this search, so a hidden model kept for later does
            // not count as visible.
            var visible = cell.SceneObject.GetComponentsInChildren<CropMover>().Select(m => m.SceneObject).ToList();
            Assert.Equal(cell.CurrentCropObject == null ? [] : new[] { cell.CurrentCropObject }, visible);
        }
        // Two stages with a model each: the second round shows the very objects of the first.
        Assert.Equal(4, models.Count);
        Assert.Same(models[0], models[2]);
        Assert.Same(models[1], models[3]);
        Assert.NotSame(models[0], models[1]);
        // Shown again, a model grows in from its start size as a new one does.
        cell.ChangeState(Field.Next(cell.CurrentState), false, false, null, instant: false, init: false);
        // The second step from Seed brings the cell to Harvest, whose model has already been shown
        // twice. No frame runs before the next check, so the scale read there is the one the model
        // starts growing from.
        cell.ChangeState(Field.Next(cell.CurrentState), false, false, null, instant: false, init: false);
        var grower = cell.CurrentCropObject!.GetComponentInChildren<Grower>()!;
        Assert.NotEqual(grower.EndScale, grower.VisualRoot!.LocalScale);
        WorldHarness.RunSeconds(_game, 2f);
        Assert.Equal(grower.EndScale, grower.VisualRoot!.LocalScale);
    }

    [Fact]
    public void A_model_a_cell_hides_is_shown_by_the_next_cell_of_that_stage_and_a_warm_round_of_the_field_builds_nothing()
    {
        _game.Boot();
        var cells = FieldAt(0, 0).FieldCells.ToList();
        FieldCell first = cells[0], second = cells[1];
        // Each cell on its own through a round, as the field's cells move on one after the other.
        static void Step(FieldCell cell) =>
            cell.ChangeState(Field.Next(cell.CurrentState), playParticles: true, spawn: false, entity: null, instant: false, init: true);
        static List<SceneObject> Shown(FieldCell cell) => cell.SceneObject.GetComponentsInChildren<CropMover>().Select(m => m.SceneObject).ToList();

        // The first cell goes to Water and shows the sprout, then to Harvest, which hides the
        // sprout and shows the grown model. When the second cell enters Water, it must get that
        // hidden sprout and not another copy.
        Step(first);
        var sprout = first.CurrentCropObject!;
        var place = sprout.Transform.LocalPosition;
        Step(first);
        var grown = first.CurrentCropObject!;
        Step(second);
        Assert.Same(sprout, second.CurrentCropObject);
        Assert.Same(second.PlantRoot, sprout.Transform.Parent);
        // Placed in the second cell as in the first.
        Assert.Equal(place, sprout.Transform.LocalPosition);
        Assert.Equal(second.PlantRoot!.TransformPoint(place), sprout.Transform.Position);
        Assert.Equal([grown], Shown(first));
        Assert.Equal([sprout], Shown(second));
        // The first cell returns to Seed and gives up the grown model, which the second cell needs
        // for Harvest. In the opposite order the grown model would still be in use.
        Step(first);
        Step(second);
        Assert.Same(grown, second.CurrentCropObject);
        Assert.Empty(Shown(first));
        // Brings the second cell back to Seed too, so the rounds below start with the whole field
        // in one state.
        Step(second);

        // The frames between the steps end the tweens of each change; only the changes are counted (the farm around
        // allocates at times of its own).
        long Round()
        {
            // Takes one cell after another through its three states and back to where it began,
            // and adds up the bytes allocated inside the changes alone. A cell thus gives its
            // models back before the next one asks for them.
            long bytes = 0;
            foreach (var cell in cells)
                for (int i = 0; i < 3; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    Step(cell);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    for (int f = 0; f < 3; f++) _game.Scene!.RunFrame(1f / 3f);
                }
            return bytes;
        }
        Round();
        Round();
        // The two rounds before this one make whatever is made once and then kept, so this third
        // round is the one that must allocate nothing.
        long bytes = Round();

        // Hidden models are counted here as well. Since one cell at a time goes through its round,
        // one model for Water and one for Harvest serve all 25 cells.
        Assert.Equal(2, cells.Sum(c => c.SceneObject.GetComponentsInChildren<CropMover>(includeInactive: true).Count));
        Assert.Equal(0, bytes);
        WorldHarness.RunSeconds(_game, 2f);
        Assert.All(cells, c => Assert.Equal(Field.State.Seed, c.CurrentState));
    }

    [Fact]
    public void ACellAheadOfItsFieldGathersWorkButDoesNotMoveOn()
    {
        _game.Boot();
        var field = FieldAt(0, 0);
        var cell = field.FieldCells[0];
        // One cell of 25 is too few to move the field, so the cell is now at Water while its field
        // is still at Seed.
        cell.Upgrade(Farmer);
        Assert.Equal(Field.State.Water, cell.CurrentState);
        Assert.Equal(Field.State.Seed, field.FieldState);

        // One second is four times the 0.25 s that watering takes. The timer check below shows
        // that the work was counted, so it is the field's state that holds the cell back.
        WorldHarness.RunSeconds(_game, 1f, () => cell.Interact(Farmer));

        Assert.Equal(Field.State.Water, cell.CurrentState);
        Assert.True(cell.Timer > 0.9f);
    }

    [Fact]
    public void AFieldMovesOnWithThreeCellsLeftExceptAtHarvestWhereEveryCellCounts()
    {
        _game.Boot();
        var field = FieldAt(0, 0);
        Assert.Equal(25, field.FieldCells.Count);
        // After 21 upgrades four cells are left and the field stays at Seed. The 22nd leaves
        // three, which the field takes along to Water.
        for (int i = 0; i < 21; i++) field.FieldCells[i].Upgrade(Farmer);
        Assert.Equal(Field.State.Seed, field.FieldState);
        field.FieldCells[21].Upgrade(Farmer);
        Assert.Equal(Field.State.Water, field.FieldState);
        Assert.All(field.FieldCells, c => Assert.Equal(Field.State.Water, c.CurrentState));

        WorkWholeState(field);
        Assert.Equal(Field.State.Harvest, field.FieldState);
        // With 24 of 25 cells harvested, a single one left still holds the field at Harvest.
        for (int i = 0; i < 24; i++) field.FieldCells[i].Upgrade(Farmer);
        Assert.Equal(Field.State.Harvest, field.FieldState);
        field.FieldCells[24].Upgrade(Farmer);
        Assert.Equal(Field.State.Seed, field.FieldState);
    }

    [Fact]
    public void AHarvestThrowsTheCropsDropAmountIntoTheInventory()
    {
        var controller = _game.Boot();
        // Only the crop's own pickups: a rare item of the scene takes a pickup's place now and then.
        controller.RareDrops.Clear();
        var wheat = WorldHarness.Crop("Wheat");
        var field = FieldAt(0, 0);
        // Two passes take the field from Seed through Water to Harvest.
        WorkWholeState(field);
        WorkWholeState(field);
        Assert.Equal(Field.State.Harvest, field.FieldState);
        // A fixed seed makes the random drop amounts the same on every run.
        Rand.Seed(5);
        int before = controller.Inventory.GetValueOrDefault(wheat);
        int harvested = 0;
        int thrown = 0;
        foreach (var cell in field.FieldCells.Take(10))
        {
            // No frame runs between the two counts, so no pickup can be collected in between and
            // the difference is what this cell threw. With 1 or 2 per cell, ten cells throw 10 to
            // 20.
            int pickups = SceneObject.FindObjectsOfType<Drop>().Count;
            cell.Upgrade(Farmer);
            int now = SceneObject.FindObjectsOfType<Drop>().Count;
            Assert.InRange(now - pickups, wheat.DropAmount.Min, wheat.DropAmount.Max);
            thrown += now - pickups;
            harvested++;
        }
        // A pickup lands after at most 1.2 s and is collected 0.2 s later.
        WorldHarness.RunSeconds(_game, 1.5f);
        Assert.Equal(before + thrown, controller.Inventory[wheat]);
        Assert.Equal(10, harvested);
    }

    [Fact]
    public void AHarvestNoCameraSeesIsInstantAndThrowsNothing()
    {
        var controller = _game.Boot();
        var wheat = WorldHarness.Crop("Wheat");
        var field = FieldAt(0, 0);
        WorkWholeState(field);
        WorkWholeState(field);
        WorldHarness.RunSeconds(_game, 1.5f);
        int before = controller.Inventory.GetValueOrDefault(wheat);
        var cell = field.FieldCells[0];
        // Checked before the camera moves, so that the missing pickups below can be put down to
        // the move and not to a cell that was out of view from the start.
        Assert.True(Camera.IsVisibleToAny(cell.FieldRoot!), "the field lies in the game camera's view at start");

        // The camera looks at another part of the farm: the cell is drawn but off screen.
        var camera = controller.GameCamera!;
        camera.Transform.Position += new Vector3(200f, 0f, 0f);
        // Being drawn and being in view are separate: the cell's renderer is still on, and it is
        // the camera test that turns false.
        Assert.True(cell.FieldRoot!.IsDrawn);
        Assert.False(Camera.IsVisibleToAny(cell.FieldRoot));
        int pickups = SceneObject.FindObjectsOfType<Drop>().Count;
        cell.Upgrade(Farmer);

        Assert.Equal(Field.State.Seed, cell.CurrentState);
        Assert.Equal(pickups, SceneObject.FindObjectsOfType<Drop>().Count);
        // No frame has run since the upgrade, so the soil must have taken its dry colour at once.
        // A harvest in view dries over DryingDuration instead.
        Assert.Equal(cell.DryColor, cell.FieldRoot.Material.Color);
        WorldHarness.RunSeconds(_game, 1.5f);
        // The wait before this is long enough for a pickup to land and be collected, so one thrown
        // by mistake would show up here.
        Assert.Equal(before, controller.Inventory.GetValueOrDefault(wheat));
    }

    [Fact]
    public void AHarvestDuringAMiniGameThrowsNothing()
    {
        var controller = _game.Boot();
        var wheat = WorldHarness.Crop("Wheat");
        var field = FieldAt(0, 0);
        WorkWholeState(field);
        WorkWholeState(field);
        WorldHarness.RunSeconds(_game, 1.5f);
        int before = controller.Inventory.GetValueOrDefault(wheat);
        var cell = field.FieldCells[0];
        // The cell is in view, which rules out the off-screen case and leaves the running mini
        // game as the reason for no pickups.
        Assert.True(Camera.IsVisibleToAny(cell.FieldRoot!));
        var game = new SceneObject("Running Game").AddComponent<TestMiniGame>();
        game.StartMiniGame(new IdleHost(), false);
        int pickups = SceneObject.FindObjectsOfType<Drop>().Count;

        cell.Upgrade(Farmer);

        Assert.Equal(Field.State.Seed, cell.CurrentState);
        Assert.Equal(pickups, SceneObject.FindObjectsOfType<Drop>().Count);
        // The game ends before the wait, so the inventory check also covers a harvest that would
        // be paid out late.
        game.EndMiniGame();
        WorldHarness.RunSeconds(_game, 1.5f);
        Assert.Equal(before, controller.Inventory.GetValueOrDefault(wheat));
    }

    /// <summary>
    /// Fills the place of the host that StartMiniGame asks for. Its completion does nothing, so
    /// ending the game cannot change the inventory through it.
    /// </summary>
    private sealed class IdleHost : IMiniGameObject
    {
        public bool MiniGameOngoing { get; set; }
        public void OnMiniGameCompleted() { }
    }

    [Fact]
    public void ARareItemIsThrownFromTheCellToItsLandingPlaceAndStaysThere()
    {
        // The seed has to be set before Boot for the farm to start with it.
        _game.Seed = 11;
        var controller = _game.Boot();
        var wheat = WorldHarness.Crop("Wheat");
        var rareTemplate = SceneObject.CreateTemplate("Rare Test Item").AddComponent<Drop>();
        controller.RareDrops = [rareTemplate];
        var field = FieldAt(0, 0);
        // Six rounds of 25 cells with 1 or 2 pickups each give 150 to 300 tries at one in 30, so a
        // run without a rare item is very unlikely.
        Drop? rare = null;
        Vector3 from = default;
        // One pickup in 30 is rare: a few harvests of the whole field give one.
        for (int round = 0; round < 6 && rare == null; round++)
        {
            WorkWholeState(field);
            WorkWholeState(field);
            foreach (var cell in field.FieldCells)
            {
                // Rare items come at most once a minute.
                _game.Clock.Advance(120);
                // Remembering the pickups that exist before the upgrade, together with the name
                // check, singles out a new copy of the template from this very cell. Ordinary
                // wheat pickups have another name.
                var known = SceneObject.FindObjectsOfType<Drop>().ToHashSet();
                cell.Upgrade(Farmer);
                rare = SceneObject.FindObjectsOfType<Drop>().FirstOrDefault(d => !known.Contains(d) && d.SceneObject.Name.StartsWith("Rare Test Item", StringComparison.Ordinal));
                // Taken in the same pass as the upgrade, so when the loop breaks it still holds
                // the place of the cell that threw the rare item.
                from = cell.PlantRoot!.Position;
                if (rare != null) break;
            }
        }
        Assert.NotNull(rare);
        // A rare item carries the crop of the cell that threw it, not a type of its own.
        Assert.Same(wheat, rare!.Type);
        Assert.Equal(from, rare!.Transform.Position);

        WorldHarness.RunSeconds(_game, 1.5f);
        var landed = rare.Transform.Position;
        // The height is left out, because the throw's 3 to 4 units are measured along the ground.
        float distance = new Vector2(landed.x - from.x, landed.z - from.z).magnitude;
        Assert.InRange(distance, 3f - 1e-3f, 4f + 1e-3f);
        Assert.Equal(from.y + 0.4f, landed.y, 3);
        // An ordinary pickup is collected 0.2 s after it lands, so a further second tells a rare
        // item apart from one that is merely late.
        WorldHarness.RunSeconds(_game, 1f);
        Assert.True(rare.IsAlive, "a rare item stays where it landed");
        Assert.Equal(landed, rare.Transform.Position);
    }

    [Fact]
    public void WateredSoilDarkensAndHarvestedSoilDriesAgain()
    {
        _game.Boot();
        var field = FieldAt(0, 0);
        var cell = field.FieldCells[0];
        var dry = cell.DryColor;
        WorkWholeState(field);
        WorkWholeState(field);
        WorldHarness.RunSeconds(_game, 1.1f);
        Assert.Equal(cell.WetColor, cell.FieldRoot!.Material.Color);
        cell.Upgrade(Farmer);
        // The wait is built from the cell's own DryingDuration, so the test still holds when that
        // setting changes.
        WorldHarness.RunSeconds(_game, 1f + cell.DryingDuration + 0.1f);
        Assert.Equal(dry, cell.FieldRoot.Material.Color);
    }

    [Fact]
    public void TwoJoinedFieldsOfOneCropMergeIntoOneMasterWithOneSeamRow()
    {
        _game.Boot();
        var south = FieldAt(0, 0);
        var north = FieldAt(0, 1);
        Assert.Contains(north, south.ConnectedFields);
        Assert.Contains(south, north.ConnectedFields);
        // Moves the southern field to Water before the merge. New cells found at Water later must
        // then have taken the master's state, as a fresh field would be at Seed.
        WorkWholeState(south);

        WorldHarness.Parcel(0, 1).Unlock(false);
        // Content starts 0.5 s after the unlock; the farthest cell (about 9 units from the farmer) lands 1.4 s later.
        WorldHarness.RunSeconds(_game, 0.6f);
        // At 0.6 s the content has been arriving for 0.1 s, so some cells must still be high in
        // the air. This proves that they drop in rather than appear in place.
        Assert.Contains(south.FieldCells, c => c.Transform.Position.y > 1.9f);
        WorldHarness.RunSeconds(_game, 1.5f);

        // Both fields bring 5 by 5 cells and the seam between them adds a row of five, 55 in all,
        // held by the southern field.
        Assert.Equal(25 + 25 + 5, south.FieldCells.Count);
        Assert.Empty(north.FieldCells);
        Assert.Equal([south], north.FindMasterFields());
        // Into a kept list (a worker's, at every trip): the same answer, and nothing made once warm.
        var kept = new List<Field> { north, north };
        // The list starts with two stale entries, so the method must empty it before it adds the
        // answer.
        north.FindMasterFields(kept);
        Assert.Equal([south], kept);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            north.FindMasterFields(kept);
            south.FindMasterFields(kept);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal([south], kept);
        // The seam lies on the border z = 6 between the two parcels, x from 1 to 5.
        var seam = south.FieldCells.Where(c => MathF.Abs(c.Transform.Position.z - 6f) < 0.01f).Select(c => c.Transform.Position.x).OrderBy(x => x);
        Assert.Equal([1f, 2f, 3f, 4f, 5f], seam);
        // The new cells came in the master's state and dropped into place.
        Assert.All(south.FieldCells, c => Assert.Equal(Field.State.Water, c.CurrentState));
        Assert.All(south.FieldCells, c => Assert.Equal(0f, c.Transform.Position.y, 3));
        Assert.All(south.FieldCells, c => Assert.Same(south, c.ParentField));
    }

    [Fact]
    public void FieldStatesAndMergesSurviveARestart()
    {
        _game.Boot();
        // Unlocked before the field is worked, so that the record saved at Quit covers a merged
        // field.
        WorldHarness.Parcel(0, 1).Unlock(false);
        WorldHarness.RunSeconds(_game, 1f);
        var master = FieldAt(0, 0);
        WorkWholeState(master);
        WorkWholeState(master);
        Assert.Equal(Field.State.Harvest, master.FieldState);
        _game.Quit();

        _game.Boot();
        var restored = FieldAt(0, 0);
        Assert.Equal(Field.State.Harvest, restored.FieldState);
        // The count of 55 shows that the merge with its seam row was built again, not just the
        // field's own 25 cells.
        Assert.Equal(55, restored.FieldCells.Count);
        Assert.All(restored.FieldCells, c => Assert.Equal(Field.State.Harvest, c.CurrentState));
        Assert.All(restored.FieldCells, c => Assert.NotNull(c.CurrentCropObject));
        // Harvest is stored as the number 2, so renumbering the states would change the meaning of
        // existing saves.
        Assert.Equal(2, StartupHarness.ReadSavedRecord().Fields.Single(f => f.Name == restored.Name).State);
    }

    [Fact]
    public void ACorruptSavedStateStartsTheFieldAtSeed()
    {
        var first = _game.Boot();
        // Changed in the live save record just before Quit, so that the next boot meets a number
        // that is no state of a field.
        first.Save!.GameSave.Fields.Single(f => f.Name == "Field_0_0").State = 7;
        _game.Quit();

        _game.Boot();
        Assert.Equal(Field.State.Seed, FieldAt(0, 0).FieldState);
    }

    [Fact]
    public void AFieldBetweenTwoMastersTakesAllTheirCells()
    {
        // Three wheat fields in a column would need the scene; a row of three built here shows the same walk.
        _game.Boot();
        var world = WorldHarness.World;
        var template = FieldAt(0, 0).FieldCellPrefab!;
        var crop = WorldHarness.Crop("Wheat");
        // Builds a parcel with a wheat field at z = 200, away from the parcels at the start of the
        // farm. The callers place the middles at x = 3, 9 and 15, one parcel width of 6 apart, so
        // that neighbours touch. The parcel is added to the world's list here, before any field
        // looks for its neighbours.
        Field Make(float x, bool locked)
        {
            var parcelObject = new SceneObject("P");
            parcelObject.Transform.Position = new Vector3(x, 0f, 200f);
            var parcel = parcelObject.AddComponent<Parcel>();
            parcel.IsLocked = locked;
            var fieldObject = new SceneObject("Field_test_" + x);
            fieldObject.Transform.SetParent(parcelObject.Transform, false);
            var field = fieldObject.AddComponent<Field>();
            field.Crop = crop;
            field.FieldCellPrefab = template;
            parcel.Field = field;
            world.Parcels = [.. world.Parcels, parcel];
            return field;
        }
        var west = Make(3f, false);
        var middle = Make(9f, true);
        var east = Make(15f, false);
        // Joining waits until all three fields exist, so that the middle one can find a neighbour
        // on both sides.
        foreach (var f in new[] { west, middle, east }) f.JoinNeighbours();
        // The locked middle keeps the outer two apart, so each fills its own 25 cells and is its
        // own master.
        west.InitCells(true);
        east.InitCells(true);
        Assert.Equal(25, west.FieldCells.Count);
        Assert.Equal(25, east.FieldCells.Count);

        middle.ParentParcel!.IsLocked = false;
        middle.InitCells(true);

        // Three fields of 25 and two seams of five make 85 cells. The middle field holds them
        // although it was unlocked last, so the master is not simply the oldest field.
        Assert.Equal(25 * 3 + 5 + 5, middle.FieldCells.Count);
        Assert.Empty(west.FieldCells);
        Assert.Empty(east.FieldCells);
        Assert.Equal([middle], west.FindMasterFields());
    }
}
