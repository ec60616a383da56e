using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;

namespace SunnyParcels.Game;

/// <summary>
/// The base of every mini-game: a template kept by its host, copied for each game. The common start and end run
/// inside each mini-game's own; a game ends once, and only a completed game rewards its host. The game never pays
/// anything itself: its host does, in <see cref="IMiniGameObject.OnMiniGameCompleted"/>.
/// </summary>
public abstract class MiniGame : Behaviour
{
    public const string LockedParcelLayer = "LockedParcel";
    public const float FleeRadius = 4.5f;
    public const float HideRadius = 3.3f;

    /// <summary>Names the game in its start event.</summary>
    [Content]
    public string TrackingID = "minigame";

    public IMiniGameObject? LinkedObject;

    protected bool _completed;
    protected Collider[] _toHide = [];
    private bool _started;
    private bool _ended;

    /// <summary>The instruction shown on the mini-game screen, in the player's language.</summary>
    public abstract string MiniGameSentence { get; }

    /// <summary>How far the player is, 0..1, shown by the screen's bar.</summary>
    public abstract float Progress { get; }

    public bool IsCompleted => _completed;

    public bool HasStarted => _started;

    /// <summary>The end has run (it runs once per game).</summary>
    public bool HasEnded => _ended;

    public IReadOnlyList<Collider> HiddenObjects => _toHide;


    /// <summary>
    /// The common start, in order: a haptic, the start event, the mini-map closed, the game controller told (the
    /// farmer off the bike), locked parcels out of the camera, the host's flag, the tutorial's pointing hand hidden,
    /// the HUD hidden, and the mini-game screen when <paramref name="activeHUD"/>.
    /// </summary>
    public virtual void StartMiniGame(IMiniGameObject host, bool activeHUD)
    {
        // A copy plays once: started again, it could end (and reward) a second time.
        if (_started)
        {
            Log.Warning($"The mini-game {SceneObject.Name} was started twice; the second start is ignored");
            return;
        }
        _started = true;
        _ended = false;
        var controller = GameController.Instance;
        controller?.TriggerHaptics(HapticKind.MediumImpact);
        OstrelLumbo.Instance.TrackDesignEvent("MiniGame:Start:" + TrackingID, 0f);
        if (MiniMapController.Instance is { IsActive: true } map) map.CloseInstant();
        controller?.OnMiniGameStarted(this);
        var camera = CameraRig.Instance?.Camera;
        int locked = Layers.NameToLayer(LockedParcelLayer);
        if (camera != null && locked >= 0) camera.RemoveLayer(locked);
        LinkedObject = host;
        host.MiniGameOngoing = true;
        var tuto = TutoManager.Instance;
        if (tuto != null && tuto.IsInTutorial) tuto.HideUIHand();
        // The start's walking hint means nothing in a game, which shows hints of its own.
        if (tuto != null && tuto.CurrentTutoState == TutoState.Infinity) tuto.HideTutoHand();
        UIController.Instance?.HideAll();
        if (activeHUD) ActiveHUD();
    }

    /// <summary>Shows the mini-game screen with this game's instruction.</summary>
    public virtual void ActiveHUD()
    {
        var ui = UIController.Instance;
        if (ui == null) return;
        ui.ShowMiniGameScreen();
        if (ui.MinigameText != null) ui.MinigameText.Content = MiniGameSentence;
    }

    /// <summary>The base frame step: the screen's bar shows the progress.</summary>
    protected override void Update()
    {
        var bar = UIController.Instance?.MinigameFillBar;
        if (bar == null || !_started || _ended) return;
        float progress = Progress;
        bar.FillAmount = float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : 0f;
    }

    /// <summary>
    /// The common end, once per game: the game controller told (the camera back on the farmer), the HUD back, locked
    /// parcels drawn again, the host's flag cleared, then the host's reward when the game was completed. A second call
    /// (a delayed end and a close click in the same frame) does nothing; a game's own end checks
    /// <see cref="HasEnded"/> first, so its clean-up runs once too.
    /// </summary>
    public virtual void EndMiniGame()
    {
        if (_ended || !_started) return;
        _ended = true;
        GameController.Instance?.OnMiniGameEnded();
        UIController.Instance?.QuitMiniGameScreen();
        var camera = CameraRig.Instance?.Camera;
        int locked = Layers.NameToLayer(LockedParcelLayer);
        if (camera != null && locked >= 0) camera.AddLayer(locked);
        var host = LinkedObject;
        if (host == null) return;
        host.MiniGameOngoing = false;
        if (_completed) host.OnMiniGameCompleted();
    }

