using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The farm's outer edge: the farmer walks up to it along every side and no further.</summary>
public sealed class FarmBorderTests : PlayingFarm
{
    // Each walk starts on a line clear of the stalls, barns, characters and water, which stop the farmer on their own.
    [Theory]
    [InlineData(-1f, 0f, 3f, 12f)]
    [InlineData(1f, 0f, 3f, 12f)]
    [InlineData(0f, -1f, 5.5f, 3f)]
    [InlineData(0f, 1f, 5.5f, 3f)]
    [InlineData(-1f, 1f, 3f, 12f)]
    public void TheFarmerCannotWalkOffTheFarm(float dx, float dz, float startX, float startZ)
    {
        var border = SceneObject.FindObjectsOfType<FarmBorder>().Single();
        Controller.PlaceFarmer(startX, startZ);
        _game.Frame();
        // The bike is fast: the walk reaches every side within the time given.
        Farmer.ToggleBike();
        _driver.Steer(new Vector2(dx, dz));
        for (int i = 0; i < 60 * 8; i++)
        {
            _game.Frame();
            var p = Farmer.Transform.Position;
            Assert.InRange(p.x, border.MinX, border.MaxX);
            Assert.InRange(p.z, border.MinZ, border.MaxZ);
        }
        _driver.Lift();
        var end = Farmer.Transform.Position;
        // The farmer stands on the side walked toward.
        if (dx < 0) Assert.Equal(border.MinX, end.x, 3);
        if (dx > 0) Assert.Equal(border.MaxX, end.x, 3);
        if (dz < 0) Assert.Equal(border.MinZ, end.z, 3);
        if (dz > 0) Assert.Equal(border.MaxZ, end.z, 3);
        // Still on the walkable ground: the ground check never has to rescue a farmer at the edge.
        Assert.True(Engine.Physics.Physics.Raycast(end + Vector3.up * 10f, Vector3.down, out _, 100f, Layers.GetMask("Ground")));
    }
}
