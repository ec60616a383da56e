using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The fruit trees: a low-poly trunk with branches and a crown in tiers, with ten fruit slots hung round the crown (each slot holds its fruit
/// model), a trigger on "Detection" for the farmer's scan, the sign's anchor, and the shaking game's template.
/// </summary>
public static class TreeContent
{
    public const int FruitSlots = 10;

    /// <summary>The tree-shaking game, copied by a tree for each play.</summary>
    public static readonly TemplateFile MiniGameTree = new("MiniGameTree", () =>
        O("MiniGameTree", C<Game.MiniGameTree>().Set(m => m.TrackingID, "tree")));

    public static IReadOnlyList<TemplateFile> Templates { get; } = [MiniGameTree];

    // Each fruit's look: its colour, its shape (a lemon is longer), and the colour of its leaf.
    private static readonly Dictionary<string, (string Colour, Vector3 Scale, string Leaf)> Looks = new()
    {
        ["Apple"] = ("#D93B30", V(0.36f, 0.34f, 0.36f), "#4E9F3D"),
        ["Orange"] = ("#F28C1E", V(0.38f, 0.38f, 0.38f), "#3F8F35"),
        ["Lemon"] = ("#F5D63D", V(0.30f, 0.30f, 0.42f), "#5BAE46"),
        ["Peach"] = ("#F6A56B", V(0.37f, 0.36f, 0.37f), "#4E9F3D"),
    };

    // Warm greens of the crown, one per leaf clump.
    private static readonly string[] Leaves = ["#4F9A3A", "#5DAA43", "#6BB64A", "#58A23F"];

    /// <summary>
    /// A tree bearing <paramref name="fruit"/>, standing at a random point near its parcel's centre. Its name keys its
    /// saved record, so it carries the parcel's grid index.
    /// </summary>
    public static Part Tree(MersenneTwister random, string fruit, int gx, int gz)
    {
        float x = (float)random.Uniform(-1, 1), z = (float)random.Uniform(-1, 1);
        var look = Looks[fruit];
        var slots = Enumerable.Range(0, FruitSlots).Select(i => FruitSlot(i, look.Colour, look.Scale, look.Leaf)).ToArray();
        // The crown in tiers, wide and dark below, narrower and lighter toward the sun, so it reads as layered
        // foliage; the upper tiers stay inside the ring of the high fruit, and nothing hangs over the low ones.
        var crown = Group("Crown", V(0, 2.6f, 0),
            Mesh("Leaves", "Sphere:14", Leaves[0], V(0, 0, 0), V(2.4f, 2.0f, 2.4f)),
            Mesh("Leaves_N", "Sphere:10", Leaves[1], V(0.2f, 0.55f, 0.5f), V(1.5f, 1.3f, 1.5f), castShadows: false),
            Mesh("Leaves_E", "Sphere:10", Leaves[2], V(0.75f, 0.2f, -0.3f), V(1.3f, 1.2f, 1.3f), castShadows: false),
            Mesh("Leaves_W", "Sphere:10", Leaves[3], V(-0.7f, 0.3f, -0.2f), V(1.4f, 1.2f, 1.4f), castShadows: false),
            Mesh("Leaves_Tier", "Sphere:12", "#69B548", V(0, 0.8f, 0), V(1.9f, 1.05f, 1.9f), castShadows: false),
            Mesh("Leaves_Top", "Sphere:10", "#7CC354", V(-0.05f, 1.32f, -0.05f), V(1.15f, 0.72f, 1.15f), castShadows: false),
            Mesh("Leaves_Sun", "Sphere:8", "#8FCF62", V(-0.35f, 1.05f, -0.45f), V(0.7f, 0.45f, 0.7f), castShadows: false),
            Mesh("Leaves_Under", "Sphere:12", "#3F8534", V(0, -0.62f, 0), V(1.7f, 0.6f, 1.7f), castShadows: false),
            slots);
        var signRoot = new Part("SignRoot") { Position = V(0, 0.6f, 0) };
        return new Part($"Tree_{fruit}_{gx}_{gz}") { Position = V(x, 0, z), Layer = "Detection" }.Add(
            C<Game.Tree>().Asset(t => t.Data, CropContent.Data(fruit)).Refs(t => t.Fruits, slots)
                .Ref(t => t.TreeRoot, crown).Ref(t => t.FruitRoot, crown).Ref(t => t.SignRoot, signRoot)
                .Set(t => t.ShakeRandomness, 45f).Set(t => t.ResetFruitRotWhenDrop, true).Set(t => t.RandomBounceDirection, true)
                .Asset(t => t.TreeSprite, "Sprites/Crops/" + fruit).Asset(t => t.TreeEmptySprite, "Sprites/hand")
                .Template(t => t.MiniGame, MiniGameTree),
            C<SphereCollider>().Set(s => s.Radius, 1.0f).Set(s => s.IsTrigger, true).Set(s => s.Center, V(0, 1.0f, 0)),
            Mesh("Trunk", "Cylinder:8", "#8B5A2B", V(0, 0.9f, 0), V(0.45f, 1.8f, 0.45f)),
            Mesh("Root", "Cone:8", "#7A4E25", V(0, 0.18f, 0), V(0.8f, 0.36f, 0.8f), castShadows: false),
            Mesh("Branch_W", "Cylinder:6", "#7A4E25", V(-0.32f, 1.75f, 0), V(0.16f, 0.8f, 0.16f), V(0, 0, 35), castShadows: false),
            Mesh("Branch_E", "Cylinder:6", "#7A4E25", V(0.3f, 1.8f, 0.1f), V(0.14f, 0.7f, 0.14f), V(15, 0, -35), castShadows: false),
            Mesh("Knot", "Sphere:6", "#6E452C", V(0.12f, 1.0f, -0.2f), V(0.12f, 0.16f, 0.08f), castShadows: false),
            Mesh("Grass_0", "Cone:5", "#6BB64A", V(-0.45f, 0.12f, -0.3f), V(0.2f, 0.26f, 0.2f), castShadows: false),
            Mesh("Grass_1", "Cone:5", "#5DAA43", V(0.4f, 0.1f, -0.35f), V(0.18f, 0.22f, 0.18f), castShadows: false),
            crown, signRoot);
    }

    // A slot round the crown, a little outside its leaves, alternating high and low so the fruit reads from any side;
    // the slot scales, the fruit model inside it sways.
    private static Part FruitSlot(int i, string colour, Vector3 scale, string leaf)
    {
        double angle = 2 * Math.PI * (i + 0.5) / FruitSlots;
        float height = i % 2 == 0 ? -0.45f : 0.15f;
        float radius = i % 2 == 0 ? 1.05f : 1.15f;
        var model = Mesh("Fruit", "Sphere", colour, V(0, 0, 0), scale, V(0, (float)(angle * 180 / Math.PI), 0));
        model.Add(Mesh("Leaf", "Cube", leaf, V(0.12f, 0.55f, 0), V(0.35f, 0.12f, 0.2f), V(0, 0, 25), castShadows: false));
        return new Part($"Slot_{i}") { Position = V((float)(radius * Math.Cos(angle)), height, (float)(radius * Math.Sin(angle))) }.Add(model);
    }
}
