using SunnyParcels.Engine;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The land around and under the parcels: grass tones, fences, the meadow that runs to the horizon with its trees,
/// hills, river and road, and the farm's outer fence with the invisible wall the farmer cannot cross.
/// </summary>
public static class Landscape
{
    // The parcels cover x -6..84 and z -12..24; the walkable ground and the border leave a strip of meadow around them.
    private const float West = -15, East = 93, South = -16, North = 28;

    private static readonly string[] Grass = ["#7CC34F", "#78BF4B", "#81C754", "#75BA49", "#7EC24C"];
    public const string WildGrass = "#97BB57";
    private const string Meadow = "#72B247";
    private const string Wood = "#A47A4E";
    private static readonly string[] Leaves = ["#3F9E45", "#4CAF50", "#5DB54A", "#3A8F3F"];

    /// <summary>A grass colour for the parcel at grid (x, z): a small, fixed variation from parcel to parcel.</summary>
    public static string GrassTone(int gx, int gz) => Grass[(int)((uint)(gx * 73856093 ^ gz * 19349663) % Grass.Length)];

    /// <summary>A few taller tufts that tell wild, locked land from mown grass.</summary>
    public static Part WildTufts()
    {
        (float X, float Z)[] spots = [(-1.7f, -1.2f), (1.4f, 1.6f)];
        return O("Tufts", spots.Select((s, i) =>
            Mesh($"Tuft_{i}", "Cone", i % 2 == 0 ? "#8FB24F" : "#B3C96A", V(s.X, 0.12f, s.Z), V(0.35f, 0.45f, 0.35f), castShadows: false)));
    }

    /// <summary>A straight fence along x centred on <paramref name="centre"/>: posts joined by two rails.</summary>
    public static Part Fence(string name, Vector3 centre, float length, int posts, float yaw = 0)
    {
        var fence = new Part(name) { Position = centre, Rotation = yaw == 0 ? null : V(0, yaw, 0) };
        for (int k = 0; k < posts; k++)
        {
            float x = posts == 1 ? 0 : -length / 2 + k * length / (posts - 1);
            fence.Add(Mesh($"Post_{k}", "Cube", Wood, V(x, 0.35f, 0), V(0.16f, 0.7f, 0.16f)));
        }
        fence.Add(Mesh("Rail_Low", "Cube", "#B98B5A", V(0, 0.28f, 0), V(length, 0.09f, 0.07f), castShadows: false),
                  Mesh("Rail_High", "Cube", "#B98B5A", V(0, 0.55f, 0), V(length, 0.09f, 0.07f), castShadows: false));
        return fence;
    }

    /// <summary>A round tree: a trunk under two or three stacked crowns, darker below.</summary>
    public static Part Tree(string name, Vector3 position, float size, MersenneTwister random)
    {
        var tree = new Part(name) { Position = position, Rotation = V(0, (float)random.Uniform(0, 360), 0) };
        tree.Add(Mesh("Trunk", "Cylinder", "#8B5A2B", V(0, 0.8f * size, 0), V(0.35f * size, 1.6f * size, 0.35f * size), castShadows: false));
        string leaves = random.Choice(Leaves);
        // Seen from above and afar, a crown of twelve segments reads as round as one of sixteen, at about half the triangles.
        tree.Add(Mesh("Crown_0", "Sphere:12", leaves, V(0, 2.0f * size, 0), V(2.0f * size, 1.6f * size, 2.0f * size)),
                 Mesh("Crown_1", "Sphere:12", Lighter(leaves), V(0.2f * size, 2.8f * size, 0.1f * size), V(1.4f * size, 1.2f * size, 1.4f * size), castShadows: false));
        return tree;
    }

    /// <summary>A pine: a trunk under three cones.</summary>
    public static Part Pine(string name, Vector3 position, float size)
    {
        var pine = new Part(name) { Position = position };
        pine.Add(Mesh("Trunk", "Cylinder", "#7A4E2A", V(0, 0.5f * size, 0), V(0.3f * size, 1.0f * size, 0.3f * size), castShadows: false));
        for (int i = 0; i < 3; i++)
            pine.Add(Mesh($"Cone_{i}", "Cone", i == 2 ? "#3E9A4E" : "#2F8443", V(0, (1.4f + 0.8f * i) * size, 0),
                V((2.0f - 0.5f * i) * size, 1.4f * size, (2.0f - 0.5f * i) * size), castShadows: i == 0));
        return pine;
    }

