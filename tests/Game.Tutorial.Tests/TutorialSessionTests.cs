using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using Xunit;
using Xunit.Abstractions;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// A first session from a new save, played with the simulated finger alone by a player who does what the arrow and
/// the hands show: work the field it points at, sell where it points, walk onto the parcel it points at, hire the
/// worker it points at. The tutorial ends with the first worker.
/// </summary>
public sealed class TutorialSessionTests : IDisposable
{
    private readonly StartupHarness _game = new() { Tutorial = true };
    private readonly FarmerDriver _driver;
    private readonly ITestOutputHelper _output;

    public TutorialSessionTests(ITestOutputHelper output)
    {
        _output = output;
        _driver = new FarmerDriver(_game);
    }

    public void Dispose() => _game.Dispose();

    private static TutoManager Tuto => TutoManager.Instance!;
    private static TutoArrow Arrow => Tuto.TutoArrow!;
    private static GameController Controller => StartupHarness.Controller;
    private static Parcel StartParcel => WorldHarness.Parcel(0, 0);
    private static Field StartField => StartParcel.Field!;

    /// <summary>What the arrow shows, once its pause after a change is over.</summary>
    private string ReadArrow()
    {
        _game.RunUntil(() => Arrow.Shown || !Tuto.IsInTutorial, _game.FramesRun + 300);
        if (!Tuto.IsInTutorial) return "ended";
        var target = Arrow.Target;
        if (target == StartParcel.Transform && Tuto.TargetField) return "field";
        if (target == Tuto.MerchantParcel!.Transform) return "merchant";
        if (target == Tuto.TutoTargetParcel!.Transform && Tuto.TutoTargetParcel.IsLocked) return "parcel " + Tuto.TutoTargetParcel.Name;
        if (target == Tuto.TutoBarn!.Parcel!.Transform && Tuto.TargetTreeOrBarn) return "worker";
        return "unknown " + target?.Name;
    }

