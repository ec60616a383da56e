/*
 * Builds a cow as a loose array of parts with no root of its own, so whoever takes them supplies
 * the parent that places them together. Coordinates are in that parent's space, with the ground at
 * y = 0 and the two sides mirrored in z. The head and each leg are groups whose children are
 * offset from the group's origin, while the other pieces sit directly in the array.
 */
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>The farm animals' looks, from primitives, facing +x.</summary>
public static class AnimalModels
{
    /// <summary>A spotted cow: round body on four legs, a head with muzzle, ears, horns and eyes, an udder and a tail.</summary>
    public static Part[] Cow()
    {
        // The colours are shared: spot also paints the eyes, ears and tail tuft, and pink both
        // udder and muzzle.
        const string white = "#FDFEFE", spot = "#2C3E50", pink = "#F5B7B1", hoof = "#5A3A22";
        var legs = new List<Part>();
        // The pairs at x = 0.5 are the front legs, and k keeps the names distinct, Leg_0 to Leg_3.
        // Each group starts on the ground, so a shin 0.6 tall is centred at 0.3; the hoof is
        // wider, 0.2 against 0.18, to show around it.
        foreach (var (x, z, k) in new[] { (0.5f, 0.25f, 0), (0.5f, -0.25f, 1), (-0.5f, 0.25f, 2), (-0.5f, -0.25f, 3) })
            legs.Add(Group($"Leg_{k}", V(x, 0, z),
                Mesh("Shin", "Cylinder", white, V(0, 0.3f, 0), V(0.18f, 0.6f, 0.18f), castShadows: false),
                Mesh("Hoof", "Cylinder", hoof, V(0, 0.05f, 0), V(0.2f, 0.1f, 0.2f), castShadows: false)));
        // The 90° turn about z lays the capsule along x, so its y scale sets the body's length.
        // Head pieces add to (0.95, 1.2, 0): the muzzle ends up at x = 1.19, y = 1.1.
        return
        [
            Mesh("Body", "Capsule", white, V(0, 0.85f, 0), V(0.8f, 0.62f, 0.8f), V(0, 0, 90)),
            Mesh("Spot_0", "Sphere", spot, V(0.15f, 1.12f, 0.22f), V(0.45f, 0.3f, 0.4f), castShadows: false),
            Mesh("Spot_1", "Sphere", spot, V(-0.4f, 0.95f, -0.3f), V(0.4f, 0.35f, 0.25f), castShadows: false),
            Mesh("Udder", "Sphere", pink, V(-0.25f, 0.5f, 0), V(0.3f, 0.2f, 0.3f), castShadows: false),
            Group("Head", V(0.95f, 1.2f, 0),
                Mesh("Skull", "Sphere", white, V(0, 0, 0), V(0.5f, 0.5f, 0.48f), castShadows: false),
                Mesh("Muzzle", "Sphere", pink, V(0.24f, -0.1f, 0), V(0.3f, 0.26f, 0.38f), castShadows: false),
                Mesh("Nostril_L", "Sphere", "#C0392B", V(0.38f, -0.08f, 0.08f), V(0.05f, 0.05f, 0.05f), castShadows: false),
                Mesh("Nostril_R", "Sphere", "#C0392B", V(0.38f, -0.08f, -0.08f), V(0.05f, 0.05f, 0.05f), castShadows: false),
                Mesh("Eye_L", "Sphere", spot, V(0.17f, 0.1f, 0.17f), V(0.08f, 0.1f, 0.08f), castShadows: false),
                Mesh("Eye_R", "Sphere", spot, V(0.17f, 0.1f, -0.17f), V(0.08f, 0.1f, 0.08f), castShadows: false),
                Mesh("Ear_L", "Sphere", spot, V(-0.05f, 0.12f, 0.3f), V(0.1f, 0.08f, 0.22f), V(20, 0, 0), castShadows: false),
                Mesh("Ear_R", "Sphere", spot, V(-0.05f, 0.12f, -0.3f), V(0.1f, 0.08f, 0.22f), V(-20, 0, 0), castShadows: false),
                Mesh("Horn_L", "Cone", "#F4EBD0", V(-0.02f, 0.28f, 0.14f), V(0.07f, 0.16f, 0.07f), V(25, 0, 0), castShadows: false),
                Mesh("Horn_R", "Cone", "#F4EBD0", V(-0.02f, 0.28f, -0.14f), V(0.07f, 0.16f, 0.07f), V(-25, 0, 0), castShadows: false)),
            Mesh("Tail", "Cylinder", white, V(-0.85f, 0.9f, 0), V(0.05f, 0.5f, 0.05f), V(0, 0, -20), castShadows: false),
            Mesh("Tuft", "Sphere", spot, V(-0.93f, 0.64f, 0), V(0.1f, 0.14f, 0.1f), castShadows: false),
            .. legs,
        ];
    }
}
