using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// Water, stalls, barns and characters are solid: the farmer walks up to each and stops at its edge, sliding along it;
/// the merchant still sells to a farmer in front of the counter; every farm animal stays on its parcel.
/// </summary>
public sealed class SolidWorldTests : PlayingFarm
{
    private const float Radius = PlayerController.FarmerSolidRadius;

    /// <summary>Every parcel bought, and their pop-in over (what stands on them grows to its size).</summary>
    private void UnlockAll()
    {
        WorldController.Instance!.UnlockAll();
        WorldHarness.RunSeconds(_game, 3f);
    }

    /// <summary>
    /// From a start, the farmer is steered for two seconds straight at a solid. <paramref name="stop"/> is the coordinate
    /// (x when <paramref name="dx"/> is set, else z) where his edge meets it: he gets there and not a step further.
    /// </summary>
    [Theory]
    [InlineData("bridge deck, south into the pond", true, 39f, -7.2f, 0f, -1f, -9f + 1f + Radius)]
    [InlineData("bridge deck, north into the strip", true, 39f, -7.2f, 0f, 1f, -9f + 2.6f - Radius)]
    [InlineData("bridge deck's west end, south into the pond", true, 36.6f, -7.2f, 0f, -1f, -9f + 1f + Radius)]
    [InlineData("bank, into the locked pond", false, 35f, -9f, 1f, 0f, 36f - Radius)]
    [InlineData("dock pier, west into the water", true, 26.2f, -7f, -1f, 0f, 27f - 1.6f + Radius)]
    [InlineData("dock pier, east into the boat", true, 26.2f, -8f, 1f, 0f, 27f - Radius)]
    [InlineData("south of the dock, into the channel", true, 25.5f, -14f, 1f, 0f, 27f - 0.1f - Radius)]
    [InlineData("stall, from the customers' side", false, -1.7f, 0.5f, 0f, 1f, 3.6f - 1.7f - Radius)]
    [InlineData("barn, from its door", true, 9f, 5f, 0f, 1f, 9f - 1.5f - Radius)]
    [InlineData("the cowboy", true, 3f, 13f, 0f, 1f, 15.4f - 0.45f - Radius)]
    [InlineData("the meadow pond", false, 88.5f, 1f, 0f, 1f, 6f - 3f - Radius)]
    public void TheFarmerStopsAtTheEdgeOfWhatIsSolid(string what, bool unlocked, float x, float z, float dx, float dz, float stop)
    {
        if (unlocked) UnlockAll();
        Controller.PlaceFarmer(x, z);
        _game.Frame();
        _driver.Steer(new Vector2(dx, dz));
        for (int i = 0; i < 120; i++)
        {
            _game.Frame();
            var p = Farmer.Transform.Position;
            float along = dx != 0f ? p.x * dx : p.z * dz;
            Assert.True(along <= stop * (dx != 0f ? dx : dz) + 0.01f, $"{what}: the farmer went in, to {p}");
        }
        _driver.Lift();
        var end = Farmer.Transform.Position;
        Assert.True(MathF.Abs((dx != 0f ? end.x : end.z) - stop) < 0.05f, $"{what}: the farmer stopped at {end}, short of {stop}");
    }

    [Fact]
    public void AWalkIntoASolidOffItsMiddleSlidesRoundIt()
    {
        // North at the meadow pond, a unit west of its middle: round its west side, never into it, and on north.
        var pond = new Vector3(88.5f, 0f, 6f);
        Controller.PlaceFarmer(pond.x - 1f, 1f);
        _game.Frame();
        _driver.Steer(new Vector2(0f, 1f));
        for (int i = 0; i < 90; i++)
        {
            _game.Frame();
            var p = Farmer.Transform.Position;
            Assert.True(Vector3.Distance(new Vector3(p.x, 0f, p.z), pond) >= 3f + Radius - 0.01f, $"in the pond at {p}");
        }
        _driver.Lift();
        Assert.True(Farmer.Transform.Position.z > pond.z + 1f, $"no slide: {Farmer.Transform.Position}");
    }

    [Fact]
    public void AFarmerPutInsideASolidWalksOut()
    {
        UnlockAll();
        Controller.PlaceFarmer(39f, -10f); // the middle of the bridge's pond
        _game.Frame();
        _driver.Steer(new Vector2(0f, 1f));
        for (int i = 0; i < 60; i++) _game.Frame();
        _driver.Lift();
        Assert.True(Farmer.Transform.Position.z > -7.8f, $"stuck at {Farmer.Transform.Position}");
    }

