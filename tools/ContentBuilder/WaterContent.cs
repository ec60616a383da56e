using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The farm's water: the water materials (drawn by the engine's water shader: a clear shallow colour at the shore,
/// the deep colour further out, foam along the edge), the pond under the bridge with its basin, the river and a
/// round pond, the meadow with a hole where the bridge's basin goes down, and the pieces the fishing game shows:
/// the underwater scene, the caustic light and its frames, the bubble burst, the ripples, the line and the hook visual.
/// </summary>
public static class WaterContent
{
    /// <summary>The height of the bridge pond's surface (the fishing game's water level there).</summary>
    public const float BridgeWaterLevel = -0.3f;
    /// <summary>How deep the bridge's basin goes: room for the underwater scene under the surface.</summary>
    private const float BasinFloor = -7f;

    // Above water the foam lies 0.3 units wide along the shore and the water is deep 1.6 units out; under water the
    // foam all but goes and the surface keeps one light teal veil far out, so the underwater scene shows through it
    // as seen through water.
    public const float FoamLineAboveWater = 0.24f, DeapthEndAboveWater = 0.9f;
    public const float FoamLineUnderWater = 0.04f, DeapthEndUnderWater = 30f;
    public const string ClearColorAboveWater = "#4CC0D2B0";
    public const string ClearColorUnderWater = "#3FB2C861";

    /// <summary>The fishing pond under the bridge: entry 0 of the game controller's water materials.</summary>
    public const string BridgeMaterial = "materials/Water";
    public const string RiverMaterial = "materials/RiverWater";
    public const string PondMaterial = "materials/PondWater";

    /// <summary>The water materials in the game controller's order.</summary>
    public static readonly string[] Materials = [BridgeMaterial, RiverMaterial, PondMaterial];

    /// <summary>The caustic frames drawn by make-sprites.py, in order.</summary>
    public static IEnumerable<string> CausticFrames => Enumerable.Range(0, 16).Select(i => $"Sprites/Caustics/caustic_{i:00}");

    /// <summary>The material files, by path under content/.</summary>
    public static IEnumerable<(string Path, JsonMap Material)> MaterialFiles =>
    [
        (BridgeMaterial, Material("#155E8CF2", ClearColorAboveWater, round: false)),
        (RiverMaterial, Material("#1D6E9EEE", "#5CC6D0B8", round: false)),
        (PondMaterial, Material("#1B6A94EE", "#5FC5C8B8", round: true)),
    ];

    private static JsonMap Material(string deep, string clear, bool round) => new()
    {
        ["Shader"] = WaterMaterial.Shader,
        ["Color"] = deep,
        ["Colors"] = new JsonMap { [WaterMaterial.ClearColor] = clear, [WaterMaterial.FoamColor] = "#EEF9FFE0" },
        ["Floats"] = new JsonMap { [WaterMaterial.FoamLine] = FoamLineAboveWater, [WaterMaterial.FoamEnd] = DeapthEndAboveWater, [WaterMaterial.Round] = round ? 1 : 0 },
    };

    /// <summary>The game controller's water and light values: the sun, the materials, their values above and under water.</summary>
    public static Fields<GameController> Values(this Fields<GameController> controller, Part sun) => controller
        .Ref(g => g.MainLight, sun).Assets(g => g.Mats, Materials)
        .Set(g => g.ClearColorAboveWater, ClearColorAboveWater).Set(g => g.ClearColorUnderWater, ClearColorUnderWater)
        .Set(g => g.FoamLineAboveWater, FoamLineAboveWater).Set(g => g.DeapthEndAboveWater, DeapthEndAboveWater)
        .Set(g => g.FoamLineUnderWater, FoamLineUnderWater).Set(g => g.DeapthEndUnderWater, DeapthEndUnderWater)
        .Set(g => g.UnderWaterFogColor, "#2E8C9E").Set(g => g.UnderWaterFogStart, 10).Set(g => g.UnderWaterFogEnd, 48);

    /// <summary>A flat water surface (a plane) of the given size drawn with a water material.</summary>
    private static Part Surface(string name, string material, Vector3 position, float sizeX, float sizeZ) =>
        new Part(name) { Position = position, Scale = V(sizeX, 1, sizeZ) }.Add(
            C<MeshRenderer>().Asset(m => m.Mesh, "Plane").Asset(m => m.SharedMaterial, material).Set(m => m.CastShadows, false));

