/*
 * Measures the settled play camera by projecting objects of the running farm onto the screen. The
 * constructor advances the game until the camera rests, so a test starts from a still picture.
 * ScreenBox turns an object's renderers into a pixel rectangle, which two tests hold against the
 * screen's size and edges; the riding test follows the farmer's position in viewport units
 * instead. Frames are advanced by hand, so game time passes between checks just where a test runs
 * frames.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>How the play camera frames the farm once the start-up pull-back has settled, in the default 540 × 960 screen.</summary>
public sealed class CameraFramingTests : PlayingFarm
{
    public CameraFramingTests()
    {
        // The intro's pull-back and the rig's follow settle within a few seconds.
        for (int i = 0; i < 300; i++) _game.Frame();
    }

    private static Camera Cam => Controller.GameCamera ?? throw new InvalidOperationException("No game camera");

    /// <summary>The screen rectangle (x0, y0, x1, y1) that the renderers of an object cover.</summary>
    private static (float X0, float Y0, float X1, float Y1) ScreenBox(SceneObject root)
    {
        // The box starts inside out, so the first projected corner replaces all four limits.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.SceneObject.ActiveInHierarchy || !r.Enabled) continue;
            var b = r.WorldBounds;
            // The three low bits of k pick the sign on x, y and z, giving the eight corners of the
            // bounds: k = 5 (binary 101) is +x, -y, +z. Which corner lies outermost on screen
            // depends on the view, so all eight are projected.
            for (int k = 0; k < 8; k++)
            {
                var corner = b.Center + new Vector3((k & 1) == 0 ? -b.Extents.x : b.Extents.x,
                    (k & 2) == 0 ? -b.Extents.y : b.Extents.y, (k & 4) == 0 ? -b.Extents.z : b.Extents.z);
                var s = Cam.WorldToScreenPoint(corner);
                x0 = Math.Min(x0, s.x); x1 = Math.Max(x1, s.x);
                y0 = Math.Min(y0, s.y); y1 = Math.Max(y1, s.y);
            }
        }
        return (x0, y0, x1, y1);
    }

    [Fact]
    public void TheFarmerStandsAboutATenthOfTheScreenHigh()
    {
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        var box = ScreenBox(Farmer.SceneObject);
        float share = (box.Y1 - box.Y0) / Screen.Height;
        Assert.True(share is >= 0.07f and <= 0.12f, $"the farmer is {share:P1} of the screen high: {box}");
        Assert.InRange((box.X0 + box.X1) / 2f, Screen.Width * 0.3f, Screen.Width * 0.7f);
    }

    [Fact]
    public void TheStartFieldAndTheNearestMerchantAreInView()
    {
        var field = SceneObject.Find("Field_0_0") ?? throw new InvalidOperationException("No start field");
        var merchant = SceneObject.FindObjectsOfType<Merchand>().OrderBy(m => (m.Transform.Position - Farmer.Transform.Position).magnitude).First();
        foreach (var root in new[] { field, merchant.SceneObject })
        {
            var box = ScreenBox(root);
            Assert.True(box.X0 >= 0 && box.X1 <= Screen.Width && box.Y0 >= 0 && box.Y1 <= Screen.Height,
                $"{root.Name} is cut by the screen's edge: {box}");
        }
    }

    // On the bike the farmer goes faster than the rig's follow cap: the rig keeps up with him all the same.
    [Fact]
    public void TheFarmerStaysInViewRidingTheBikeSideways()
    {
        DevConsole.Execute("UnlockAll");
        Controller.PlaceFarmer(-3f, 3f);
        for (int i = 0; i < 120; i++) _game.Frame();
        Farmer.SetBikeState(true, false);
        var driver = new FarmerDriver(_game);
        var start = Farmer.Transform.Position;
        float lowest = 1f;
        for (int i = 0; i < 90; i++)
        {
            driver.Steer(new Vector2(1f, 0f));
            _game.Frame();
            var v = Cam.WorldToViewportPoint(Farmer.Transform.Position);
            // Viewport coordinates run from 0 to 1, so these are the distances to the four edges,
            // and one turns negative outside the view: (0.8, 0.5) gives 0.2. The minimum over the
            // whole ride also catches a farmer who slips out and is caught up again.
            lowest = Math.Min(lowest, Math.Min(Math.Min(v.x, 1f - v.x), Math.Min(v.y, 1f - v.y)));
        }
        driver.Lift();
        Assert.True(Farmer.Transform.Position.x - start.x > 20f, $"rode from {start} to {Farmer.Transform.Position}");
        Assert.True(lowest > 0.1f, $"the farmer came within {lowest:P0} of the screen's edge");
    }
}
