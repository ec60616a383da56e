using System.Runtime;

namespace SunnyParcels.App;

/// <summary>
/// The runtime's list of the methods a window start compiled (<see cref="FileName"/> in the data folder). A window
/// start has the runtime compile the listed methods on a worker of its own from the start on, instead of each at its
/// first call: the generic code over the game's own types and the rest that the ahead-of-time images do not hold.
/// The list is recorded again at every window start and written when the game ends. A data folder without a list of its own (a first start) is given the one the build made for
/// these very assemblies (<see cref="Shipped"/>, by <c>scripts/record-jit-list.sh</c>). A list the runtime cannot
/// use (missing, damaged, from other assemblies) only leaves the methods to be compiled at their first call.
/// </summary>
public static class StartupJitList
{
    public const string FileName = "startup.jitprofile";

    /// <summary>The list the build recorded beside the game's assemblies; a build without one (Debug) ships none.</summary>
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Starts compiling the data folder's list (given the shipped one when it has none) and recording the next.</summary>
    public static void Start(string dataFolder)
    {
        Seed(Shipped, dataFolder);
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>
    /// Copies <paramref name="shipped"/> into <paramref name="dataFolder"/> when the folder has no list of its own;
    /// true when it did. A missing list, or a folder that cannot take it, leaves the start as without it.
    /// </summary>
    public static bool Seed(string shipped, string dataFolder)
    {
        try
        {
            string own = Path.Combine(dataFolder, FileName);
            if (File.Exists(own) || Directory.Exists(own) || !File.Exists(shipped)) return false;
            File.Copy(shipped, own, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }
}
