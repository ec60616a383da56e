using SunnyParcels.Engine;

namespace SunnyParcels.Game;

// Placeholder for the fishing game's look (the drawn line, the caustics, the views above and under water), so the game
// builds and plays on its own: the real look replaces this file.
public partial class MiniGameFishing
{
    [Content]
    public LineRenderer? FishingLineRenderer;
    [Content]
    public SceneObject? HookVisual;
    [Content]
    public ParticleSystem? WaterWaves;
    /// <summary>The world height of the water surface.</summary>
    [Content]
    public float WaterLevel;
    /// <summary>How taut the drawn line is, 0 slack .. 1 taut.</summary>
    [Content]
    public float Tension;
    [Content]
    public SceneObject? SceneRoot;
    [Content]
    public SceneObject? SuperBubbleBurst;
    [Content]
    public Light? CausticLight;
    [Content]
    public List<Sprite> CausticSprites = new();
    [Content]
    public float CausticSpeed = 30f;
    /// <summary>The hook, while one exists.</summary>
    public SceneObject? HookObject;
    /// <summary>Where the line meets the hooked fish, or null while none is hooked.</summary>
    public Func<Vector3?>? HookedFishLinePoint;
    /// <summary>The host spot's water points, hidden under water.</summary>
    public Func<IEnumerable<Transform?>?>? HostSpots;

    /// <summary>The throwing arc, rod tip to hook, bowing up early in the throw and sagging at its end.</summary>
    public void RefreshThrowingLine(float overrideTension)
    {
        var hook = HookObject;
        var tip = GameController.Instance?.Player?.RodTip;
        if (hook == null || !hook.IsAlive || tip == null || !tip.IsAlive) return;
        var t = tip.Position;
        var k = hook.Transform.Position;
        var points = new List<Vector3> { t };
        for (int i = 1; i <= 9; i++)
        {
            float s = 2f * i / 10f - 1f;
            points.Add(Vector3.Lerp(t, k, i / 10f) + new Vector3(0f, (1f - s * s) * Maths.LerpUnclamped(1.5f, -0.25f, overrideTension), 0f));
        }
        points.Add(k);
        if (HookVisual != null) HookVisual.Transform.Position = k;
        FishingLineRenderer?.SetPositions(points);
    }

    /// <summary>The fishing line, straight from the hook end (or the hooked fish) to the rod tip.</summary>
    public void RefreshFishingLine()
    {
        var hook = HookObject;
        var tip = GameController.Instance?.Player?.RodTip;
        if (hook == null || !hook.IsAlive || tip == null || !tip.IsAlive) return;
        var h = HookedFishLinePoint?.Invoke() ?? hook.Transform.Position;
        var end = new Vector3(h.x, h.y + 0.1f, h.z);
        if (HookVisual != null) HookVisual.Transform.Position = end;
        FishingLineRenderer?.SetPositions([end, tip.Position]);
    }

    /// <summary>Where a line meets a plane; false (and the origin) for a line parallel to the plane.</summary>
    public static bool LinePlaneIntersection(out Vector3 intersection, Vector3 linePoint, Vector3 lineVec, Vector3 planeNormal, Vector3 planePoint)
    {
        intersection = Vector3.zero;
        float dot = Vector3.Dot(lineVec, planeNormal);
        if (dot == 0f) return false;
        float d = Vector3.Dot(planePoint - linePoint, planeNormal) / dot;
        intersection = linePoint + lineVec * d;
        return true;
    }

    /// <summary>The caustic light's frame of the moment (nothing without frames).</summary>
    public void AnimateCaustics() { }

    /// <summary>The view under water: the underwater scene shows and the school above water hides.</summary>
    public void SwitchUnderWater()
    {
        SceneRoot?.SetActive(true);
        SuperBubbleBurst?.SetActive(true);
        foreach (var water in HostSpots?.Invoke() ?? [])
            if (water != null && water.IsAlive) water.SceneObject.SetActive(false);
    }

    /// <summary>The view above water again.</summary>
    public void SwitchAboveWater() { }
}
