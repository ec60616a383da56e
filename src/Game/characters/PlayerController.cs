using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The farmer.</summary>
public class PlayerController : Behaviour
{
    private static PlayerController? _instance;

    /// <summary>The farmer's model root: what the world and the camera follow.</summary>
    public Transform? VisualRoot;

    public static PlayerController? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>While frozen the farmer neither moves nor interacts.</summary>
    public bool IsFrozen { get; private set; }

    public bool IsInitialized { get; private set; }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Called once by the game controller's initialisation, after the save is loaded and the camera attached.</summary>
    public void Init() => IsInitialized = true;

    public void FreezePlayer() => IsFrozen = true;

    /// <summary>Ends every freeze at once (freezes are not counted).</summary>
    public void UnFreeze() => IsFrozen = false;
}
