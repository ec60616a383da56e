namespace SunnyParcels.Engine.UI;

/// <summary>
/// A screen-space layer of UI drawn over the 3D scene. Root canvases cover the screen; their scale factor comes from
/// a <see cref="CanvasScaler"/> beside them. Canvases draw in order of <see cref="SortingOrder"/> (then of enabling),
/// and the last drawn is hit first.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> _enabled = new();
    private int _sortingOrder;

    [Content]
    public int SortingOrder { get => _sortingOrder; set { _sortingOrder = value; Sort(); } }

    /// <summary>Canvas units to screen pixels.</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>()?.ComputeScaleFactor() ?? 1f;

    /// <summary>Not under another canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = OwnerOrNull?.Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Enabled root canvases in drawing order.</summary>
    public static IReadOnlyList<Canvas> RootCanvases => _enabled;

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable()
    {
        if (!_enabled.Contains(this)) _enabled.Add(this);
        Sort();
        RectTransform.MarkLayoutChanged();
    }

    protected internal override void OnDisable() => _enabled.Remove(this);

    private static void Sort()
    {
        var sorted = _enabled.OrderBy(c => c.SortingOrder).ToList();
        _enabled.Clear();
        _enabled.AddRange(sorted);
    }

    /// <summary>Forgets every canvas (tests start from a fresh engine).</summary>
    public static void ResetAll() => _enabled.Clear();
}