    /// <summary>Everything beyond the parcels, and the wall at the farm's border.</summary>
    public static Part Surroundings()
    {
        var random = new MersenneTwister(23);
        var root = O("Surroundings");
        // One ground under the whole farm and out to the fog, a little below the parcels so they sit on it.
        // The bridge parcel (grid 6, -2) leaves a hole in it for its pond's basin.
        root.Add(WaterContent.Meadow(Meadow, -0.15f, 0.5f, V(-311, -344), V(389, 356), V(36, -12), V(42, -6)));
        // The road along the south edge, the river beyond it, the hills to the north.
        root.Add(Mesh("Road", "Cube", "#D9B98A", V(39, -0.14f, South - 2.2f), V(220, 0.04f, 2.6f), castShadows: false));
        root.Add(Mesh("RoadEdge", "Cube", "#C8A36E", V(39, -0.145f, South - 2.2f), V(220, 0.035f, 3.1f), castShadows: false));
        root.Add(WaterContent.River(V(39, -0.14f, South - 9), 260, 6), WaterContent.Pond("Pond", V(88.5f, -0.15f, 6), 6));
        root.Add(Mesh("RiverBank", "Cube", "#E3CF98", V(39, -0.165f, South - 9), V(260, 0.03f, 7.4f), castShadows: false));
        string[] hills = ["#6AA843", "#5E9E3D", "#77B24C"];
        for (int i = 0; i < 9; i++)
        {
            float x = -40 + i * 22 + (float)random.Uniform(-5, 5), r = (float)random.Uniform(18, 30);
            root.Add(Mesh($"Hill_{i}", "Sphere", random.Choice(hills), V(x, -r * 0.25f, North + 28 + (float)random.Uniform(0, 12)), V(r * 1.6f, r * 0.9f, r), castShadows: false));
        }
        // The outer fence on the border, the wall behind it.
        root.Add(Fence("Edge_S", V((West + East) / 2, -0.15f, South - 0.4f), East - West + 0.8f, 28),
                 Fence("Edge_N", V((West + East) / 2, -0.15f, North + 0.4f), East - West + 0.8f, 28),
                 Fence("Edge_W", V(West - 0.4f, -0.15f, (South + North) / 2), North - South + 0.8f, 12, 90),
                 Fence("Edge_E", V(East + 0.4f, -0.15f, (South + North) / 2), North - South + 0.8f, 12, 90));
        root.Add(O("Border", C<FarmBorder>().Set(b => b.MinX, West).Set(b => b.MaxX, East).Set(b => b.MinZ, South).Set(b => b.MaxZ, North)));
        // Woods around the farm: round trees and pines in loose rows behind the fence, beyond the road on the south.
        var woods = O("Woods");
        int n = 0;
        for (float x = West - 6; x <= East + 6; x += 3.2f)
        {
            woods.Add(Woodland($"N{n}", V(x + (float)random.Uniform(-1, 1), -0.15f, North + 3 + (float)random.Uniform(0, 4)), random));
            woods.Add(Woodland($"N{n}b", V(x + (float)random.Uniform(-1, 1), -0.15f, North + 9 + (float)random.Uniform(0, 6)), random));
            woods.Add(Woodland($"S{n}", V(x + (float)random.Uniform(-1, 1), -0.15f, South - 14 - (float)random.Uniform(0, 5)), random));
            n++;
        }
        for (float z = South - 4; z <= North + 4; z += 3.2f)
        {
            woods.Add(Woodland($"W{n}", V(West - 3 - (float)random.Uniform(0, 4), -0.15f, z + (float)random.Uniform(-1, 1)), random));
            woods.Add(Woodland($"W{n}b", V(West - 9 - (float)random.Uniform(0, 5), -0.15f, z + (float)random.Uniform(-1, 1)), random));
            woods.Add(Woodland($"E{n}", V(East + 3 + (float)random.Uniform(0, 4), -0.15f, z + (float)random.Uniform(-1, 1)), random));
            n++;
        }
        // Bushes along the inside of the fence.
        for (float x = West + 1; x < East; x += (float)random.Uniform(5, 9))
            woods.Add(Mesh($"Bush_{n++}", "Sphere:12", random.Choice(Leaves), V(x, 0.1f, North - 0.8f), V(1.2f, 0.8f, 1.0f)));
        root.Add(woods);
        return root;
    }

    private static Part Woodland(string name, Vector3 position, MersenneTwister random)
    {
        float size = (float)random.Uniform(0.8, 1.3);
        return random.NextDouble() < 0.35 ? Pine("Pine_" + name, position, size) : Tree("Tree_" + name, position, size, random);
    }

    private static string Lighter(string hex)
    {
        int r = Convert.ToInt32(hex[1..3], 16), g = Convert.ToInt32(hex[3..5], 16), b = Convert.ToInt32(hex[5..7], 16);
        static int Up(int c) => Math.Min(255, c + (255 - c) / 5 + 12);
        return $"#{Up(r):X2}{Up(g):X2}{Up(b):X2}";
    }
}
