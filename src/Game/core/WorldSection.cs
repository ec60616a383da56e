using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// One section of the farm along x: its unlocked parcels (also its path-finding nodes) and its barn. It is awake
/// exactly while its scene object is active; while asleep its barn is credited later for the time away.
/// </summary>
public class WorldSection : Behaviour
{
    /// <summary>The longest time credited at once, in seconds.</summary>
    public const double MaxCatchUpSeconds = 7200;

    /// <summary>The smallest world x of the section.</summary>
    [Content]
    public float LeftMostX;

    private DateTime _lastAwakeTime = WallClock.Now;
    private Barn? _sectionBarn;
    private readonly List<Parcel> _unlockedParcels = new();
    private readonly Dictionary<int, int[]> _pathFindingCache = new();

    /// <summary>The point up to which the barn has been credited while asleep.</summary>
    public DateTime LastAwakeTime => _lastAwakeTime;

    public List<Parcel> UnlockedParcels => _unlockedParcels;

    /// <summary>The cached predecessor arrays of the path search, per source parcel id.</summary>
    public IReadOnlyDictionary<int, int[]> PathFindingCache => _pathFindingCache;

    /// <summary>
    /// Waking first credits the time away (still asleep), then activates the object; falling asleep deactivates it and
    /// stamps now.
    /// </summary>
    public bool IsAwake
    {
        get => SceneObject.ActiveSelf;
        set
        {
            if (value == IsAwake) return;
            if (value)
            {
                FastForwardAwayTime();
                SceneObject.SetActive(true);
            }
            else
            {
                SceneObject.SetActive(false);
                _lastAwakeTime = WallClock.Now;
            }
        }
    }

    /// <summary>The barn of the first unlocked parcel that has one; cached while it lives.</summary>
    public Barn? SectionBarn
    {
        get
        {
            if (_sectionBarn != null && _sectionBarn.IsAlive) return _sectionBarn;
            foreach (var parcel in _unlockedParcels)
                if (parcel != null && parcel.Barn != null)
                    return _sectionBarn = parcel.Barn;
            return null;
        }
    }

    /// <summary>Adds a parcel to the path-finding graph; its id is its place in the list. The path cache is cleared.</summary>
    public int AddToPathFinding(Parcel parcel)
    {
        int id = _unlockedParcels.Count;
        _unlockedParcels.Add(parcel);
        _pathFindingCache.Clear();
        return id;
    }

    /// <summary>
    /// The way from one parcel of the section to another (the start left out, the target included); empty when already
    /// there, none when there is no way. The search runs once per source parcel and is reused until a parcel joins.
    /// </summary>
    public List<Parcel>? FindPathTo(Parcel from, Parcel to)
    {
        var path = new List<Parcel>();
        return FindPathTo(from, to, path) ? path : null;
    }

    /// <summary><see cref="FindPathTo(Parcel, Parcel)"/> into <paramref name="path"/> (cleared first); false for none.</summary>
    public bool FindPathTo(Parcel from, Parcel to, List<Parcel> path)
    {
        path.Clear();
        int source = from.PathFindingId, target = to.PathFindingId;
        if (!IsNode(from) || !IsNode(to)) return false;
        if (!_pathFindingCache.TryGetValue(source, out var pi))
        {
            pi = new int[_unlockedParcels.Count];
            DijkstraAlgorithm.Dijkstra(pi, _unlockedParcels, source);
            _pathFindingCache[source] = pi;
        }
        return DijkstraAlgorithm.ResolvePath(target, _unlockedParcels, pi, path);
    }

    private bool IsNode(Parcel parcel)
    {
        int id = parcel.PathFindingId;
        return id >= 0 && id < _unlockedParcels.Count && ReferenceEquals(_unlockedParcels[id], parcel);
    }

    /// <summary>Credits the barn with what its hired workers would have made in that time (clamped to [0, 7200] s).</summary>
    public virtual void FastForward(double totalSeconds)
    {
        if (double.IsNaN(totalSeconds)) return;
        totalSeconds = Math.Clamp(totalSeconds, 0, MaxCatchUpSeconds);
        var barn = SectionBarn;
        if (barn == null) return;
        foreach (var worker in barn.Workers)
        {
            var crop = worker?.Crop;
            // Only hired workers fill: a slot not hired shares its crop's "unlocked" answer with a hired one of that crop.
            if (worker == null || crop == null || worker.Level == -1 || !barn.IsWorkerOfCropTypeUnlocked(crop)) continue;
            barn.AddToBarn(crop, (int)(totalSeconds / 60.0 * worker.GetFillPerMinute()));
        }
    }

    /// <summary>A sleeping section is credited its whole minutes since it was last credited; partial minutes wait.</summary>
    public void FastForwardAwayTime()
    {
        if (IsAwake) return;
        long minutes = (long)Math.Floor((WallClock.Now - _lastAwakeTime).TotalMinutes);
        if (minutes <= 0) return;
        FastForward(minutes * 60.0);
        _lastAwakeTime = _lastAwakeTime.AddMinutes(minutes);
    }

    /// <summary>
    /// Credits a stand-still, the interval [<paramref name="from"/>, <paramref name="to"/>] in which the paused game
    /// ran no frame. An awake section is credited all of it. A sleeping one is credited it and its stamp moves on by
    /// it: the sleep before the interval, partial minutes included, stays to be credited by the next catch-up, and the
    /// interval is never credited a second time. When that catch-up has already reached into the interval (a save in
    /// the resume frame, before the world's update, moved the stamp past its start), the catch-ups credit the
    /// interval themselves, from the stamp on, and nothing is credited here.
    /// </summary>
    public void CreditStandStill(DateTime from, DateTime to)
    {
        if (to <= from || (!IsAwake && _lastAwakeTime > from)) return;
        FastForward((to - from).TotalSeconds);
        if (!IsAwake) _lastAwakeTime += to - from;
    }
}
