/*
 * Checks the shearing rules on a sheep and a shearing game built by hand, with no pointer input.
 * Each test boots the harness, makes a sheep with MakeSheep, hands it to MakeGame, and then either
 * writes the cutter's Progress or calls its wool effects directly. Frames and the harness clock
 * move time on, so completion, regrowth and haptic spacing are exact steps in the test. The booted
 * harness is the state these helpers share, so the boot comes first.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The sheep shearing game on the booted farm: completion, the wool effects and their haptics, the farm sheep's fleece.</summary>
public sealed class ShearingTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    private static SheepController MakeSheep()
    {
        var so = new SceneObject("Test Sheep");
        so.Transform.Position = new Vector3(200f, 0f, 200f);
        var sheep = so.AddComponent<SheepController>();
        var wool = WorldHarness.Crop("Wool");
        // A separate CropData is filled from the content's wool, so the fixed 600 second drop time
        // applies to this sheep alone; the regrowth check counts on it.
        sheep.Loot = new CropData { CropType = wool.CropType, Drop = wool.Drop, Icon = wool.Icon, DropAmount = new Range(1, 1), DropGenericTime = 600f };
        var fleece = new SceneObject("Fleece");
        fleece.Transform.SetParent(so.Transform);
        sheep.Fleece = fleece;
        sheep.Init(true);
        // 1000 seconds outlasts the longest span in these tests, the 601 second clock jump.
        sheep.DecisionTime = sheep.DecisionTimer = 1000f;
        return sheep;
    }

    /// <summary>A shearing game on a fleece of a few vertices, started with the sheep as host.</summary>
    private static MiniGameSheep MakeGame(SheepController sheep, float minProgress = 0.8f)
    {
        var root = new SceneObject("MiniGameSheep");
        var game = root.AddComponent<MiniGameSheep>();
        game.MinProgressToComplete = minProgress;
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform);
        var body = new SceneObject("Body");
        body.Transform.SetParent(model.Transform);
        var fleece = new SceneObject("Fleece");
        fleece.Transform.SetParent(body.Transform);
        // Two vertices and no triangles are enough, because the tests set the cut share themselves
        // instead of painting it.
        fleece.AddComponent<MeshRenderer>().Mesh = new Mesh { Vertices = [Vector3.zero, Vector3.one], Triangles = [] };
        fleece.AddComponent<Paintable>();
        game.SheepWoolCutter = fleece.AddComponent<SheepWoolCutter>();
        // Started last, once the cutter and the minimum share are in place; starting also hides
        // the host sheep.
        game.StartMiniGame(sheep, true);
        return game;
    }

    /// <summary>
    /// The limit itself is not enough. With a minimum of 0.8, a share of 0.8 fills the bar to 1 but
    /// the game goes on, while 0.81 ends it.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(0.81f, true)]
    public void TheGameCompletesOnlyAboveTheMinimumShare(float share, bool completes)
    {
        _game.Boot();
        var sheep = MakeSheep();
        var game = MakeGame(sheep);
        Assert.False(sheep.SceneObject.ActiveSelf);
        game.SheepWoolCutter!.Progress = share;
        _game.Frame();
        // The bar shows share divided by minimum, held at 1: 0.81 / 0.8 would be 1.0125.
        Assert.Equal(1f, game.Progress);
        Assert.Equal(completes, game.HasEnded);
        if (!completes) return;
        Assert.True(game.IsCompleted);
        Assert.True(sheep.SceneObject.ActiveSelf);
        Assert.Equal(AnimalController.StateMachine.Celebrating, sheep.State);
        // The sheep's own return to idle outlives the game.
        WorldHarness.RunSeconds(_game, 2.2f);
        Assert.False(game.IsAlive);
        Assert.Equal(AnimalController.StateMachine.Idle, sheep.State);
        // Its wool is collected: it looks shorn until it is ready again.
        Assert.False(sheep.HasWool);
        Assert.False(sheep.Fleece!.ActiveSelf);
        // One second past the 600 set in MakeSheep; the next frame lets the sheep notice that its
        // wool is back.
        _game.Clock.Advance(601);
        _game.Frame();
        Assert.True(sheep.HasWool);
    }

    /// <summary>
    /// Both ends are excluded, and NaN must be caught too, although it fails any ordinary range
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void AMinimumShareOutsideZeroToOneIsRefusedForTheDefault(float minProgress)
    {
        _game.Boot();
        var game = MakeGame(MakeSheep(), minProgress);
        Assert.Equal(MiniGameSheep.DefaultMinProgressToComplete, game.MinProgressToComplete);
        Assert.True(_game.Logged("outside (0, 1)"));
        game.SheepWoolCutter!.Progress = 0.4f;
        _game.Frame();
        // 0.4 of the fleece against the default minimum of 0.8 is half the bar, so the default is
        // really used and not just reported.
        Assert.Equal(0.5f, game.Progress, 4);
        Assert.False(game.HasEnded);
    }

    [Fact]
    public void WoolFliesFromTheThresholdAndItsHapticPlaysAtMostEveryTenthOfASecond()
    {
        _game.Boot();
        var game = MakeGame(MakeSheep());
        int haptics = 0;
        AndroidTriggerHaptics.Vibrated += (_, _, _) => haptics++;
        var cutter = game.SheepWoolCutter!;
        var particles = new SceneObject("Wool").AddComponent<ParticleSystem>();
        cutter.Systems = [particles];
        cutter.maxRates = [50f];

        cutter.SpawnWoolFXs(0.29f, Vector3.zero, Vector3.up);
        Assert.Equal(0f, particles.EmissionRateOverTime);
        Assert.Equal(0, haptics);
        // The rate is amount times maxRates: 2 × 50 = 100, while 0.29 above is under the threshold
        // and emits nothing.
        cutter.SpawnWoolFXs(2f, Vector3.zero, Vector3.up);
        Assert.Equal(100f, particles.EmissionRateOverTime); // the amount may pass 1

        // Drops whatever the strong call above added, so only the loop is counted.
        haptics = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            _game.Frame();
            cutter.SpawnWoolFXs(0.5f, Vector3.zero, Vector3.up);
        }
        // Sixty calls, one a frame, with at least a tenth of a second between pulses, allow ten at
        // most; the lower bound leaves room for frame rounding.
        Assert.InRange(haptics, 8, 10); // one second of cutting
    }
}