    /// <summary>
    /// The close button is shown and ends this game when clicked (without completion; the button saves after its
    /// listeners). <see cref="HideCloseButton"/> takes it away again.
    /// </summary>
    protected void ShowCloseButton()
    {
        var button = UIController.Instance?.CloseMiniGameButton;
        if (button == null) return;
        button.OnButtonClicked -= EndMiniGame;
        button.OnButtonClicked += EndMiniGame;
        button.SceneObject.SetActive(true);
    }

    protected void HideCloseButton()
    {
        var button = UIController.Instance?.CloseMiniGameButton;
        if (button == null) return;
        button.OnButtonClicked -= EndMiniGame;
        button.SceneObject.SetActive(false);
    }

    /// <summary>Whether the pets were shown when the game started: they come back as they were.</summary>
    protected bool _seePets;

    /// <summary>The pets step aside for the game; <see cref="BringPetsBack"/> puts them back as they were.</summary>
    protected void SendPetsAway()
    {
        var controller = GameController.Instance;
        if (controller == null) return;
        _seePets = controller.SeePets;
        controller.SendPetsAway(true);
    }

    protected void BringPetsBack()
    {
        if (GameController.Instance != null && _seePets) GameController.Instance.SendPetsAway(false);
    }

    /// <summary>The host animal is set on the ground where it stands; the game stands there too, turned as it is.</summary>
    protected void StandOnHost(AnimalController animal)
    {
        var p = animal.Transform.Position;
        animal.Transform.Position = new Vector3(p.x, 0f, p.z);
        Transform.Position = new Vector3(p.x, 0f, p.z);
        Transform.Rotation = animal.Transform.Rotation;
    }

    /// <summary>Animals within 4.5 units of the game run off (those that may).</summary>
    public void MakeAnimalsFlee()
    {
        int mask = Layers.GetMask("Animal");
        foreach (var hit in Physics.OverlapSphere(Transform.Position, FleeRadius, mask))
        {
            if (!hit.IsAlive) continue;
            hit.SceneObject.GetComponent<AnimalController>()?.Flee();
        }
    }

    /// <summary>Plant and ground props within 3.3 units are put away for the game.</summary>
    public void HideObjectsInMiniGame()
    {
        _toHide = Physics.OverlapSphere(Transform.Position, HideRadius, Layers.GetMask("CropMove", "GroundProp"));
        foreach (var hit in _toHide)
            if (hit.IsAlive) hit.SceneObject.SetActive(false);
    }

    /// <summary>The props put away come back, those that still exist.</summary>
    public void ShowObjectsInMiniGame()
    {
        foreach (var hit in _toHide)
            if (hit != null && hit.IsAlive && hit.SceneObject.IsAlive) hit.SceneObject.SetActive(true);
    }
}

/// <summary>How a host starts its game.</summary>
public static class MiniGameHost
{
    /// <summary>
    /// The one way a host starts its game: a fresh copy of <paramref name="template"/> (under <paramref name="parent"/>
    /// when given, else at the template's own pose), active, started with the host. Nothing when there is no template,
    /// or when the host's game or any other game is running; a copy that refuses its host is removed again.
    /// </summary>
    [ScriptHidden]
    public static T? LaunchMiniGame<T>(this IMiniGameObject host, T? template, bool activeHUD, Transform? parent = null) where T : MiniGame
    {
        if (template == null || host.MiniGameOngoing || GameController.Instance?.IsInMiniGame == true) return null;
        var game = parent != null ? SceneObject.Instantiate(template, parent) : SceneObject.Instantiate(template);
        game.SceneObject.SetActive(true);
        game.StartMiniGame(host, activeHUD);
        if (game.HasStarted) return game;
        // A game that refused its host never took the screen: its copy goes.
        SceneObject.Destroy(game.SceneObject);
        return null;
    }
}
