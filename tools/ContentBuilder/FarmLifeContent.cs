using SunnyParcels.Engine;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// Scenery that moves on its own: a windmill whose sails turn in the meadow beside the first merchant, and the coin
/// marker that bobs over the merchants' stalls to say where the harvest is sold.
/// </summary>
public static class FarmLifeContent
{
    private const string Stone = "#D9CBB2";
    private const string StoneDark = "#B9A98E";
    private const string Roof = "#B5523B";
    private const string Timber = "#8B5A2B";
    private const string Sailcloth = "#F6EEDC";
    private const string Gold = "#F5C542";

    /// <summary>The windmill in the meadow strip west of the parcels, its sails toward the camera's usual view.</summary>
    public static Part Windmill() => Windmill("Windmill", V(-10.5f, -0.15f, 5.5f));

    public static Part Windmill(string name, Vector3 position)
    {
        // The sails turn about the hub's own z axis, which points into the tower: the sails face south, toward the camera.
        var blades = new Part("Blades") { Position = V(0, 5.1f, -1.05f) }.Add(C<Spinner>().Set(s => s.RotationSpeed, 40f),
            Mesh("Hub", "Sphere", Timber, V(0, 0, 0), V(0.45f, 0.45f, 0.45f)),
            Mesh("Axle", "Cylinder", Timber, V(0, 0, 0.35f), V(0.18f, 0.4f, 0.18f), V(90, 0, 0), castShadows: false));
        for (int i = 0; i < 4; i++) blades.Add(Sail(i));

        // A solid body around the stone base and tower: pets roam short of it and a passing-by animal is never placed
        // inside it.
        var body = new Part("Body").Add(C<CapsuleCollider>().Set(c => c.Radius, 1.45f).Set(c => c.Height, 6.8f).Set(c => c.Center, V(0, 3.4f, 0)));
        return new Part(name) { Position = position, Rotation = V(0, 0, 0) }.Add(
            body,
            Mesh("Base", "Cylinder:10", StoneDark, V(0, 0.25f, 0), V(2.9f, 0.5f, 2.9f)),
            Mesh("Tower", "Cylinder:10", Stone, V(0, 2.3f, 0), V(2.5f, 3.8f, 2.5f)),
            Mesh("Waist", "Cylinder:10", StoneDark, V(0, 4.15f, 0), V(2.3f, 0.16f, 2.3f), castShadows: false),
            Mesh("Cap", "Cylinder:10", Stone, V(0, 4.6f, 0), V(2.05f, 0.9f, 2.05f), castShadows: false),
            Mesh("Roof", "Cone:10", Roof, V(0, 5.75f, 0), V(2.4f, 1.6f, 2.4f)),
            Mesh("Finial", "Sphere:8", Gold, V(0, 6.6f, 0), V(0.22f, 0.22f, 0.22f), castShadows: false),
            Mesh("Door", "Cube", Timber, V(0, 0.85f, -1.2f), V(0.8f, 1.3f, 0.12f), castShadows: false),
            Mesh("DoorTop", "Cylinder:12", Timber, V(0, 1.5f, -1.2f), V(0.8f, 0.12f, 0.8f), V(90, 0, 0), castShadows: false),
            Mesh("Step", "Cube", StoneDark, V(0, 0.12f, -1.45f), V(1.1f, 0.18f, 0.4f), castShadows: false),
            Window("Window_0", V(0, 2.8f, -1.2f)),
            Window("Window_1", V(-1.2f, 2.2f, 0), 90),
            Mesh("Sack_0", "Sphere:8", "#D8B98A", V(1.05f, 0.3f, -1.25f), V(0.5f, 0.6f, 0.45f)),
            Mesh("Sack_1", "Sphere:8", "#CBAA78", V(1.45f, 0.25f, -0.95f), V(0.45f, 0.5f, 0.42f), castShadows: false),
            blades);
    }

    // One sail: a spar from the hub with a cloth panel on a light frame along its outer part.
    private static Part Sail(int i)
    {
        var arm = new Part($"Sail_{i}") { Rotation = V(0, 0, i * 90f + 15f) };
        return arm.Add(
            Mesh("Spar", "Cube", Timber, V(0, 1.65f, 0), V(0.14f, 3.3f, 0.1f)),
            Mesh("Cloth", "Cube", Sailcloth, V(0.36f, 2.0f, 0.03f), V(0.62f, 2.3f, 0.04f), castShadows: false),
            Mesh("Rail_In", "Cube", Timber, V(0.36f, 0.9f, 0.0f), V(0.7f, 0.07f, 0.07f), castShadows: false),
            Mesh("Rail_Mid", "Cube", Timber, V(0.36f, 2.0f, 0.0f), V(0.7f, 0.06f, 0.07f), castShadows: false),
            Mesh("Rail_Out", "Cube", Timber, V(0.36f, 3.12f, 0.0f), V(0.7f, 0.07f, 0.07f), castShadows: false));
    }

    private static Part Window(string name, Vector3 at, float yaw = 0) =>
        new Part(name) { Position = at, Rotation = yaw == 0 ? null : V(0, yaw, 0) }.Add(
            Mesh("Frame", "Cube", "#F4F1EA", V(0, 0, 0), V(0.55f, 0.65f, 0.08f), castShadows: false),
            Mesh("Pane", "Cube", "#5C8FB8", V(0, 0, -0.03f), V(0.4f, 0.5f, 0.06f), castShadows: false));

    /// <summary>
    /// A gold coin over a downward arrow, above a stall's awning: the marker bobs between 1 and 1.4 units over this
    /// holder and turns slowly so its coin catches the light.
    /// </summary>
    public static Part SellMarker(Vector3 holderPosition)
    {
        var marker = new Part("Marker") { Position = V(0, 1.4f, 0) }.Add(C<Arrow>(),
            Mesh("Tip", "Cone:8", "#F0A830", V(0, 0.22f, 0), V(0.5f, 0.44f, 0.5f), V(180, 0, 0)),
            Mesh("Stem", "Cylinder:8", Gold, V(0, 0.5f, 0), V(0.2f, 0.35f, 0.2f), castShadows: false),
            // The coin's own z axis stands upright, so its spinner turns it about the vertical; its face looks south.
            new Part("Coin") { Position = V(0, 1.05f, 0), Rotation = V(-90, 0, 0) }.Add(C<Spinner>().Set(s => s.RotationSpeed, 90f),
                Mesh("Face", "Cylinder:12", Gold, V(0, 0, 0), V(0.62f, 0.09f, 0.62f), castShadows: false),
                Mesh("Rim", "Cylinder:12", "#E0A82E", V(0, 0, 0), V(0.7f, 0.06f, 0.7f), castShadows: false),
                Mesh("Star", "Cube", "#FFE78A", V(0, 0, 0), V(0.22f, 0.11f, 0.22f), V(0, 45, 0), castShadows: false)));
        return new Part("SellMarker") { Position = holderPosition }.Add(marker);
    }
}
