/*
 * Runs the game in a window on a prepared save, takes one screenshot and checks the HUD by colour.
 * The save must be in the data folder before the run, since the coin amount and the inventory rows
 * come from it. Each check takes a rectangle of the picture and asks what share of its pixels
 * passes a colour test, so the exact shapes of letters and icons do not matter.
 */
using Xunit;

namespace SunnyParcels.App.Tests;

public class HudWindowTests
{
    // Balance 1.25 × 1000¹ and three saved crops: the counter and three inventory rows show from the first frames.
    private const string Save = """
        {"GameSave":{"Balance":{"mantis":1.25,"exponent":1},"TutoFinished":true,"UnlockedParcels":[],"ParcelWallets":[],
         "LastSavedTime":"2024-01-01T00:00:00Z",
         "Crops":[{"Name":"Wheat","Amount":25},{"Name":"Tomato","Amount":8},{"Name":"Corn","Amount":3}]}}
        """;

    [WindowFact]
    public void The_hud_shows_the_coins_at_the_top_and_one_inventory_row_per_crop_on_the_left()
    {
        string dir = Directory.CreateTempSubdirectory("sp-hud-").FullName;
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "save.json"), Save);
        string shot = Path.Combine(dir, "hud.png");
        var (exit, output) = WindowRun.Run(data, "--screenshot", shot, "--screenshot-time", "0.67");
        Assert.True(exit == 0, output);
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // At 540 x 960 the layout is the 1080 x 1920 reference at half scale.
        static bool Cream((byte R, byte G, byte B) p) => p.R > 225 && p.G > 215 && p.B > 170;
        static bool Gold((byte R, byte G, byte B) p) => p.R > 200 && p.G > 130 && p.B < 120;
        // Red above blue keeps black and grey out: (40, 40, 40) is dark enough but does not count
        // as brown.
        static bool Brown((byte R, byte G, byte B) p) => p.R < 150 && p.G < 110 && p.B < 80 && p.R > p.B;
        static bool Red((byte R, byte G, byte B) p) => p.R > 180 && p.G < 90 && p.B < 90;
        float Share(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test) => WindowTests.Share(image, x0, y0, x1, y1, test);

        Assert.True(Share(120, 25, 380, 90, Cream) > 0.4f, "no coin panel at the top");
        Assert.True(Share(135, 40, 165, 70, Gold) > 0.5f, "no coin icon at the left of the coin panel");
        Assert.True(Share(220, 35, 375, 80, Brown) > 0.05f, "no amount on the coin panel");
        // Rows lie 60 pixels apart. For top 135 the checks read y 140 to 170, the same band as the
        // wheat icon's.
        int[] rowTops = [135, 195, 255];
        foreach (int top in rowTops)
        {
            Assert.True(Share(60, top + 5, 100, top + 35, Cream) > 0.3f, $"no inventory row at y {top}");
            Assert.True(Share(60, top + 5, 100, top + 35, Brown) > 0.03f, $"no count on the inventory row at y {top}");
        }
        Assert.True(Share(28, 140, 52, 170, Gold) > 0.15f, "no wheat icon on the first row");
        // The icons prove the order as well as the number of rows: Wheat, then Tomato, as the save
        // lists them.
        Assert.True(Share(28, 200, 52, 230, Red) > 0.15f, "no tomato icon on the second row");
        // Where a fourth row would be (left of the locked parcels' price tags, which the following camera moves).
        Assert.True(Share(55, 320, 82, 350, Cream) < 0.1f, "a fourth row below the three crops");
    }
}
