using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The farm as it comes from the content: decorations bend round the farmer, the farmer's animations play its effects.</summary>
public sealed class FarmLifeTests : PlayingFarm
{
    private CropMover UnlockedBush()
    {
        var movers = _game.Scene!.AllObjects(includeInactive: false)
            .Select(o => o.GetComponent<CropMover>())
            .Where(m => m != null && m.SceneObject.Name.StartsWith("Bush_", StringComparison.Ordinal) && m.SceneObject.Name.EndsWith("_root", StringComparison.Ordinal))
            .ToList();
        Assert.NotEmpty(movers);
        return movers[0]!;
    }

    [Fact]
    public void ABushOfAnUnlockedParcelLeansAwayFromTheFarmerAndStandsUpAgainWhenHeLeaves()
    {
        var bush = UnlockedBush();
        Assert.Equal("CropMove", Layers.LayerToName(bush.SceneObject.Layer));
        Assert.Equal(0f, bush.Transform.Position.y, 3);
        var trigger = bush.GetComponent<SunnyParcels.Engine.Physics.CapsuleCollider>();
        Assert.NotNull(trigger);
        Assert.True(trigger!.IsTrigger);
        var decoration = bush.VisualRoot!.GetChild(0);
        Assert.False(decoration.GetComponent<SunnyParcels.Engine.Physics.CapsuleCollider>()!.Enabled);

        var at = bush.Transform.Position;
        Controller.PlaceFarmer(at.x + 0.5f, at.z);
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.True(bush.Lean > 10f, $"the bush leans {bush.Lean}°");
        // Away from the farmer: the top of the bush tips toward −x.
        var up = bush.VisualRoot.Rotation * Vector3.up;
        Assert.True(up.x < -0.1f, $"the bush's top points {up}");

        Controller.PlaceFarmer(at.x + 4f, at.z);
        WorldHarness.RunSeconds(_game, 1f);
        Assert.Equal(0f, bush.Lean);
        Assert.True(Quaternion.Angle(bush.VisualRoot.LocalRotation, Quaternion.identity) < 1f);
    }

    [Fact]
    public void TheFarmersSwingThrowsChaffToAlternateSidesOnlyWhileTheHarvestLayerShows()
    {
        var chaff = Farmer.SceneObject.GetComponentInChildren<SlashRotation>(includeInactive: true);
        Assert.NotNull(chaff);
        var animator = Farmer.Animator!;
        // The heading about y, from where the chaff's forward points (Euler angles may read a half turn as (180, 0, 180)).
        float Heading() => (chaff!.Transform.LocalRotation * Vector3.forward).z < 0f ? 180f : 0f;

        animator.SetLayerWeight(2, 0f);
        WorldHarness.RunSeconds(_game, 1.5f);
        Assert.Equal(0f, Heading());

        // One swing each loop of the slashing flips the chaff, and nothing on the farmer misses the name.
        animator.SetLayerWeight(1, 1f);
        animator.SetLayerWeight(2, 1f);
        var headings = new List<float>();
        WorldHarness.RunSeconds(_game, 2.1f, () =>
        {
            if (headings.Count == 0 ? Heading() != 0f : Heading() != headings[^1]) headings.Add(Heading());
        });
        // Swings come as fast as the farmer's slashing speed drives them: at least three in the time, always alternating.
        Assert.True(headings.Count >= 3, $"{headings.Count} swings");
        Assert.Equal(headings.Select((_, i) => i % 2 == 0 ? 180f : 0f), headings);
        Assert.False(_game.Logged("has no such operation"), string.Join("\n", _game.Lines().Where(l => l.Contains("operation"))));
    }

    [Fact]
    public void TheWindmillsSailsTurnAndTheMarkerOverTheFirstStallBobs()
    {
        var sails = SceneObject.Find("Windmill")!.Transform.Find("Blades")!;
        Assert.Equal(40f, sails.GetComponent<Spinner>()!.RotationSpeed);
        var before = sails.LocalRotation;
        var marker = _game.Scene!.AllObjects(includeInactive: false).Select(o => o.GetComponent<Arrow>()).First(a => a != null)!;
        Assert.NotNull(marker.GetComponentInParent<Merchand>());
        float low = float.MaxValue, high = float.MinValue;
        WorldHarness.RunSeconds(_game, 1f, () =>
        {
            low = Math.Min(low, marker.Transform.LocalPosition.y);
            high = Math.Max(high, marker.Transform.LocalPosition.y);
        });
        // About the sails' own axis, by 40° a second.
        var turn = Quaternion.Inverse(before) * sails.LocalRotation;
        Assert.True(Quaternion.Angle(turn, Quaternion.Euler(0f, 0f, -40f)) < 1f);
        Assert.InRange(low, Arrow.Low - 0.01f, Arrow.Low + 0.05f);
        Assert.InRange(high, Arrow.High - 0.05f, Arrow.High + 0.01f);
    }

    [Fact]
    public void TheWateringAnimationStartsTheCansDripsAndPuttingTheCanAwayStopsThem()
    {
        Controller.PlaceFarmer(3f, -6f);
        Assert.Equal("Field_0_0: Seed -> Water", DevConsole.Execute("WorkField 0 0"));
        _game.Frame();
        Controller.PlaceFarmer(3f, 3f);
        _game.Frame();
        _game.Frame();
        _driver.TapToolButton();
        Assert.Equal(Field.State.Water, Farmer.FieldTool);
        // The can in hand: the golden one while the farmer is boosted, as he is on a new farm.
        var can = Farmer.Tools[1]!.Objs[0]!.GetComponent<WateringCan>()!;
        Assert.True(can.IsActiveAndEnabled);
        var drips = can.Sys!;

        // The pour's event starts the drips; the droplet stays upright however the farmer turns, while the can is in hand.
        bool dripped = false, wasWatering = false;
        WorldHarness.RunSeconds(_game, 1f, () =>
        {
            // The first frame's event may come after the can's own step: from the next frame on it holds the droplet.
            bool steady = wasWatering;
            wasWatering = can.IsPlayerWaterring && can.IsActiveAndEnabled;
            if (!steady || !wasWatering) return;
            dripped |= drips.IsEmitting;
            Assert.True(Quaternion.Angle(can.Droplet!.Rotation, Quaternion.identity) < 0.5f, $"the droplet turned to {can.Droplet.Rotation.eulerAngles}");
            Farmer.VisualRoot!.Rotation *= Quaternion.Euler(0f, 7f, 0f);
        });
        Assert.True(dripped, "the can never dripped while the farmer watered");

        // Off the field the arms come back to rest, whose event stops the can.
        Controller.PlaceFarmer(3f, -6f);
        WorldHarness.RunSeconds(_game, 1f);
        Assert.False(can.IsPlayerWaterring);
        Assert.False(drips.IsEmitting);
        Assert.False(_game.Logged("has no such operation"), string.Join("\n", _game.Lines().Where(l => l.Contains("operation"))));
    }
}
