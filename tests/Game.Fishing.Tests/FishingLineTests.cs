/*
 * Checks the geometry of the fishing line point by point, along with the ripples, the caustic
 * light and the switch between the views above and under water. Tests of the line boot the game,
 * build a small rig of tip, hook and renderer, call a refresh method and read the points back from
 * the LineRenderer. The throwing arc runs from tip to hook, while the fishing line runs from hook
 * to tip, so an index means a different place in each. The intersection and caustic frame
 * calculations are tested without booting the game.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The fishing line's shape, its water crossing, the caustic frames and the two views of the fishing game.</summary>
public sealed class FishingLineTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Holds the scene objects a test moves or reads after the refresh; the game component refers
    /// to the same objects, so moving Hook or Tip here changes what the next refresh draws.
    /// </summary>
    private sealed class Rig
    {
        public required MiniGameFishing Game;
        public required Transform Tip;
        public required SceneObject Hook;
        public required LineRenderer Line;
        public required SceneObject HookVisual;
        public required ParticleSystem Waves;
    }

    /// <summary>A fishing game's look on its own: a rod tip, a hook, a line, the hook visual and the ripples.</summary>
    private static Rig MakeRig(Vector3 tip, Vector3 hook, float waterLevel = 0f, float tension = 0f)
    {
        var root = new SceneObject("MiniGameFishing");
        var game = root.AddComponent<MiniGameFishing>();
        var tipObject = new SceneObject("RodTip");
        tipObject.Transform.Position = tip;
        var hookObject = new SceneObject("Hook");
        hookObject.Transform.Position = hook;
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        var visual = new SceneObject("HookVisual");
        var waves = new SceneObject("WaterWaves").AddComponent<ParticleSystem>();
        // Stopped from the outset, so that IsPlaying can only turn true through a refresh that
        // finds the hook under water.
        waves.Stop(clear: true);
        game.LineTip = tipObject.Transform;
        game.HookObject = hookObject;
        game.FishingLineRenderer = line;
        game.HookVisual = visual;
        game.WaterWaves = waves;
        game.WaterLevel = waterLevel;
        game.Tension = tension;
        return new Rig { Game = game, Tip = tipObject.Transform, Hook = hookObject, Line = line, HookVisual = visual, Waves = waves };
    }

    /// <summary>
    /// Compares by distance and not per axis. Points that depend on the computed water crossing are
    /// checked with a looser 1e-3.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rise at the middle falls linearly from 1.5 when slack to -0.25 when taut, so tension 0.5
    /// gives (1.5 - 0.25) / 2 = 0.625. A negative rise means the arc hangs below the straight line.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(0.5f, 0.625f)]
    [InlineData(1f, -0.25f)]
    public void TheThrowingArcHasElevenPointsAndBowsByTheTension(float tension, float rise)
    {
        _game.Boot();
        var rig = MakeRig(new Vector3(0, 3, 0), new Vector3(10, 1, 4));
        rig.Game.RefreshThrowingLine(tension);

        Assert.Equal(11, rig.Line.PositionCount);
        Near(rig.Tip.Position, rig.Line.GetPosition(0));
        Near(rig.Hook.Transform.Position, rig.Line.GetPosition(10));
        var straightMiddle = Vector3.Lerp(rig.Tip.Position, rig.Hook.Transform.Position, 0.5f);
        // The bow follows 1 - s², with s running from -1 at the tip to 1 at the hook. Point 2 of
        // 10 lies at fraction 0.2, so s = -0.6 and the factor is 1 - 0.36 = 0.64.
        Near(straightMiddle + Vector3.up * rise, rig.Line.GetPosition(5));
        // A quarter of the way along s = -0.6, so the bow there is 0.64 of the middle's.
        Near(Vector3.Lerp(rig.Tip.Position, rig.Hook.Transform.Position, 0.2f) + Vector3.up * (0.64f * rise), rig.Line.GetPosition(2));
        // While throwing, the visual sits exactly on the hook; the 0.1 lift belongs to the fishing
        // line only.
        Near(rig.Hook.Transform.Position, rig.HookVisual.Transform.Position);
    }

    [Fact]
    public void WithoutAHookNoLineIsDrawn()
    {
        _game.Boot();
        // The hook starts below the water level, where a refresh would otherwise draw 21 points
        // and start the ripples, so the missing hook alone accounts for the empty result.
        var rig = MakeRig(new Vector3(0, 3, 0), new Vector3(4, -2, 0));
        rig.Game.HookObject = null;
        rig.Game.RefreshThrowingLine(0.5f);
        rig.Game.RefreshFishingLine();
        Assert.Equal(0, rig.Line.PositionCount);
        Assert.False(rig.Waves.IsPlaying);
    }

    /// <summary>
    /// The hook's own height decides, not the lifted line end: at -0.001 the end is drawn at 0.099,
    /// above the surface, and the line still gets its 21 points. Those are ten steps on each side
    /// of the surface point at index 10.
    /// </summary>
    [Theory]
    [InlineData(-2f, 21, true)]
    [InlineData(-0.001f, 21, true)]
    [InlineData(0f, 2, false)] // exactly at the surface counts as above water
    [InlineData(1.5f, 2, false)]
    public void TheFishingLineHas21PointsUnderWaterAndTwoAbove(float hookHeight, int points, bool ripples)
    {
        _game.Boot();
        var rig = MakeRig(new Vector3(0, 3, 0), new Vector3(5, hookHeight, 2), waterLevel: 0f, tension: 0.3f);
        rig.Game.RefreshFishingLine();

        Assert.Equal(points, rig.Line.PositionCount);
        var end = rig.Hook.Transform.Position + new Vector3(0, 0.1f, 0);
        Near(end, rig.Line.GetPosition(0)); // hook end first, lifted by 0.1
        Near(rig.Tip.Position, rig.Line.GetPosition(points - 1));
        Near(end, rig.HookVisual.Transform.Position);
        Assert.Equal(ripples, rig.Waves.IsPlaying);
        if (points == 21) Assert.Equal(0f, rig.Line.GetPosition(10).y, 4); // the surface point lies on the water
    }

    [Fact]
    public void ATautLineIsStraightThroughTheTrueWaterCrossing()
    {
        _game.Boot();
        var tip = new Vector3(1, 4, -2);
        var hook = new Vector3(6, -3, 5);
        var rig = MakeRig(tip, hook, waterLevel: 0.5f, tension: 1f);
        rig.Game.RefreshFishingLine();

        Assert.Equal(21, rig.Line.PositionCount);
        // Reversed: 0 is the lifted hook end, 1..9 on the way up to the crossing, 10 the crossing, 11..19 up to the tip.
        float along = (0.5f - hook.y) / (tip.y - hook.y);
        // With these numbers along is 3.5 / 7 = 0.5, which puts the crossing at (3.5, 0.5, 1.5).
        // It is measured from the hook itself, without the lift.
        var crossing = Vector3.Lerp(hook, tip, along);
        Near(crossing, rig.Line.GetPosition(10), 1e-3f);
        // Indices 0, 10 and 20 are left out: the ends and the crossing are not inner points of
        // either half. For i = 1 the first check is 0.9 of the way from the crossing to the hook,
        // and the second is point 11, 0.9 of the way from the tip to the crossing. The inner
        // points aim at the unlifted hook, so only index 0 carries the 0.1.
        for (int i = 1; i < 10; i++)
        {
            float f = (10 - i) / 10f; // from the crossing toward the hook
            Near(Vector3.Lerp(crossing, hook, f), rig.Line.GetPosition(i), 1e-3f);
            Near(Vector3.Lerp(tip, crossing, (20 - (10 + i)) / 10f), rig.Line.GetPosition(10 + i), 1e-3f);
        }
    }

    [Fact]
    public void ASlackLineSagsAboveAndBelowTheWaterByItsDepth()
    {
        _game.Boot();
        var rig = MakeRig(new Vector3(0, 3, 0), new Vector3(0, -4, 6), waterLevel: 0f, tension: 0f);
        rig.Game.RefreshFishingLine();
        // The surface point is read from the line itself, so this test depends only on the sag of
        // each half and not on where the crossing falls.
        var surface = rig.Line.GetPosition(10);
        var tip = rig.Line.GetPosition(20);
        var hook = rig.Hook.Transform.Position;
        // Middle of the part in the air: 0.5 below the straight line; of the part in the water: 0.25 × depth 4 = 1.
        Near(Vector3.Lerp(tip, surface, 0.5f) - new Vector3(0, 0.5f, 0), rig.Line.GetPosition(15));
        // In heights, point 15 is at 1.5 - 0.5 = 1 and point 5 at -2 - 1 = -3. The sag in the air
        // is a fixed amount, while the sag in the water grows with the hook's depth.
        Near(Vector3.Lerp(surface, hook, 0.5f) - new Vector3(0, 1f, 0), rig.Line.GetPosition(5));
    }

    [Fact]
    public void TheHookedFishsLinePointIsTheHookEndAndNoFishMeansTheHook()
    {
        _game.Boot();
        var rig = MakeRig(new Vector3(0, 3, 0), new Vector3(2, -3, 2));
        var fishPoint = new Vector3(3, -2, 1);
        // The function is asked again on each refresh, and a null answer falls back to the hook,
        // so a fish that gets away needs no other reset. The lift of 0.1 applies to either end.
        rig.Game.HookedFishLinePoint = () => fishPoint;
        rig.Game.RefreshFishingLine();
        Near(fishPoint + new Vector3(0, 0.1f, 0), rig.Line.GetPosition(0));
        rig.Game.HookedFishLinePoint = () => null;
        rig.Game.RefreshFishingLine();
        Near(rig.Hook.Transform.Position + new Vector3(0, 0.1f, 0), rig.Line.GetPosition(0));
    }

    [Fact]
    public void TheFirstFrameUnderWaterStartsTheRipplesWithOneLightTickAndLaterFramesOnlyMoveThem()
    {
        _game.Boot();
        var ticks = new List<int>();
        // Keeps the first amplitude of each vibration, or -1 for an empty pattern, so the list
        // shows both how many ticks came and how strong they were.
        AndroidTriggerHaptics.Vibrated += (_, amplitudes, _) => ticks.Add(amplitudes.Length > 0 ? amplitudes[0] : -1);
        var rig = MakeRig(new Vector3(0, 3, 0), new Vector3(4, 1, 0), waterLevel: 0f, tension: 1f);

        rig.Game.RefreshFishingLine();
        Assert.Empty(ticks);
        rig.Hook.Transform.Position = new Vector3(4, -2, 0);
        rig.Game.RefreshFishingLine();
        Assert.Equal([30], ticks); // light impact
        Assert.True(rig.Waves.IsPlaying);
        var first = rig.Waves.Transform.Position;
        // The ripples sit 0.2 below the water level, which is 0 here.
        Assert.Equal(-0.2f, first.y, 4);

        rig.Hook.Transform.Position = new Vector3(5, -3, 1);
        rig.Game.RefreshFishingLine();
        Assert.Single(ticks);
        // Still under water, so there is no second tick, but the ripples move along with the
        // line's new crossing.
        Assert.NotEqual(first, rig.Waves.Transform.Position);

        // A height equal to the water level counts as above it, which stops the ripples and makes
        // the next dip count as a first one again.
        rig.Hook.Transform.Position = new Vector3(5, 0, 1);
        rig.Game.RefreshFishingLine();
        Assert.False(rig.Waves.IsPlaying);
        rig.Hook.Transform.Position = new Vector3(5, -1, 1);
        rig.Game.RefreshFishingLine();
        Assert.Equal([30, 30], ticks); // under again: the ripples start again with a new tick
    }

    /// <summary>
    /// The line is endless in both directions: in the third row the direction points up and away
    /// from the plane, and the meeting point lies behind the start at -5 / 0.6 = -8.33 steps,
    /// giving z = 0.8 × -8.33 = -6.67.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, true, 0f, 0f, 0f)] // straight down from (0, 5, 0) onto y = 0
    [InlineData(1f, 0f, 0f, false, 0f, 0f, 0f)] // parallel: false, output left at the origin
    [InlineData(0f, 0.6f, 0.8f, true, 0f, 0f, -6.6666665f)]
    public void LinePlaneIntersectionMeetsThePlaneOrReportsAParallelLine(float dx, float dy, float dz, bool meets, float x, float y, float z)
    {
        bool result = MiniGameFishing.LinePlaneIntersection(out var point, new Vector3(0, 5, 0), new Vector3(dx, dy, dz), Vector3.up, Vector3.zero);
        Assert.Equal(meets, result);
        Near(new Vector3(x, y, z), point, 1e-3f);
    }

    [Fact]
    public void AnUnmetWaterPlaneTakesTheOriginAsTheCrossing()
    {
        _game.Boot();
        // Tip and hook at the same height: the line runs along the water plane's parallel and never meets it.
        var rig = MakeRig(new Vector3(0, -1, 0), new Vector3(6, -1, 0), waterLevel: 0f, tension: 1f);
        rig.Game.RefreshFishingLine();
        // The hook is below the level, so the line still gets both halves even though no crossing
        // exists. Point 10 then takes the origin that the failed intersection left in its output.
        Assert.Equal(21, rig.Line.PositionCount);
        Assert.Equal(0f, rig.Line.GetPosition(10).y, 4);
    }

    /// <summary>
    /// Each row is floor(time × speed) modulo the frame count; 0.5 × 10 = 5 over 3 frames gives 2.
    /// Zero frames has to be caught before the modulo, and -1 stands for no frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 4, 0)]
    [InlineData(0.1f, 30f, 4, 3)]
    [InlineData(0.134f, 30f, 4, 0)] // floor(4.02) = 4, modulo 4
    [InlineData(1.05f, 30f, 16, 15)] // floor(31.5) = 31 → 15
    [InlineData(0.5f, 10f, 3, 2)]
    [InlineData(5f, 30f, 0, -1)] // no frames: none shown
    public void TheCausticFrameIsTheGameTimeTimesTheSpeedModuloTheFrames(float time, float speed, int frames, int expected)
    {
        var game = new MiniGameFishing { CausticSpeed = speed, CausticSprites = Enumerable.Range(0, frames).Select(_ => new Sprite("caustic.png", 8, 8)).ToList() };
        Assert.Equal(expected, game.CausticFrame(time));
    }

    [Fact]
    public void TheCausticLightStepsThroughItsFramesAndAnEmptyListShowsNone()
    {
        _game.Boot();
        var game = new SceneObject("Fishing").AddComponent<MiniGameFishing>();
        var light = new SceneObject("Caustics").AddComponent<Light>();
        game.CausticLight = light;
        // Separate Sprite instances with equal contents, so only a comparison by reference can
        // tell which frame is shown.
        var frames = Enumerable.Range(0, 4).Select(_ => new Sprite("caustic.png", 8, 8)).ToList();
        game.CausticSprites = frames;
        game.AnimateCaustics();
        // No frame runs between the two reads of the game time, so the expected index is the one
        // AnimateCaustics used.
        Assert.Same(frames[game.CausticFrame(GameTime.Time)], light.Cookie);
        game.CausticSprites = new List<Sprite>();
        game.AnimateCaustics();
        // An empty list has to clear the cookie, not leave the last frame of the earlier list on
        // the light.
        Assert.Null(light.Cookie);
    }

    [Fact]
    public void UnderWaterAndBackEveryWaterMaterialTakesItsValuesMaterialOneIncluded()
    {
        var controller = _game.Boot();
        Assert.True(controller.Mats.Count >= 2, "the farm has at least two water materials");
        // Three materials, so that index 1, which is treated differently under water, has an
        // ordinary neighbour on each side.
        controller.Mats = [new Material(WaterMaterial.Shader), new Material(WaterMaterial.Shader), new Material(WaterMaterial.Shader)];
        (controller.FoamLineAboveWater, controller.DeapthEndAboveWater) = (0.3f, 1.2f);
        (controller.FoamLineUnderWater, controller.DeapthEndUnderWater) = (0.05f, 4f);
        controller.ClearColorAboveWater = new Color(0.2f, 0.6f, 0.8f, 0.5f);
        controller.ClearColorUnderWater = new Color(0.1f, 0.3f, 0.4f, 0.2f);
        var sceneRoot = new SceneObject("Under Water");
        sceneRoot.SetActive(false);
        var bubbles = new SceneObject("Bubbles");
        bubbles.SetActive(false);
        var water = new SceneObject("Spot_0");
        var school = new SceneObject("School");
        school.Transform.SetParent(water.Transform);
        var game = new SceneObject("Fishing").AddComponent<MiniGameFishing>();
        game.SceneRoot = sceneRoot;
        game.SuperBubbleBurst = bubbles;
        // The null entry checks that a missing spot is skipped while the spot beside it is still
        // handled.
        game.HostSpots = () => [water.Transform, null];
        // RenderSettings is global state, so the values are taken before the dive and must come
        // back exactly after it.
        var fog = (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd);

        game.SwitchUnderWater();
        Assert.True(sceneRoot.ActiveSelf);
        Assert.True(bubbles.ActiveSelf);
        Assert.False(school.ActiveInHierarchy);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(controller.UnderWaterFogColor, RenderSettings.FogColor);
        Assert.Equal(LightShadows.None, controller.MainLight!.Shadows);
        Assert.Equal(controller.ClearColorUnderWater, controller.Mats[0].GetColor(WaterMaterial.ClearColor));
        // Under water, material 1 gets the foam line value for its foam end too, where the others
        // get DeapthEndUnderWater.
        Assert.Equal((0.05f, 0.05f), (controller.Mats[1].GetFloat(WaterMaterial.FoamLine), controller.Mats[1].GetFloat(WaterMaterial.FoamEnd)));
        foreach (var mat in new[] { controller.Mats[0], controller.Mats[2] })
            Assert.Equal((0.05f, 4f), (mat.GetFloat(WaterMaterial.FoamLine), mat.GetFloat(WaterMaterial.FoamEnd)));

        game.SwitchAboveWater();
        Assert.Equal(fog, (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd));
        Assert.Equal(LightShadows.Soft, controller.MainLight.Shadows);
        Assert.Equal(controller.ClearColorAboveWater, controller.Mats[0].GetColor(WaterMaterial.ClearColor));
        // Above water there is no exception: material 1 takes the same pair as the rest, which
        // also undoes its special value from under water.
        foreach (var mat in controller.Mats)
            Assert.Equal((0.3f, 1.2f), (mat.GetFloat(WaterMaterial.FoamLine), mat.GetFloat(WaterMaterial.FoamEnd)));
    }

    [Fact]
    public void AMissingMaterialOrSpotIsPassedOver()
    {
        var controller = _game.Boot();
        var only = new Material(WaterMaterial.Shader);
        controller.Mats = [only, null!];
        var game = new SceneObject("Fishing").AddComponent<MiniGameFishing>();
        // Scene root, bubbles and host spots are unset as well, so both switches must get through
        // without them. The null sits at index 1, the material that has its own handling.
        game.SwitchUnderWater();
        game.SwitchAboveWater();
        Assert.Equal(controller.FoamLineAboveWater, only.GetFloat(WaterMaterial.FoamLine));
    }

    [Fact]
    public void ThePreviewDrawsTheLineTipFirstAndMovesTheWaterMarker()
    {
        _game.Boot();
        var tip = new SceneObject("Tip");
        tip.Transform.Position = new Vector3(0, 3, 0);
        var hook = new SceneObject("Hook");
        hook.Transform.Position = new Vector3(3, -2, 3);
        var quad = new SceneObject("Water");
        var preview = new SceneObject("Preview").AddComponent<TestFishingLine>();
        preview.FishingLineRenderer = preview.SceneObject.AddComponent<LineRenderer>();
        preview.WaterQuad = quad;
        preview.WaterLevel = 0.25f;
        preview.Tension = 0f;
        preview.Refresh();
        // The marker follows the water level even before a tip and hook are given; only the line
        // waits for both.
        Assert.Equal(new Vector3(0, 0.25f, 0), quad.Transform.Position);
        Assert.Equal(0, preview.FishingLineRenderer.PositionCount);

        preview.Tip = tip;
        preview.Hook = hook;
        preview.Refresh();
        var line = preview.FishingLineRenderer;
        Assert.Equal(21, line.PositionCount);
        // The preview runs from tip to hook, the reverse of the game's fishing line, so here
        // points 11 to 19 are the ones under water.
        Near(tip.Transform.Position, line.GetPosition(0));
        Near(hook.Transform.Position, line.GetPosition(20)); // no lift
        // The water half sags by Lerp(1, 0, tension) × depth: 2.25 at its middle when slack.
        Near(Vector3.Lerp(line.GetPosition(10), hook.Transform.Position, 0.5f) - new Vector3(0, 2.25f, 0), line.GetPosition(15));
    }
}
