/*
 * Keeps a strip's points and styling, and derives the world-space box around them. Points are
 * stored exactly as given; the transform is applied only when WorldPosition reads them, so
 * switching UseWorldSpace reinterprets them without converting. PositionCount or SetPositions must
 * size the list before SetPosition can change a point.
 */
namespace SunnyParcels.Engine.Rendering;

/// <summary>A strip through a list of points, facing the camera, with a width and colour from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> _positions = new();

    [Content]
    public float StartWidth { get; set; } = 0.1f;
    [Content]
    public float EndWidth { get; set; } = 0.1f;
    /// <summary>Both widths at once.</summary>
    public float Width { get => StartWidth; set { StartWidth = value; EndWidth = value; } }
    [Content]
    public Color StartColor { get; set; } = Color.white;
    [Content]
    public Color EndColor { get; set; } = Color.white;
    /// <summary>
    /// Reads back only the start colour, so assigning the value just read flattens a gradient to
    /// one colour.
    /// </summary>
    public override Color Color { get => StartColor; set { StartColor = value; EndColor = value; } }
    /// <summary>Points are world positions; otherwise they are in the object's local space.</summary>
    [Content]
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            // Resizing keeps the leading points: going from 2 to 4 appends two zero points, and a
            // negative count empties the list.
            value = Math.Max(0, value);
            while (_positions.Count > value) _positions.RemoveAt(_positions.Count - 1);
            while (_positions.Count < value) _positions.Add(Vector3.zero);
        }
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    public void SetPosition(int index, Vector3 position)
    {
        if (index >= 0 && index < _positions.Count) _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < _positions.Count ? _positions[index] : Vector3.zero;

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        _positions.Clear();
        _positions.AddRange(positions);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    public override Bounds WorldBounds
    {
        get
        {
            if (_positions.Count == 0) return new Bounds(Transform.Position, Vector3.zero);
            // Starts at the first point so that the world origin is not drawn into the box.
            var b = new Bounds(WorldPosition(0), Vector3.zero);
            for (int i = 1; i < _positions.Count; i++) b.Encapsulate(WorldPosition(i));
            float w = MathF.Max(StartWidth, EndWidth);
            // Widths 0.1 and 0.4 add 0.4 to each dimension, leaving room for the strip whichever
            // way it faces.
            b.Size += new Vector3(w, w, w);
            return b;
        }
    }
}
