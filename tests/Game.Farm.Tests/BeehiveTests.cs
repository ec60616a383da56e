/*
 * Checks a beehive built by hand on a booted farm, and bees built on bare scene objects without a
 * boot. The hive test places its hive one unit from the farmer, touches it through Interact and
 * runs a frame before it reads the honey and the sign. The bee tests call Fly and fbm directly
 * with chosen times and noise, so no frame has to run. xUnit makes a new instance for every test
 * case and disposes it afterwards, so no case sees another's harness.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>Beehives on the booted farm and the bees' flight.</summary>
public sealed class BeehiveTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    private static PlayerController Farmer => StartupHarness.Controller.Player!;

    private static Beehive MakeHive()
    {
        var so = new SceneObject("Test Hive");
        so.Transform.Position = Farmer.Transform.Position + new Vector3(1f, 0f, 0f);
        var hive = so.AddComponent<Beehive>();
        hive.IsStatic = true;
        var milk = WorldHarness.Crop("Milk");
        // A new CropData is built instead of changing Milk's own entry, and equal bounds of 2 and
        // 2 leave no chance in the drop amount.
        hive.Loot = new CropData { CropType = milk.CropType, Drop = milk.Drop, Icon = milk.Icon, DropAmount = new Range(2, 2), DropGenericTime = 600f };
        hive.Honeys = Enumerable.Range(0, 3).Select(i =>
        {
            var honey = new SceneObject("Honey " + i);
            honey.Transform.SetParent(so.Transform);
            return (SceneObject?)honey;
        }).ToArray();
        hive.Init(true);
        return hive;
    }

    [Fact]
    public void AReadyHiveShowsItsHoneyUntilTheFarmerTouchesIt()
    {
        _game.Boot();
        var hive = MakeHive();
        _game.Frame();
        Assert.All(hive.Honeys, h => Assert.True(h!.ActiveSelf));
        Assert.True(hive.SignIsVisible);

        // Neither a touch by an object other than the farmer nor a call to Flee may empty this
        // static hive or set it fleeing.
        hive.Interact(new SceneObject("Passer-by"));
        hive.Flee();
        Assert.True(hive.ReadyToCollect);
        Assert.NotEqual(AnimalController.StateMachine.Fleeing, hive.State);

        hive.Interact(Farmer.SceneObject); // standing still is enough
        Assert.False(hive.ReadyToCollect);
        _game.Frame();
        Assert.All(hive.Honeys, h => Assert.False(h!.ActiveSelf));
        Assert.False(hive.SignIsVisible);
    }

    /// <summary>
    /// The extremes fit four octaves of halving weight: 1/2 + 1/4 + 1/8 + 1/16 = 0.9375, with a
    /// noise of 0.5 counting as zero. Constant noise makes the coordinates passed in irrelevant.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 0.9375f)]
    [InlineData(0f, -0.9375f)]
    public void TheLoopNoiseSumsFourOctavesAroundZero(float noise, float expected)
    {
        var bee = new SceneObject("Bee").AddComponent<BeeController>();
        bee.Noise = (_, _) => noise;
        Assert.Equal(expected, bee.fbm(12.3f, 4f), 5);
    }

    [Fact]
    public void ABeeWithoutRadiiHoversAboveItsHiveAndKeepsItsHeading()
    {
        var hive = new SceneObject("Hive");
        hive.Transform.Position = new Vector3(5f, 0f, 5f);
        var bee = new SceneObject("Bee").AddComponent<BeeController>();
        bee.Transform.SetParent(hive.Transform);
        bee.HorizontalRadius = 0f;
        bee.VerticalRadius = 0f;
        bee.Fly(1f);
        var heading = bee.Transform.Rotation;
        // With both radii zero the two flights end at the same point, so there is no motion to
        // take a heading from. The old heading must stay, and stay finite.
        bee.Fly(2f);
        Assert.Equal(new Vector3(0f, 3f, 0f), bee.Transform.LocalPosition);
        Assert.Equal(heading, bee.Transform.Rotation);
        Assert.True(float.IsFinite(bee.Transform.Rotation.w));

        // A moving bee faces back along its motion.
        bee.HorizontalRadius = 2f;
        bee.Fly(3f);
        var before = bee.Transform.LocalPosition;
        bee.Fly(3.5f);
        var back = before - bee.Transform.LocalPosition;
        Assert.True(Vector3.Dot(bee.Transform.Forward, back.normalized) > 0.99f);
    }
}
