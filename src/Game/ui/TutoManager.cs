using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The tutorial: whether it runs, its current step and its hint hands.</summary>
public class TutoManager : Behaviour
{
    /// <summary>Seconds of idle play in a mini-game before its hint hand shows.</summary>
    public const float MiniGameTutoCooldown = 5f;

    private static TutoManager? _instance;

    /// <summary>The parcel the current step points at; the tutorial runs while one is set.</summary>
    public SceneObject? TutoTargetParcel;

    public static TutoManager? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool IsInTutorial => TutoTargetParcel != null;

    /// <summary>The hint hand's gesture; None while hidden.</summary>
    public TutoState HandState { get; private set; } = TutoState.None;

    public TutoState CurrentTutoState => HandState;

    /// <summary>The UI's pointing hand (the tutorial's arrow to a button) is shown.</summary>
    public bool IsUIHandShown => UIHandTarget != null;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Chooses the first step; the game controller calls it during its initialisation.</summary>
    public void Init() => ChoseNextTarget();

    /// <summary>Chooses the current step. With no step parcels in the scene the tutorial is over at once.</summary>
    public void ChoseNextTarget()
    {
        if (TutoTargetParcel != null) return;
        var save = GameController.GameSave;
        if (save == null || save.TutoFinished) return;
        save.TutoFinished = true;
        UIController.Instance?.OnTutoEnded();
    }

    public void ShowTutoHand(TutoState state) => HandState = state;

    public void HideTutoHand() => HandState = TutoState.None;

    /// <summary>The screen element the UI hand points at; none while it is hidden.</summary>
    public RectTransform? UIHandTarget { get; private set; }

    public void ShowUIHand(RectTransform? target) => UIHandTarget = target;

    public void HideUIHand() => UIHandTarget = null;
}
