using SunnyParcels.Engine;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The readable details of the characters and their tools, from primitives: faces, hands and boots; a tied seed sack,
/// a watering can with spout, rose and handle, and a scythe with a long snath and a curved blade.
/// </summary>
public static class CharacterModels
{
    private const string Eye = "#2B1D14", Cheek = "#F29A8A", Boot = "#5A3A22";

    /// <summary>Eyes with a glint, rosy cheeks and a smile on a head of <paramref name="radius"/> centred at <paramref name="centre"/>, looking along +z.</summary>
    public static Part Face(Vector3 centre, float radius, bool brows = false)
    {
        float r = radius, front = centre.z + r * 0.9f;
        var face = Group("Face", V(0, 0, 0),
            Mesh("Eye_L", "Sphere", Eye, V(centre.x - 0.36f * r, centre.y + 0.12f * r, front), V(0.2f * r, 0.26f * r, 0.12f * r), castShadows: false),
            Mesh("Eye_R", "Sphere", Eye, V(centre.x + 0.36f * r, centre.y + 0.12f * r, front), V(0.2f * r, 0.26f * r, 0.12f * r), castShadows: false),
            Mesh("Glint_L", "Sphere", "#FFFFFF", V(centre.x - 0.32f * r, centre.y + 0.18f * r, front + 0.05f * r), V(0.07f * r, 0.07f * r, 0.04f * r), castShadows: false),
            Mesh("Glint_R", "Sphere", "#FFFFFF", V(centre.x + 0.40f * r, centre.y + 0.18f * r, front + 0.05f * r), V(0.07f * r, 0.07f * r, 0.04f * r), castShadows: false),
            Mesh("Cheek_L", "Sphere", Cheek, V(centre.x - 0.58f * r, centre.y - 0.18f * r, centre.z + r * 0.74f), V(0.24f * r, 0.14f * r, 0.1f * r), castShadows: false),
            Mesh("Cheek_R", "Sphere", Cheek, V(centre.x + 0.58f * r, centre.y - 0.18f * r, centre.z + r * 0.74f), V(0.24f * r, 0.14f * r, 0.1f * r), castShadows: false),
            Mesh("Mouth", "Sphere", "#8A3B2E", V(centre.x, centre.y - 0.38f * r, centre.z + r * 0.88f), V(0.32f * r, 0.1f * r, 0.08f * r), castShadows: false));
        if (brows)
            face.Add(Mesh("Brow_L", "Cube", Eye, V(centre.x - 0.36f * r, centre.y + 0.46f * r, front - 0.04f * r), V(0.28f * r, 0.06f * r, 0.06f * r), V(0, 0, -10), castShadows: false),
                     Mesh("Brow_R", "Cube", Eye, V(centre.x + 0.36f * r, centre.y + 0.46f * r, front - 0.04f * r), V(0.28f * r, 0.06f * r, 0.06f * r), V(0, 0, 10), castShadows: false));
        return face;
    }

    /// <summary>Round hands at the ends of the arms and boots under the body.</summary>
    public static Part[] HandsAndBoots(string skin, Vector3 leftHand, Vector3 rightHand, float bodyHalfWidth) =>
    [
        Mesh("Palm_L", "Sphere", skin, leftHand, V(0.17f, 0.17f, 0.17f), castShadows: false),
        Mesh("Palm_R", "Sphere", skin, rightHand, V(0.17f, 0.17f, 0.17f), castShadows: false),
        Mesh("Boot_L", "Sphere", Boot, V(-bodyHalfWidth * 0.45f, 0.07f, 0.06f), V(0.24f, 0.16f, 0.34f), castShadows: false),
        Mesh("Boot_R", "Sphere", Boot, V(bodyHalfWidth * 0.45f, 0.07f, 0.06f), V(0.24f, 0.16f, 0.34f), castShadows: false),
    ];

