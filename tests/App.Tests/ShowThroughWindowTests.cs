using Xunit;

namespace SunnyParcels.App.Tests;

public class ShowThroughWindowTests
{
    /// <summary>
    /// The farmer put just north of the first barn, which stands between him and the camera: where the barn's roof
    /// covers him, his shape shows through it in the cool tint (the roof and walls are red and brown, with no blue).
    /// </summary>
    [WindowFact]
    public void The_farmer_behind_a_barn_shows_through_it()
    {
        string dir = Directory.CreateTempSubdirectory("sp-through-").FullName;
        string shot = Path.Combine(dir, "barn.png");
        var (exit, output) = WindowRun.Run(Path.Combine(dir, "data"), "--exec", "UnlockAll", "--exec", "PlaceFarmer 9 11.2",
            "--exec-time", "1", "--screenshot", shot, "--screenshot-time", "4.33");
        Assert.True(exit == 0, output);
        var image = PngImage.Load(shot);
        // The camera follows the farmer: he stands a little right of the middle, above the barn's door.
        int tinted = 0;
        for (int y = 430; y < 530; y++)
            for (int x = 230; x < 370; x++)
            {
                var p = image[x, y];
                if (p.B > p.R + 50 && p.B > p.G + 10) tinted++;
            }
        Assert.True(tinted > 600, $"only {tinted} tinted pixels where the barn hides the farmer");
    }
}
