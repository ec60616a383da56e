/*
 * Builds the three pet templates: each builder assembles a model from primitive meshes and puts it
 * under a root object that carries the rigidbody, a trigger collider and the game's pet component.
 * The cat and the dog share WalkingPet and Legs, while the parrot sets up its own root because
 * FlyingPet takes other settings. The models face +z, with heads at positive z and tails at
 * negative z. Each build makes new parts, which matters because Part.Add rejects a part that
 * already has a parent.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>The farmer's pets: a ginger cat, a brown dog and a green parrot, low-poly in the farm's palette.</summary>
public static class PetContent
{
    public static readonly TemplateFile Cat = new("Cat", BuildCat);
    public static readonly TemplateFile Dog = new("Dog", BuildDog);
    public static readonly TemplateFile Parrot = new("Parrot", BuildParrot);

    /// <summary>
    /// Must stay below the three fields: static initializers run in textual order, so above them
    /// this list would capture nulls.
    /// </summary>
    public static IReadOnlyList<TemplateFile> Templates { get; } = [Cat, Dog, Parrot];

    private static Part BuildCat()
    {
        const string fur = "#F0913A", light = "#FCE3C4", dark = "#3A2A20";
        // Scale also picks the mesh detail: the body's largest side is 0.3, which is not below the
        // 0.3 limit, so it becomes "Capsule:12", while the eyes at 0.05 become "Sphere:8". The
        // body is turned 90 degrees about x to lie along z.
        var model = Group("Model", V(0, 0, 0),
            Mesh("Body", "Capsule", fur, V(0, 0.28f, 0), V(0.3f, 0.22f, 0.3f), V(90, 0, 0)),
            Mesh("Belly", "Sphere", light, V(0, 0.22f, 0.05f), V(0.24f, 0.18f, 0.34f), castShadows: false),
            Mesh("Head", "Sphere", fur, V(0, 0.5f, 0.26f), V(0.3f, 0.27f, 0.27f)),
            Mesh("Muzzle", "Sphere", light, V(0, 0.45f, 0.38f), V(0.14f, 0.1f, 0.08f), castShadows: false),
            Mesh("EarL", "Cone", fur, V(-0.09f, 0.66f, 0.25f), V(0.09f, 0.12f, 0.07f), V(0, 0, 12)),
            Mesh("EarR", "Cone", fur, V(0.09f, 0.66f, 0.25f), V(0.09f, 0.12f, 0.07f), V(0, 0, -12)),
            Mesh("EyeL", "Sphere", dark, V(-0.07f, 0.53f, 0.39f), V(0.04f, 0.05f, 0.02f), castShadows: false),
            Mesh("EyeR", "Sphere", dark, V(0.07f, 0.53f, 0.39f), V(0.04f, 0.05f, 0.02f), castShadows: false),
            Mesh("Tail", "Capsule", fur, V(0, 0.45f, -0.3f), V(0.07f, 0.2f, 0.07f), V(-25, 0, 0)),
            Legs(fur, 0.1f, 0.14f));
        return WalkingPet("Cat", model, "CatBonus", 14f);
    }

    private static Part BuildDog()
    {
        const string fur = "#9C6B3F", light = "#E8D2B0", dark = "#2B1D14";
        // Left and right pieces are mirrored by hand: x and the z rotation change sign together,
        // as with the ears at -0.16 and 20 against 0.16 and -20, so a change to one side needs the
        // same on the other.
        var model = Group("Model", V(0, 0, 0),
            Mesh("Body", "Capsule", fur, V(0, 0.34f, 0), V(0.34f, 0.28f, 0.34f), V(90, 0, 0)),
            Mesh("Chest", "Sphere", light, V(0, 0.32f, 0.18f), V(0.26f, 0.24f, 0.2f), castShadows: false),
            Mesh("Head", "Sphere", fur, V(0, 0.62f, 0.3f), V(0.32f, 0.3f, 0.32f)),
            Mesh("Snout", "Capsule", light, V(0, 0.56f, 0.45f), V(0.13f, 0.08f, 0.13f), V(90, 0, 0), castShadows: false),
            Mesh("Nose", "Sphere", dark, V(0, 0.59f, 0.55f), V(0.06f, 0.05f, 0.05f), castShadows: false),
            Mesh("EarL", "Capsule", dark, V(-0.16f, 0.62f, 0.27f), V(0.07f, 0.12f, 0.1f), V(0, 0, 20)),
            Mesh("EarR", "Capsule", dark, V(0.16f, 0.62f, 0.27f), V(0.07f, 0.12f, 0.1f), V(0, 0, -20)),
            Mesh("EyeL", "Sphere", dark, V(-0.08f, 0.67f, 0.44f), V(0.045f, 0.05f, 0.02f), castShadows: false),
            Mesh("EyeR", "Sphere", dark, V(0.08f, 0.67f, 0.44f), V(0.045f, 0.05f, 0.02f), castShadows: false),
            Mesh("Tail", "Capsule", fur, V(0, 0.5f, -0.34f), V(0.07f, 0.16f, 0.07f), V(-40, 0, 0)),
            Legs(fur, 0.12f, 0.17f));
        return WalkingPet("Dog", model, "DogBonus", 15f);
    }

    private static Part BuildParrot()
    {
        const string green = "#2FBF5B", red = "#E74C3C", yellow = "#F7C948", dark = "#1F1F1F";
        // The beak's 110 degrees about x take the cone 20 past horizontal, so it points forward
        // and slightly down.
        var model = Group("Model", V(0, 0, 0),
            Mesh("Body", "Capsule", green, V(0, 0.3f, 0), V(0.2f, 0.2f, 0.2f), V(20, 0, 0)),
            Mesh("Head", "Sphere", red, V(0, 0.52f, 0.05f), V(0.2f, 0.2f, 0.2f)),
            Mesh("Beak", "Cone", yellow, V(0, 0.49f, 0.17f), V(0.07f, 0.1f, 0.07f), V(110, 0, 0), castShadows: false),
            Mesh("EyeL", "Sphere", dark, V(-0.07f, 0.55f, 0.11f), V(0.03f, 0.03f, 0.02f), castShadows: false),
            Mesh("EyeR", "Sphere", dark, V(0.07f, 0.55f, 0.11f), V(0.03f, 0.03f, 0.02f), castShadows: false),
            Mesh("WingL", "Sphere", "#1E8BC3", V(-0.16f, 0.33f, -0.02f), V(0.3f, 0.06f, 0.18f), V(0, 0, 20)),
            Mesh("WingR", "Sphere", "#1E8BC3", V(0.16f, 0.33f, -0.02f), V(0.3f, 0.06f, 0.18f), V(0, 0, -20)),
            Mesh("Tail", "Cube", red, V(0, 0.18f, -0.2f), V(0.08f, 0.03f, 0.26f), V(-30, 0, 0)),
            Mesh("Feet", "Cube", yellow, V(0, 0.06f, 0.02f), V(0.12f, 0.08f, 0.05f), castShadows: false));
        // Created before its components because two of their references, Rigidbody and
        // MainCollider, name the pet itself.
        var pet = new Part("Parrot") { Layer = "Default" };
        return pet.Add(
            C<Rigidbody>().Set(r => r.IsKinematic, true).Set(r => r.UseGravity, false),
            C<SphereCollider>().Set(s => s.Radius, 0.2f).Set(s => s.Center, V(0, 0.3f, 0)).Set(s => s.IsTrigger, true),
            C<FlyingPet>().Set(p => p.ID, "Parrot").Ref(p => p.Rigidbody, pet).Ref(p => p.VisualRoot, model).Ref(p => p.MainCollider, pet)
                .Set(p => p.BaseSpeed, 15f).Set(p => p.FlyingHeight, 1.4f).Set(p => p.Modulation, 0.1f).Set(p => p.BonusTextLocID, "ParrotBonus"),
            model);
    }

    /// <summary>
    /// The id becomes both the object's name and the component's ID, and bonusKey is stored as a
    /// text key, not as the text. The model is passed twice, as the VisualRoot reference and as a
    /// child; without the second, the reference would point outside the pet's own tree.
    /// </summary>
    private static Part WalkingPet(string id, Part model, string bonusKey, float speed)
    {
        var pet = new Part(id);
        return pet.Add(
            // Kinematic and a trigger: the pet never shoves the farmer, yet bends the crops it walks through.
            C<Rigidbody>().Set(r => r.IsKinematic, true).Set(r => r.UseGravity, false),
            C<CapsuleCollider>().Set(c => c.Radius, 0.2f).Set(c => c.Height, 0.6f).Set(c => c.Center, V(0, 0.3f, 0)).Set(c => c.IsTrigger, true),
            C<WalkingPet>().Set(p => p.ID, id).Ref(p => p.Rigidbody, pet).Ref(p => p.VisualRoot, model).Set(p => p.BaseSpeed, speed)
                .Set(p => p.BonusTextLocID, bonusKey),
            model);
    }

    /// <summary>
    /// Mirrors one offset into four legs: the cat's x 0.1 and z 0.14 put the front left leg at
    /// (-0.1, 0.1, 0.14) and the back right one at (0.1, 0.1, -0.14).
    /// </summary>
    private static Part Legs(string colour, float x, float z) => Group("Legs", V(0, 0, 0),
        Mesh("LegFL", "Capsule", colour, V(-x, 0.1f, z), V(0.08f, 0.1f, 0.08f), castShadows: false),
        Mesh("LegFR", "Capsule", colour, V(x, 0.1f, z), V(0.08f, 0.1f, 0.08f), castShadows: false),
        Mesh("LegBL", "Capsule", colour, V(-x, 0.1f, -z), V(0.08f, 0.1f, 0.08f), castShadows: false),
        Mesh("LegBR", "Capsule", colour, V(x, 0.1f, -z), V(0.08f, 0.1f, 0.08f), castShadows: false));
}
