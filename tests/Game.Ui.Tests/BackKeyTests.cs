/*
 * Checks what a single press of the back key does for each thing that can be open on the farm, and
 * that nothing further down the chain reacts to the same press. A test boots the game, opens one
 * or more of those things, runs a frame with Escape held, and then looks at what closed, what
 * answered and what stayed. The exit question may come up only when nothing else took the press,
 * and the game may quit only after a Yes to it.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The back key's chain over the booted Farm scene. The barn and rain pop-ups stand in as plain pop-ups of their own;
/// the mini-map is the farm's own.
/// </summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    private static UIController UI => UIController.Instance ?? throw new InvalidOperationException("No UI controller");

    private static MiniMapController Map => MiniMapController.Instance ?? throw new InvalidOperationException("No mini-map");

    /// <summary>A plain pop-up that records the back key.</summary>
    private sealed class RecordingPopup : Popup
    {
        /// <summary>
        /// Counts the presses that reach this pop-up; zero shows that something earlier in the
        /// chain took the key.
        /// </summary>
        public int BackPresses;

        public override void OnBackKey()
        {
            BackPresses++;
            // The base handling still runs, so the pop-up reacts as usual; the rain step relies on
            // this to see it closed.
            base.OnBackKey();
        }
    }

    private sealed class Host : IMiniGameObject
    {
        /// <summary>
        /// Tells whether the mini-game started with this host is still running, which is how the
        /// tests see that a press left it.
        /// </summary>
        public bool MiniGameOngoing { get; set; }
        public void OnMiniGameCompleted() { }
    }

    /// <summary>
    /// Differs from MilkingGame only by ILeavableMiniGame, so the two lead the key into different
    /// branches with otherwise equal behaviour.
    /// </summary>
    private sealed class FishingGame : TestMiniGame, ILeavableMiniGame { }

    private sealed class MilkingGame : TestMiniGame { }

    private void PressBack()
    {
        // The key is held for exactly one frame and then taken out of the next input, so later
        // frames do not see it and a second call counts as a new press.
        Input.Next.KeysHeld.Add(Key.Escape);
        _game.Frame();
        Input.Next.KeysHeld.Remove(Key.Escape);
    }

    /// <summary>
    /// Recognised by its text, because other messages may stand under the same root; null means
    /// that the question is not open.
    /// </summary>
    private static PopUpInfo? ExitQuestion() =>
        UI.PopUpInfoRoot!.GetComponentsInChildren<PopUpInfo>().FirstOrDefault(p => p.Description == string.Format(IdleUI.STRING_EXITMSG, Application.ProductName));

    private static T Make<T>(string name) where T : Behaviour, new()
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(UI.Transform);
        return so.AddComponent<T>();
    }

    /// <summary>
    /// The names must match the cases in both switches of the test. "nothing open" has no case in
    /// either, so nothing is opened for it and only the checks at the end apply.
    /// </summary>
    public static TheoryData<string> Steps => new() { "pop-up and message", "message only", "barn pop-up", "fishing, close hidden",
        "fishing, close shown", "ad screen", "rain pop-up", "mini-map", "other mini-game", "nothing open" };

    [Theory]
    [MemberData(nameof(Steps))]
    public void EachStepOfTheChainTakesThePressAndStopsThere(string step)
    {
        _game.Boot();
        var barn = Make<RecordingPopup>("Barn Pop Up");
        var rain = Make<RecordingPopup>("Rain Pop Up");
        // Both start closed, so that a row has open only what its own case opens.
        barn.Close();
        rain.Close();
        UI.PopupWorker = barn;
        UI.PopupRain = rain;
        bool? answer = null;
        MiniGame? game = null;
        var host = new Host();
        bool? adAnswer = null;

        switch (step)
        {
            case "pop-up and message":
                UI.PopUpSettings!.SetActive(true);
                UI.ShowMessage("", "Sure?", "Yes", "No", a => answer = a);
                barn.Open();
                break;
            case "message only":
                UI.ShowMessage("", "Sure?", "Yes", "No", a => answer = a);
                break;
            // The rain pop-up and the map come later in the chain and are open as well, to show
            // that the press stops at the barn.
            case "barn pop-up":
                barn.Open();
                rain.Open();
                Map.SetVisible(true, "Test");
                break;
            case "fishing, close hidden":
            case "fishing, close shown":
                game = Make<FishingGame>("Fishing");
                game.StartMiniGame(host, true);
                // The close button decides: while it is hidden the press is used up and the
                // fishing goes on, and once it is shown the press leaves the game.
                UI.CloseMiniGameButton!.SceneObject.SetActive(step.EndsWith("shown", StringComparison.Ordinal));
                rain.Open();
                break;
            case "ad screen":
                UI.AdScreen!.Init(true, "More coins?", "Pig", watched => adAnswer = watched);
                rain.Open();
                break;
            case "rain pop-up":
                rain.Open();
                Map.SetVisible(true, "Test");
                break;
            case "mini-map":
                Map.SetVisible(true, "Test");
                break;
            case "other mini-game":
                game = Make<MilkingGame>("Milking");
                game.StartMiniGame(host, true);
                break;
        }
        _game.Frame();

        PressBack();

        switch (step)
        {
            case "pop-up and message":
                Assert.False(UI.PopUpSettings!.ActiveSelf);
                // Assert.False on a nullable also fails on null, so this proves that the callback
                // ran and was given No.
                Assert.False(answer);
                Assert.True(barn.IsOpened);
                Assert.Equal(0, barn.BackPresses);
                break;
            case "message only":
                Assert.False(answer);
                // A frame without the key parts the two presses. The first only answers the
                // message; the second finds nothing open and brings up the exit question.
                _game.Frame();
                Assert.Null(ExitQuestion());
                PressBack();
                Assert.NotNull(ExitQuestion());
                break;
            case "barn pop-up":
                Assert.Equal(1, barn.BackPresses);
                Assert.Equal(0, rain.BackPresses);
                Assert.True(Map.IsActive);
                break;
            case "fishing, close hidden":
                Assert.True(host.MiniGameOngoing);
                Assert.Equal(0, rain.BackPresses);
                break;
            case "fishing, close shown":
                Assert.False(host.MiniGameOngoing);
                Assert.Equal(0, rain.BackPresses);
                break;
            case "ad screen":
                Assert.False(adAnswer);
                Assert.Equal(0, rain.BackPresses);
                break;
            case "rain pop-up":
                Assert.Equal(1, rain.BackPresses);
                Assert.False(rain.IsOpened);
                Assert.True(Map.IsActive);
                break;
            case "mini-map":
                Assert.False(Map.IsActive);
                Assert.True(UI.GameScreen!.ActiveSelf);
                break;
            case "other mini-game":
                Assert.True(host.MiniGameOngoing);
                break;
        }
        // The message step is left out because its second press has already opened the question.
        if (step != "nothing open" && step != "message only") Assert.Null(ExitQuestion());
        if (step == "nothing open") Assert.NotNull(ExitQuestion());
        Assert.False(Application.QuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheExitQuestionSavesAndQuitsOnYesAndGoesOnOnNo(bool yes)
    {
        _game.Boot();
        // Removed after the start, so a file found later must have been written by the click.
        File.Delete(_game.SavePath);
        PressBack();
        var question = ExitQuestion()!;
        Assert.Equal(string.Format(IdleUI.STRING_EXITMSG, Application.ProductName), question.DescriptionText!.Content);
        Assert.Equal(GameManagerBase.STRING_YES, question.AcceptButtonText!.Content);
        Assert.Equal(GameManagerBase.STRING_NO, question.DeclineButtonText!.Content);
        Assert.True(UI.IsPopupOpened);
        _game.Frame();
        (yes ? question.AcceptButton! : question.DeclineButton!).OnClick();
        Assert.Equal(yes, Application.QuitRequested);
        // Every handled click saves, so "No" saves as well.
        Assert.True(File.Exists(_game.SavePath));
        // The answered question counts as closed only after this frame.
        _game.Frame();
        Assert.False(UI.IsPopupOpened);
    }

    [Fact]
    public void AnOpenPopUpUnderNeitherRootBlocksTheKeyAndThePointer()
    {
        _game.Boot();
        // PopUp is a different class from the Popup that RecordingPopup extends. Make hangs it
        // directly under the UI, so the press neither closes it nor gets past it to the exit
        // question.
        var stray = Make<PopUp>("Stray");
        _game.Frame();
        Assert.True(UI.IsPopupOpened);
        Assert.True(IdleUI.IsPointerOverUIObject());
        PressBack();
        Assert.Null(ExitQuestion());
        Assert.True(stray.SceneObject.ActiveSelf);
        stray.SceneObject.SetActive(false);
        // Checked without a frame: the state has to follow the object's active flag at once.
        Assert.False(UI.IsPopupOpened);
    }
}
