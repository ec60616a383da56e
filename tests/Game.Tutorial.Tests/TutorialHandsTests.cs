using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The tutorial's hands on a fresh farm whose farmer is free to move: the figure of eight that shows how to steer, the
/// UI hand under the pop-ups, and the hand on a tool button that follows the arrow's step.
/// </summary>
public sealed class TutorialHandsTests : IDisposable
{
    private readonly StartupHarness _game = new() { Tutorial = true };
    private readonly FarmerDriver _driver;

    public TutorialHandsTests() => _driver = new FarmerDriver(_game);

    public void Dispose() => _game.Dispose();

    private static TutoManager Tuto => TutoManager.Instance ?? throw new InvalidOperationException("No tutorial");
    private static UIController UI => UIController.Instance ?? throw new InvalidOperationException("No UI controller");
    private static SceneObject Gesture => Tuto.TutoHandRoot!.Transform.GetChild(0).SceneObject;
    private static float HandAlpha => Tuto.Hand!.GetComponent<CanvasGroup>()!.Alpha;

    private HashSet<Vector2> GesturePositions(float seconds)
    {
        var positions = new HashSet<Vector2>();
        WorldHarness.RunSeconds(_game, seconds, () => positions.Add(RectTransform.Of(Gesture).AnchoredPosition));
        return positions;
    }

    [Fact]
    public void TheFigureOfEightShowsWhileTheFarmerCanSteerAndHasNotYet()
    {
        _game.Boot();
        _game.Frame();
        // The start's boost show holds the farmer: no figure of eight yet, though the tutorial asked for it.
        Assert.Equal(TutoState.Infinity, Tuto.CurrentTutoState);
        Assert.False(FarmerDriver.Farmer.MovementAllowed);
        WorldHarness.RunSeconds(_game, 1f);
        Assert.False(Gesture.ActiveInHierarchy, "the figure of eight shows while the farmer cannot move");

        _driver.WaitForControl();
        _game.Frame();
        Assert.True(Gesture.ActiveInHierarchy, "the figure of eight does not show once the farmer can move");
        // The seed button's hand taps meanwhile; the figure goes on moving beside it, for as long as the player waits.
        WorldHarness.RunSeconds(_game, 3f);
        Assert.True(Tuto.IsUIHandShown);
        Assert.True(GesturePositions(1f).Count > 20, "the figure of eight stands still");
        Assert.True(Gesture.ActiveInHierarchy);

        // The first steer: it has done its job.
        _driver.Steer(new Vector2(1f, 0f));
        _game.Frame();
        _driver.Lift();
        Assert.Equal(TutoState.None, Tuto.CurrentTutoState);
        Assert.False(Gesture.ActiveInHierarchy);
        Assert.True(Tuto.HandAnimator!.Enabled, "the steer stopped the UI hand's tap");
    }

    [Fact]
    public void EachGesturePlaysOnItsOwnClockAndTapTapShowsTheHandAndItsRing()
    {
        _game.Boot();
        _driver.WaitForControl();
        var root = Tuto.TutoHandRoot!;
        foreach (var state in new[] { TutoState.Horizontal, TutoState.Vertical, TutoState.Infinity })
        {
            Tuto.ShowTutoHand(state);
            Assert.True(root.ActiveSelf);
            Assert.True(GesturePositions(0.5f).Count > 10, $"{state} does not move");
        }
        Tuto.HideTutoHand();
        _game.Frame();
        Assert.False(root.ActiveSelf);
        Assert.Equal(TutoState.None, Tuto.CurrentTutoState);

        // The double tap plays over its ring, even after the UI hand was put on a button elsewhere.
        Tuto.ShowUIHand(new Vector2(100f, 100f));
        Tuto.HideUIHand();
        Tuto.ShowTutoHand(TutoState.TapTap);
        Assert.True(Tuto.Hand!.ActiveSelf);
        Assert.True(Tuto.TapFeedback!.ActiveSelf);
        WorldHarness.RunSeconds(_game, 0.3f);
        var ring = RectTransform.Of(Tuto.TapFeedback).AnchoredPosition;
        Assert.InRange(Vector2.Distance(RectTransform.Of(Tuto.Hand).AnchoredPosition, ring), 0f, 50f);
        Tuto.HideTutoHand();
        Assert.False(Tuto.Hand.ActiveSelf);
        Assert.False(Tuto.TapFeedback.ActiveSelf);
        Assert.False(Tuto.HandAnimator!.Enabled);
    }

    [Fact]
    public void TheUIHandHidesUnderEveryPopUpButShowsOverTheOneItPointsInto()
    {
        var controller = _game.Boot();
        _driver.WaitForControl();
        Tuto.ShowUIHand(new Vector2(300f, 200f));
        Tuto.ShowTutoHand(TutoState.Infinity);
        _game.Frame();
        Assert.Equal(1f, HandAlpha);
        Assert.True(Gesture.ActiveInHierarchy);

        void Covered(string what)
        {
            // Long enough for the screen to take its answers.
            WorldHarness.RunSeconds(_game, 1f);
            Assert.True(HandAlpha == 0f, $"the UI hand is drawn over the {what}");
            Assert.False(Gesture.ActiveInHierarchy, $"the figure of eight is drawn over the {what}");
        }
        void Uncovered(string what)
        {
            WorldHarness.RunSeconds(_game, 1f);
            Assert.True(HandAlpha == 1f, $"the UI hand stays hidden after the {what}");
        }

        UI.OpenPopUpSettings();
        Covered("settings");
        UI.HandleBackButton();
        Uncovered("settings");

        UI.HandleBackButton();
        Covered("exit question");
        UI.HandleBackButton();
        Uncovered("exit question");

        controller.ShowAdUX(true, "+5", "Bonus", _ => GameController.CloseAdUX());
        Covered("offer screen");
        UI.HandleBackButton();
        Uncovered("offer screen");

        var consent = View.ConsentObject.GetComponent<GDPRSettingsView>()!;
        consent.Enter(null);
        Covered("consent screen");
        consent.Dismiss();
        Uncovered("consent screen");

        // The worker pop-up's own hand points at its hire button, inside it: that one shows.
        WorldHarness.Parcel(1, 1).Unlock(true);
        var barn = Tuto.TutoBarn!;
        barn.Popup!.Open(barn);
        var hire = barn.Popup.Lines[0].UpgradeButton!;
        Tuto.ShowUIHand(RectTransform.Of(hire.SceneObject));
        _game.Frame();
        Assert.Equal(1f, HandAlpha);
    }

    [Fact]
    public void TheHandOnAToolButtonLeavesWithTheArrowOnceTheHarvestIsToBeSold()
    {
        var controller = _game.Boot();
        _driver.WaitForControl();
        WorldHarness.RunSeconds(_game, 2f);
        // The farmer starts on the start field: the arrow is on it and the hand taps its tool.
        Assert.True(Tuto.TargetField);
        Assert.True(Tuto.IsUIHandShown);
        var tool = Tuto.UIHandTarget;
        Assert.Same(ToolBox.Instance!.InteractionButtons[^1], tool!.SceneObject);

        // Crops in hand and the field back to its seed: the arrow sends the player to the merchant, and the hand goes.
        controller.AddToInventory(WorldHarness.Crop("Wheat"), 5, false);
        _game.Frame();
        Assert.False(Tuto.TargetField);
        Assert.Same(Tuto.MerchantParcel!.Transform, Tuto.TutoArrow!.Target);
        Assert.False(Tuto.IsUIHandShown, "the hand taps the field's tool while the arrow points at the merchant");
        Assert.Null(Tuto.UIHandTarget);
    }
}
