using SunnyParcels.App;
using static SunnyParcels.ContentBuilder.Make;

namespace SunnyParcels.ContentBuilder;

/// <summary>The DenseMeshDemo scene: one mesh of 70,000 vertices under an orthographic camera (<c>--scene DenseMeshDemo</c>).</summary>
public static class DenseMeshDemoScene
{
    public static readonly SceneFile Scene = new("DenseMeshDemo", () =>
    [
        new Part("Main Camera") { Tag = "MainCamera", Position = V(0, 0, -10) }.Add(
            C<Camera>().Set(c => c.Orthographic, true).Set(c => c.OrthographicSize, 8).Set(c => c.BackgroundColor, "#202020")),
        O("Grid", C<DenseMeshDemo>()),
    ]);
}
