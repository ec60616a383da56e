using Xunit;

namespace SunnyParcels.App.Tests;

public class MiniMapWindowTests
{
    [WindowFact]
    public void The_open_map_covers_the_screen_with_the_board_around_the_farmer()
    {
        string dir = Directory.CreateTempSubdirectory("sp-map-").FullName;
        string data = Path.Combine(dir, "data");
        string shot = Path.Combine(dir, "map.png");
        var (exit, output) = WindowRun.Run(data, "--exec", "OpenMiniMap", "--exec-time", "0.5", "--screenshot", shot, "--screenshot-time", "1");
        Assert.True(exit == 0, output);
        var image = PngImage.Load(shot);
        float Share(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test) => WindowTests.Share(image, x0, y0, x1, y1, test);

        static bool Sea((byte R, byte G, byte B) p) => p.B > 160 && p.B > p.R + 60 && p.G is > 120 and < 180;
        static bool Shore((byte R, byte G, byte B) p) => p.B > 200 && p.G > 190 && p.R is > 120 and < 190;
        static bool Soil((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 120 and < 190 && p.B < 110;
        static bool Lawn((byte R, byte G, byte B) p) => p.G > 180 && p.R is > 110 and < 180 && p.B < 110;
        static bool Orange((byte R, byte G, byte B) p) => p.R > 220 && p.G is > 130 and < 200 && p.B < 110;

        // The map camera draws over the play camera: sea at the edges, the farm's shore in the middle.
        Assert.True(Share(0, 860, 540, 950, Sea) > 0.95f, "no sea under the board");
        Assert.True(Share(400, 650, 520, 750, Shore) > 0.95f, "no shore around the parcels");
        // The farmer starts on the wheat field, the grain merchant west of it: the camera is centred on him.
        Assert.True(Share(290, 545, 315, 560, Soil) > 0.9f, "the start field's cell is not in the middle");
        Assert.True(Share(118, 545, 135, 560, Lawn) > 0.9f, "the merchant's cell is not west of the field");
        Assert.True(Share(465, 40, 475, 70, Orange) > 0.9f, "no close button at the top right");
    }
}
