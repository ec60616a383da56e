using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The game's UI: the HUD, the action buttons and the mini-game screen. Every element is set in the scene data.</summary>
public class UIController : IdleUI
{
    private static UIController? _instance;

    public SceneObject? GameScreen;
    public SceneObject? ButtonRoot;
    public SceneObject? SignRoot;
    public SceneObject? MiniGameScreen;
    public SceneObject? MiniGameButtonsRoot;
    public SceneObject? CloseMiniGameButton;
    public SceneObject? BikeButton;

    public static new UIController? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance == this) _instance = null;
    }

    /// <summary>Hides the game screen and everything of the mini-game screen (a mini-game starts).</summary>
    public void HideAll()
    {
        GameScreen?.SetActive(false);
        MiniGameScreen?.SetActive(false);
        MiniGameButtonsRoot?.SetActive(false);
        CloseMiniGameButton?.SetActive(false);
        SignRoot?.SetActive(false);
    }

    public void ShowMiniGameScreen() => MiniGameScreen?.SetActive(true);

    public void QuitMiniGameScreen()
    {
        GameScreen?.SetActive(true);
        SignRoot?.SetActive(true);
        MiniGameScreen?.SetActive(false);
    }

    /// <summary>The tutorial is over (or skipped): a success haptic, then the bike button.</summary>
    public void OnTutoEnded()
    {
        GameController.Instance?.TriggerHaptics(HapticKind.Success);
        BikeButton?.SetActive(true);
    }
}
