using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The farm animals: low-poly cows, sheep, chickens and beehives on their parcels' reserved places, each on the
/// "Animal" layer with a kinematic body for its walks, and the milking game's template.
/// </summary>
public static class AnimalContent
{
    // Which parcel place holds which animal: (section, place in the section, row).
    private static readonly Dictionary<(int Section, int Local, int Row), string> Places = new()
    {
        [(0, 2, -1)] = "Cow",
        [(0, 2, 2)] = "Sheep",
        [(1, 0, 3)] = "Chicken",
        [(3, 0, 3)] = "Beehive",
    };

    /// <summary>The animal standing on a parcel place, or none. Its name keys its saved record, so it carries the parcel's grid index.</summary>
    public static Part? For(int section, int local, int row, int gx, int gz) =>
        Places.TryGetValue((section, local, row), out var kind)
            ? kind switch
            {
                "Cow" => Cow($"Cow_{gx}_{gz}"),
                "Sheep" => Sheep($"Sheep_{gx}_{gz}"),
                "Chicken" => Chicken($"Chicken_{gx}_{gz}"),
                _ => Beehive($"Beehive_{gx}_{gz}"),
            }
            : null;

    // ---- the milking game ----

    /// <summary>The cow milking game: the cow's body, four udders under its belly, two buckets, a light that turns with the camera.</summary>
    public static readonly TemplateFile MiniGameCow = new("MiniGameCow", () =>
    {
        // The udders' offsets are in the belly's own units: it is scaled 100 times.
        var udders = new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) }.Select((c, i) => Udder(i, c.Item1 * 0.0022f, c.Item2 * 0.0016f)).ToArray();
        // The game squashes the udders' root about a rest scale of 1, so the belly's scale sits on a parent of its own.
        var udderRoot = new Part("UdderRoot").Add(
            Mesh("Bag", "Sphere", "#F5B7B1", V(0, -0.0016f, 0), V(0.0075f, 0.0035f, 0.0055f)), udders);
        var belly = new Part("Belly") { Position = V(0, 1.0f, 0), Scale = V(100, 100, 100) }.Add(udderRoot);
        var body = CowModel("Body");
        var buckets = Enumerable.Range(0, 2).Select(Bucket).ToArray();
        var milk = buckets.Select(b => b.Find("Milk")).ToArray();
        var jet = O("MilkJet", C<ParticleSystem>().Set(p => p.PlayOnAwake, false).Set(p => p.Loop, false).Set(p => p.StartLifetime, 0.35f)
            .Set(p => p.StartSpeed, 3f).Set(p => p.StartSize, 0.08f).Set(p => p.StartColor, "#FFFFFF"));
        var focus = new Part("CameraFocus") { Position = V(0, 0.5f, 0) };
        var light = new Part("LightRoot");
        return O("MiniGameCow",
            C<Game.MiniGameCow>().Set(m => m.TrackingID, "cow").Set(m => m.MilkingSpeed, 0.35f)
                .Refs(m => m.Udders, udders).Refs(m => m.MilkBuckets, buckets).Refs(m => m.MilkRoots, milk)
                .Ref(m => m.UdderRoot, udderRoot).Ref(m => m.BodyRoot, body).Ref(m => m.CameraFocus, focus)
                .Ref(m => m.LightRoot, light).Ref(m => m.MilkJet, jet),
            body, belly, jet, focus, light, buckets);
    });

    // ---- the shearing game ----

    /// <summary>
    /// The shearing game: the shorn sheep under a dense fleece on the "MiniGame" layer that the shears paint away,
    /// wool flying from the cut, a light that turns with the camera. The camera circles the game's root.
    /// </summary>
    public static readonly TemplateFile MiniGameSheep = new("MiniGameSheep", () =>
    {
        var wool = O("WoolFX", C<ParticleSystem>().Set(p => p.PlayOnAwake, false).Set(p => p.StartLifetime, 0.6f)
            .Set(p => p.StartSpeed, 1.5f).Set(p => p.StartSize, 0.07f).Set(p => p.StartColor, "#F4F6F7"));
        // A dome of many vertices over the sheep's back and sides: the brush works per vertex, so the cut follows the
        // pointer closely, and the circling camera, which looks down on the sheep, can reach every vertex of it.
        var fleece = Mesh("Fleece", "Dome:40", "#F4F6F7", V(0, 0, 0), V(1.2f, 1.2f, 1.2f));
        fleece.Layer = "MiniGame";
        fleece.Add(C<SphereCollider>().Set(c => c.Radius, 0.5f), C<Paintable>(),
            C<SheepWoolCutter>().Set(c => c.BrushRadius, 0.16f).Refs(c => c.Systems, new[] { wool }).Set(c => c.maxRates, new[] { 60f }));
        // The shorn skin just inside the fleece: where the shears have cut, the sheep shows, not the grass behind it.
        var skin = Mesh("ShornSkin", "Dome:40", "#E8D9C5", V(0, 0, 0), V(1.17f, 1.17f, 1.17f), castShadows: false);
        var shears = new Part("Shears") { Position = V(0, 0.85f, 0) }.Add(fleece, skin);
        // The game's sheep is smaller than the farm's, so the whole fleece fits the portrait screen at the shears' close
        // camera (2.5 units away, looking at 0.64 above the ground).
        var sheep = new Part("Sheep") { Scale = V(0.62f, 0.62f, 0.62f) }.Add(shears, SheepModel("Model", null));
        var light = new Part("LightRoot");
        return O("MiniGameSheep",
            C<Game.MiniGameSheep>().Set(m => m.TrackingID, "sheep").Ref(m => m.SheepWoolCutter, fleece).Ref(m => m.LightRoot, light),
            sheep, wool, light);
    });

    public static IReadOnlyList<TemplateFile> Templates { get; } = [MiniGameCow, MiniGameSheep];

    private static Part Udder(int i, float x, float z)
    {
        var visual = Mesh("Teat", "Capsule", "#F1948A", V(0, 0, 0), V(0.0011f, 0.0022f, 0.0011f));
        var yRot = Group("YRot", V(0, 0, 0), visual);
        var xRot = Group("XRot", V(0, 0, 0), yRot);
        return new Part($"Udder_{i}") { Position = V(x, MiniGameCowRestY, z) }.Add(
            C<Game.Udder>().Ref(u => u.XRot, xRot).Ref(u => u.YRot, yRot).Ref(u => u.UdderVisual, visual), xRot);
    }

    private const float MiniGameCowRestY = Game.MiniGameCow.UdderRestY;

    private static Part Bucket(int i) =>
        new Part($"Bucket_{i}") { Position = V(2, 0.032f, 0) }.Add(
            Mesh("Pail", "Cylinder", "#A6ACAF", V(0, 0.2f, 0), V(0.42f, 0.4f, 0.42f)),
            Mesh("Milk", "Cylinder", "#FDFEFE", V(0, 0.38f, 0), V(0.25f, 0.03f, 0.25f), castShadows: false)).Hidden();

    // ---- the animals ----

    private static Part Cow(string name) =>
        Animal(name, 1.1f, CowModel("Model")).Add(C<AnimalController>().Template(a => a.MiniGame, MiniGameCow)
            .Asset(a => a.Loot, CropContent.Data("Milk")).Set(a => a.Speed, 2f).Set(a => a.DecisionTime, 4f));

    /// <summary>A black-and-white cow facing +z, about 1.5 units tall.</summary>
    private static Part CowModel(string name) => Group(name, V(0, 0, 0),
        Mesh("Body", "Cube", "#FDFEFE", V(0, 1.05f, 0), V(0.85f, 0.75f, 1.6f)),
        Mesh("Spot_A", "Cube", "#1C2833", V(0.43f, 1.15f, 0.25f), V(0.02f, 0.4f, 0.5f), castShadows: false),
        Mesh("Spot_B", "Cube", "#1C2833", V(-0.43f, 1.0f, -0.35f), V(0.02f, 0.35f, 0.45f), castShadows: false),
        Mesh("Spot_C", "Cube", "#1C2833", V(0.1f, 1.43f, -0.2f), V(0.45f, 0.02f, 0.5f), castShadows: false),
        Mesh("Head", "Cube", "#FDFEFE", V(0, 1.35f, 0.95f), V(0.5f, 0.5f, 0.55f)),
        Mesh("Muzzle", "Cube", "#F5B7B1", V(0, 1.22f, 1.25f), V(0.42f, 0.26f, 0.12f)),
        Mesh("Horn_L", "Cylinder", "#F7F1E3", V(-0.2f, 1.66f, 0.9f), V(0.07f, 0.14f, 0.07f)),
        Mesh("Horn_R", "Cylinder", "#F7F1E3", V(0.2f, 1.66f, 0.9f), V(0.07f, 0.14f, 0.07f)),
        Legs("#FDFEFE", 0.3f, 0.6f, 0.68f, 0.16f));

    // The sheep: a shorn body always shown and its fleece, worn while the wool is ready.
    private static Part Sheep(string name)
    {
        var fleece = Group("Fleece", V(0, 0, 0),
            Mesh("Fleece_Body", "Sphere", "#F4F6F7", V(0, 0.85f, 0), V(0.95f, 0.8f, 1.25f)),
            Mesh("Fleece_Top", "Sphere", "#FBFCFC", V(0, 1.15f, -0.1f), V(0.7f, 0.45f, 0.8f)));
        return Animal(name, 0.9f, SheepModel("Model", fleece))
            .Add(C<SheepController>().Template(a => a.MiniGame, MiniGameSheep).Asset(a => a.Loot, CropContent.Data("Wool"))
                .Ref(a => a.Fleece, fleece).Set(a => a.Speed, 2.2f).Set(a => a.DecisionTime, 3.5f));
    }

    private static Part SheepModel(string name, Part? fleece) => Group(name, V(0, 0, 0),
        Mesh("Body", "Sphere", "#E8D9C5", V(0, 0.8f, 0), V(0.6f, 0.55f, 0.95f)),
        fleece,
        Mesh("Head", "Cube", "#2E2E2E", V(0, 1.05f, 0.7f), V(0.34f, 0.38f, 0.4f)),
        Mesh("Ear_L", "Cube", "#2E2E2E", V(-0.24f, 1.15f, 0.65f), V(0.16f, 0.06f, 0.1f)),
        Mesh("Ear_R", "Cube", "#2E2E2E", V(0.24f, 1.15f, 0.65f), V(0.16f, 0.06f, 0.1f)),
        Legs("#2E2E2E", 0.22f, 0.4f, 0.45f, 0.12f));

    private static Part Chicken(string name) =>
        Animal(name, 0.5f, Group("Model", V(0, 0, 0),
                Mesh("Body", "Sphere", "#FDFEFE", V(0, 0.45f, 0), V(0.5f, 0.48f, 0.62f)),
                Mesh("Head", "Sphere", "#FDFEFE", V(0, 0.8f, 0.22f), V(0.28f, 0.3f, 0.28f)),
                Mesh("Comb", "Cube", "#E74C3C", V(0, 0.97f, 0.22f), V(0.06f, 0.12f, 0.18f)),
                Mesh("Beak", "Cube", "#F5B041", V(0, 0.78f, 0.4f), V(0.1f, 0.08f, 0.12f)),
                Mesh("Tail", "Cube", "#F2F3F4", V(0, 0.62f, -0.32f), V(0.22f, 0.3f, 0.08f), V(-25, 0, 0)),
                Mesh("Leg_L", "Cylinder", "#F5B041", V(-0.1f, 0.12f, 0), V(0.05f, 0.24f, 0.05f)),
                Mesh("Leg_R", "Cylinder", "#F5B041", V(0.1f, 0.12f, 0), V(0.05f, 0.24f, 0.05f))))
            .Add(C<AnimalController>().Asset(a => a.Loot, CropContent.Data("Egg")).Set(a => a.Speed, 3f).Set(a => a.DecisionTime, 2.5f)
                .Set(a => a.EntityRadius, 0.4f).Set(a => a.StepsLength, 0.7f));

    private static Part Beehive(string name)
    {
        var honeys = Enumerable.Range(0, 3).Select(i =>
            Mesh($"Honey_{i}", "Sphere", "#F5B041", V((i - 1) * 0.3f, 0.15f + (i % 2) * 0.1f, 0.5f), V(0.26f, 0.2f, 0.12f), castShadows: false)).ToArray();
        var bees = Enumerable.Range(0, 3).Select(i => new Part($"Bee_{i}").Add(
            C<BeeController>().Set(b => b.PathHeigh, 1.4f + 0.2f * i).Set(b => b.HorizontalRadius, 1.6f).Set(b => b.VerticalRadius, 0.5f)
                .Set(b => b.speed, 0.2f + 0.04f * i),
            Mesh("Body", "Sphere", "#F4D03F", V(0, 0, 0), V(0.14f, 0.12f, 0.2f)),
            Mesh("Stripe", "Cube", "#1C2833", V(0, 0, 0), V(0.145f, 0.125f, 0.04f), castShadows: false),
            Mesh("Wings", "Cube", "#EBF5FB", V(0, 0.08f, 0), V(0.28f, 0.01f, 0.08f), castShadows: false))).ToArray();
        return new Part(name) { Layer = "Animal" }.Add(
            C<Game.Beehive>().Asset(a => a.Loot, CropContent.Data("Honey")).Set(a => a.IsStatic, true).Refs(h => h.Honeys, honeys),
            C<SphereCollider>().Set(s => s.Radius, 1.0f).Set(s => s.IsTrigger, true).Set(s => s.Center, V(0, 0.6f, 0)),
            Mesh("Stand", "Cube", "#8B5A2B", V(0, 0.1f, 0), V(1.0f, 0.2f, 1.0f)),
            Mesh("Box_Low", "Cube", "#F0C05A", V(0, 0.45f, 0), V(0.85f, 0.5f, 0.85f)),
            Mesh("Box_High", "Cube", "#E5AE3E", V(0, 0.95f, 0), V(0.85f, 0.5f, 0.85f)),
            Mesh("Roof", "Cube", "#A04000", V(0, 1.25f, 0), V(1.0f, 0.12f, 1.0f)),
            Mesh("Door", "Cube", "#3B2A1A", V(0, 0.3f, 0.43f), V(0.3f, 0.08f, 0.02f), castShadows: false),
            honeys, bees);
    }

    /// <summary>
    /// The limits of an animal's parcel ("AnimalBound"): four low walls along its edges, just inside it, that its walks
    /// and flights keep clear of. Triggers, so they stop nothing else.
    /// </summary>
    public static Part Pen()
    {
        const float edge = 2.9f, thickness = 0.2f, length = 6f;
        Part Wall(string name, float x, float z, float sx, float sz) => new Part(name) { Layer = Solids.PenLayer }.Add(
            C<BoxCollider>().Set(b => b.Center, V(x, 0.5f, z)).Set(b => b.Size, V(sx, 2f, sz)).Set(b => b.IsTrigger, true));
        return O("Pen", Wall("Pen_W", -edge, 0, thickness, length), Wall("Pen_E", edge, 0, thickness, length),
            Wall("Pen_S", 0, -edge, length, thickness), Wall("Pen_N", 0, edge, length, thickness));
    }

    // An animal on its pen: its trigger for the farmer's contact and its model. It has no body of its own: walks and
    // flights move it directly, so nothing pushes it through the ground.
    private static Part Animal(string name, float radius, Part model) =>
        new Part(name) { Layer = "Animal" }.Add(
            C<SphereCollider>().Set(s => s.Radius, radius).Set(s => s.IsTrigger, true).Set(s => s.Center, V(0, radius, 0)),
            model);

    private static Part Legs(string colour, float x, float z, float height, float width) => Group("Legs", V(0, 0, 0),
        Mesh("Leg_FL", "Cube", colour, V(-x, height / 2, z), V(width, height, width)),
        Mesh("Leg_FR", "Cube", colour, V(x, height / 2, z), V(width, height, width)),
        Mesh("Leg_BL", "Cube", colour, V(-x, height / 2, -z), V(width, height, width)),
        Mesh("Leg_BR", "Cube", colour, V(x, height / 2, -z), V(width, height, width)));
}
