using SunnyParcels.ContentBuilder;

// Regenerates every scene, template and data file the game reads from content/ (after the sprites, which
// scripts/make-sprites.py draws). Run from anywhere in the repository: dotnet run --project tools/ContentBuilder
string root = args.Length > 0 ? args[0] : ContentFiles.FindContentRoot();
try
{
    int written = ContentFiles.WriteAll(root);
    Console.WriteLine($"wrote {written} content files under {Path.GetFullPath(root)}");
    return 0;
}
catch (ContentBuildException e)
{
    Console.Error.WriteLine("content build failed: " + e.Message);
    return 1;
}
