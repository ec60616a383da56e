using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// Fishing: the bridge's deck and its fishing spot, the fish school seen from above, the three kinds of fish of the
/// underwater scene (small, medium and the rare one), the hook, and the fishing game's template. The deck runs along
/// x between its two bank parcels across the bridge's north part; the school comes to the open water south of it.
/// </summary>
public static class FishingContent
{
    /// <summary>The water's surface on the bridge parcel (the pond under the deck).</summary>
    private const float WaterLevel = -0.3f;
    /// <summary>The water point lies 1 unit under the surface, so the school (1 unit above it) floats on it.</summary>
    private const float WaterPointY = WaterLevel - 1f;
    /// <summary>The deck crosses the parcel's north part; the spot stands on it.</summary>
    private const float DeckZ = 1.8f;
    /// <summary>From the spot to a water point: the school (2 units from it towards the spot) lies just off the deck.</summary>
    private const float WaterPointOffset = 3.3f;
    /// <summary>
    /// North of the deck only a strip of the pond is left, too narrow for a school: the spot's side is the south one,
    /// and the north water point lies in that strip, inside the pond, so nothing that falls back on it ends on the grass.
    /// </summary>
    private const float NorthWaterPointOffset = 1.0f;

    private static Part Fish(string name, string body, string fin, float length, float height)
    {
        var mouth = new Part("Mouth") { Position = V(0, 0, length * 0.5f) };
        var bubbles = O("Bubbles", C<ParticleSystem>().Set(p => p.PlayOnAwake, false).Set(p => p.Loop, false).Set(p => p.StartLifetime, 0.8f)
            .Set(p => p.StartSpeed, 0.6f).Set(p => p.StartSize, 0.08f).Set(p => p.StartColor, "#E8F8FF"));
        return O("Model",
            Mesh("Body", "Sphere:8", body, V(0, 0, 0), V(length * 0.45f, height, length)),
            Mesh("Belly", "Sphere:8", "#F4F1EA", V(0, -height * 0.18f, length * 0.05f), V(length * 0.38f, height * 0.7f, length * 0.8f), castShadows: false),
            Mesh("Tail", "Cone:6", fin, V(0, 0, -length * 0.62f), V(height * 0.2f, height * 0.9f, length * 0.35f), V(-90, 0, 0), castShadows: false),
            Mesh("Fin", "Cone:6", fin, V(0, height * 0.55f, -length * 0.05f), V(0.05f, height * 0.5f, length * 0.35f), castShadows: false),
            Mesh("Eye_L", "Sphere:8", "#1B2631", V(-length * 0.18f, height * 0.15f, length * 0.32f), V(0.07f, 0.07f, 0.07f), castShadows: false),
            Mesh("Eye_R", "Sphere:8", "#1B2631", V(length * 0.18f, height * 0.15f, length * 0.32f), V(0.07f, 0.07f, 0.07f), castShadows: false),
            mouth, bubbles);
    }

    private static TemplateFile FishTemplate(string crop, string body, string fin, float length, float height, float speed) => new("Fish" + crop, () =>
    {
        var model = Fish(crop, body, fin, length, height);
        return O("Fish" + crop,
            C<Game.Fish>().Asset(f => f.Data, CropContent.Data(crop)).Set(f => f.speed, speed)
                .Ref(f => f.HookHook, model.Find("Mouth")).Ref(f => f.HookedParticles, model.Find("Bubbles")),
            model);
    });

    // The fishing game's templates are indexed by the fish table: 0 the rare fish, 1 the medium, 2 the small.
    public static readonly TemplateFile RareFish = FishTemplate("RareFish", "#AF7AC5", "#7D3C98", 1.0f, 0.55f, 0.2f);
    public static readonly TemplateFile MediumFish = FishTemplate("MediumFish", "#5DADE2", "#2E86C1", 0.8f, 0.42f, 0.25f);
    public static readonly TemplateFile SmallFish = FishTemplate("SmallFish", "#85C1E9", "#F5B041", 0.6f, 0.32f, 0.3f);

    public static readonly TemplateFile Hook = new("FishingHook", () =>
        O("FishingHook", Mesh("Weight", "Sphere:8", "#7F8C8D", V(0, 0, 0), V(0.12f, 0.12f, 0.12f)),
            Mesh("Bend", "Cylinder:6", "#BDC3C7", V(0, -0.1f, 0), V(0.03f, 0.1f, 0.03f), castShadows: false)));

    /// <summary>The school as seen from the bridge: six dark fish backs and ripples; under each, its look for the game.</summary>
    public static readonly TemplateFile School = new("FishSchool", () =>
    {
        var fish = Enumerable.Range(0, 6).Select(i =>
        {
            // The school lies along the deck (its local x runs along the world's z): a long, narrow ring.
            double angle = i * Math.PI / 3;
            var at = V((float)(0.3 * Math.Cos(angle)), 0, (float)(1.2 * Math.Sin(angle)));
            var surface = O("Surface",
                Mesh("Back", "Sphere:8", "#1F4E6B", V(0, 0, 0), V(0.25f, 0.1f, 0.6f), castShadows: false),
                Mesh("Ripple", "Cylinder:12", "#A9CCE3", V(0, -0.04f, 0), V(0.6f, 0.01f, 0.6f), castShadows: false));
            var under = O("Fishing", Mesh("Shadow", "Sphere:8", "#2E4053", V(0, -0.2f, 0), V(0.2f, 0.05f, 0.45f), castShadows: false)).Hidden();
            return new Part($"Fish_{i}") { Position = at, Rotation = V(0, i * 50, 0) }.Add(surface, under);
        });
        return O("FishSchool", fish);
    });