    /// <summary>A sack of seed: round, tied at the neck, a few seeds showing at the top and a patch on the front.</summary>
    public static Part[] SeedBag(string colour) =>
    [
        Mesh("Bag", "Sphere", colour, V(0, 0, 0), V(0.38f, 0.42f, 0.32f)),
        Mesh("Neck", "Cone", colour, V(0, 0.24f, 0), V(0.2f, 0.16f, 0.2f), V(180, 0, 0)),
        Mesh("Tie", "Cylinder", "#6E452C", V(0, 0.2f, 0), V(0.16f, 0.05f, 0.16f)),
        Mesh("Seeds", "Sphere", "#E9C46A", V(0, 0.33f, 0), V(0.14f, 0.07f, 0.14f)),
        Mesh("Patch", "Cube", "#F4EBD0", V(0, 0.0f, 0.155f), V(0.16f, 0.14f, 0.02f)),
    ];

    /// <summary>A watering can: body with a rim, a spout reaching forward and up ending in a rose, a handle over the top.</summary>
    public static Part[] WaterCan(string colour) =>
    [
        Mesh("Can", "Cylinder", colour, V(0, 0, 0), V(0.36f, 0.32f, 0.36f)),
        Mesh("Rim", "Cylinder", "#D6EAF8", V(0, 0.16f, 0), V(0.38f, 0.03f, 0.38f)),
        Mesh("Spout", "Cylinder", colour, V(0, 0.06f, 0.28f), V(0.07f, 0.3f, 0.07f), V(55, 0, 0)),
        Mesh("Rose", "Cone", "#D6EAF8", V(0, 0.16f, 0.42f), V(0.12f, 0.1f, 0.12f), V(-35, 0, 0)),
        Mesh("Handle_Top", "Cube", "#2E86C1", V(0, 0.27f, -0.04f), V(0.05f, 0.05f, 0.26f)),
        Mesh("Handle_Back", "Cube", "#2E86C1", V(0, 0.17f, -0.17f), V(0.05f, 0.22f, 0.05f)),
    ];

    /// <summary>
    /// A scythe. The first renderer, hidden, is the blade's reach (the boosted harvest covers its box); then the long
    /// snath with its grip and the curved blade at its foot.
    /// </summary>
    public static Part[] Scythe(string colour)
    {
        var blade = new Part("Curve") { Position = V(0, -0.62f, 0.62f), Rotation = V(0, 0, 0) };
        for (int k = 0; k < 5; k++)
        {
            float a = -70 + k * 28;
            double rad = a * Math.PI / 180;
            blade.Add(Mesh($"Edge_{k}", "Cube", colour, V((float)(-0.28 + 0.3 * Math.Cos(rad)) - 0.2f, 0, (float)(0.3 * Math.Sin(rad)) * 0.6f),
                V(0.24f - 0.03f * k, 0.03f, 0.09f - 0.01f * k), V(0, -a * 0.6f, 0)));
        }
        return
        [
            Mesh("Blade", "Cube", colour, V(-0.5f, -0.7f, 0.7f), V(2.0f, 0.5f, 0.9f), active: false),
            Mesh("Handle", "Cylinder", "#8B5A2B", V(0, -0.2f, 0.35f), V(0.07f, 0.55f, 0.07f), V(50, 0, 0)),
            Mesh("Grip", "Cylinder", "#6E452C", V(0.08f, -0.05f, 0.2f), V(0.05f, 0.18f, 0.05f), V(0, 0, 90)),
            Mesh("Collar", "Cylinder", "#7F8C8D", V(0, -0.56f, 0.62f), V(0.1f, 0.06f, 0.1f), V(50, 0, 0)),
            blade,
        ];
    }

    /// <summary>A heap of produce in each crate of a stall, one colour a crate, crates at x = -0.8, 0, 0.8 on the counter.</summary>
    public static Part[] Produce(string[] colours)
    {
        var heaps = new List<Part>();
        for (int i = 0; i < colours.Length; i++)
        {
            float x = -0.8f + 0.8f * i;
            var heap = Group($"Produce_{i}", V(x, 1.38f, 0));
            (float X, float Z)[] spots = [(-0.12f, -0.08f), (0.12f, -0.08f), (0, 0.1f), (0, -0.02f)];
            for (int k = 0; k < spots.Length; k++)
                heap.Add(Mesh($"Piece_{k}", "Sphere", colours[i], V(spots[k].X, k == 3 ? 0.08f : 0, spots[k].Z), V(0.18f, 0.16f, 0.18f), castShadows: false));
            heaps.Add(heap);
        }
        return [.. heaps];
    }
}