    /// <summary>
    /// The bridge parcel's pond, in the parcel's space: the surface at <see cref="BridgeWaterLevel"/> across the whole
    /// parcel, an earthen basin deep enough for the underwater scene, the bridge's piles, reeds and lily pads.
    /// </summary>
    public static Part BridgeWater() => BridgePond("Water", BasinFloor, withDeck: true);

    /// <summary>The look of the bridge parcel while it is locked: the same pond, shallower, without the deck's piles.</summary>
    public static Part LockedBridgeWater() => BridgePond("Wild", -1.5f, withDeck: false);

    private static Part BridgePond(string name, float floor, bool withDeck)
    {
        const float half = 3f;
        var water = O(name, Surface("Surface", BridgeMaterial, V(0, BridgeWaterLevel, 0), 2 * half - 0.3f, 2 * half - 0.3f));
        const float WallTop = BridgeWaterLevel - 0.1f;
        var basin = O("Basin",
            Mesh("Floor", "Cube", "#6E8F7A", V(0, floor, 0), V(2 * half, 0.2f, 2 * half), castShadows: false),
            Mesh("Wall_W", "Cube", "#6B4F35", V(-half + 0.05f, (floor + WallTop) / 2, 0), V(0.1f, WallTop - floor, 2 * half), castShadows: false),
            Mesh("Wall_E", "Cube", "#6B4F35", V(half - 0.05f, (floor + WallTop) / 2, 0), V(0.1f, WallTop - floor, 2 * half), castShadows: false),
            Mesh("Wall_S", "Cube", "#5E4630", V(0, (floor + WallTop) / 2, -half + 0.05f), V(2 * half, WallTop - floor, 0.1f), castShadows: false),
            Mesh("Wall_N", "Cube", "#5E4630", V(0, (floor + WallTop) / 2, half - 0.05f), V(2 * half, WallTop - floor, 0.1f), castShadows: false));
        water.Add(basin);
        // Sandy banks just above the water line, below the grass of the parcels around.
        const float bank = 0.16f, bankY = BridgeWaterLevel + 0.12f;
        water.Add(O("Banks",
            Mesh("Bank_W", "Cube", "#D8C28A", V(-half + bank / 2, bankY, 0), V(bank, 0.3f, 2 * half), castShadows: false),
            Mesh("Bank_E", "Cube", "#D8C28A", V(half - bank / 2, bankY, 0), V(bank, 0.3f, 2 * half), castShadows: false),
            Mesh("Bank_S", "Cube", "#CDB57C", V(0, bankY, -half + bank / 2), V(2 * half, 0.3f, bank), castShadows: false),
            Mesh("Bank_N", "Cube", "#CDB57C", V(0, bankY, half - bank / 2), V(2 * half, 0.3f, bank), castShadows: false)));
        // The deck stands on piles that go down into the water.
        if (withDeck)
        {
            var piles = O("Piles");
            int n = 0;
            // The deck runs east-west across the pond's north part (see the fishing spot's deck).
            foreach (float x in new[] { -2.3f, 0f, 2.3f })
                foreach (float z in new[] { 1.15f, 2.45f })
                    piles.Add(Mesh($"Pile_{n++}", "Cylinder", "#8A5A34", V(x, -0.55f, z), V(0.22f, 1.2f, 0.22f), castShadows: false));
            water.Add(piles);
        }
        // Reeds in two corners and lily pads on the open water south of the deck.
        var reeds = O("Reeds");
        (float X, float Z, float H)[] stalks = [(-2.6f, -2.5f, 0.9f), (-2.35f, -2.65f, 1.2f), (-2.7f, -2.2f, 0.75f), (2.55f, -2.5f, 1.0f), (2.7f, -2.25f, 0.8f), (2.4f, -2.7f, 1.15f)];
        for (int i = 0; i < stalks.Length; i++)
        {
            var (x, z, h) = stalks[i];
            reeds.Add(Mesh($"Reed_{i}", "Cylinder", i % 2 == 0 ? "#5E9B3A" : "#6FAE45", V(x, BridgeWaterLevel + h / 2, z), V(0.06f, h, 0.06f), castShadows: false));
            if (i % 3 == 1) reeds.Add(Mesh($"Cattail_{i}", "Capsule", "#7B4A2A", V(x, BridgeWaterLevel + h + 0.05f, z), V(0.09f, 0.12f, 0.09f), castShadows: false));
        }
        water.Add(reeds);
        (float X, float Z, float R)[] pads = [(-2.2f, -1.2f, 0.55f), (1.1f, -2.3f, 0.5f), (-2.45f, 0.6f, 0.35f), (2.1f, -0.4f, 0.3f)];
        for (int i = 0; i < pads.Length; i++)
        {
            var (x, z, r) = pads[i];
            water.Add(Mesh($"LilyPad_{i}", "Cylinder", "#4FA84A", V(x, BridgeWaterLevel + 0.02f, z), V(r, 0.02f, r), castShadows: false));
        }
        water.Add(Mesh("Flower", "Sphere", "#F7A8C8", V(-2.2f, BridgeWaterLevel + 0.09f, -1.15f), V(0.16f, 0.1f, 0.16f), castShadows: false));
        // Nobody walks on the water: with the deck, the open water south of it and the strip north of it are solid;
        // without, the whole pond.
        water.Add(withDeck
            ? Solid("Solid", V(-half, 0, -half), V(half, 0, DeckSouth), Solid("Solid_N", V(-half, 0, DeckNorth), V(half, 0, half)))
            : Solid("Solid", V(-half, 0, -half), V(half, 0, half)));
        return water;
    }

