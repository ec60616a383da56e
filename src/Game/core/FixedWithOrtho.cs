using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>An orthographic camera that shows 2 × <see cref="OthographicWidth"/> world units across whatever the screen's shape.</summary>
public class FixedWithOrtho : Behaviour
{
    public float OthographicWidth = 10f;

    private Camera? _camera;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        UpdateSize();
    }

    public void UpdateSize()
    {
        if (_camera == null || Screen.Width <= 0) return;
        _camera.OrthographicSize = Screen.Height / (float)Screen.Width * OthographicWidth;
    }
}
