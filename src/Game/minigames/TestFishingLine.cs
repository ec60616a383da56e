using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Previews the fishing line between two objects of a scene: each frame it moves the water marker to the water level
/// and draws the line from <see cref="Tip"/> to <see cref="Hook"/> as the fishing game does, rod tip first, with no
/// ripples, no haptics and no lift of the hook end. Nothing in the game uses it.
/// </summary>
public sealed class TestFishingLine : Behaviour
{
    [Content]
    public LineRenderer? FishingLineRenderer;
    [Content]
    public SceneObject? Hook;
    [Content]
    public SceneObject? Tip;
    /// <summary>Marks the water plane.</summary>
    [Content]
    public SceneObject? WaterQuad;
    /// <summary>Kept for the scenes that set it; the preview does not move it.</summary>
    [Content]
    public SceneObject? WaterInteresection;
    [Content]
    public float WaterLevel;
    [Content]
    public float Tension;

    private readonly List<Vector3> _points = new(24);

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (WaterQuad != null && WaterQuad.IsAlive) WaterQuad.Transform.Position = new Vector3(0f, WaterLevel, 0f);
        if (Hook == null || !Hook.IsAlive || Tip == null || !Tip.IsAlive) return;
        var tip = Tip.Transform;
        Vector3 t = tip.Position, h = Hook.Transform.Position;
        float level = WaterLevel;
        if (!MiniGameFishing.LinePlaneIntersection(out var crossing, h, (t - h).normalized, Vector3.up, new Vector3(0f, level, 0f))) crossing = Vector3.zero;
        var first = Vector3.LerpUnclamped(new Vector3(h.x, level, h.z), crossing, Maths.Lerp(0.4f, 1f, Tension));
        var local = tip.InverseTransformPoint(first);
        local.x *= Maths.Lerp(0.25f, 1f, Tension);
        var surface = tip.TransformPoint(local);
        _points.Clear();
        _points.Add(t);
        if (level > h.y)
        {
            float airSag = Maths.Lerp(0.5f, 0f, Tension), waterSag = Maths.Lerp(1f, 0f, Tension) * (level - h.y);
            for (int i = 1; i < 10; i++)
            {
                float f = i / 10f, s = 2f * f - 1f;
                _points.Add(Vector3.LerpUnclamped(t, surface, f) - Vector3.up * ((1f - s * s) * airSag));
            }
            _points.Add(surface);
            for (int i = 1; i < 10; i++)
            {
                float f = i / 10f, s = 2f * f - 1f;
                _points.Add(Vector3.LerpUnclamped(surface, h, f) - Vector3.up * ((1f - s * s) * waterSag));
            }
        }
        _points.Add(h);
        FishingLineRenderer?.SetPositions(_points);
    }
}