    /// <summary>The bridge's deck across the pond, in the parcel's space: its south and north edges.</summary>
    public const float DeckSouth = 1.0f, DeckNorth = 2.6f;

    /// <summary>
    /// A solid box on the ground (layer "Blocker") between the corners <paramref name="min"/> and <paramref name="max"/>
    /// (x and z; it stands from under the ground to above a walker's head), with more parts inside.
    /// </summary>
    public static Part Solid(string name, Vector3 min, Vector3 max, params object?[] more) =>
        new Part(name) { Layer = Solids.Layer }.Add(
            C<BoxCollider>().Set(b => b.Center, V((min.x + max.x) / 2, 0.5f, (min.z + max.z) / 2)).Set(b => b.Size, V(max.x - min.x, 2f, max.z - min.z)))
            .Add(more);

    /// <summary>The river beyond the road: a water surface over its sandy bed.</summary>
    public static Part River(Vector3 centre, float length, float width) =>
        Surface("River", RiverMaterial, centre + V(0, 0.02f, 0), length, width);

    /// <summary>A round pond in the meadow with its sandy rim.</summary>
    public static Part Pond(string name, Vector3 centre, float diameter) =>
        new Part(name) { Position = centre }.Add(
            Mesh("Rim", "Cylinder", "#DCC790", V(0, 0.005f, 0), V(diameter + 1.2f, 0.02f, diameter + 1.2f), castShadows: false),
            Mesh("Bed", "Cylinder", "#7FA58A", V(0, 0.01f, 0), V(diameter, 0.02f, diameter), castShadows: false),
            Surface("Surface", PondMaterial, V(0, 0.03f, 0), diameter, diameter),
            // A standing cylinder of the pond's size (a capsule tall enough that its round ends lie far above and below).
            new Part("Solid") { Layer = Solids.Layer }.Add(
                C<CapsuleCollider>().Set(c => c.Radius, diameter / 2).Set(c => c.Height, diameter * 4)),
            Mesh("Stone_0", "Sphere", "#A9A9A0", V(diameter * 0.52f, 0.05f, 0.3f), V(0.7f, 0.35f, 0.55f)),
            Mesh("Stone_1", "Sphere", "#BDBDB3", V(-0.2f, 0.04f, -diameter * 0.53f), V(0.5f, 0.25f, 0.45f)));

    /// <summary>
    /// The meadow under the farm, a box from <paramref name="min"/> to <paramref name="max"/> (x, z) with its top at
    /// <paramref name="top"/>, in four pieces that leave the hole the bridge's basin goes down through.
    /// </summary>
    public static IEnumerable<Part> Meadow(string colour, float top, float thickness, Vector2 min, Vector2 max, Vector2 holeMin, Vector2 holeMax)
    {
        float y = top - thickness / 2;
        Part Piece(string name, float x0, float x1, float z0, float z1) =>
            Mesh(name, "Cube", colour, V((x0 + x1) / 2, y, (z0 + z1) / 2), V(x1 - x0, thickness, z1 - z0), castShadows: false);
        yield return Piece("Meadow", min.x, holeMin.x, min.y, max.y);
        yield return Piece("Meadow_E", holeMax.x, max.x, min.y, max.y);
        yield return Piece("Meadow_S", holeMin.x, holeMax.x, min.y, holeMin.y);
        yield return Piece("Meadow_N", holeMin.x, holeMax.x, holeMax.y, max.y);
    }

