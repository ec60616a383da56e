using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>The game controller's side of the mini-games: the running game, the farmer's bike, the camera's return.</summary>
public partial class GameController
{
    /// <summary>The controller's developer-console commands of the mini-games.</summary>
    public static readonly IReadOnlyList<string> MiniGameCommands = ["EnableMiniGames", "ResetMiniGamesCountdown"];

    /// <summary>The camera's follow speed cap after a mini-game, reached 2 s after its end.</summary>
    public const float CameraSpeedLimitAfterMiniGame = 25f;
    public const float CameraSpeedRampSeconds = 2f;
    public const float ShadowDistanceInGame = 50f;

    private MiniGame? _currentMinigame;
    private TweenHandle _speedLimitTween;

    /// <summary>A mini-game is running.</summary>
    public bool IsInMiniGame { get; private set; }

    public MiniGame? CurrentMinigame => _currentMinigame;

    /// <summary>A mini-game starts: it becomes the running one, and the farmer gets off the bike (remembering whether he rode).</summary>
    public void OnMiniGameStarted(MiniGame minigame)
    {
        IsInMiniGame = true;
        _currentMinigame = minigame;
        if (Player == null) return;
        // The finger that walked the farmer into the game now plays it: the joystick lets go (it would show over the game).
        Player.ReleaseStick();
        Player.SaveBikeState();
        Player.SetBikeState(false, false);
    }

    /// <summary>
    /// A mini-game ended: none runs any more, the farmer's last mini-game time is stamped, and the camera goes back to
    /// the farmer: still for a moment, then catching up as its speed cap ramps from 0 to 25 over 2 s.
    /// </summary>
    public void OnMiniGameEnded()
    {
        _currentMinigame = null;
        IsInMiniGame = false;
        if (Player != null) Player.LastMiniGameCompleted = GameTime.Time;
        var rig = CameraRig.Instance;
        if (rig != null)
        {
            _speedLimitTween.Kill();
            rig.SpeedLimit = 0f;
            // On real time: an advertisement right after the game (time held at 0) must not leave the camera stuck.
            _speedLimitTween = Tweens.Value(0f, CameraSpeedLimitAfterMiniGame, CameraSpeedRampSeconds, v => rig.SpeedLimit = v)
                .SetEase(Ease.Linear).SetUpdate(true).SetLink(rig.SceneObject).OnComplete(() => _speedLimitTween = null);
            rig.Target = Player != null ? Player.Transform : null;
            rig.SetFreeze(false);
            rig.SetCameraPreset(GamePreset, 1f, Ease.InOutQuad, ignoreTimeScale: true);
        }
        Tweens.To(() => RenderSettings.ShadowDistance, d => RenderSettings.ShadowDistance = d, ShadowDistanceInGame, 0.5f)
            .SetTarget(typeof(RenderSettings));
    }

    /// <summary>Ends the running mini-game (the close button); nothing when none runs.</summary>
    public void CloseMiniGame()
    {
        var game = _currentMinigame;
        if (game != null && game.IsAlive) game.EndMiniGame();
        else if (game != null)
        {
            // A game destroyed without its end leaves nothing running.
            _currentMinigame = null;
            IsInMiniGame = false;
        }
    }

    /// <summary>The farmer is shown again, lets go of the joystick and gets back on the bike if he rode.</summary>
    public void VisualResetPlayerAfterMinigame()
    {
        if (Player == null) return;
        Player.VisualRoot?.SceneObject.SetActive(true);
        Player.ReleaseStick();
        ResetBike();
    }

    /// <summary>Puts the farmer back on the bike, or leaves him on foot, as he was when the last mini-game started.</summary>
    public void ResetBike() => Player?.SetBikeState(Player.GetBikePreviousState, false);

    [ConsoleCommand]
    public void EnableMiniGames(bool enabled) => MiniGamesEnabled = enabled;

    /// <summary>Every animal and every tree of an unlocked parcel is ready at once.</summary>
    [ConsoleCommand]
    public void ResetMiniGamesCountdown()
    {
        var world = WorldController.Instance;
        if (world == null) return;
        foreach (var parcel in world.Parcels)
        {
            if (parcel == null || !parcel.IsAlive || parcel.IsLocked) continue;
            if (parcel.Animal != null && parcel.Animal.IsAlive) parcel.Animal.ResetCountDown();
            if (parcel.Tree != null && parcel.Tree.IsAlive) parcel.Tree.ResetCountDown();
        }
    }
}
