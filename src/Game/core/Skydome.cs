using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Keeps the sky dome centred under the play camera, hidden while the camera looks steeply down. The dome is drawn by
/// its own renderer and those of its children (clouds, the sun).
/// </summary>
public class Skydome : Behaviour
{
    [Content]
    public float visibilityThreshold = -0.6f;

    private List<Renderer> _renderers = new();

    protected override void Start() => _renderers = GetComponentsInChildren<Renderer>(includeInactive: true);

    public bool IsShown => _renderers.Count > 0 && _renderers[0].Enabled;

    protected override void LateUpdate()
    {
        var camera = CameraRig.Instance?.Camera;
        if (camera == null || !camera.IsAlive) return;
        var at = camera.Transform.Position;
        Transform.Position = new Vector3(at.x, 0f, at.z);
        // A hair of tolerance: a camera pitched exactly to the threshold reads a rounding error below it.
        bool shown = visibilityThreshold <= camera.Transform.Forward.y + 1e-5f;
        foreach (var r in _renderers) if (r.IsAlive) r.Enabled = shown;
    }
}