    // ---- what the fishing game shows ----

    /// <summary>
    /// The underwater scene ("FishingUnderwater"): its origin sits at the water surface; the sandy floor lies 6 units
    /// down with rocks, weeds, shells and a few drifting bubbles. Shown by the fishing game while under water.
    /// </summary>
    public static readonly TemplateFile Underwater = new("FishingUnderwater", () =>
    {
        var random = new MersenneTwister(31);
        var root = O("FishingUnderwater");
        const float floor = -6f;
        root.Add(Mesh("Sand", "Cylinder", "#D3C393", V(0, floor - 0.15f, 0), V(14, 0.3f, 14), castShadows: false),
                 Mesh("SandDune_0", "Sphere", "#DCC68F", V(-2.5f, floor, 1.8f), V(5, 0.6f, 3.5f), castShadows: false),
                 Mesh("SandDune_1", "Sphere", "#EAD9A8", V(2.8f, floor, -1.5f), V(4, 0.5f, 4.5f), castShadows: false));
        var rocks = O("Rocks");
        string[] stone = ["#7E8A8C", "#93A0A0", "#6C777A"];
        for (int i = 0; i < 7; i++)
        {
            double a = random.Uniform(0, 2 * Math.PI), r = random.Uniform(2.5, 5.5);
            float s = (float)random.Uniform(0.5, 1.4);
            rocks.Add(Mesh($"Rock_{i}", "Sphere:10", random.Choice(stone), V((float)(Math.Cos(a) * r), floor + 0.15f * s, (float)(Math.Sin(a) * r)),
                V(s * 1.3f, s * 0.8f, s), V(0, (float)random.Uniform(0, 360), 0), castShadows: false));
        }
        root.Add(rocks);
        var weeds = O("Weeds");
        string[] greens = ["#3E9B57", "#58B56A", "#2F8449", "#6CC07A"];
        for (int i = 0; i < 14; i++)
        {
            double a = random.Uniform(0, 2 * Math.PI), r = random.Uniform(1.8, 5.8);
            float h = (float)random.Uniform(1.0, 2.6), lean = (float)random.Uniform(-12, 12);
            var x = (float)(Math.Cos(a) * r);
            var z = (float)(Math.Sin(a) * r);
            var tuft = new Part($"Weed_{i}") { Position = V(x, floor, z), Rotation = V(lean, (float)random.Uniform(0, 360), 0) };
            for (int k = 0; k < 3; k++)
            {
                float kh = h * (1f - 0.22f * k);
                tuft.Add(Mesh($"Blade_{k}", "Capsule", random.Choice(greens), V(0.12f * (k - 1), kh / 2, 0.06f * k), V(0.12f, kh / 2, 0.08f), V(0, 0, 8f * (k - 1)), castShadows: false));
            }
            weeds.Add(tuft);
        }
        root.Add(weeds);
        var shells = O("Shells");
        string[] shellColours = ["#F6C1B4", "#FBE3C8", "#F2A7A1"];
        for (int i = 0; i < 6; i++)
        {
            double a = random.Uniform(0, 2 * Math.PI), r = random.Uniform(0.8, 4.5);
            shells.Add(Mesh($"Shell_{i}", "Sphere:8", random.Choice(shellColours), V((float)(Math.Cos(a) * r), floor + 0.04f, (float)(Math.Sin(a) * r)), V(0.28f, 0.1f, 0.22f), castShadows: false));
        }
        root.Add(shells);
        root.Add(new Part("Bubbles") { Position = V(0, floor + 0.2f, 0) }.Add(
            C<ParticleSystem>().Set(p => p.Loop, true).Set(p => p.PlayOnAwake, true).Set(p => p.StartLifetime, 4f).Set(p => p.StartLifetimeMax, 6f)
                .Set(p => p.StartSpeed, 0.8f).Set(p => p.StartSpeedMax, 1.3f).Set(p => p.StartSize, 0.08f).Set(p => p.StartSizeMax, 0.18f)
                .Set(p => p.StartColor, "#E8FBFFC0").Set(p => p.EmissionRateOverTime, 4f).Set(p => p.ShapeRadius, 4.5f).Set(p => p.ConeAngle, 8f)));
        return root;
    });

