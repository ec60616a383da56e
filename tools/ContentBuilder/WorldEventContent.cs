using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The world events' content: the passing-by pig and unicorn, the rain over the farm, and the rare bonus items a
/// harvest may throw (a gift box, and a golden egg worth more and rarer).
/// </summary>
public static class WorldEventContent
{
    public static readonly TemplateFile Pig = new("Pig", () => PassingBy("Pig", PigModel(), 0.55f, "Pig", 2.6f));
    public static readonly TemplateFile Unicorn = new("Unicorn", () => PassingBy("Unicorn", UnicornModel(), 0.8f, "Unicorn", 3.2f));
    public static readonly TemplateFile BonusGift = new("BonusGift", () => BonusItem("BonusGift", GiftModel(), 0.1f));
    public static readonly TemplateFile BonusGoldenEgg = new("BonusGoldenEgg", () => BonusItem("BonusGoldenEgg", GoldenEggModel(), 0.3f));

    public static IReadOnlyList<TemplateFile> Templates { get; } = [Pig, Unicorn, BonusGift, BonusGoldenEgg];

    /// <summary>The rain: its particles fall from over the farmer; the shower gives them their streaks and darkens the sky.</summary>
    public static Part Rain() =>
        O("Rain", C<ParticleSystem>().Set(p => p.PlayOnAwake, false).Set(p => p.Loop, true).Set(p => p.StartLifetime, 1.3f)
                .Set(p => p.StartSpeed, 16f).Set(p => p.StartSize, 1f).Set(p => p.StartColor, "#CFE0F2"),
            C<RainShower>().Set(r => r.Darkening, 0.4f).Set(r => r.Spread, 13f).Set(r => r.StreaksPerParticle, 10)
                .Set(r => r.DropColor, "#D4E4F5").Set(r => r.SkyColor, "#8C98A6"));

    /// <summary>What the game controller holds of the world events: the rain, the two animals, the bonus items (commonest first).</summary>
    public static Fields<GameController> Wire(Fields<GameController> controller, Part rain) =>
        controller.Ref(g => g.RainPS, rain).Template(g => g.PigPrefab, Pig).Template(g => g.UnicornPrefab, Unicorn)
            .Templates(g => g.RareDrops, BonusGift, BonusGoldenEgg);

    // ---- passing-by animals ----

    // Like the farm's animals: a trigger for the farmer's contact, no body of its own; it carries a cash bonus paid
    // through a rewarded video and leaves once off screen.
    private static Part PassingBy(string name, Part model, float radius, string tracking, float speed) =>
        new Part(name) { Layer = "Animal" }.Add(
            C<SphereCollider>().Set(s => s.Radius, radius).Set(s => s.IsTrigger, true).Set(s => s.Center, V(0, radius, 0)),
            C<AnimalController>().Set(a => a.IsPassingByAnimal, true).Set(a => a.RVTrackingID, tracking).Set(a => a.Speed, speed)
                .Set(a => a.DecisionTime, 3f).Template(a => a.CoinDrop, CropContent.CoinDrop),
            model);

    /// <summary>A round pink pig facing +z with a snout, floppy ears and a curled tail.</summary>
    private static Part PigModel()
    {
        const string pink = "#F4A6B7", dark = "#D77A91", eye = "#2B1D14";
        return Group("Model", V(0, 0, 0),
            Mesh("Body", "Sphere", pink, V(0, 0.55f, 0), V(0.8f, 0.68f, 1.1f)),
            Mesh("Head", "Sphere", pink, V(0, 0.72f, 0.55f), V(0.56f, 0.52f, 0.5f)),
            Mesh("Snout", "Cylinder", dark, V(0, 0.66f, 0.82f), V(0.26f, 0.08f, 0.2f), V(90, 0, 0)),
            Mesh("Nostril_L", "Sphere", eye, V(-0.05f, 0.67f, 0.87f), V(0.04f, 0.05f, 0.02f), castShadows: false),
            Mesh("Nostril_R", "Sphere", eye, V(0.05f, 0.67f, 0.87f), V(0.04f, 0.05f, 0.02f), castShadows: false),
            Mesh("Eye_L", "Sphere", eye, V(-0.14f, 0.83f, 0.76f), V(0.06f, 0.07f, 0.03f), castShadows: false),
            Mesh("Eye_R", "Sphere", eye, V(0.14f, 0.83f, 0.76f), V(0.06f, 0.07f, 0.03f), castShadows: false),
            Mesh("Ear_L", "Cone", dark, V(-0.2f, 0.98f, 0.5f), V(0.14f, 0.18f, 0.1f), V(20, 0, 25)),
            Mesh("Ear_R", "Cone", dark, V(0.2f, 0.98f, 0.5f), V(0.14f, 0.18f, 0.1f), V(20, 0, -25)),
            Mesh("Tail", "Sphere", dark, V(0, 0.7f, -0.56f), V(0.1f, 0.1f, 0.1f)),
            Legs(pink, 0.22f, 0.3f, 0.3f, 0.16f));
    }

