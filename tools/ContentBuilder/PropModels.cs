/*
 * Builds bushes, flowers and rocks as parts made of primitive meshes. The caller supplies the
 * random generator, and each prop makes a single call on it, so the order in which props are built
 * decides their colours and turns; an extra call here would shift what later props get from the
 * same generator. Bushes and flowers also take the components from Bendable, while rocks have
 * neither collider nor mover.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The small props of the grass, from primitives: clumped bushes, flowers on stems, rocks in pairs. Bushes and flowers
/// bend when someone walks through them: their capsule becomes the trigger of a bending root when the parcel starts.
/// </summary>
public static class PropModels
{
    /// <summary>
    /// Returns an array that Part.Add takes as separate items. The centre is half the height, so
    /// the capsule rises from the ground: a bush of height 0.9 has it at 0.45.
    /// </summary>
    private static object[] Bendable(float radius, float height, float mult) =>
    [
        C<CapsuleCollider>().Set(c => c.Radius, radius).Set(c => c.Height, height).Set(c => c.Center, V(0, height / 2, 0)).Set(c => c.IsTrigger, true),
        C<StuffMover>().Set(m => m.mult, mult),
    ];

    private static readonly string[] BushGreens = ["#4E9F3D", "#5BAE46", "#3F8F35"];
    private static readonly string[] Petals = ["#F7F1E3", "#F9D56E", "#E86A92", "#B38CF2"];

    public static Part Bush(string name, Vector3 position, MersenneTwister random)
    {
        string green = random.Choice(BushGreens);
        return new Part(name) { Position = position }.Add(Bendable(0.55f, 0.9f, 40f)).Add(
            Mesh("Clump_0", "Sphere", green, V(0, 0.3f, 0), V(0.8f, 0.62f, 0.8f)),
            Mesh("Clump_1", "Sphere", green, V(0.32f, 0.22f, 0.12f), V(0.52f, 0.44f, 0.52f), castShadows: false),
            Mesh("Clump_2", "Sphere", "#6CC04A", V(-0.12f, 0.5f, -0.06f), V(0.46f, 0.36f, 0.46f), castShadows: false));
    }

    public static Part Flower(string name, Vector3 position, MersenneTwister random)
    {
        string petals = random.Choice(Petals);
        var flower = new Part(name) { Position = position }.Add(Bendable(0.4f, 0.5f, 60f));
        for (int k = 0; k < 2; k++)
        {
            // Gives two blooms of different height: k = 0 yields x -0.08 and h 0.26, k = 1 yields
            // x 0.08 and h 0.34. Petals and heart are placed from h, so they follow the stem.
            float x = k * 0.16f - 0.08f, h = 0.26f + 0.08f * k;
            flower.Add(Mesh($"Stem_{k}", "Cylinder", "#4C9F38", V(x, h / 2, 0), V(0.03f, h, 0.03f), castShadows: false),
                       Mesh($"Petals_{k}", "Cylinder", petals, V(x, h, 0), V(0.16f, 0.03f, 0.16f), castShadows: false),
                       Mesh($"Heart_{k}", "Sphere", "#F5B041", V(x, h + 0.02f, 0), V(0.06f, 0.04f, 0.06f), castShadows: false));
        }
        return flower;
    }

    public static Part Rock(string name, Vector3 position, MersenneTwister random)
    {
        // The turn is set on the root, so both stones rotate together and keep their arrangement.
        float yaw = (float)random.Uniform(0, 360);
        return new Part(name) { Position = position, Rotation = V(0, yaw, 0) }.Add(
            Mesh("Stone_0", "Sphere", "#A9A49A", V(0, 0.1f, 0), V(0.55f, 0.32f, 0.42f)),
            Mesh("Stone_1", "Sphere", "#BDB7AA", V(0.26f, 0.06f, 0.12f), V(0.28f, 0.18f, 0.24f), castShadows: false));
    }
}
