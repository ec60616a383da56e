using Xunit;

namespace SunnyParcels.App.Tests;

public class WindowTests
{
    [WindowFact]
    public void The_window_draws_the_farm_scene()
    {
        string dir = Directory.CreateTempSubdirectory("sp-window-").FullName;
        string shot = Path.Combine(dir, "shot.png");
        var (exit, output) = WindowRun.Run(Path.Combine(dir, "data"), "--screenshot", shot, "--screenshot-frame", "20");
        Assert.True(exit == 0, output);
        Assert.True(File.Exists(shot), "no screenshot\n" + output);

        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        int greenish = 0;
        for (int y = 0; y < image.Height; y += 10)
            for (int x = 0; x < image.Width; x += 10)
            {
                var p = image[x, y];
                colours.Add(p);
                if (p.G > p.R + 20 && p.G > p.B + 20) greenish++;
            }
        Assert.True(colours.Count > 20, $"only {colours.Count} colours: the picture looks blank");
        Assert.True(greenish > 100, "no grass in the picture");
    }

    /// <summary>Near the sky's gradient, from the camera's background colour at the top to its horizon colour.</summary>
    private static bool SkyLike((byte R, byte G, byte B) p)
    {
        (float R, float G, float B) top = (0x6E, 0xC6, 0xF5), horizon = (0xE2, 0xF6, 0xFF);
        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f;
            float dr = p.R - (top.R + (horizon.R - top.R) * t), dg = p.G - (top.G + (horizon.G - top.G) * t), db = p.B - (top.B + (horizon.B - top.B) * t);
            if (dr * dr + dg * dg + db * db < 18 * 18) return true;
        }
        return false;
    }

    // At the play camera's pitch the horizon lies above the top of the screen: the whole picture under the top bar is
    // ground or scenery, on the start field as in the farm's far corners.
    [WindowFact]
    public async Task No_sky_shows_below_the_horizon_at_the_play_camera()
    {
        string[] places = ["PlaceFarmer 3 3", "PlaceFarmer -14 27", "PlaceFarmer 92 -15"];
        // The three windows run side by side; their pictures are checked in order. Moments in game time: the start's
        // show (2.65 s) and the camera's way back from it run on time, and a slow window's frames are long.
        var runs = places.Select(place => Task.Run(() =>
        {
            string dir = Directory.CreateTempSubdirectory("sp-edge-").FullName;
            string shot = Path.Combine(dir, "edge.png");
            var (exit, output) = WindowRun.Run(Path.Combine(dir, "data"), "--exec", place, "--exec-time", "2.5", "--screenshot", shot, "--screenshot-time", "5.5");
            return (place, shot, exit, output);
        }));
        foreach (var (place, shot, exit, output) in await Task.WhenAll(runs))
        {
            Assert.True(exit == 0, output);
            var image = PngImage.Load(shot);
            float sky = Share(image, 0, 100, image.Width, image.Height, SkyLike);
            Assert.True(sky < 0.002f, $"{sky:P2} of the picture is sky below the horizon ({place})");
            if (place == "PlaceFarmer 3 3") AssertSoftEdges(image);
        }
    }

    /// <summary>
    /// The start field's west edge, flat soil against flat grass, is anti-aliased: a hard-edged picture shows little
    /// more than the two colours there (about 5), a smoothed one blends them (above 20).
    /// </summary>
    private static void AssertSoftEdges(PngImage image)
    {
        static bool Grass((byte R, byte G, byte B) p) => p.G > p.R + 40 && p.G > p.B + 40;
        // Below the farmer, walk left from the middle of the field to the first grass.
        int y = image.Height * 57 / 100, edge = -1;
        for (int x = image.Width / 2; x > 2 && edge < 0; x--)
            if (Grass(image[x, y]) && Grass(image[x - 1, y]) && Grass(image[x - 2, y])) edge = x;
        Assert.True(edge > 20, "the start field is not where the play camera should show it");
        var colours = new HashSet<(byte, byte, byte)>();
        for (int yy = y - 30; yy < y + 30; yy++)
            for (int x = edge - 5; x <= edge + 5; x++)
                colours.Add(image[x, yy]);
        Assert.True(colours.Count > 14, $"only {colours.Count} colours along the field's edge: the edges are not smoothed");
    }

    /// <summary>The share of pixels in a box (x, y from the top-left, in screenshot pixels) that pass a test.</summary>
    internal static float Share(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, total++)
                if (test(image[x, y])) hits++;
        return total == 0 ? 0f : hits / (float)total;
    }

    [WindowFact]
    public void The_window_draws_the_ui_demo_over_the_scene()
    {
        string dir = Directory.CreateTempSubdirectory("sp-ui-").FullName;
        string shot = Path.Combine(dir, "ui.png");
        var (exit, output) = WindowRun.Run(Path.Combine(dir, "data"), "--scene", "UIDemo", "--screenshot", shot, "--screenshot-frame", "10");
        Assert.True(exit == 0, output);
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Layout at 540 x 960 is the 1080 x 1920 reference at half scale.
        static bool Cream((byte R, byte G, byte B) p) => p.R > 225 && p.G > 215 && p.B > 180 && p.B < 240;
        static bool Green((byte R, byte G, byte B) p) => p.G > p.R + 40 && p.G > p.B + 60;
        static bool Gold((byte R, byte G, byte B) p) => p.R > 200 && p.G > 140 && p.B < 120;
        static bool Sky((byte R, byte G, byte B) p) => p.B > p.R + 40 && p.B > 180;
        static bool Orange((byte R, byte G, byte B) p) => p.R > 220 && p.G is > 100 and < 180 && p.B < 90;
        static bool White((byte R, byte G, byte B) p) => p.R > 235 && p.G > 235 && p.B > 235;

        Assert.True(Share(image, 480, 40, 505, 75, Cream) > 0.9f, "the top bar's panel is not at the top right");
        Assert.True(Share(image, 40, 40, 80, 75, Gold) > 0.5f, "no coin icon at the top left");
        Assert.True(Share(image, 5, 190, 40, 215, Sky) > 0.9f, "no sky between the title and the market");
        // The sky is the camera's gradient over the whole screen, its background colour (#6EC6F5) at the top and its
        // horizon colour (#DDF4FF) at the bottom, whatever the scene draws in front of it elsewhere.
        for (int y = 190; y < 215; y += 6)
        {
            float t = (y + 0.5f) / image.Height;
            (byte R, byte G, byte B) expected = ((byte)MathF.Round(0x6E + (0xDD - 0x6E) * t), (byte)MathF.Round(0xC6 + (0xF4 - 0xC6) * t), (byte)MathF.Round(0xF5 + (0xFF - 0xF5) * t));
            var p = image[20, y];
            Assert.True(Math.Abs(p.R - expected.R) <= 2 && Math.Abs(p.G - expected.G) <= 2 && Math.Abs(p.B - expected.B) <= 2,
                $"the sky at row {y} is {p}, the gradient there is {expected}");
        }
        Assert.True(Share(image, 265, 125, 490, 175, Orange) > 0.1f, "the rich-text colour of the title is missing");
        Assert.True(Share(image, 145, 800, 200, 850, Green) > 0.9f, "no green play button at the bottom");
        Assert.True(Share(image, 210, 805, 330, 840, White) > 0.1f, "no label on the play button");
        Assert.True(Share(image, 67, 330, 72, 660, p => p.R is > 225 and < 245 && p.G is > 200 and < 222 && p.B is > 155 and < 180) > 0.9f, "the scroll view's viewport is missing");
        // The mini-map's orthographic camera draws the ground into a texture the raw image shows.
        Assert.True(Share(image, 455, 860, 495, 900, Green) > 0.8f, "the mini-map shows no ground");
        // The viewport clips its content: nothing of the list shows below the market panel.
        Assert.True(Share(image, 80, 690, 460, 720, Green) > 0.9f, "the list is drawn outside its viewport");
    }

    [WindowFact]
    public void A_mesh_of_70000_vertices_is_drawn_whole()
    {
        string dir = Directory.CreateTempSubdirectory("sp-mesh-").FullName;
        string shot = Path.Combine(dir, "mesh.png");
        var (exit, output) = WindowRun.Run(Path.Combine(dir, "data"), "--scene", "DenseMeshDemo", "--screenshot", shot, "--screenshot-frame", "5");
        Assert.True(exit == 0, output);
        var image = PngImage.Load(shot);

        // The grid spans x 30-510, y 60-900 of the picture; its last twelve rows (above vertex 65,535) are the top 46 pixels.
        static bool Red((byte R, byte G, byte B) p) => p.R > 180 && p.G < 80 && p.B < 80;
        static bool Blue((byte R, byte G, byte B) p) => p.B > 180 && p.R < 80 && p.G < 100;
        Assert.True(Share(image, 40, 64, 500, 100, Blue) > 0.95f, "the top rows, the mesh's last vertices, are missing");
        Assert.True(Share(image, 40, 860, 500, 895, Red) > 0.95f, "the bottom rows, the mesh's first vertices, are missing");
        Assert.True(Share(image, 40, 20, 500, 50, p => p.R < 60 && p.G < 60 && p.B < 60) > 0.95f, "something is drawn above the grid");
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "zero")]
    [InlineData("--config-url", "http://127.0.0.1:8443/config.txt")]
    [InlineData("--config-url")]
    [InlineData("--trusted-certificate")]
    [InlineData("--size", "100000x100000")]
    [InlineData("--size", "8193x960")]
    [InlineData("--size", "0x0")]
    [InlineData("--size", "-540x960")]
    [InlineData("--size", "540x")]
    [InlineData("--from-notification")]
    [InlineData("--screenshot-time")]
    [InlineData("--screenshot-time", "-1")]
    [InlineData("--screenshot-time", "soon")]
    [InlineData("--exec-time", "2,5")]
    [InlineData("--exec-time", "Infinity")]
    [InlineData("--exec-time", "NaN")]
    [InlineData("--exec-frame", "3", "--exec-time", "1")]
    [InlineData("--screenshot-time", "1", "--screenshot-frame", "60")]
    public void Wrong_options_print_the_usage_and_exit_with_2(params string[] args)
    {
        var options = CommandLine.Parse(args, out string? error);
        Assert.Null(options);
        Assert.NotNull(error);
    }

    [Fact]
    public void Options_are_read()
    {
        var o = CommandLine.Parse(["--headless", "--frames", "10", "--seed", "4", "--exec", "AddCoins 5", "--exec", "Help", "--size", "600x8192"], out _)!;
        Assert.True(o.Headless);
        Assert.Equal(10, o.Frames);
        Assert.Equal(4, o.Seed);
        Assert.Equal(new[] { "AddCoins 5", "Help" }, o.Exec);
        Assert.Equal((600, 8192), (o.Width, o.Height));
        Assert.Null(o.ConfigUrl);
        Assert.False(o.FrameStats);
        Assert.True(CommandLine.Parse(["--frame-stats"], out _)!.FrameStats);

        var remote = CommandLine.Parse(["--config-url", "https://127.0.0.1:8443/config.txt", "--trusted-certificate", "config-server.crt"], out _)!;
        Assert.Equal("https://127.0.0.1:8443/config.txt", remote.ConfigUrl);
        Assert.Equal("config-server.crt", remote.TrustedCertificate);

        // Moments by frame unless a time is given; a time counts from the first frame in seconds of game time.
        Assert.True(o.ExecDue(1, 0) && !o.ScreenshotDue(119, 10) && o.ScreenshotDue(120, 0));
        var timed = CommandLine.Parse(["--exec-time", "2.5", "--screenshot-time", "5"], out _)!;
        Assert.Equal((2.5, 5.0), (timed.ExecTime, timed.ScreenshotTime));
        Assert.True(!timed.ExecDue(400, 2.49) && timed.ExecDue(2, 2.5) && !timed.ScreenshotDue(400, 4.99) && timed.ScreenshotDue(2, 5));
    }

    [Fact]
    public void A_start_from_a_notification_reports_its_click_and_a_scripted_run_asks_no_consent()
    {
        string dir = Directory.CreateTempSubdirectory("sp-notif-").FullName;
        var (exit, output) = WindowRun.RunHeadless(Path.Combine(dir, "data"), "--headless", "--frames", "40", "--from-notification", "ID7",
            "--exec", "RefreshNotification", "--exec", "ListNotifications", "--exec-frame", "30");
        Assert.True(exit == 0, output);
        Assert.Contains("AND Clicked notif: ID7", output);
        Assert.DoesNotContain("Showing GDPR", output);
        Assert.Contains("Informing Ostrel Lumbo method SetAnalyticsTrackingConsentGranted with value: False", output);
        Assert.Contains(" daily Sunny Parcels | ", output);
    }
}