    [Fact]
    public void TheMerchantSellsToAFarmerStoppedInFrontOfTheCounter()
    {
        var merchant = SceneObject.Find("GrainMerchant")!.GetComponent<Merchand>()!;
        var wheat = WorldHarness.Crop("Wheat");
        Controller.AddToInventory(wheat, 12, false);
        var at = merchant.Transform.Position;
        // Straight at the counter from its front, at its corner too.
        foreach (float side in new[] { 0f, 1.3f })
        {
            Controller.AddToInventory(wheat, 12, false);
            Controller.PlaceFarmer(at.x + side, at.z - 4f);
            _game.Frame();
            _driver.Steer(new Vector2(0f, 1f));
            for (int i = 0; i < 90 && Controller.Inventory.ContainsKey(wheat); i++) _game.Frame();
            _driver.Lift();
            Assert.False(Controller.Inventory.ContainsKey(wheat), $"nothing sold from {Farmer.Transform.Position}");
            Assert.True(Farmer.Transform.Position.z < at.z - 1.7f + 0.01f, $"the farmer is behind the counter at {Farmer.Transform.Position}");
        }
    }

    public static TheoryData<string> FarmAnimals() => new("Cow_1_-1", "Sheep_1_2", "Chicken_2_3");

    /// <summary>Walks from near every edge of its parcel, and a flight from the farmer toward the edge, keep it on the parcel.</summary>
    [Theory]
    [MemberData(nameof(FarmAnimals))]
    public void AFarmAnimalStaysOnItsParcel(string name)
    {
        UnlockAll();
        var animal = SceneObject.FindObjectsOfType<AnimalController>().Single(a => a.SceneObject.Name == name);
        var parcel = animal.SceneObject.GetComponentInParent<Parcel>()!;
        var centre = parcel.Transform.Position;
        Controller.PlaceFarmer(centre.x - 1f, centre.z - 1f);
        _game.Frame();
        void AssertOnParcel(Vector3 p, string when) => Assert.True(
            MathF.Abs(p.x - centre.x) <= Parcel.Size / 2 && MathF.Abs(p.z - centre.z) <= Parcel.Size / 2, $"{name} {when} leaves its parcel: {p}");

        Rand.Seed(5);
        foreach (var (ex, ez) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
            for (int walk = 0; walk < 40; walk++)
            {
                animal.Transform.Position = centre + new Vector3(ex * 2.3f, 0f, ez * 2.3f);
                animal.FindPath();
                foreach (var p in animal.Points) AssertOnParcel(p, "walking");
                animal.Flee();
                animal.StopFleeing();
            }

        // Chased from the middle toward its south-west corner.
        animal.Transform.Position = centre + new Vector3(-1.5f, 0f, -1.5f);
        Farmer.Transform.Position = centre + new Vector3(-0.5f, 0f, -0.5f);
        animal.Flee();
        for (int i = 0; i < 60 * 3; i++)
        {
            _game.Frame();
            AssertOnParcel(animal.Transform.Position, "fleeing");
        }
    }

    /// <summary>A passing-by pig beside the bridge's pond: neither its walks nor its flight from the farmer take it onto the water.</summary>
    [Fact]
    public void APassingPigKeepsOutOfThePond()
    {
        UnlockAll();
        Controller.PlaceFarmer(33f, -10f);
        _game.Frame();
        var pig = SceneObject.Instantiate(Controller.PigPrefab!, new Vector3(35.3f, 0f, -10f), Quaternion.identity).GetComponent<AnimalController>()!;
        _game.Frame();
        // The open water south of the deck, from bank to bank.
        static bool OnWater(Vector3 p) => p.x > 36f && p.x < 42f && p.z > -12f && p.z < -8f;

        Rand.Seed(9);
        for (int walk = 0; walk < 60; walk++)
        {
            pig.Transform.Position = new Vector3(35.3f, 0f, -10f);
            pig.FindPath();
            Assert.False(pig.Points.Any(OnWater), $"walk {walk} goes onto the water: {string.Join(" ", pig.Points)}");
            pig.Flee();
            pig.StopFleeing();
        }

        // Chased east, straight at the water.
        pig.Transform.Position = new Vector3(35.3f, 0f, -10f);
        Farmer.Transform.Position = new Vector3(34.3f, 0f, -10f);
        pig.Flee();
        for (int i = 0; i < 60 * 2; i++)
        {
            _game.Frame();
            Assert.False(OnWater(pig.Transform.Position), $"the pig is on the water at {pig.Transform.Position}");
        }
    }
}
