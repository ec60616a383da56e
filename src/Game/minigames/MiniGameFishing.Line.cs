using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The look of the fishing game: the line from the rod tip to the hook (an arc while the hook flies, a line that bends
/// where it enters the water once the hook is in), the ripples and the tick where it enters the water, the animated
/// caustics, and the switch between the view above water and the underwater view.
/// </summary>
public partial class MiniGameFishing : MiniGame
{
    /// <summary>The line; its point list is replaced on each redraw.</summary>
    [Content]
    public LineRenderer? FishingLineRenderer;
    /// <summary>What is drawn at the hook end of the line.</summary>
    [Content]
    public SceneObject? HookVisual;
    /// <summary>The ripples where the line enters the water.</summary>
    [Content]
    public ParticleSystem? WaterWaves;
    /// <summary>The world height of the water surface.</summary>
    [Content]
    public float WaterLevel;
    /// <summary>How taut the drawn line is: 0 slack, 1 taut.</summary>
    [Content]
    public float Tension;
    /// <summary>The underwater scene, shown while the game is under water.</summary>
    [Content]
    public SceneObject? SceneRoot;
    [Content]
    public SceneObject? SuperBubbleBurst;
    /// <summary>The light that projects the caustics; its cookie steps through <see cref="CausticSprites"/>.</summary>
    [Content]
    public Light? CausticLight;
    [Content]
    public List<Sprite> CausticSprites = new();
    /// <summary>Caustic frames per second.</summary>
    [Content]
    public float CausticSpeed = 30f;

    /// <summary>The hook, while one exists.</summary>
    public SceneObject? HookObject;

    /// <summary>
    /// Where the line meets the hooked fish (its hook visual position), or null while no fish is hooked. The game sets
    /// it to read its hooked fish.
    /// </summary>
    public Func<Vector3?>? HookedFishLinePoint;

    /// <summary>The host spot's water points, hidden under water. The game sets it to read its spot.</summary>
    public Func<IEnumerable<Transform?>?>? HostSpots;

    /// <summary>The rod tip the line starts from; when unset, the farmer's.</summary>
    public Transform? LineTip;

    private readonly List<Vector3> _linePoints = new(24);
    // Whether the last redraw had the hook end under water (the ripples and the tick start on the change).
    private bool _lineInWater;
    // The scene's fog, kept while the underwater fog is on.
    private (bool On, Color Color, float Start, float End)? _aboveWaterFog;

    /// <summary>The rod tip in use: <see cref="LineTip"/>, else the farmer's.</summary>
    public Transform? RodTipForLine => LineTip != null && LineTip.IsAlive ? LineTip : GameController.Instance?.Player?.RodTip;

    private Vector3? HookPosition => HookObject != null && HookObject.IsAlive ? HookObject.Transform.Position : null;

    /// <summary>
    /// The throwing arc from the rod tip to the hook: eleven points, the middle ones raised by
    /// (1 − s²) × Lerp(1.5, −0.25, <paramref name="overrideTension"/>): it bows up at the start of the throw and sags at its end.
    /// </summary>
    public void RefreshThrowingLine(float overrideTension)
    {
        var tip = RodTipForLine;
        if (HookPosition is not { } k || tip == null) return;
        var t = tip.Position;
        float rise = Maths.Lerp(1.5f, -0.25f, overrideTension);
        _linePoints.Clear();
        _linePoints.Add(t);
        for (int i = 1; i < 10; i++)
        {
            float f = i / 10f, s = 2f * f - 1f;
            _linePoints.Add(Vector3.LerpUnclamped(t, k, f) + Vector3.up * ((1f - s * s) * rise));
        }
        _linePoints.Add(k);
        if (HookVisual != null) HookVisual.Transform.Position = k;
        FishingLineRenderer?.SetPositions(_linePoints);
    }

    /// <summary>
    /// The fishing line from the hook end (the hooked fish's line point, else the hook) to the rod tip, bent where it
    /// crosses the water: 21 points while the hook end is under water, 2 otherwise, hook end first.
    /// </summary>
    public void RefreshFishingLine()
    {
        var tip = RodTipForLine;
        if (HookPosition is not { } hook || tip == null) return;
        var t = tip.Position;
        float level = WaterLevel;
        var h = HookedFishLinePoint?.Invoke() ?? hook;
        if (!LinePlaneIntersection(out var crossing, h, (t - h).normalized, Vector3.up, new Vector3(0f, level, 0f))) crossing = Vector3.zero;
        var first = Vector3.LerpUnclamped(new Vector3(h.x, level, h.z), crossing, Maths.Lerp(0.4f, 1f, Tension));
        // Slack, the surface point swings in towards the rod's own plane.
        var local = tip.InverseTransformPoint(first);
        local.x *= Maths.Lerp(0.25f, 1f, Tension);
        var surface = tip.TransformPoint(local);
        surface.y = level;

        _linePoints.Clear();
        _linePoints.Add(t);
        if (level > h.y)
        {
            if (!(WaterWaves?.IsPlaying ?? _lineInWater))
            {
                WaterWaves?.Play();
                GameController.Instance?.TriggerHaptics(HapticKind.LightImpact);
            }
            _lineInWater = true;
            if (WaterWaves != null) WaterWaves.Transform.Position = new Vector3(surface.x, level - 0.2f, surface.z);
            float airSag = Maths.Lerp(0.5f, 0f, Tension), waterSag = Maths.Lerp(0.25f, 0f, Tension) * (level - h.y);
            for (int i = 1; i < 10; i++)
            {
                float f = i / 10f, s = 2f * f - 1f;
                _linePoints.Add(Vector3.LerpUnclamped(t, surface, f) - Vector3.up * ((1f - s * s) * airSag));
            }
            _linePoints.Add(surface);
            for (int i = 1; i < 10; i++)
            {
                float f = i / 10f, s = 2f * f - 1f;
                _linePoints.Add(Vector3.LerpUnclamped(surface, h, f) - Vector3.up * ((1f - s * s) * waterSag));
            }
        }
        else
        {
            if (WaterWaves != null && WaterWaves.IsPlaying) WaterWaves.Stop();
            _lineInWater = false;
        }
        var end = new Vector3(h.x, h.y + 0.1f, h.z);
        _linePoints.Add(end);
        _linePoints.Reverse();
        if (HookVisual != null) HookVisual.Transform.Position = end;
        FishingLineRenderer?.SetPositions(_linePoints);
    }

    /// <summary>
    /// Where the line through <paramref name="linePoint"/> along the unit <paramref name="lineDirection"/> meets the
    /// plane through <paramref name="planePoint"/> with <paramref name="planeNormal"/>; false (and the origin) when the
    /// line runs parallel to the plane.
    /// </summary>
    public static bool LinePlaneIntersection(out Vector3 intersection, Vector3 linePoint, Vector3 lineDirection, Vector3 planeNormal, Vector3 planePoint)
    {
        intersection = Vector3.zero;
        float along = Vector3.Dot(lineDirection, planeNormal);
        if (along == 0f) return false;
        float d = Vector3.Dot(planePoint - linePoint, planeNormal) / along;
        intersection = linePoint + lineDirection * d;
        return true;
    }

    /// <summary>The caustic frame shown at <paramref name="time"/>: floor(time × speed) modulo the frames; −1 without frames.</summary>
    public int CausticFrame(float time)
    {
        int count = CausticSprites.Count;
        if (count == 0) return -1;
        double step = Math.Floor((double)time * CausticSpeed);
        if (double.IsNaN(step) || double.IsInfinity(step)) return 0;
        double index = step % count;
        if (index < 0) index += count;
        return (int)index;
    }

    /// <summary>Each frame: the caustic light's cookie becomes the frame of the game time (none without frames).</summary>
    public void AnimateCaustics()
    {
        if (CausticLight == null || !CausticLight.IsAlive) return;
        int frame = CausticFrame(GameTime.Time);
        CausticLight.Cookie = frame < 0 ? null : CausticSprites[frame];
    }

    /// <summary>
    /// The view goes under water: the underwater scene and the bubbles show, the underwater fog comes on, the sun casts
    /// no shadows, the spot's water points (and the school above water) hide, and the water materials take their
    /// underwater foam, depth and clear colour.
    /// </summary>
    public void SwitchUnderWater()
    {
        var controller = GameController.Instance;
        SceneRoot?.SetActive(true);
        _aboveWaterFog ??= (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd);
        RenderSettings.Fog = true;
        if (controller != null)
        {
            RenderSettings.FogColor = controller.UnderWaterFogColor;
            RenderSettings.FogStart = controller.UnderWaterFogStart;
            RenderSettings.FogEnd = controller.UnderWaterFogEnd;
            if (controller.MainLight != null) controller.MainLight.Shadows = LightShadows.None;
        }
        SuperBubbleBurst?.SetActive(true);
        foreach (var spot in HostSpots?.Invoke() ?? [])
            if (spot != null && spot.IsAlive) spot.SceneObject.SetActive(false);
        if (controller == null) return;
        var mats = controller.Mats;
        foreach (var mat in mats)
        {
            if (mat == null) continue;
            mat.SetFloat(WaterMaterial.FoamLine, controller.FoamLineUnderWater);
            mat.SetFloat(WaterMaterial.FoamEnd, controller.DeapthEndUnderWater);
        }
        if (mats.Count > 0 && mats[0] != null) mats[0].SetColor(WaterMaterial.ClearColor, controller.ClearColorUnderWater);
        // The second material keeps its foam line as its depth end too.
        if (mats.Count > 1 && mats[1] != null) mats[1].SetFloat(WaterMaterial.FoamEnd, controller.FoamLineUnderWater);
    }

    /// <summary>The view comes back above water: the scene's fog, soft shadows, and every water material's above-water values.</summary>
    public void SwitchAboveWater()
    {
        var controller = GameController.Instance;
        if (_aboveWaterFog is { } fog)
        {
            RenderSettings.Fog = fog.On;
            RenderSettings.FogColor = fog.Color;
            RenderSettings.FogStart = fog.Start;
            RenderSettings.FogEnd = fog.End;
            _aboveWaterFog = null;
        }
        if (controller == null) return;
        if (controller.MainLight != null) controller.MainLight.Shadows = LightShadows.Soft;
        var mats = controller.Mats;
        if (mats.Count > 0 && mats[0] != null) mats[0].SetColor(WaterMaterial.ClearColor, controller.ClearColorAboveWater);
        foreach (var mat in mats)
        {
            if (mat == null) continue;
            mat.SetFloat(WaterMaterial.FoamLine, controller.FoamLineAboveWater);
            mat.SetFloat(WaterMaterial.FoamEnd, controller.DeapthEndAboveWater);
        }
    }
}
