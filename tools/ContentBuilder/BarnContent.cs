using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.AnimatorParts;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The barns of the farm: the building with its bags of goods and docking spot, its three workers (built like the
/// farmer, with a grain bag on the back) and the price lists of hiring, upgrading and capacity.
/// </summary>
public static class BarnContent
{
    private const int WorkerLevels = 20;
    private const int BarnLevels = 100;

    // The first hire of each section's barn; the second and third slots cost more, and every level more again.
    private static readonly long[] FirstWorkerPrice = [50, 100, 1500, 12000, 90000];
    private const double WorkerSlotFactor = 4;
    private const double WorkerLevelGrowth = 1.35;
    private const double BarnLevelGrowth = 1.12;

    private static readonly string[] WorkerCoats = ["#E67E22", "#16A085", "#C0392B"];
    private static readonly string[] WorkerHair = ["#5A3A22", "#C68642", "#2B1D14"];

    private const string Plank = "#C8463D", Trim = "#F4EBD0", Shingle = "#7A4E3A", Wood = "#8B5A2B";

    public static readonly AnimatorFile WorkerAnimator = new("Worker", () => Def<AnimatorController>()
        .Records(c => c.Parameters, [Parameter("Speed"), Parameter("Rotation"), Parameter("SlashingSpeed").Set(p => p.Default, 1)])
        .Records(c => c.Layers,
        [
            Layer("Locomotion", 1, "Blend Tree",
                [State("Blend Tree", 0.8f).Set(s => s.SpeedParameter, "Speed").Set(s => s.Speed, 0.25f), State("Worker_Idle", 1.5f)]),
            Layer("UpperBody", 0, "TopIdle",
                [State("TopIdle", 1), State("Seeding", 1.2f), State("Irrigate", 1), State("PrepareToIrigate", 0.4f).Set(s => s.Loop, false)],
                [Transition("PrepareToIrigate", "TopIdle").Set(t => t.HasExitTime, true).Set(t => t.ExitTime, 1).Set(t => t.Duration, 0.1f)]),
            Layer("Harvest", 0, "Slashing", [State("Slashing", 0.7f).Set(s => s.SpeedParameter, "SlashingSpeed")]),
            Layer("Spine", 0, "SpineIdle", [State("SpineIdle", 1), State("SpineWaving", 1)]),
        ]));

    public static IReadOnlyList<AnimatorFile> Animators { get; } = [WorkerAnimator];

    /// <summary>
    /// A section's barn, facing south (its door toward −z, where workers unload). Worker slot i serves
    /// <paramref name="fields"/>[i]; two slots of one crop share one stock.
    /// </summary>
    public static Part Barn(int section, IReadOnlyList<Part> fields)
    {
        // The building's root sits on the ground at scale one (the upgrade's squash scales it from there); its own
        // cube is hidden inside the walls, and everything that draws the barn hangs under it.
        var body = Mesh("Body", "Cube", "#8B2F2A", V(0, 0, 0), V(1, 1, 1), castShadows: false).Add(BarnModel());
        var dock = new Part("DockingSpot") { Position = V(0, 0, -2.6f) };
        var uiPoint = new Part("UIPoint") { Position = V(0, 4.6f, 0) };
        var bags = Enumerable.Range(0, 4).Select(i =>
            Mesh($"Bag_{i}", "Sphere", "#D9B36C", V(-1.4f + 0.9f * i, 0.35f, -1.9f), V(0.7f, 0.7f, 0.6f), active: false)).ToArray();
        var fx = O("BarnFX", C<ParticleSystem>().Set(p => p.PlayOnAwake, false).Set(p => p.Loop, false).Set(p => p.StartLifetime, 0.8f)
            .Set(p => p.StartSpeed, 4f).Set(p => p.StartSize, 0.25f).Set(p => p.StartColor, "#FFF5B0"));
        var workers = Enumerable.Range(0, Game.Barn.NB_WORKERS).Select(i => Worker(section, i, fields[Math.Min(i, fields.Count - 1)])).ToArray();
        // A farm wider than the shipped one (FarmScene.Wide) repeats the shipped sections' prices.
        long firstWorker = FirstWorkerPrice[section % FirstWorkerPrice.Length];
        var barn = C<Game.Barn>().Ref(b => b.DockingSpot, dock).Refs(b => b.Bags, bags).Ref(b => b.RootMesh, body)
            .Asset(b => b.NormalBarn, "Cube").Asset(b => b.BigBarn, "Cube").Ref(b => b.BarnFX, fx)
            .Record(b => b.BarnPreset, Presets.Camera(0, 38, 2, 16, V(0, 1, 2)))
            .Ref(b => b.UIPoint, uiPoint)
            .Records(b => b.BarnPrices, Prices(firstWorker * 3, BarnLevelGrowth, BarnLevels))
            .Records(b => b.Worker1Prices, Prices(firstWorker, WorkerLevelGrowth, WorkerLevels))
            .Records(b => b.Worker2Prices, Prices(firstWorker * WorkerSlotFactor, WorkerLevelGrowth, WorkerLevels))
            .Records(b => b.Worker3Prices, Prices(firstWorker * WorkerSlotFactor * WorkerSlotFactor, WorkerLevelGrowth, WorkerLevels))
            .Refs(b => b.Workers, workers);
        // The building is an interaction for the farmer's scan; the workers walk around it ("Blocker").
        return new Part($"Barn_{section}").Add(
            barn,
            new Part("Reach") { Layer = "Interaction", Position = V(0, 1, -1.5f) }.Add(C<BoxCollider>().Set(c => c.Size, V(4, 2, 2)).Set(c => c.IsTrigger, true)),
            new Part("Walls") { Layer = "Blocker", Position = V(0, 1.5f, 0) }.Add(C<BoxCollider>().Set(c => c.Size, V(4, 3, 3))),
            body,
            dock, uiPoint, fx, O("Bags", bags), O("Workers", workers));
    }

    // The barn, 4 × 3 × 3 under a pitched roof, its door toward −z: red plank walls on a stone footing, white
    // corner posts and trim, a shingled roof with a ridge, barn doors with their cross braces, a hay-loft hatch over
    // them and a small window on each side. Only the walls and the roof cast the blob shadow.
    private static Part[] BarnModel()
    {
        var parts = new List<Part>
        {
            Mesh("Footing", "Cube", "#A9A49A", V(0, 0.12f, 0), V(4.15f, 0.24f, 3.15f), castShadows: false),
            Mesh("Planks", "Cube", Plank, V(0, 1.3f, 0), V(4, 2.2f, 3)),
            // The gables: a box turned 45° about z, its lower half inside the walls, fills the triangle under the roof.
            Mesh("Gable", "Cube", Plank, V(0, 2.4f, 0), V(2.55f, 2.55f, 2.96f), V(0, 0, 45), castShadows: false),
            Mesh("Roof_L", "Cube", Shingle, V(-1.07f, 3.28f, 0), V(3.05f, 0.14f, 3.3f), V(0, 0, 45)),
            Mesh("Roof_R", "Cube", Shingle, V(1.07f, 3.28f, 0), V(3.05f, 0.14f, 3.3f), V(0, 0, -45), castShadows: false),
            Mesh("Ridge", "Cylinder", "#5E3A2A", V(0, 4.3f, 0), V(0.2f, 3.34f, 0.2f), V(90, 0, 0), castShadows: false),
            Mesh("Door", "Cube", Wood, V(0, 0.95f, -1.52f), V(1.4f, 1.7f, 0.05f), castShadows: false),
            Mesh("DoorFrame", "Cube", Trim, V(0, 0.95f, -1.51f), V(1.6f, 1.86f, 0.03f), castShadows: false),
            Mesh("Brace_A", "Cube", Trim, V(0, 0.95f, -1.56f), V(0.1f, 2.1f, 0.03f), V(0, 0, 39), castShadows: false),
            Mesh("Brace_B", "Cube", Trim, V(0, 0.95f, -1.56f), V(0.1f, 2.1f, 0.03f), V(0, 0, -39), castShadows: false),
            Mesh("DoorSplit", "Cube", Trim, V(0, 0.95f, -1.56f), V(0.08f, 1.7f, 0.03f), castShadows: false),
            Mesh("Loft", "Cube", "#5E3A2A", V(0, 2.55f, -1.5f), V(0.7f, 0.6f, 0.05f), castShadows: false),
            Mesh("LoftFrame", "Cube", Trim, V(0, 2.55f, -1.49f), V(0.86f, 0.76f, 0.03f), castShadows: false),
            Mesh("Hay", "Sphere", "#E9C46A", V(0, 2.33f, -1.55f), V(0.5f, 0.2f, 0.12f), castShadows: false),
            Mesh("Lantern", "Sphere", "#FFD66B", V(0, 2.05f, -1.58f), V(0.14f, 0.16f, 0.14f), castShadows: false),
        };
        foreach (float x in new[] { -2.0f, 2.0f })
            foreach (float z in new[] { -1.5f, 1.5f })
                parts.Add(Mesh($"Corner_{(x < 0 ? "W" : "E")}{(z < 0 ? "S" : "N")}", "Cube", Trim, V(x, 1.3f, z), V(0.16f, 2.2f, 0.16f), castShadows: false));
        foreach (float x in new[] { -2.02f, 2.02f })
        {
            string side = x < 0 ? "W" : "E";
            parts.Add(Mesh($"Window_{side}", "Cube", "#F9E79F", V(x, 1.5f, 0), V(0.04f, 0.5f, 0.6f), castShadows: false));
            parts.Add(Mesh($"WindowFrame_{side}", "Cube", Trim, V(x * 0.995f, 1.5f, 0), V(0.03f, 0.64f, 0.74f), castShadows: false));
        }
        parts.Add(Mesh("Trough", "Cube", Wood, V(2.35f, 0.2f, 0.7f), V(0.4f, 0.3f, 0.8f), castShadows: false));
        parts.Add(Mesh("Hay_Bale", "Cube", "#E9C46A", V(-2.45f, 0.25f, 0.6f), V(0.45f, 0.45f, 0.6f), V(0, 12, 0), castShadows: false));
        return [.. parts];
    }

    // A worker stands by the barn's door until hired. Its own transform faces −z, so that its steering (the vector
    // toward the target, mirrored) moves it toward the target; only the model turns.
    private static Part Worker(int section, int slot, Part field)
    {
        string coat = WorkerCoats[slot];
        var body = Mesh("Body", "Capsule", coat, V(0, 0.75f, 0), V(0.7f, 0.75f, 0.7f));
        Part seedBag = Group("SeedBag", V(0.45f, 0.9f, 0.15f), CharacterModels.SeedBag("#C8A165")).Hidden();
        Part waterCan = Group("WaterCan", V(0.5f, 0.85f, 0.25f), CharacterModels.WaterCan("#5DADE2")).Hidden();
        var scytheBase = new Part("ScytheBase") { Position = V(0.5f, 0.9f, 0.3f) };
        var scytheIdle = new Part("ScytheIdle") { Position = V(0.3f, 1.1f, -0.35f), Rotation = V(0, 0, 60) };
        var scythe = Group("Scythe", V(0, 0, 0), CharacterModels.Scythe("#BDC3C7")).Hidden();
        scytheBase.Add(scythe);
        var canRoot = new Part("CanRoot") { Position = V(0.5f, 0.85f, 0.3f) };
        Part seedFx = Particles("SeedFX", "#C8A165", V(0.5f, 0.9f, 0.6f), 1.5f), waterFx = Particles("WaterFX", "#5DADE2", V(0.5f, 0.8f, 1.0f), 2.5f);
        var slash = Mesh("Slash", "Cube", "#FFFFFF", V(0, 0.5f, 0.9f), V(1.6f, 0.03f, 0.15f), castShadows: false, active: false);
        var grainBag = Group("GrainBag", V(0, 1.0f, -0.4f), Mesh("Sack", "Sphere", "#D9B36C", V(0, 0, 0), V(0.35f, 0.4f, 0.3f)),
                             Mesh("Tie", "Cylinder", "#6E452C", V(0, 0.2f, 0), V(0.14f, 0.05f, 0.14f), castShadows: false),
                             Mesh("Strap", "Cube", "#6E452C", V(0, 0.02f, 0.17f), V(0.06f, 0.42f, 0.03f), castShadows: false)).Hidden();
        var collect = new Part("CollectRoot") { Position = V(0, 1.3f, -0.4f) };
        var model = O("Model",
            body,
            Mesh("Head", "Sphere", "#F5C9A0", V(0, 1.7f, 0), V(0.55f, 0.55f, 0.55f)),
            Mesh("Nose", "Sphere", "#EDB58C", V(0, 1.68f, 0.27f), V(0.12f, 0.12f, 0.12f)),
            Group("Cap", V(0, 1.92f, 0), Mesh("CapTop", "Sphere", coat, V(0, 0.02f, -0.02f), V(0.6f, 0.34f, 0.6f)),
                  Mesh("Peak", "Cube", coat, V(0, -0.04f, 0.3f), V(0.4f, 0.05f, 0.25f), castShadows: false),
                  Mesh("Button", "Sphere", "#F4EBD0", V(0, 0.19f, -0.02f), V(0.08f, 0.05f, 0.08f), castShadows: false)),
            CharacterModels.Face(V(0, 1.7f, 0), 0.275f),
            Mesh("Hair", "Sphere", WorkerHair[slot], V(0, 1.72f, -0.1f), V(0.56f, 0.4f, 0.44f), castShadows: false),
            Mesh("Overalls", "Cylinder", "#3E5C8A", V(0, 0.45f, 0), V(0.74f, 0.3f, 0.74f), castShadows: false),
            Mesh("Bib", "Cube", "#3E5C8A", V(0, 0.78f, 0.3f), V(0.34f, 0.3f, 0.06f), castShadows: false),
            Mesh("LeftArm", "Capsule", coat, V(-0.45f, 0.95f, 0), V(0.2f, 0.35f, 0.2f), V(0, 0, -15), castShadows: false),
            Mesh("RightArm", "Capsule", coat, V(0.45f, 0.95f, 0.05f), V(0.2f, 0.35f, 0.2f), V(-20, 0, 15), castShadows: false),
            CharacterModels.HandsAndBoots("#F5C9A0", V(-0.53f, 0.6f, 0), V(0.54f, 0.63f, 0.16f), 0.35f),
            Group("Hand", V(0, 0, 0), seedBag, waterCan, scytheBase),
            scytheIdle, canRoot, seedFx, waterFx, slash, grainBag, collect);
        var worker = new Part($"Worker_{section}_{slot}") { Position = V(-1.2f + 1.2f * slot, 0, -2.4f), Rotation = V(0, 180, 0) };
        return worker.Add(
            C<Rigidbody>().Set(r => r.IsKinematic, true).Set(r => r.UseGravity, false),
            C<Animator>().Asset(a => a.Controller, WorkerAnimator.Name),
            C<WorkerController>().Refs(w => w.Fields, field).Ref(w => w.Rigidbody, worker).Ref(w => w.VisualRoot, model).Ref(w => w.Animator, worker).Ref(w => w.Renderer, body)
                .Records(w => w.Tools, [R<ToolObjects>().Refs(t => t.Objs, seedBag), R<ToolObjects>().Refs(t => t.Objs, waterCan), R<ToolObjects>().Refs(t => t.Objs, scythe)])
                .Ref(w => w.FX_Water, waterFx).Ref(w => w.FX_Seed, seedFx).Refs(w => w.FX_Slash, slash).Ref(w => w.WateringCanRoot, canRoot)
                .Set(w => w.AnimBlendingDuration, 0.25f)
                .Ref(w => w.GrainBag, grainBag).Ref(w => w.CollectRoot, collect)
                .Ref(w => w.SyntheWaypointIdle, scytheIdle).Ref(w => w.SyntheWaypointBase, scytheBase),
            model);
    }

    private static Part Particles(string name, string colour, Vector3 position, float speed)
    {
        var particles = O("Particles", C<ParticleSystem>().Set(p => p.PlayOnAwake, false).Set(p => p.Loop, true).Set(p => p.StartLifetime, 0.6f)
            .Set(p => p.StartSpeed, speed).Set(p => p.StartSize, 0.12f).Set(p => p.StartColor, colour));
        return Group(name, position, C<SmoothFXActivation>().Ref(f => f.Particles, particles), particles);
    }

    /// <summary>A price per level, growing by a factor, two significant digits.</summary>
    private static IEnumerable<Fields<HugeNumber>> Prices(double first, double growth, int levels) =>
        Enumerable.Range(0, levels).Select(level => Coins(Nice(first * Math.Pow(growth, level))));

    private static double Nice(double price)
    {
        if (price < 100) return Math.Max(1, Math.Round(price));
        double unit = Math.Pow(10, Math.Floor(Math.Log10(price)) - 1);
        return Math.Round(price / unit) * unit;
    }

    private static Fields<HugeNumber> Coins(double value)
    {
        double mantissa = value;
        ulong power = 0;
        while (mantissa >= 1000)
        {
            mantissa /= 1000;
            power++;
        }
        return R<HugeNumber>().Set(h => h.mantis, Math.Round(mantissa, 3)).Set(h => h.exponent, power);
    }
}
