namespace SunnyParcels.Engine.Tweening;

/// <summary>
/// Moves a point along waypoints, from the position read at the start through each waypoint in turn, at an even speed
/// (by segment length). Waypoint 0 is the start position, 1 the first given waypoint, and so on.
/// </summary>
public sealed class PathTween : Tween
{
    private static readonly Stack<PathTween> _pool = new();
    private Func<Vector3>? _getter;
    private Action<Vector3>? _setter;
    // Or, for the shortcuts, an owner handed to static accessors: no closure is made for those tweens.
    private object? _owner;
    private Func<object, Vector3>? _ownerGetter;
    private Action<object, Vector3>? _ownerSetter;
    // The arrays are kept from one use of the tween to the next; the counts say how much of them this path fills.
    private Vector3[] _waypoints = [];
    private Vector3[] _points = [];
    private float[] _cumulative = [];
    private int _waypointCount, _pointCount;
    private PathType _pathType;
    private Action<int>? _onWaypoint;
    private int _lastWaypoint = -1;

    private PathTween() { }

    internal static PathTween Create(Func<Vector3> getter, Action<Vector3> setter, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType)
    {
        var t = Tweens.Recycle && _pool.Count > 0 ? _pool.Pop() : new PathTween();
        t.ResetState();
        t._getter = getter;
        t._setter = setter;
        t._owner = null;
        t._ownerGetter = null;
        t._ownerSetter = null;
        t._onWaypoint = null;
        t._lastWaypoint = -1;
        t._pointCount = 0;
        if (t._waypoints.Length < waypoints.Length) t._waypoints = new Vector3[waypoints.Length];
        waypoints.CopyTo(t._waypoints);
        t._waypointCount = waypoints.Length;
        t._duration = ClampDuration(duration);
        t._pathType = pathType;
        t._ease = Ease.Linear;
        return t;
    }

    /// <summary>A path of a position of <paramref name="owner"/> read and written by accessors that capture nothing.</summary>
    internal static PathTween Create(object owner, Func<object, Vector3> getter, Action<object, Vector3> setter, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType)
    {
        var t = Create(null!, null!, waypoints, duration, pathType);
        t._owner = owner;
        t._ownerGetter = getter;
        t._ownerSetter = setter;
        return t;
    }

    internal override void ReturnToPool()
    {
        _getter = null;
        _setter = null;
        _owner = null;
        _onWaypoint = null;
        if (_pool.Count < Tweens.PoolLimit) _pool.Push(this);
    }

    private Vector3 Read() => _ownerGetter != null ? _ownerGetter(_owner!) : _getter!();

    private void Write(Vector3 value)
    {
        if (_ownerSetter != null) _ownerSetter(_owner!, value);
        else _setter!(value);
    }

    /// <summary>Called with the index of each waypoint as it is reached (0 when the path starts).</summary>
    public PathTween OnWaypointChange(Action<int> callback)
    {
        _onWaypoint = callback;
        return this;
    }

    /// <summary>The position on the path at a fraction 0..1 of its length.</summary>
    public Vector3 PointAt(float fraction)
    {
        int count = _pointCount;
        if (count == 0) return Vector3.zero;
        if (count == 1) return _points[0];
        float total = _cumulative[count - 1];
        float d = Math.Clamp(fraction, 0f, 1f) * total;
        int segment = 0;
        while (segment < count - 2 && _cumulative[segment + 1] < d) segment++;
        float length = _cumulative[segment + 1] - _cumulative[segment];
        float u = length <= 0f ? 1f : (d - _cumulative[segment]) / length;
        return _pathType == PathType.Linear ? Vector3.LerpUnclamped(_points[segment], _points[segment + 1], u) : CatmullRom(segment, u);
    }

    private Vector3 CatmullRom(int segment, float u)
    {
        Vector3 p1 = _points[segment], p2 = _points[segment + 1];
        Vector3 p0 = segment > 0 ? _points[segment - 1] : p1 + (p1 - p2);
        Vector3 p3 = segment + 2 < _pointCount ? _points[segment + 2] : p2 + (p2 - p1);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    protected override void OnFirstStart()
    {
        int count = _waypointCount + 1;
        if (_points.Length < count) _points = new Vector3[count];
        if (_cumulative.Length < count) _cumulative = new float[count];
        _points[0] = Read();
        Array.Copy(_waypoints, 0, _points, 1, _waypointCount);
        _pointCount = count;
        _cumulative[0] = 0f;
        for (int i = 1; i < count; i++)
        {
            float length = _pathType == PathType.Linear ? Vector3.Distance(_points[i - 1], _points[i]) : CurveLength(i - 1);
            _cumulative[i] = _cumulative[i - 1] + length;
        }
        _lastWaypoint = -1;
    }

    private float CurveLength(int segment)
    {
        float length = 0f;
        Vector3 previous = _points[segment];
        for (int k = 1; k <= 8; k++)
        {
            Vector3 p = CatmullRom(segment, k / 8f);
            length += Vector3.Distance(previous, p);
            previous = p;
        }
        return length;
    }

    protected override void ApplyLoop(int loopIndex, float position)
    {
        float fraction = EasedFraction(loopIndex, position);
        Write(PointAt(fraction));
        if (_onWaypoint == null || _pointCount == 0) return;
        float total = _cumulative[_pointCount - 1], d = fraction * total;
        int reached = 0;
        for (int i = 1; i < _pointCount; i++)
            if (_cumulative[i] <= d + 1e-5f) reached = i;
        if (loopIndex > 0 && reached < _lastWaypoint) _lastWaypoint = -1; // a new loop passes them again
        while (_lastWaypoint < reached)
        {
            _lastWaypoint++;
            try { _onWaypoint(_lastWaypoint); }
            catch (Exception e) { Log.Error($"Path waypoint callback failed: {e}"); }
        }
    }

    protected override void OnKilled()
    {
        _getter = null;
        _setter = null;
        _owner = null;
        _ownerGetter = null;
        _ownerSetter = null;
    }
}