    /// <summary>Walks toward (x, z) until there or until <paramref name="done"/>; then lifts the finger.</summary>
    private void Walk(Vector3 to, Func<bool> done, float tolerance = 0.3f, int maxFrames = 1500)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            var p = FarmerDriver.Farmer.Transform.Position;
            var delta = new Vector2(to.x - p.x, to.z - p.z);
            if (delta.magnitude <= tolerance) break;
            _driver.Steer(delta);
            _game.Frame();
        }
        _driver.Lift();
    }

    /// <summary>Works the field the arrow shows until the arrow points elsewhere: tool from its button (where the hand taps), rows back and forth.</summary>
    private void WorkField(List<string> seen)
    {
        var point = Arrow.TargetPoint;
        Walk(point, () => false);
        for (int round = 0; round < 12 && ReadArrowNow() == "field"; round++)
        {
            _game.RunUntil(() => ToolBox.Instance!.InteractionButtons.Count > 0, _game.FramesRun + 120);
            // The hand comes to the button a second after it shows.
            try { _game.RunUntil(() => Tuto.IsUIHandShown, _game.FramesRun + 90); }
            catch (TimeoutException)
            {
                _output.WriteLine($"farmer {FarmerDriver.Farmer.Transform.Position} popup {Tuto.TutoBarn!.Popup!.IsOpened} buttons {ToolBox.Instance!.InteractionButtons.Count} field {Tuto.TargetField} hand {Tuto.Hand!.ActiveSelf} pending {Tuto.UIHandPending} state {StartField.FieldState} anim {Tuto.HandAnimator!.Enabled} {Tuto.HandAnimator.GetCurrentStateInfo(0)}");
                throw;
            }
            var button = RectTransform.Of(ToolBox.Instance!.InteractionButtons[0]);
            Assert.Same(button, Tuto.UIHandTarget);
            var state = StartField.FieldState;
            _driver.TapToolButton();
            for (int pass = 0; pass < 12 && StartField.FieldState == state; pass++)
            {
                float z = 1f + pass % 5;
                float x = pass % 2 == 0 ? 5.3f : 0.7f;
                Walk(new Vector3(x, 0f, z), () => StartField.FieldState != state);
            }
            Assert.NotEqual(state, StartField.FieldState);
            seen.Add("worked " + state);
            // The last harvest's pickups fly into the inventory.
            WorldHarness.RunSeconds(_game, 2f);
        }
    }

    /// <summary>A tap of the finger on a HUD element.</summary>
    private void Tap(SceneObject element)
    {
        var rect = RectTransform.Of(element).ScreenRect;
        var at = new Vector2(rect.x + rect.width / 2f, rect.y + rect.height / 2f);
        SimulatedPointer.Press(at);
        _game.Frame();
        SimulatedPointer.Release(at);
        _game.Frame();
        _game.Frame();
    }

    private string ReadArrowNow()
    {
        _game.Frame();
        return Tuto.IsInTutorial && Tuto.TargetField && Arrow.Target == StartParcel.Transform ? "field" : "other";
    }

    /// <summary>Seeds of the harvests' amounts: a rich first sale pays the barn and the worker, a poor one sends the farmer back to the field.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheArrowAndTheHandsLeadFromTheFirstFieldThroughTheFirstSaleAndParcelToTheFirstWorker(int seed)
    {
        _game.Seed = seed;
        _game.Boot();
        _driver.WaitForControl();
        var seen = new List<string>();
        Assert.True(Tuto.IsInTutorial);
        Assert.Equal(new HugeNumber(7), Controller.CurrencyAmount);
        // The gesture hand shows how to steer until the finger first goes down.
        Assert.Equal(TutoState.Infinity, Tuto.CurrentTutoState);
        Assert.True(Tuto.TutoHandRoot!.ActiveInHierarchy);
        _driver.Steer(new Vector2(0f, 1f));
        _game.Frame();
        _driver.Lift();
        Assert.Equal(TutoState.None, Tuto.CurrentTutoState);
        Assert.False(Tuto.TutoHandRoot.ActiveSelf);

        for (int step = 0; step < 30; step++)
        {
            string shown = ReadArrow();
            // Paying for the barn at its door opens its pop-up; short of the worker's price, the player shuts it.
            var open = Tuto.TutoBarn!.Popup!;
            if (open.IsOpened && shown != "worker" && shown != "ended")
            {
                Tap(open.CloseButton!.SceneObject);
                Assert.False(open.IsOpened);
                seen.Add("closed the pop-up");
                shown = ReadArrow();
            }
            seen.Add(shown);
            _output.WriteLine($"{shown} (coins {Controller.CurrencyAmount})");
            if (shown == "ended") break;
            if (shown == "field") WorkField(seen);
            else if (shown == "merchant")
            {
                int held = Controller.Inventory.Values.Sum();
                Assert.True(held > 0);
                var before = Controller.CurrencyAmount;
                Walk(Arrow.TargetPoint, () => Controller.Inventory.Values.Sum() == 0);
                _game.RunUntil(() => Controller.Inventory.Values.Sum() == 0, _game.FramesRun + 300);
                // The coins land on the counter a few seconds after the sale.
                WorldHarness.RunSeconds(_game, 3.5f);
                Assert.True(Controller.CurrencyAmount > before);
            }
            else if (shown.StartsWith("parcel ", StringComparison.Ordinal))
            {
                var parcel = Tuto.TutoTargetParcel!;
                Assert.True(Controller.CurrencyAmount >= parcel.UnlockPrice);
                Walk(Arrow.TargetPoint, () => !parcel.IsLocked, tolerance: 1.5f);
                _game.RunUntil(() => !parcel.IsLocked, _game.FramesRun + 600);
                WorldHarness.RunSeconds(_game, 1f);
            }
            else if (shown == "worker")
            {
                var barn = Tuto.TutoBarn!;
                var popup = barn.Popup!;
                // From the stall's front, round the north of the start field: a farmer on a field is shown its tool.
                var door = barn.DockingSpot!.Position;
                Walk(new Vector3(-1f, 0f, door.z + 1.1f), () => popup.IsOpened);
                Walk(new Vector3(door.x, 0f, door.z + 1.1f), () => popup.IsOpened);
                Walk(door, () => popup.IsOpened);
                _game.RunUntil(() => popup.IsOpened, _game.FramesRun + 120);
                // The UI hand taps the first worker's button; so does the finger.
                _game.RunUntil(() => Tuto.IsUIHandShown, _game.FramesRun + 60);
                var button = popup.Lines[0].UpgradeButton!;
                Assert.Same(RectTransform.Of(button.SceneObject), Tuto.UIHandTarget);
                Tap(button.SceneObject);
                Assert.True(GameController.GameSave!.UnlockedWorker);
            }
            else Assert.Fail($"the arrow shows {shown}; so far: {string.Join(", ", seen)}");
        }
        _output.WriteLine(string.Join(" | ", seen));

        // The walk the tutorial led, in its order.
        var order = seen.Where(s => !s.StartsWith("worked", StringComparison.Ordinal) && !s.StartsWith("closed", StringComparison.Ordinal)).ToList();
        Assert.Equal(["field", "merchant", "parcel Parcel_1_0"], order.Take(3));
        int barnStep = order.IndexOf("parcel Parcel_1_1");
        Assert.True(barnStep > 2, string.Join(", ", order));
        Assert.Equal("worker", order[^2]);
        // Between the steps the arrow only ever sends the farmer to work the field and then to sell.
        for (int i = 3; i < order.Count - 2; i++)
            if (i != barnStep) Assert.Equal(i % 2 == barnStep % 2 ? "merchant" : "field", order[i]);
        Assert.Equal("ended", order[^1]);
        Assert.Contains("worked Seed", seen);
        Assert.Contains("worked Water", seen);
        Assert.Contains("worked Harvest", seen);

        var save = GameController.GameSave!;
        Assert.True(save.TutoFinished);
        Assert.Equal(1, save.LastTutoStep);
        Assert.False(Tuto.IsInTutorial);
        Assert.True(UIController.Instance!.BikeButton!.SceneObject.ActiveSelf);
        _game.Frame();
        Assert.False(Arrow.Shown);
        Assert.True(Tuto.TutoBarn!.IsWorkerOfCropTypeUnlocked(Tuto.CornData!));
        // The hire is saved at once, with the tutorial's flags.
        var saved = StartupHarness.ReadSavedRecord();
        Assert.True(saved.TutoFinished);
        Assert.Equal(1, saved.LastTutoStep);

        // At the next start the tutorial is over from the first frame, and the bike button is there.
        _game.Quit();
        _game.Boot();
        Assert.False(Tuto.IsInTutorial);
        Assert.True(UIController.Instance!.BikeButton!.SceneObject.ActiveSelf);
        _game.Frame();
        Assert.False(Arrow.Shown);
    }
}