    /// <summary>
    /// The caustic light ("FishingCausticLight"): a pale light whose cookie the fishing game steps through the frames;
    /// it lights what lies below its own height, so it belongs just under the water surface.
    /// </summary>
    public static readonly TemplateFile CausticLight = new("FishingCausticLight", () =>
        new Part("CausticLight") { Position = V(0, -0.4f, 0), Rotation = V(90, 0, 0) }.Add(
            C<Light>().Set(l => l.Color, "#D8FBFF").Set(l => l.Intensity, 0.35f).Set(l => l.Shadows, LightShadows.None).Set(l => l.CookieSize, 3.5f)));

    /// <summary>The bubble burst of the dive ("FishingBubbleBurst"): a rush of bubbles up from below, played when shown.</summary>
    public static readonly TemplateFile BubbleBurst = new("FishingBubbleBurst", () =>
        new Part("SuperBubbleBurst") { Position = V(0, -4.5f, 0) }.Add(
            C<ParticleSystem>().Set(p => p.Loop, false).Set(p => p.PlayOnAwake, true).Set(p => p.Duration, 1.5f)
                .Set(p => p.StartLifetime, 1.2f).Set(p => p.StartLifetimeMax, 2.2f).Set(p => p.StartSpeed, 2.5f).Set(p => p.StartSpeedMax, 5f)
                .Set(p => p.StartSize, 0.1f).Set(p => p.StartSizeMax, 0.35f).Set(p => p.StartColor, "#F0FCFFD8").Set(p => p.EmissionRateOverTime, 0f)
                .Records(p => p.Bursts, [R<ParticleBurst>().Set(b => b.Time, 0f).Set(b => b.Count, 70), R<ParticleBurst>().Set(b => b.Time, 0.35f).Set(b => b.Count, 40)])
                .Set(p => p.ShapeRadius, 2.2f).Set(p => p.ConeAngle, 20f).Set(p => p.MaxParticles, 200)));

    /// <summary>The ripples where the line enters the water ("FishingWaterWaves"): flat rings spreading and fading.</summary>
    public static readonly TemplateFile WaterWaves = new("FishingWaterWaves", () =>
        new Part("WaterWaves").Add(
            C<ParticleSystem>().Set(p => p.Loop, true).Set(p => p.PlayOnAwake, false).Set(p => p.StartLifetime, 1.1f)
                .Set(p => p.StartSpeed, 0.05f).Set(p => p.StartSize, 0.25f).Set(p => p.StartColor, "#FFFFFFC8").Set(p => p.EmissionRateOverTime, 2.5f)
                .Set(p => p.EndSizeMultiplier, 5f).Set(p => p.ColorOverLifetime, true).Set(p => p.EndColor, "#FFFFFF00").Set(p => p.ConeAngle, 0f)));

    /// <summary>The fishing line ("FishingLine"): a thin dark line through world points.</summary>
    public static readonly TemplateFile Line = new("FishingLine", () =>
        new Part("FishingLine").Add(
            C<LineRenderer>().Set(l => l.StartWidth, 0.03f).Set(l => l.EndWidth, 0.02f).Set(l => l.StartColor, "#2B2B2BE6").Set(l => l.EndColor, "#3A3A3AE6")
                .Set(l => l.UseWorldSpace, true)));

    /// <summary>What is drawn at the hook end of the line ("FishingHookVisual"): a red and white float over a small hook.</summary>
    public static readonly TemplateFile HookVisual = new("FishingHookVisual", () =>
        O("HookVisual",
            Mesh("FloatTop", "Sphere:10", "#E53935", V(0, 0.06f, 0), V(0.16f, 0.12f, 0.16f), castShadows: false),
            Mesh("FloatBottom", "Sphere:10", "#FAFAFA", V(0, -0.02f, 0), V(0.16f, 0.1f, 0.16f), castShadows: false),
            Mesh("Stick", "Cylinder:6", "#333333", V(0, 0.16f, 0), V(0.02f, 0.1f, 0.02f), castShadows: false),
            Mesh("Hook", "Capsule:6", "#9EA7AD", V(0, -0.16f, 0), V(0.025f, 0.08f, 0.025f), castShadows: false)));

    public static IReadOnlyList<TemplateFile> Templates { get; } = [Underwater, CausticLight, BubbleBurst, WaterWaves, Line, HookVisual];
}
