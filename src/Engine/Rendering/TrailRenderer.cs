namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// A fading strip behind a moving object: its position is sampled after every LateUpdate and points older than
/// <see cref="Time"/> seconds drop off. <see cref="Clear"/> forgets the trail (after a teleport).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private static readonly List<TrailRenderer> _live = new();
    private static bool _hooked;
    private List<(Vector3 Position, float Time)> _points = new();

    public TrailRenderer() => Track(this);

    public float Time { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.white;
    public Color EndColor { get; set; } = Color.white.WithAlpha(0f);
    public override Color Color { get => StartColor; set { StartColor = value; EndColor = value.WithAlpha(0f); } }
    /// <summary>A new point is added once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    public bool Emitting { get; set; } = true;

    public int PositionCount => _points.Count;
    public Vector3 GetPosition(int index) => _points[index].Position;
    /// <summary>0 at the object (newest) to 1 at the oldest point still shown.</summary>
    public float AgeFraction(int index) => Time <= 0f ? 1f : Maths.Clamp01((GameTime.Time - _points[index].Time) / Time);

    public void Clear() => _points.Clear();

    public override Bounds WorldBounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.zero);
            foreach (var p in _points) b.Encapsulate(p.Position);
            return b;
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _points = new List<(Vector3, float)>();
        Track(this);
    }

    /// <summary>Forgets the trails of earlier scenes (engine reset).</summary>
    internal static void ForgetAll() => _live.Clear();

    private static void Track(TrailRenderer trail)
    {
        _live.Add(trail);
        if (_hooked) return;
        _hooked = true;
        FrameHooks.Add(FramePhase.LateUpdate, SampleAll);
    }

    private static void SampleAll()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var t = _live[i];
            if (t.IsDestroyed || t.OwnerOrNull?.IsDestroyed == true) { _live.RemoveAt(i); continue; }
            if (t.OwnerOrNull?.Scene != null) t.Sample();
        }
    }

    internal void Sample()
    {
        float now = GameTime.Time;
        while (_points.Count > 0 && now - _points[0].Time > Time) _points.RemoveAt(0);
        if (!Emitting || !SceneObject.ActiveInHierarchy) return;
        Vector3 p = Transform.Position;
        if (_points.Count == 0 || (p - _points[^1].Position).magnitude >= MinVertexDistance) _points.Add((p, now));
    }
}