    /// <summary>A white unicorn with a golden horn and a mane in the rainbow's colours.</summary>
    private static Part UnicornModel()
    {
        const string white = "#FBFCFC", hoof = "#B8A9C9", gold = "#F5C542", eye = "#2B1D14";
        string[] mane = ["#FF6B8B", "#FFB347", "#FFE66D", "#7BE495", "#6EC6FF", "#B28DFF"];
        var manes = mane.Select((c, i) => Mesh($"Mane_{i}", "Cube", c, V(0, 1.75f - i * 0.12f, 0.55f - i * 0.1f), V(0.12f, 0.16f, 0.14f), castShadows: false)).ToArray();
        return Group("Model", V(0, 0, 0),
            Mesh("Body", "Capsule", white, V(0, 1.05f, 0), V(0.6f, 0.62f, 0.6f), V(90, 0, 0)),
            Mesh("Neck", "Cube", white, V(0, 1.45f, 0.5f), V(0.3f, 0.6f, 0.3f), V(-25, 0, 0)),
            Mesh("Head", "Cube", white, V(0, 1.75f, 0.78f), V(0.32f, 0.32f, 0.52f)),
            Mesh("Muzzle", "Cube", "#F5E6F0", V(0, 1.68f, 1.04f), V(0.28f, 0.22f, 0.12f), castShadows: false),
            Mesh("Horn", "Cone", gold, V(0, 2.05f, 0.86f), V(0.1f, 0.34f, 0.1f), V(25, 0, 0)),
            Mesh("Eye_L", "Sphere", eye, V(-0.17f, 1.8f, 0.86f), V(0.05f, 0.06f, 0.05f), castShadows: false),
            Mesh("Eye_R", "Sphere", eye, V(0.17f, 1.8f, 0.86f), V(0.05f, 0.06f, 0.05f), castShadows: false),
            Mesh("Tail", "Capsule", mane[5], V(0, 1.0f, -0.7f), V(0.14f, 0.3f, 0.14f), V(-35, 0, 0)),
            manes,
            Legs(white, 0.22f, 0.4f, 0.75f, 0.14f),
            Group("Hooves", V(0, 0, 0),
                Mesh("Hoof_FL", "Cube", hoof, V(-0.22f, 0.05f, 0.4f), V(0.16f, 0.1f, 0.16f), castShadows: false),
                Mesh("Hoof_FR", "Cube", hoof, V(0.22f, 0.05f, 0.4f), V(0.16f, 0.1f, 0.16f), castShadows: false),
                Mesh("Hoof_BL", "Cube", hoof, V(-0.22f, 0.05f, -0.4f), V(0.16f, 0.1f, 0.16f), castShadows: false),
                Mesh("Hoof_BR", "Cube", hoof, V(0.22f, 0.05f, -0.4f), V(0.16f, 0.1f, 0.16f), castShadows: false)));
    }

    private static Part Legs(string colour, float x, float z, float height, float width) => Group("Legs", V(0, 0, 0),
        Mesh("Leg_FL", "Cube", colour, V(-x, height / 2, z), V(width, height, width)),
        Mesh("Leg_FR", "Cube", colour, V(x, height / 2, z), V(width, height, width)),
        Mesh("Leg_BL", "Cube", colour, V(-x, height / 2, -z), V(width, height, width)),
        Mesh("Leg_BR", "Cube", colour, V(x, height / 2, -z), V(width, height, width)));

    // ---- bonus items ----

    // An item on the ground with a trigger the farmer runs into; its reward coins are the farm's coin pickups.
    private static Part BonusItem(string name, Part model, float gainMinutes)
    {
        var center = new Part("Center") { Position = V(0, 0.4f, 0) };
        return new Part(name) { Layer = "Pickup" }.Add(
            C<SphereCollider>().Set(s => s.Radius, 0.7f).Set(s => s.IsTrigger, true).Set(s => s.Center, V(0, 0.5f, 0)),
            C<BonusItemDrop>().Set(b => b.GainMinutes, gainMinutes).Ref(b => b.DropCenter, center).Template(b => b.CoinDrop, CropContent.CoinDrop),
            center, model);
    }

    private static Part GiftModel() => Group("Model", V(0, 0, 0),
        Mesh("Box", "Cube", "#E74C3C", V(0, 0.35f, 0), V(0.6f, 0.6f, 0.6f)),
        Mesh("Lid", "Cube", "#C0392B", V(0, 0.68f, 0), V(0.68f, 0.12f, 0.68f)),
        Mesh("Ribbon_X", "Cube", "#F7DC6F", V(0, 0.4f, 0), V(0.62f, 0.72f, 0.12f), castShadows: false),
        Mesh("Ribbon_Z", "Cube", "#F7DC6F", V(0, 0.4f, 0), V(0.12f, 0.72f, 0.62f), castShadows: false),
        Mesh("Bow_L", "Sphere", "#F4D03F", V(-0.12f, 0.8f, 0), V(0.2f, 0.14f, 0.12f), castShadows: false),
        Mesh("Bow_R", "Sphere", "#F4D03F", V(0.12f, 0.8f, 0), V(0.2f, 0.14f, 0.12f), castShadows: false));

    private static Part GoldenEggModel() => Group("Model", V(0, 0, 0),
        Mesh("Nest", "Cylinder", "#B9873F", V(0, 0.08f, 0), V(0.7f, 0.08f, 0.7f)),
        Mesh("Egg", "Sphere", "#F5C542", V(0, 0.45f, 0), V(0.46f, 0.62f, 0.46f)),
        Mesh("Shine", "Sphere", "#FFF3B0", V(-0.1f, 0.58f, 0.16f), V(0.1f, 0.16f, 0.06f), castShadows: false));
}
