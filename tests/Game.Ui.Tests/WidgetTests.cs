/*
 * Presses and drives the game's widgets on the booted Farm scene and checks what they change:
 * pop-ups, colours, positions, scales and the save file. Some tests go through the simulated
 * pointer, where a press and its release need separate frames; others call the widget's handler
 * directly to leave hit-testing out. Widgets built by hand are parented and given their fields
 * before the frame or call that makes them work. The pointer state is static, so it is reset after
 * each test together with the harness.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The game's buttons, switch, click feedback and message pop-ups, pressed with the simulated pointer over the booted Farm scene.</summary>
public sealed class WidgetTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose()
    {
        // The input is shared by the whole process; a pointer left pressed by a failed test would
        // otherwise reach the next one.
        Input.Reset();
        _game.Dispose();
    }

    private static UIController UI => UIController.Instance ?? throw new InvalidOperationException("No UI controller");

    private static Vector2 Centre(Component c)
    {
        var rect = RectTransform.Of(c.SceneObject);
        return rect.ToScreen(rect.Rect.center);
    }

    private void Step() => _game.Frame();

    /// <summary>
    /// The press gets a frame of its own, since a release set before it would hide the press from
    /// the widgets. One more frame follows the release, so asserts see what the click set off.
    /// Without a release point the pointer lifts where it was pressed.
    /// </summary>
    private void Tap(Vector2 press, Vector2? release = null)
    {
        SimulatedPointer.Press(press);
        Step();
        SimulatedPointer.Release(release ?? press);
        Step();
        Step();
    }

    [Fact]
    public void TheSettingsButtonReactsOnReleaseOnlyWhileClickableAndSavesAfterTheClick()
    {
        _game.Boot();
        var button = UI.SettingsButton!;
        // With the old file gone, its existence later proves that the click saved.
        File.Delete(_game.SavePath);

        button.IsClickable = false;
        Tap(Centre(button));
        Assert.False(UI.PopUpSettings!.ActiveSelf);
        Assert.False(File.Exists(_game.SavePath));

        button.IsClickable = true;
        // Released far from the button: still its click.
        Tap(Centre(button), new Vector2(5, 5));
        Assert.True(UI.PopUpSettings.ActiveSelf);
        Assert.True(File.Exists(_game.SavePath));
        Assert.True(UI.IsPopupOpened);
        Assert.True(IdleUI.IsPointerOverUIObject());
    }

    [Fact]
    public void SettingTheSameClickableStateDoesNotRecolourAndANewOneDoes()
    {
        _game.Boot();
        var button = UI.SettingsButton!;
        var image = button.GetComponent<Image>()!;
        button.UnactiveColor = Color.grey;
        // Red is a marker no state of the button uses here. It survives a set to the value already
        // held, so that set repaints nothing; a real change replaces it with the inactive colour
        // and also switches the event trigger off.
        image.Color = Color.red;
        button.IsClickable = true;
        Assert.Equal(Color.red, image.Color);
        button.IsClickable = false;
        Assert.Equal(Color.grey, image.Color);
        Assert.False(button.GetComponent<EventTrigger>()!.Enabled);
    }

    [Fact]
    public void AClickWithoutListenersSavesNothing()
    {
        _game.Boot();
        var so = new SceneObject("Bare Button");
        so.Transform.SetParent(UI.Transform);
        so.AddComponent<Image>();
        var button = so.AddComponent<CustomButton>();
        // Deleted before the first click, so the same file shows both results: still missing after
        // a click nobody listens to, written again once a listener is attached.
        File.Delete(_game.SavePath);
        button.OnClick();
        Assert.False(File.Exists(_game.SavePath));
        int clicks = 0;
        button.OnButtonClicked += () => clicks++;
        button.OnClick();
        Assert.Equal(1, clicks);
        Assert.True(File.Exists(_game.SavePath));
    }

    [Fact]
    public void ASecondToggleStopsTheFirstWhereItStandsAndSlidesBack()
    {
        _game.Boot();
        var so = new SceneObject("Switch");
        so.Transform.SetParent(UI.Transform);
        var frame = so.AddComponent<Image>();
        var check = new SceneObject("Checkmark");
        check.Transform.SetParent(so.Transform);
        var checkRect = RectTransform.Of(check);
        checkRect.AnchoredPosition = new Vector2(-40f, 0f);
        var toggle = so.AddComponent<ToggleButton>();
        toggle.Frame = frame;
        toggle.Checkmark = checkRect;
        toggle.Active = Color.green;
        toggle.Desactive = Color.grey;
        // The toggle reads its frame and checkmark when it starts, so they are set before this
        // frame. The checkmark's resting x of -40 then gives the mirrored end position, 40.
        _game.Frame();
        Assert.Equal(40f, toggle.MaxPosCheckmark);
        Assert.Equal(Color.grey, frame.Color);

        toggle.Toggle();
        // Stops partway through the slide, so the second toggle finds the checkmark between its
        // two ends. State flips at once, and the checkmark must go on from mid instead of jumping
        // to an end first.
        WorldHarness.RunSeconds(_game, 0.1f);
        float mid = checkRect.AnchoredPosition.x;
        Assert.InRange(mid, -39f, 39f);
        toggle.Toggle();
        Assert.False(toggle.State);
        _game.Frame();
        Assert.True(checkRect.AnchoredPosition.x < mid);
        WorldHarness.RunSeconds(_game, 0.3f);
        Assert.Equal(-40f, checkRect.AnchoredPosition.x, 3);
        Assert.Equal(Color.grey, frame.Color);

        // No frame runs before the asserts, so with true as second argument the position and
        // colour are set inside the call, without a slide.
        toggle.SetState(true, true);
        Assert.Equal(new Vector2(40f, 0f), checkRect.AnchoredPosition);
        Assert.Equal(Color.green, frame.Color);
    }

    [Fact]
    public void ASecondSquashStartsFromTheRestingScale()
    {
        _game.Boot();
        var element = UI.SettingsButton!.Transform;
        UIUtility.OnButtonClicked(element, true);
        WorldHarness.RunSeconds(_game, 0.05f);
        Assert.True(element.LocalScale.x < 1f);
        // Starts while the element is still squashed. If the second squash took that smaller scale
        // as its resting size, the button would end below 1 and shrink a little with each quick
        // click.
        UIUtility.OnButtonClicked(element, true);
        WorldHarness.RunSeconds(_game, 0.25f);
        Assert.Equal(1f, element.LocalScale.x, 4);
        // A missing transform is answered with a log line and no exception.
        UIUtility.OnButtonClicked(null, true);
        Assert.True(_game.Logged("No transform given for UI Feedback"));
    }

    [Fact]
    public void AMessageWithoutADeclineLabelOrPictureShowsOnlyTheAcceptButton()
    {
        _game.Boot();
        bool? answer = null;
        var message = UI.ShowMessage("Hello", "Welcome!", "Ok", "", a => answer = a)!;
        Assert.False(message.DeclineButton!.SceneObject.ActiveSelf);
        Assert.False(message.Image!.SceneObject.ActiveSelf);
        Assert.Equal("Hello", message.TitleText!.Content);
        Assert.Equal("Welcome!", message.DescriptionText!.Content);
        Assert.Equal("Ok", message.AcceptButtonText!.Content);
        _game.Frame();
        Assert.True(UI.IsPopupOpened);
        message.AcceptButton!.OnClick();
        // Pressed twice before a frame runs, as the pop-up closes only with the next one. The
        // answer starts as null, which also fails the assert, so a callback that never came is
        // noticed.
        message.AcceptButton.OnClick();
        Assert.True(answer);
        _game.Frame();
        Assert.False(UI.IsPopupOpened);
    }

    [Fact]
    public void ANestedListPassesItsDragsToTheEnclosingScrollView()
    {
        _game.Boot();
        var outer = new SceneObject("Outer");
        outer.Transform.SetParent(UI.Transform);
        var scroll = outer.AddComponent<ScrollRect>();
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(outer.Transform);
        // The inner list finds its enclosing scroll view as the component is added, with no frame
        // between, so the parents must be set before this line.
        var fixedScroll = inner.AddComponent<FixedScrollRect>();
        Assert.Same(scroll, fixedScroll.MainScroll);
        var pointer = EventSystem.Current!.Pointer;
        fixedScroll.OnBeginDrag(pointer);
        Assert.True(scroll.IsDragging);
        fixedScroll.OnEndDrag(pointer);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void AnObjectShownComesInFrontOfItsSiblings()
    {
        _game.Boot();
        var parent = new SceneObject("Parent");
        var first = new SceneObject("First");
        first.Transform.SetParent(parent.Transform);
        first.AddComponent<SetAsLastSibling>();
        new SceneObject("Second").Transform.SetParent(parent.Transform);
        // Becoming active is what moves the object. It starts at index 0, before its sibling, and
        // the off and on puts it at 1, the last place of two.
        first.SetActive(false);
        first.SetActive(true);
        Assert.Equal(1, first.Transform.GetSiblingIndex());
    }
}
