/*
 * Declares a scene of four root parts, camera, sun, ground and the one carrying the ToolkitDemo
 * component, inside a lambda, so declaring the field describes no parts by itself.
 */
using SunnyParcels.App;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using static SunnyParcels.ContentBuilder.Make;

namespace SunnyParcels.ContentBuilder;

/// <summary>The ToolkitDemo scene: a lit ground for the show of pop-in tweens and a thrown ball (<c>--scene ToolkitDemo</c>).</summary>
public static class ToolkitDemoScene
{
    /// <summary>
    /// The ground is 0.5 thick and centred at -0.25, which puts its top face at height 0.
    /// </summary>
    public static readonly SceneFile Scene = new("ToolkitDemo", () =>
    [
        new Part("Main Camera") { Tag = "MainCamera", Position = V(0, 14, -16), Rotation = V(38, 0, 0) }.Add(
            C<Camera>().Set(c => c.FieldOfView, 45).Set(c => c.BackgroundColor, "#8FD3F4")),
        new Part("Sun") { Rotation = V(50, 35, 0) }.Add(C<Light>().Set(l => l.Color, "#FFF1D6").Set(l => l.Intensity, 0.9f)),
        new Part("Ground") { Layer = "Ground", Position = V(0, -0.25f, 0), Scale = V(24, 0.5f, 18) }.Add(
            C<MeshRenderer>().Asset(m => m.Mesh, "Cube").Set(m => m.Color, "#7CC34F"), C<BoxCollider>()),
        O("Show", C<ToolkitDemo>()),
    ]);
}
