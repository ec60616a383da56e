/*
 * Checks the rules a mini-game shares with the game controller, the UI, the camera and the farmer,
 * plus the helpers that scare animals, hide props and measure swipes. Tests that need the farm
 * boot it through the harness first, then usually build a bare game with MakeGame and start it on
 * a Host, which records the reward call. Completing a game and ending it are separate steps: an
 * end without Complete pays nothing, and an end after it pays once, whichever caller asks first.
 * The last test plays the tree game from content, with the farmer freed to walk.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The mini-game framework on the booted farm: the common start and end, the game controller's side, the helpers.</summary>
public sealed class MiniGameTests : IDisposable
{
    /// <summary>
    /// The farmer is held still so that he can't disturb the shared checks; the tree game test has
    /// to call UnFreeze itself, because there he must walk to the tree.
    /// </summary>
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    private static UIController UI => UIController.Instance ?? throw new InvalidOperationException("No UI controller");

    /// <summary>
    /// Stands in for an animal or a tree as the owner of a game. The game writes MiniGameOngoing,
    /// and the two fields record how often the reward came and what the flag read at that moment.
    /// </summary>
    private sealed class Host : IMiniGameObject
    {
        public bool MiniGameOngoing { get; set; }
        public int Rewards;
        /// <summary>
        /// Starts true so that a later false proves two things: the reward call ran, and the
        /// ongoing flag had been cleared before it.
        /// </summary>
        public bool OngoingAtReward = true;

        public void OnMiniGameCompleted()
        {
            Rewards++;
            OngoingAtReward = MiniGameOngoing;
        }
    }

    /// <summary>
    /// Builds the game on a fresh object instead of content. The tracking id ends up in the start
    /// event, so the default gives "MiniGame:Start:cow". Boot the farm before starting the result,
    /// since a start reaches for the controller, the UI and the camera.
    /// </summary>
    private static TestMiniGame MakeGame(string trackingId = "cow", Vector3? at = null)
    {
        var so = new SceneObject("Test Game");
        so.Transform.Position = at ?? Vector3.zero;
        var game = so.AddComponent<TestMiniGame>();
        game.TrackingID = trackingId;
        return game;
    }

    private static Camera GameCamera => CameraRig.Instance!.Camera!;

    private static int LockedLayer => Layers.NameToLayer("LockedParcel");

    [Fact]
    public void AStartTakesOverTheScreenAndTheCameraAndTheEndGivesThemBack()
    {
        var controller = _game.Boot();
        var host = new Host();
        var game = MakeGame();
        // Checked before the start as well, so that the locked layer missing from the camera
        // afterwards can only come from the start.
        Assert.True(GameCamera.Draws(LockedLayer));

        game.StartMiniGame(host, true);

        Assert.Contains("MiniGame:Start:cow", _game.DesignEvents);
        Assert.True(controller.IsInMiniGame);
        Assert.Same(game, controller.CurrentMinigame);
        Assert.False(GameCamera.Draws(LockedLayer));
        Assert.True(host.MiniGameOngoing);
        Assert.Same(host, game.LinkedObject);
        Assert.False(UI.GameScreen!.ActiveSelf);
        Assert.False(UI.SignRoot!.ActiveSelf);
        Assert.False(UI.BarnHUDRoot!.SceneObject.ActiveInHierarchy); // the barns' panels hide with the signs
        Assert.True(UI.MiniGameScreen!.ActiveSelf);
        Assert.Equal("Test game", UI.MinigameText!.Content);
        // The bar is not set at once: the game's shown value reaches it during the next frame,
        // hence the frame between the two lines.
        game.Shown = 0.3f;
        _game.Frame();
        Assert.Equal(0.3f, UI.MinigameFillBar!.FillAmount);

        game.EndMiniGame();

        Assert.False(controller.IsInMiniGame);
        Assert.Null(controller.CurrentMinigame);
        Assert.True(GameCamera.Draws(LockedLayer));
        Assert.False(host.MiniGameOngoing);
        Assert.True(UI.GameScreen.ActiveSelf);
        Assert.True(UI.SignRoot.ActiveSelf);
        Assert.True(UI.BarnHUDRoot.SceneObject.ActiveInHierarchy);
        Assert.False(UI.MiniGameScreen.ActiveSelf);
        // Complete was never called, so this end counts as leaving the game and the host gets
        // nothing.
        Assert.Equal(0, host.Rewards);
    }

    [Fact]
    public void AStartTakesAwayTheWalkingHintButLeavesOtherHands()
    {
        _game.Boot();
        var tuto = TutoManager.Instance!;
        // The Infinity hand is the walking hint, the one a start clears; the Horizontal hand used
        // further down must survive a start.
        tuto.ShowTutoHand(TutoState.Infinity);
        var first = MakeGame();
        first.StartMiniGame(new Host(), true);
        Assert.Equal(TutoState.None, tuto.CurrentTutoState);
        first.EndMiniGame();

        var second = MakeGame("tree");
        tuto.ShowTutoHand(TutoState.Horizontal);
        second.StartMiniGame(new Host(), true);
        // Makes sure the second game really started; a refused start would leave the hand alone
        // too and let the next check pass for the wrong reason.
        Assert.Same(second, StartupHarness.Controller.CurrentMinigame);
        Assert.Equal(TutoState.Horizontal, tuto.CurrentTutoState);
    }

    [Fact]
    public void AGameStartedWithoutItsScreenShowsNoneButStillFillsTheBar()
    {
        _game.Boot();
        var game = MakeGame("fish");
        game.StartMiniGame(new Host(), false);
        Assert.False(UI.MiniGameScreen!.ActiveSelf);
        // The fill bar is driven by the running game and not by the screen's visibility, so it is
        // already right when ActiveHUD shows the screen later.
        game.Shown = 0.6f;
        _game.Frame();
        Assert.Equal(0.6f, UI.MinigameFillBar!.FillAmount);
        game.ActiveHUD();
        Assert.True(UI.MiniGameScreen.ActiveSelf);
    }

    [Theory]
    [InlineData("game itself twice")]
    [InlineData("game and controller in one frame")]
    [InlineData("close button and game")]
    public void ACompletedGameEndsOnceAndRewardsItsHostOnce(string how)
    {
        var controller = _game.Boot();
        var host = new Host();
        var game = MakeGame();
        game.StartMiniGame(host, true);
        // Only marks the game as won; the reward waits for the end, which each case below reaches
        // through different callers.
        game.Complete();
        switch (how)
        {
            case "game itself twice":
                game.EndMiniGame();
                game.EndMiniGame();
                break;
            case "game and controller in one frame":
                controller.CloseMiniGame();
                game.EndMiniGame();
                controller.CloseMiniGame();
                break;
            case "close button and game":
                UI.CloseMiniGameButton!.SceneObject.SetActive(true);
                UI.CloseMiniGameButton.OnClick();
                game.EndMiniGame();
                break;
        }
        // Lets a frame pass before counting, so that a second end or reward put off to the next
        // frame would be caught as well.
        _game.Frame();
        Assert.Equal(1, game.Ends);
        Assert.Equal(1, host.Rewards);
        Assert.False(host.OngoingAtReward);
        Assert.False(controller.IsInMiniGame);
        // Nothing runs any more: a later close does nothing, and the copy cannot be played again.
        controller.CloseMiniGame();
        game.StartMiniGame(host, true);
        Assert.False(host.MiniGameOngoing);
        game.EndMiniGame();
        Assert.Equal(1, host.Rewards);
    }

    [Fact]
    public void TheCameraWaitsThenCatchesUpWithTheFarmerAndTheFarmerGetsBackOnHisBike()
    {
        var controller = _game.Boot();
        var rig = CameraRig.Instance!;
        var farmer = controller.Player!;
        farmer.SetBikeState(true, false);
        var game = MakeGame();
        game.StartMiniGame(new Host(), true);
        Assert.False(farmer.IsOnbike);
        // Clears the target so that the check after the end shows the end itself pointing the
        // camera back at the farmer.
        rig.Target = null;

        game.EndMiniGame();
        Assert.Same(farmer.Transform, rig.Target);
        // The limit starts at 0, so the camera stands still at first, then rises: between 11 and
        // 14 after 1 s, and at its final value by 2.1 s.
        Assert.Equal(0f, rig.SpeedLimit);
        WorldHarness.RunSeconds(_game, 1f);
        Assert.InRange(rig.SpeedLimit, 11f, 14f);
        WorldHarness.RunSeconds(_game, 1.1f);
        Assert.Equal(GameController.CameraSpeedLimitAfterMiniGame, rig.SpeedLimit);
        Assert.True(farmer.LastMiniGameCompleted > 0f);

        controller.ResetBike();
        Assert.True(farmer.IsOnbike);
        // On foot at the next start: on foot after it.
        farmer.SetBikeState(false, false);
        // Each start notes anew whether the farmer was riding. If the ride from the first game
        // were still remembered, ResetBike would wrongly put him back on the bike here.
        MakeGame().StartMiniGame(new Host(), true);
        controller.CloseMiniGame();
        controller.ResetBike();
        Assert.False(farmer.IsOnbike);
    }

    // An advertisement right after a game holds game time at 0: the camera's catching up must not wait for it.
    [Fact]
    public void TheCameraCatchesUpWhileAnAdvertisementHoldsTimeStill()
    {
        _game.Boot();
        var rig = CameraRig.Instance!;
        var game = MakeGame();
        game.StartMiniGame(new Host(), true);
        game.EndMiniGame();
        // Stopped only after the end, so the whole catch-up runs with game time at 0 and must
        // still finish within the same 2.1 s as in the test above.
        GameTime.TimeScale = 0f;
        WorldHarness.RunSeconds(_game, 2.1f);
        Assert.Equal(GameController.CameraSpeedLimitAfterMiniGame, rig.SpeedLimit);
        GameTime.TimeScale = 1f;
    }

    // Only a tree can be shaken: a tree game given another host never takes the screen, and leaves no copy behind.
    [Fact]
    public void ATreeGameRefusesAHostThatIsNotATree()
    {
        var controller = _game.Boot();
        var template = WorldHarness.Parcel(-1, 2).Tree!.MiniGame!;
        var host = new Host();

        Assert.Null(host.LaunchMiniGame(template, true));

        Assert.False(controller.IsInMiniGame);
        Assert.False(host.MiniGameOngoing);
        Assert.True(UI.GameScreen!.ActiveSelf);
        // Gives a copy destroyed by the refusal a frame to go before the search for living tree
        // games.
        _game.Frame();
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<MiniGameTree>(), g => g.IsAlive);
    }

    /// <summary>
    /// The two distances bracket the flee range. The collider's radius is only 0.01, so the
    /// animal's nearest edge lies at 4.39 or 4.59 and its size hardly shifts the result.
    /// </summary>
    [Theory]
    [InlineData(4.4f, true)]
    [InlineData(4.6f, false)]
    public void AnimalsNearTheGameFlee(float distance, bool flees)
    {
        _game.Boot();
        var animal = new SceneObject("Test Animal") { Layer = Layers.NameToLayer("Animal") };
        animal.Transform.Position = new Vector3(100f + distance, 0f, 100f);
        animal.AddComponent<SphereCollider>().Radius = 0.01f;
        var controller = animal.AddComponent<AnimalController>();
        var game = MakeGame(at: new Vector3(100f, 0f, 100f));
        _game.Frame();
        game.MakeAnimalsFlee();
        Assert.Equal(flees, controller.State == AnimalController.StateMachine.Fleeing);
    }

    [Fact]
    public void HiddenPropsComeBackOnlyIfTheyStillExist()
    {
        _game.Boot();
        SceneObject Prop(string name, string layer, float x)
        {
            var so = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
            so.Transform.Position = new Vector3(100f + x, 0f, 100f);
            so.AddComponent<SphereCollider>().Radius = 0.2f;
            return so;
        }
        // Props on both layers are hidden when near. With a radius of 0.2, the ones 2 away have
        // their nearest edge at 1.8 and are hidden, while the one 4 away, with its edge at 3.8,
        // stays.
        var bush = Prop("Bush", "GroundProp", 1f);
        var plant = Prop("Plant", "CropMove", -2f);
        var gone = Prop("Gone", "GroundProp", 2f);
        var far = Prop("Far", "GroundProp", 4f);
        var game = MakeGame(at: new Vector3(100f, 0f, 100f));
        _game.Frame();
        game.ShowObjectsInMiniGame(); // nothing stored yet: nothing happens

        game.HideObjectsInMiniGame();
        Assert.False(bush.ActiveSelf || plant.ActiveSelf || gone.ActiveSelf);
        Assert.True(far.ActiveSelf);
        // Destroyed while hidden, so the stored list still refers to a dead object when the props
        // are shown again; showing must pass over it and still restore the others.
        SceneObject.Destroy(gone);
        _game.Frame();
        game.ShowObjectsInMiniGame();
        Assert.True(bush.ActiveSelf && plant.ActiveSelf);
        Assert.False(gone.IsAlive);
    }

    /// <summary>
    /// Speed is pixels / dpi / seconds: 160 px at 160 dpi is 1 inch, and in 1/60 s that makes 60;
    /// 80 px is half an inch, and in 1/30 s that makes 15. A zero frame time, a zero dpi or a NaN
    /// distance gives 0.
    /// </summary>
    [Theory]
    [InlineData(160f, 1 / 60f, 160f, 60f)]
    [InlineData(80f, 1 / 30f, 160f, 15f)]
    [InlineData(160f, 0f, 160f, 0f)]
    [InlineData(160f, 1 / 60f, 0f, 0f)]
    [InlineData(float.NaN, 1 / 60f, 160f, 0f)]
    [InlineData(0f, 1 / 60f, 160f, 0f)]
    public void TheSwipeSpeedIsInInchesPerSecondAndNeverDividesByZero(float pixels, float deltaTime, float dpi, float inchesPerSecond) =>
        Assert.Equal(inchesPerSecond, MiniGameTree.SwipeSpeed(pixels, deltaTime, dpi), 3);

    [Fact]
    public void TheTreeGameHintsASidewaysSwipeWhenIdleAndHidesTheHandAtItsEnd()
    {
        var controller = _game.Boot();
        var tree = WorldHarness.Parcel(-1, 2).Tree!;
        WorldHarness.Parcel(-1, 2).Unlock(false);
        WorldHarness.RunSeconds(_game, 3f);
        // Undoes the harness's freeze; without it the farmer could not walk to the tree, and the
        // wait for JoinedTree below would run out.
        PlayerController.Instance!.UnFreeze();
        Assert.Equal(10, tree.CurrentFruitNumber);
        tree.StartMiniGame();
        var game = Assert.IsType<MiniGameTree>(controller.CurrentMinigame);
        Assert.Equal(0f, game.Progress);
        _game.RunUntil(() => PlayerController.Instance.JoinedTree, _game.FramesRun + 120);
        _game.Frame();
        Assert.Equal(TutoState.Horizontal, TutoManager.Instance!.CurrentTutoState);

        // Half the fruit falls: the bar reads a half; then the game is closed.
        tree.Shake(1000f);
        _game.Frame();
        // With the shake above this makes five, one fruit each, so 5 of the 10 fruits are down and
        // the progress is 0.5. Shaking also takes the hint away.
        for (int i = 0; i < 4; i++) tree.Shake(1000f);
        Assert.Equal(TutoState.None, TutoManager.Instance.CurrentTutoState);
        Assert.Equal(0.5f, game.Progress, 3);
        // Six seconds without a shake count as idle, so the hint comes back, which gives the close
        // below a visible hand to hide.
        WorldHarness.RunSeconds(_game, 6f);
        Assert.Equal(TutoState.Horizontal, TutoManager.Instance.CurrentTutoState);
        controller.CloseMiniGame();
        Assert.Equal(TutoState.None, TutoManager.Instance.CurrentTutoState);
        Assert.False(tree.MiniGameOngoing);
        _game.Frame();
        Assert.False(game.IsAlive);
        // A closed tree game still hands over what fell.
        WorldHarness.RunSeconds(_game, 1f);
        Assert.Equal(5, controller.Inventory.GetValueOrDefault(tree.Data!));
        Assert.Equal(1f, PlayerController.Instance.Animator!.Speed);
    }
}