    public static readonly TemplateFile MiniGame = new("MiniGameFishing", () =>
    {
        // Built for the school on the +z side; the game turns round for the other side. The water point lies 3.3 ahead,
        // the underwater scene's origin at the surface above it.
        var surface = V(0, WaterLevel, WaterPointOffset);
        var sceneRoot = new Part("SceneRoot") { Template = WaterContent.Underwater, Position = surface }.Hidden();
        var caustics = new Part("CausticLight") { Template = WaterContent.CausticLight, Position = V(0, -0.4f, 0), Rotation = V(90, 0, 0) };
        sceneRoot.Add(caustics);
        var bubbles = new Part("SuperBubbleBurst") { Template = WaterContent.BubbleBurst, Position = surface + V(0, -4.5f, 0) }.Hidden();
        Part Fx(string name, string colour, float speed) => O(name, C<ParticleSystem>().Set(p => p.PlayOnAwake, false).Set(p => p.Loop, false)
            .Set(p => p.StartLifetime, 0.6f).Set(p => p.StartSpeed, speed).Set(p => p.StartSize, 0.12f).Set(p => p.StartColor, colour));
        var waves = new Part("WaterWaves") { Template = WaterContent.WaterWaves };
        var hookSplash = Fx("HookSplash", "#FFFFFF", 2.5f);
        var fishSplash = Fx("FishSplash", "#FFFFFF", 3.5f);
        var line = new Part("FishingLine") { Template = WaterContent.Line };
        var hookVisual = new Part("HookVisual") { Template = WaterContent.HookVisual, Active = false };
        var worm = Mesh("Worm", "Capsule", "#F1948A", V(0, -0.22f, 0), V(0.05f, 0.1f, 0.05f), castShadows: false, active: false);
        hookVisual.Add(worm);
        return O("MiniGameFishing",
            C<MiniGameFishing>().Set(m => m.TrackingID, "fishing")
                .Templates(m => m.FishTemplates, RareFish, MediumFish, SmallFish).Template(m => m.HookTemplate, Hook)
                .Ref(m => m.SceneRoot, sceneRoot).Ref(m => m.SuperBubbleBurst, bubbles).Ref(m => m.HookVisual, hookVisual).Ref(m => m.WormVisual, worm)
                .Ref(m => m.WaterWaves, waves).Ref(m => m.HookSplash, hookSplash).Ref(m => m.FishSplash, fishSplash)
                .Ref(m => m.FishingLineRenderer, line).Set(m => m.WaterLevel, WaterLevel)
                .Ref(m => m.CausticLight, caustics).Assets(m => m.CausticSprites, WaterContent.CausticFrames)
                // Tuned so that about three taps a second land a fish in a few seconds (each pull of the fish costs two
                // taps), while a line left alone slackens and the fish slips back down.
                .Set(m => m.Tension, 1f).Set(m => m.LineTension, 0.7f).Set(m => m.ReleaseTensionSpeed, 0.8f)
                .Set(m => m.DuelPlayerAddValue, 0.4f).Set(m => m.DuelLoseValue, 0.4f),
            sceneRoot, bubbles, waves, hookSplash, fishSplash, line, hookVisual);
    });

    public static IReadOnlyList<TemplateFile> Templates { get; } = [RareFish, MediumFish, SmallFish, Hook, School, MiniGame];

    /// <summary>
    /// Furnishes a bridge parcel: a deck along x between the bank parcels across the parcel's north part, the trigger
    /// that tells the parcel when the farmer steps off it, and the fishing spot on the deck with its water points
    /// (south over the open water, north in the strip beyond the deck) and the farmer's stands at the deck's edges.
    /// </summary>
    public static void Bridge(Part visual)
    {
        visual.Add(O("Deck", Enumerable.Range(0, 8).Select(k =>
            Mesh($"Plank_{k}", "Cube", "#B07A4A", V((float)(-2.5 + k * 0.72), 0.05f, DeckZ), V(0.62f, 0.12f, 1.6f)))));
        visual.Add(new Part("Crossing") { Layer = "IgnoreRaycast" }.Add(
            C<BoxCollider>().Set(b => b.Center, V(0, 0.8f, DeckZ)).Set(b => b.Size, V(5.8f, 1.6f, 1.6f)).Set(b => b.IsTrigger, true),
            C<Game.TriggerReceiver>()));
        var south = new Part("Water_S") { Position = V(0, WaterPointY, -WaterPointOffset) };
        var north = new Part("Water_N") { Position = V(0, WaterPointY, NorthWaterPointOffset) };
        var standS = new Part("Stand_S") { Position = V(0, 0, -0.6f) };
        var standN = new Part("Stand_N") { Position = V(0, 0, 0.6f) };
        visual.Add(new Part("FishingSpot") { Layer = "Detection", Position = V(0, 0, DeckZ) }.Add(
            C<FishingSpot>().Asset(f => f.FishingPicto, "Sprites/fish").Template(f => f.MiniGame, MiniGame)
                .Set(f => f.Horizontal, true).Set(f => f.SpotSides, FishingSpot.SpotSide.right).Template(f => f.FishSchoolTemplate, School)
                .Refs(f => f.Spots, south, north).Refs(f => f.PlayerSpots, standS, standN),
            C<BoxCollider>().Set(b => b.Center, V(0, 0.5f, 0)).Set(b => b.Size, V(5.8f, 1, 1.6f)).Set(b => b.IsTrigger, true),
            south, north, standS, standN));
    }
}
