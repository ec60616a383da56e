using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The world: its sections and parcels, and the catch-up of production made while away.</summary>
public class WorldController : Behaviour
{
    private static WorldController? _instance;

    /// <summary>The sections, ordered by increasing <see cref="WorldSection.LeftMostX"/>.</summary>
    public WorldSection[] Sections = [];

    /// <summary>Set once <see cref="Init"/> has run; the game controller's save does nothing before.</summary>
    public static bool WorldIsInitialized { get; private set; }

    public static WorldController? Instance
    {
        get
        {
            if (_instance == null || !_instance.IsAlive) _instance = SceneObject.FindObjectOfType<WorldController>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        _instance = this;
        // A new scene starts a new world; the flag of the previous one must not let saves through early.
        WorldIsInitialized = false;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
            WorldIsInitialized = false;
        }
    }

    /// <summary>Called once by the game controller's initialisation, after the save is loaded.</summary>
    public void Init()
    {
        var save = GameController.GameSave;
        double away = save == null ? 0 : Math.Max(0, (WallClock.Now - save.LastSavedTime).TotalSeconds);
        foreach (var section in Sections)
            if (section != null) section.FastForward(away);
        WorldIsInitialized = true;
    }
}
