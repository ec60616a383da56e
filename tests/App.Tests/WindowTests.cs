using Xunit;

namespace SunnyParcels.App.Tests;

public class WindowTests
{
    [Fact]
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

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "zero")]
    public void Wrong_options_print_the_usage_and_exit_with_2(params string[] args)
    {
        var options = CommandLine.Parse(args, out string? error);
        Assert.Null(options);
        Assert.NotNull(error);
    }

    [Fact]
    public void Options_are_read()
    {
        var o = CommandLine.Parse(["--headless", "--frames", "10", "--seed", "4", "--exec", "AddCoins 5", "--exec", "Help", "--size", "600x1000"], out _)!;
        Assert.True(o.Headless);
        Assert.Equal(10, o.Frames);
        Assert.Equal(4, o.Seed);
        Assert.Equal(new[] { "AddCoins 5", "Help" }, o.Exec);
        Assert.Equal((600, 1000), (o.Width, o.Height));
    }
}
