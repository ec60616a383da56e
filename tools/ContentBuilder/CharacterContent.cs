/*
 * Builds, in code, the part trees and animation graphs that the content builder offers as named
 * template and animator files. Each file field pairs a name with a factory; the factory makes its
 * parts as locals, because the same part is often placed in the tree and also referenced by a
 * component, and returns the root. The two lists at the middle of the class, Templates and
 * Animators, gather these fields. Small private builders supply repeated pieces such as effects,
 * tools, merchants and bubble icons. Parts, states, parameters and event functions are tied
 * together partly by plain strings, which the compiler does not check.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.AnimatorParts;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;
using static SunnyParcels.ContentBuilder.Ui;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The characters: the farmer built from primitives with its tools, bike and effects; the merchants with their stalls;
/// the shared speech bubble; the joystick's canvas; a walkable ground under the farm; and the animator controllers of
/// the farmer and the merchants.
/// </summary>
public static class CharacterContent
{
    /// <summary>
    /// Transitions here cover walking and the one-shot states that fall back by themselves: Strong
    /// to Idle, Store to Fishing, PrepareToIrigate to TopIdle, each at exit time 1. States with no
    /// incoming transition, such as Seeding, Looking or Bike-Idle, cannot be reached through this
    /// graph and have to be started by name. Walk and Idle switch on the same Speed threshold, 0.1,
    /// and blend for 0.15. State names, parameter names and event functions are matched as text, so
    /// keep spellings such as "Desactive" and "PrepareToIrigate" in step with the code that uses
    /// them.
    /// </summary>
    public static readonly AnimatorFile FarmerAnimator = new("Farmer", () => Def<AnimatorController>()
        .Records(c => c.Parameters, [Parameter("Speed"), Parameter("Rotation"), Parameter("SlashingSpeed").Set(p => p.Default, 1),
            Parameter("Duel").Set(p => p.Type, AnimatorParameterType.Trigger), Parameter("Catch").Set(p => p.Type, AnimatorParameterType.Trigger)])
        .Records(c => c.Layers,
        [
            Layer("Locomotion", 1, "Idle",
                [State("Idle", 1.5f), State("Walk", 0.8f).Set(s => s.SpeedParameter, "Speed").Set(s => s.Speed, 0.25f),
                 State("Bike-Idle", 1), State("Looking", 2), State("Shake", 0.6f),
                 // Fishing: the rod held out, and the catch put away in the hand before the next throw.
                 State("Fishing", 1.2f), State("Store", 0.6f).Set(s => s.Loop, false),
                 State("Strong", 2.2f).Set(s => s.Loop, false).Records(s => s.Events, [Def<AnimationEventDefinition>().Set(e => e.Time, 0.25f).Set(e => e.Function, "ChangeColor")])],
                [Transition("Idle", "Walk").Records(t => t.Conditions, [Condition("Speed", AnimatorConditionMode.Greater, 0.1f)]).Set(t => t.Duration, 0.15f),
                 Transition("Walk", "Idle").Records(t => t.Conditions, [Condition("Speed", AnimatorConditionMode.Less, 0.1f)]).Set(t => t.Duration, 0.15f),
                 Transition("Strong", "Idle").Set(t => t.HasExitTime, true).Set(t => t.ExitTime, 1).Set(t => t.Duration, 0.2f),
                 Transition("Store", "Fishing").Set(t => t.HasExitTime, true).Set(t => t.ExitTime, 1).Set(t => t.Duration, 0.15f)]),
            Layer("UpperBody", 0, "TopIdle",
                // The can drips from early in each pour and stops as the arms come back to rest.
                [State("TopIdle", 1).Records(s => s.Events, [Event(0.05f, "Desactive")]),
                 State("Seeding", 1.2f).Records(s => s.Events, [Event(0.35f, "TriggerFX")]),
                 State("Irrigate", 1).Records(s => s.Events, [Event(0.1f, "Active")]),
                 State("PrepareToIrigate", 0.4f).Set(s => s.Loop, false)],
                [Transition("PrepareToIrigate", "TopIdle").Set(t => t.HasExitTime, true).Set(t => t.ExitTime, 1).Set(t => t.Duration, 0.1f)]),
            Layer("Harvest", 0, "Slashing", [State("Slashing", 0.7f).Set(s => s.SpeedParameter, "SlashingSpeed").Records(s => s.Events, [Event(0.3f, "ReverseSlashRotation")])]),
            Layer("Spine", 0, "SpineIdle", [State("SpineIdle", 1), State("SpineWaving", 1)]),
        ]));

    /// <summary>
    /// The function is given as a string, so renaming the method it calls on a component compiles
    /// cleanly yet leaves the event pointing at nothing.
    /// </summary>
    private static Fields<AnimationEventDefinition> Event(float time, string function) =>
        Def<AnimationEventDefinition>().Set(e => e.Time, time).Set(e => e.Function, function);

    /// <summary>
    /// With no parameters and no transitions, nothing in this graph moves between Idle and Happy;
    /// code has to start either state by name. The merchants' "Model" part carries the Animator
    /// that uses it.
    /// </summary>
    public static readonly AnimatorFile MerchantAnimator = new("Merchant", () => Def<AnimatorController>()
        .Records(c => c.Parameters, new List<Fields<AnimatorParameter>>())
        .Records(c => c.Layers, [Layer("Base", 1, "Idle", [State("Idle", 2), State("Happy", 0.8f)])]));

    public static readonly TemplateFile Farmer = new("Farmer", BuildFarmer);

    /// <summary>
    /// The last array is not tied to the goods sold: it gives one colour per crate on the counter.
    /// Crates stand at x = -0.8, 0 and 0.8, so three colours fill them; a fourth heap would land at
    /// x = 1.6, past the counter's edge at 1.3.
    /// </summary>
    public static readonly TemplateFile GrainMerchant = new("GrainMerchant", () => Merchant("GrainMerchant", "#8E44AD", ["Wheat", "Corn", "SugarCane"], "#E74C3C",
        ["#F2C94C", "#F4D03F", "#A9DFBF"]));

    /// <summary>
    /// Twelve crops are sold but the stall still takes three crate colours, since the two arrays
    /// are independent. Each crop name goes through CropContent.Data, so it must be spelled as that
    /// method expects.
    /// </summary>
    public static readonly TemplateFile GreenGrocer = new("GreenGrocer", () => Merchant("GreenGrocer", "#16A085",
        ["Tomato", "Sunflower", "Eggplant", "Turnip", "Apple", "Orange", "Lemon", "Peach", "Milk", "Egg", "Wool", "Honey"], "#27AE60",
        ["#E74C3C", "#8E44AD", "#F39C12"]));

    /// <summary>
    /// Names the merchant component explicitly, so the root carries a FishemanPNJ in place of the
    /// plain Merchand while the body, stall and colliders are built in the same way.
    /// </summary>
    public static readonly TemplateFile Fisherman = new("Fisherman", () => Merchant<FishemanPNJ>("Fisherman", "#2874A6",
        ["SmallFish", "MediumFish", "RareFish"], "#1B4F72", ["#85C1E9", "#5DADE2", "#AF7AC5"]));

    public static readonly TemplateFile MerchandBubble = new("MerchandBubble", BuildBubble);

    // The joystick's own canvas; the event system and the tool box come with the game's HUD.
    public static readonly TemplateFile CharactersHud = new("CharactersHUD", () =>
    {
        // Centred on its parent, the base, so an anchored position of zero is the stick at rest
        // and any offset is measured from the base's middle. At 110 across it is half the base's
        // 220.
        var knob = O("Knob", Rect(V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(110, 110)),
                     C<Image>().Asset(i => i.Sprite, "Sprites/joystick_knob").Set(i => i.RaycastTarget, false));
        // Anchored to the lower left corner with its pivot in the middle, so its anchored position
        // is simply where its centre lies from that corner. It starts hidden and takes the knob
        // with it, as the knob is its child.
        var stickBase = O("Base", Rect(V(0, 0), V(0, 0), V(0.5f, 0.5f), V(0, 0), V(220, 220)),
                          C<Image>().Asset(i => i.Sprite, "Sprites/joystick_base").Set(i => i.RaycastTarget, false).Set(i => i.Color, "#FFFFFFB0"), knob).Hidden();
        // StickView sits on a rectangle stretched over the whole canvas, not on the base, so it
        // stays active while the base is hidden. The root part's name has a space, unlike the
        // template's name "CharactersHUD"; look each up by its own spelling.
        return O("Characters HUD", C<RectTransform>(), C<Canvas>().Set(c => c.SortingOrder, 5),
                 O("Joystick", Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0)), C<StickView>().Ref(s => s.Base, stickBase).Ref(s => s.Knob, knob), stickBase));
    });

    // The walkable ground of the farm: the farmer's ground check casts down onto it.
    public static readonly TemplateFile FarmGround = new("FarmGround", () =>
        new Part("FarmGround") { Layer = "Ground", Position = V(39, -0.5f, 6) }.Add(C<BoxCollider>().Set(b => b.Size, V(110, 1, 46))));

    /// <summary>
    /// Static initializers run from top to bottom, so this list has to stay below the fields it
    /// names; placed above them it would capture nulls. A new template must be added here to be
    /// part of the list.
    /// </summary>
    public static IReadOnlyList<TemplateFile> Templates { get; } = [Farmer, GrainMerchant, GreenGrocer, Fisherman, MerchandBubble, CharactersHud, FarmGround];

    /// <summary>
    /// Bound by the same order rule as the templates: both animators have to be initialized before
    /// this line runs.
    /// </summary>
    public static IReadOnlyList<AnimatorFile> Animators { get; } = [FarmerAnimator, MerchantAnimator];

    /// <summary>
    /// The parameter name has to match one declared in the same controller's Parameters, as "Speed"
    /// does in the farmer's.
    /// </summary>
    private static Fields<AnimatorCondition> Condition(string parameter, AnimatorConditionMode mode, float threshold) =>
        Def<AnimatorCondition>().Set(c => c.Parameter, parameter).Set(c => c.Mode, mode).Set(c => c.Threshold, threshold);

    /// <summary>
    /// Returns the outer group, which holds the SmoothFXActivation, and not the particle system
    /// itself. The system loops but does not play on awake, so it stays quiet until something
    /// starts it.
    /// </summary>
    private static Part Particles(string name, string colour, Vector3 position, float speed = 2.5f)
    {
        // The child's name matters: BuildFarmer fetches the sparkle's system with
        // Find("Particles") to hand it to the controller directly.
        var particles = O("Particles", C<ParticleSystem>().Set(p => p.PlayOnAwake, false).Set(p => p.Loop, true).Set(p => p.StartLifetime, 0.6f)
            .Set(p => p.StartSpeed, speed).Set(p => p.StartSize, 0.12f).Set(p => p.StartColor, colour));
        return Group(name, position, C<SmoothFXActivation>().Ref(f => f.Particles, particles), particles);
    }

    /// <summary>
    /// The plain and the gold bag share this position, so switching the farmer's mode swaps one for
    /// the other in place. Both start hidden.
    /// </summary>
    private static Part SeedBag(string name, string colour) =>
        Group(name, V(0.45f, 0.9f, 0.15f), CharacterModels.SeedBag(colour)).Hidden();

    // The can's drips fall from a droplet at the rose that stays upright while the farmer waters.
    private static Part WaterCan(string name, string colour)
    {
        // At 30 drips a second living 0.45 seconds, about 13 or 14 are in the air at once. They
        // start downward within a 15 degree cone, and the gravity modifier then speeds them up.
        var drips = O("Drips", C<ParticleSystem>().Set(p => p.PlayOnAwake, false).Set(p => p.Loop, true).Set(p => p.StartLifetime, 0.45f)
            .Set(p => p.StartSpeed, 0.8f).Set(p => p.StartSize, 0.1f).Set(p => p.StartColor, "#A9DEFF")
            .Set(p => p.Direction, V(0, -1, 0)).Set(p => p.ConeAngle, 15f).Set(p => p.GravityModifier, 0.6f).Set(p => p.EmissionRateOverTime, 30f));
        // Sits just beyond the rose that CharacterModels.WaterCan places at (0, 0.16, 0.42); if
        // the spout or rose moves, this position has to move too. The drips are its child, so they
        // follow however the droplet is turned.
        var droplet = Group("Droplet", V(0, 0.18f, 0.48f), Mesh("Drop", "Sphere", "#AED6F1", V(0, 0, 0), V(0.06f, 0.08f, 0.06f), castShadows: false), drips);
        // The WateringCan component must be on the returned part itself, because BuildFarmer asks
        // that part for it when it wires the animator's calls.
        return Group(name, V(0.5f, 0.85f, 0.25f), C<WateringCan>().Ref(w => w.Droplet, droplet).Ref(w => w.Sys, drips),
            CharacterModels.WaterCan(colour), droplet).Hidden();
    }

    // The blade's reach comes first: the boosted harvest reaches what its box covers, down to the crops.
    private static Part Scythe(string name, string colour) =>
        Group(name, V(0.5f, 0.9f, 0.3f), CharacterModels.Scythe(colour)).Hidden();

    /// <summary>
    /// Works in three stages: make each part as a local, place the parts under "Model", then put
    /// the components on the root and point them at those same locals. A new part needs both steps:
    /// one that is referenced but never placed would leave a component pointing outside the
    /// farmer's tree.
    /// </summary>
    private static Part BuildFarmer()
    {
        // The tyre is turned 90 degrees about z so that its axle lies along x, while the group
        // around it stays unrotated; the controller gets the group and can roll it without
        // disturbing that tilt. The centre height, 0.35, is half the tyre's 0.7 width, which rests
        // it on the ground.
        Part Wheel(string name, float z) => Group(name, V(0, 0.35f, z), Mesh("Tyre", "Cylinder", "#2C3E50", V(0, 0, 0), V(0.7f, 0.06f, 0.7f), V(0, 0, 90)));

        var body = Mesh("Body", "Capsule", "#3B7DD8", V(0, 0.75f, 0), V(0.7f, 0.75f, 0.7f));
        var leftArm = Mesh("LeftArm", "Capsule", "#3B7DD8", V(-0.45f, 0.95f, 0), V(0.2f, 0.35f, 0.2f), V(0, 0, -15));
        var rightArm = Mesh("RightArm", "Capsule", "#3B7DD8", V(0.45f, 0.95f, 0.05f), V(0.2f, 0.35f, 0.2f), V(-20, 0, 15));
        var leftHand = new Part("LeftHand") { Position = V(-0.5f, 0.7f, 0.1f) };
        // Only the plain bag, can and scythe are listed in the controller's Tools; the gold ones
        // are reached through SuperFarmerMode. The pouch has no gold twin.
        Part seedBag = SeedBag("SeedBag", "#C8A165"), goldSeedBag = SeedBag("GoldSeedBag", "#F1C40F");
        var seedPouch = Mesh("SeedPouch", "Sphere", "#A0784A", V(-0.3f, 0.6f, 0.2f), V(0.18f, 0.18f, 0.18f), active: false);
        Part waterCan = WaterCan("WaterCan", "#5DADE2"), goldWaterCan = WaterCan("GoldWaterCan", "#F1C40F");
        Part scythe = Scythe("Scythe", "#BDC3C7"), goldScythe = Scythe("GoldScythe", "#F1C40F");
        // An empty part that serves as a position: it draws nothing and is handed to the
        // controller as WateringCanRoot.
        var canRoot = new Part("CanRoot") { Position = V(0.5f, 0.85f, 0.3f) };
        // Plain and gold effects are paired at the same spot, as the tools are. Seed is thrown at
        // speed 1.5, while the water below keeps the default of 2.5.
        Part seedFx = Particles("SeedFX", "#C8A165", V(0.5f, 0.9f, 0.6f), 1.5f), goldSeedFx = Particles("GoldSeedFX", "#F7DC6F", V(0.5f, 0.9f, 0.6f), 1.5f);
        Part waterFx = Particles("WaterFX", "#5DADE2", V(0.5f, 0.8f, 1.0f)), goldWaterFx = Particles("GoldWaterFX", "#AED6F1", V(0.5f, 0.8f, 1.0f));
        var sparkle = Particles("Sparkle", "#FFF5B0", V(0, 1.2f, 0), 3.0f);
        var slash = Mesh("Slash", "Cube", "#FFFFFF", V(0, 0.5f, 0.9f), V(1.6f, 0.03f, 0.15f), castShadows: false, active: false);
        // Chaff thrown off the blade at each swing, to one side then the other.
        var chaffSys = C<ParticleSystem>().Set(p => p.PlayOnAwake, false).Set(p => p.Loop, false).Set(p => p.StartLifetime, 0.35f)
            .Set(p => p.StartSpeed, 3f).Set(p => p.StartSize, 0.08f).Set(p => p.StartColor, "#E9D98B");
        // Created before its components are added because SlashRotation refers back to this very
        // part for its particle system, and a variable cannot be used in its own initializer.
        var chaff = new Part("Chaff") { Position = V(0, 0.5f, 0.9f) };
        chaff.Add(C<SlashRotation>().Ref(r => r.Sys, chaff), chaffSys);
        // Follows the pole's line: 1.2 from the pole's centre (0.6, 0.4) along its 40 degree tilt
        // gives y = 0.6 + 1.2 cos 40 ≈ 1.52 and z = 0.4 + 1.2 sin 40 ≈ 1.17. Changing the pole's
        // place or tilt means moving this too. As a child of the rod it goes wherever the rod
        // goes.
        var tip = new Part("Tip") { Position = V(0, 1.5f, 1.2f) };
        var fishingRod = Group("FishingRod", V(0.45f, 0.9f, 0.2f), Mesh("Pole", "Cylinder", "#8B5A2B", V(0, 0.6f, 0.4f), V(0.05f, 1.2f, 0.05f), V(40, 0, 0)), tip).Hidden();
        Part frontWheel = Wheel("FrontWheel", 0.65f), backWheel = Wheel("BackWheel", -0.65f);
        var bike = Group("Bike", V(0, 0, 0), Mesh("Frame", "Cube", "#E74C3C", V(0, 0.55f, 0), V(0.12f, 0.12f, 1.3f)),
                         Mesh("Seat", "Cube", "#2C3E50", V(0, 0.7f, -0.2f), V(0.25f, 0.08f, 0.35f)), frontWheel, backWheel).Hidden();
        // Three streaks behind the rider, fanned out by index: x is -0.25, 0, 0.25 and y is 0,
        // 0.2, 0.4 above the group.
        var bikeSpeed = Group("BikeSpeed", V(0, 0.6f, -1.0f), Enumerable.Range(0, 3).Select(i =>
            Mesh($"Line_{i}", "Cube", "#FFFFFF", V(0.25f * (i - 1), 0.2f * i, 0), V(0.03f, 0.03f, 0.8f), castShadows: false))).Hidden();
        // Everything visible hangs under this one part, which the controller receives as
        // VisualRoot, so the look can be moved or turned apart from the root that carries the
        // collider and body. The "Hand" group sits at the origin, so the tools' positions read as
        // positions in the model.
        var model = O("Model",
            body,
            Mesh("Belt", "Cylinder", "#6E452C", V(0, 0.62f, 0), V(0.74f, 0.06f, 0.74f)),
            Mesh("Head", "Sphere", "#F5C9A0", V(0, 1.7f, 0), V(0.55f, 0.55f, 0.55f)),
            Mesh("Nose", "Sphere", "#EDB58C", V(0, 1.68f, 0.27f), V(0.12f, 0.12f, 0.12f)),
            Group("Hat", V(0, 2.0f, 0), Mesh("HatBrim", "Cylinder", "#F2D16B", V(0, 0, 0), V(0.9f, 0.12f, 0.9f)),
                  Mesh("HatTop", "Cylinder", "#F2D16B", V(0, 0.12f, 0), V(0.5f, 0.22f, 0.5f))),
            leftArm, rightArm,
            CharacterModels.Face(V(0, 1.7f, 0), 0.275f),
            Mesh("Hair", "Sphere", "#8B5A2B", V(0, 1.78f, -0.06f), V(0.58f, 0.42f, 0.52f)),
            Mesh("HatBand", "Cylinder", "#D64541", V(0, 2.06f, 0), V(0.52f, 0.06f, 0.52f)),
            CharacterModels.HandsAndBoots("#F5C9A0", V(-0.53f, 0.6f, 0), V(0.54f, 0.63f, 0.16f), 0.35f),
            leftHand,
            Group("Hand", V(0, 0, 0), seedBag, goldSeedBag, seedPouch, waterCan, goldWaterCan, scythe, goldScythe),
            canRoot, seedFx, goldSeedFx, waterFx, goldWaterFx, sparkle, slash, chaff, fishingRod, bike, bikeSpeed);

        // The five Part arguments share one type, so swapping two of them still compiles: keep the
        // order scythe, bag, can, water effect, seed effect. The super mode passes gold parts,
        // wider bounds (water 1.6 against 1.25, seed 1.8 against 1.2) and a slashing speed of 1.6
        // against 1.
        Fields<FarmerMode> Mode(string colour, Part mowScythe, Part bag, Part can, Part water, Part seed, Vector3 boundWater, Vector3 boundSeed, float slashing) =>
            R<FarmerMode>().Set(m => m.FarmerColor, colour).Ref(m => m.Sycthe, mowScythe).Ref(m => m.SeedBag, bag).Ref(m => m.WaterCan, can)
                .Ref(m => m.WaterFX, water).Ref(m => m.SeedFX, seed).Set(m => m.BoundWater, boundWater).Set(m => m.BoundSeed, boundSeed)
                .Set(m => m.SlashingSpeed, slashing);

        // Parcels find the farmer by its collider tagged "Leader" on the "Player" layer.
        var farmer = new Part("Farmer") { Tag = "Leader", Layer = "Player" };
        // The root is declared first and filled here because several components refer to the
        // farmer itself. Its body is kinematic without gravity and its capsule is a trigger, so
        // physics neither moves it nor stops it; height 1.6 around a centre at 0.8 makes the
        // capsule start at the feet. Each part that must hear animation events has its own
        // AnimatorCallingMethods, hence one for the chaff and one per can. The Tools entries carry
        // no name, so their order (seed, water, scythe) is what tells them apart.
        return farmer.Add(
            C<Rigidbody>().Set(r => r.IsKinematic, true).Set(r => r.UseGravity, false),
            C<CapsuleCollider>().Set(c => c.Radius, 0.35f).Set(c => c.Height, 1.6f).Set(c => c.Center, V(0, 0.8f, 0)).Set(c => c.IsTrigger, true),
            // The animator sits with the controller so that the boost show's animation can call its ChangeColor.
            C<Animator>().Asset(a => a.Controller, FarmerAnimator.Name),
            // What the animator's events reach: the seed throw, the swing's chaff and the drips of either can.
            C<FXTrigger>().Ref(f => f.Controller, farmer),
            // The rod arm held out while fishing, the other arm putting the catch away.
            C<FarmerFishingPose>().Ref(f => f.Animator, farmer).Ref(f => f.RodArm, rightArm).Ref(f => f.StoreArm, leftArm),
            C<AnimatorCallingMethods>().Ref(a => a.Target, chaff, chaff.Component<SlashRotation>()),
            C<AnimatorCallingMethods>().Ref(a => a.Target, waterCan, waterCan.Component<WateringCan>()),
            C<AnimatorCallingMethods>().Ref(a => a.Target, goldWaterCan, goldWaterCan.Component<WateringCan>()),
            C<PlayerController>().Ref(p => p.Rigidbody, farmer).Ref(p => p.VisualRoot, model).Ref(p => p.Animator, farmer).Ref(p => p.Renderer, body)
                .Ref(p => p.Bike, bike).Ref(p => p.BikeSpeed, bikeSpeed).Refs(p => p.Wheels, frontWheel, backWheel)
                .Records(p => p.Tools, [R<ToolObjects>().Refs(t => t.Objs, seedBag, seedPouch), R<ToolObjects>().Refs(t => t.Objs, waterCan), R<ToolObjects>().Refs(t => t.Objs, scythe)])
                .Ref(p => p.FX_Water, waterFx).Ref(p => p.FX_Seed, seedFx).Refs(p => p.FX_Slash, slash).Ref(p => p.WateringCanRoot, canRoot)
                .Set(p => p.AnimBlendingDuration, 0.25f).Ref(p => p.FishingRod, fishingRod).Ref(p => p.RodTip, tip).Ref(p => p.LeftHand, leftHand)
                .Ref(p => p.FX_SuperFarmer, sparkle.Find("Particles"))
                .Record(p => p.NormalFarmerMode, Mode("#3B7DD8", scythe, seedBag, waterCan, waterFx, seedFx, V(1.25f, 1, 1.25f), V(1.2f, 1, 1.2f), 1))
                .Record(p => p.SuperFarmerMode, Mode("#E8B923", goldScythe, goldSeedBag, goldWaterCan, goldWaterFx, goldSeedFx, V(1.6f, 1, 1.6f), V(1.8f, 1, 1.8f), 1.6f))
                .Record(p => p.CamSuperFarmerPreset, Presets.Camera(0, 25, 1, 12, V(0, 1, 0))),
            model);
    }

    /// <summary>
    /// Shorthand for merchants that need no class of their own; it forwards to the generic builder
    /// with Merchand.
    /// </summary>
    private static Part Merchant(string name, string coat, string[] crops, string awning, string[] produce) =>
        Merchant<Merchand>(name, coat, crops, awning, produce);

    /// <summary>
    /// T must derive from Merchand because the wiring at the end sets Merchand's members on it. The
    /// model is turned half round, so details placed at +z on the body, such as the apron and face,
    /// end up looking toward the stall at -z.
    /// </summary>
    private static Part Merchant<T>(string name, string coat, string[] crops, string awning, string[] produce) where T : Merchand
    {
        // The merchant faces its counter and the customers beyond it (the stall lies on its -z side).
        var model = new Part("Model") { Rotation = V(0, 180, 0) }.Add(C<Animator>().Asset(a => a.Controller, MerchantAnimator.Name),
            Mesh("Body", "Capsule", coat, V(0, 0.75f, 0), V(0.75f, 0.75f, 0.75f)),
            Mesh("Apron", "Cube", "#F4F1EA", V(0, 0.6f, 0.33f), V(0.5f, 0.6f, 0.05f)),
            Mesh("Head", "Sphere", "#E0AC80", V(0, 1.7f, 0), V(0.55f, 0.55f, 0.55f)),
            Mesh("Moustache", "Cube", "#4A2F1B", V(0, 1.6f, 0.27f), V(0.25f, 0.06f, 0.05f)),
            Mesh("Cap", "Cylinder", "#2C3E50", V(0, 2.0f, 0), V(0.5f, 0.15f, 0.5f)),
            Mesh("Visor", "Cylinder", "#2C3E50", V(0, 1.95f, 0.18f), V(0.36f, 0.04f, 0.3f)),
            CharacterModels.Face(V(0, 1.7f, 0), 0.275f, brows: true),
            Mesh("Arm_L", "Capsule", coat, V(-0.42f, 0.95f, 0.08f), V(0.2f, 0.32f, 0.2f), V(-30, 0, -12)),
            Mesh("Arm_R", "Capsule", coat, V(0.42f, 0.95f, 0.08f), V(0.2f, 0.32f, 0.2f), V(-30, 0, 12)),
            CharacterModels.HandsAndBoots("#E0AC80", V(-0.47f, 0.68f, 0.25f), V(0.47f, 0.68f, 0.25f), 0.375f));
        // Heights stack up: the counter's top board ends at 1.05, the 0.3 tall crates centred at
        // 1.2 reach from there to 1.35, and the produce heaps sit at 1.38. Crates and heaps use
        // the same x spacing of 0.8 in two separate places, so change both together.
        var stall = Group("Stall", V(0, 0, -1.2f),
            Mesh("Counter", "Cube", "#A0522D", V(0, 0.5f, 0), V(2.6f, 1.0f, 0.8f)),
            Mesh("Top", "Cube", "#D2A679", V(0, 1.02f, 0), V(2.7f, 0.06f, 0.9f)),
            Mesh("PostL", "Cylinder", "#8B5A2B", V(-1.25f, 1.5f, 0.35f), V(0.1f, 1.5f, 0.1f)),
            Mesh("PostR", "Cylinder", "#8B5A2B", V(1.25f, 1.5f, 0.35f), V(0.1f, 1.5f, 0.1f)),
            Mesh("Awning", "Cube", awning, V(0, 2.95f, 0.2f), V(2.9f, 0.08f, 1.3f), V(12, 0, 0)),
            Mesh("AwningStripe", "Cube", "#F4F1EA", V(0, 2.97f, 0.2f), V(0.9f, 0.09f, 1.31f), V(12, 0, 0)),
            Enumerable.Range(0, 3).Select(i => Mesh($"Crate_{i}", "Cube", "#C8A165", V((float)(-0.8 + 0.8 * i), 1.2f, 0), V(0.5f, 0.3f, 0.4f))),
            CharacterModels.Produce(produce));
        // The stall and the merchant behind it are solid; the merchant's reach covers them and the customers' side in
        // front of the counter, where the farmer stops.
        var solid = new Part("Solid") { Layer = Solids.Layer }.Add(
            C<BoxCollider>().Set(b => b.Center, V(0, 0.75f, -0.75f)).Set(b => b.Size, V(2.8f, 1.5f, 1.9f)));
        // Held in a variable before it is filled, since the component takes this same part as
        // MerchandPos.
        var merchant = new Part(name) { Layer = "Interaction" };
        // The trigger runs in z from -2.2 to 0.4 and the solid box from -1.7 to 0.2, which leaves
        // a strip 0.5 deep in front of the counter where a customer can stand and be detected. In
        // x the trigger is narrower than the solid, 2.0 against 2.8, so the ends of the stall are
        // outside its reach. Shrinking the trigger's depth or deepening the solid eats into that
        // strip.
        return merchant.Add(
            C<BoxCollider>().Set(b => b.Center, V(0, 0.8f, -0.9f)).Set(b => b.Size, V(2.0f, 1.6f, 2.6f)).Set(b => b.IsTrigger, true), solid,
            C<T>().Ref(m => m.Anim, model).Template(m => m.CoinDrop, CropContent.CoinDrop).Ref(m => m.MerchandPos, merchant)
                .Assets(m => m.Crops, crops.Select(CropContent.Data)),
            model, stall, FarmLifeContent.SellMarker(V(0, 2.0f, -1.0f)));
    }

    /// <summary>
    /// Builds one of the bubble's three crop slots. The index sets both the name and the place: x =
    /// -1.1 + 1.1 * i gives -1.1, 0 and 1.1, so with backgrounds 0.9 wide the outer edges reach
    /// 1.55, inside the panel's half width of 1.8.
    /// </summary>
    private static Part CropIcon(int i)
    {
        static Fields<SpriteRenderer> Sprite(string path, float size) => Flat(path, V(size, size));
        static Fields<TextMesh> Label(string text, float size, string colour) =>
            C<TextMesh>().Set(t => t.Text, text).Set(t => t.CharacterSize, size).Set(t => t.Color, colour);

        var bg = O("BG", Sprite("Sprites/white", 0.9f));
        // Smaller z is nearer the viewer, and each layer gets its own depth: background 0, picture
        // -0.01, level badge -0.02, price -0.05. Equal depths would leave the drawing order of
        // overlapping pictures unsettled.
        var picture = new Part("Picture") { Position = V(0, 0.05f, -0.01f) }.Add(Sprite("Sprites/wheat", 0.7f));
        // The texts lie in the bubble's plane, a little in front of it, like its pictures.
        var price = new Part("Price") { Position = V(0, -0.63f, -0.05f) }.Add(Label("x1", 0.3f, "#3A2A1A"));
        // A child of the badge, so its depth adds to the badge's: -0.02 - 0.03 = -0.05 within the
        // icon. It also disappears together with the badge when CropLevelRoot is switched off.
        var levelText = new Part("Text") { Position = V(0, 0, -0.03f) }.Add(Label("1", 0.2f, "#FFFFFF"));
        var level = new Part("Level") { Position = V(0.38f, 0.38f, -0.02f) }.Add(Sprite("Sprites/white", 0.3f), levelText);
        return new Part($"Icon_{i}") { Position = V((float)(-1.1 + 1.1 * i), 0.18f, 0) }.Add(
            C<CropIcon>().Ref(c => c.BG, bg).Ref(c => c.Icon, picture).Ref(c => c.Text, price).Ref(c => c.CropLevelText, levelText).Ref(c => c.CropLevelRoot, level),
            bg, picture, price, level);
    }

    /// <summary>A picture lying in its object's plane (not turned to the camera on its own).</summary>
    private static Fields<SpriteRenderer> Flat(string sprite, Vector2 size) =>
        C<SpriteRenderer>().Set(s => s.Billboard, false).Asset(s => s.Sprite, sprite).Set(s => s.Size, size);

    // The bubble turns as a whole to face the camera (MerchandBubble places it), so its pictures and texts stay flat in
    // its plane and draw in layers front to back.
    private static Part BuildBubble()
    {
        // The array order is the left to right order on screen, and the component receives the
        // icons in that order.
        var icons = Enumerable.Range(0, 3).Select(CropIcon).ToArray();
        var prices = new Part("Prices") { Position = V(0, 0, -0.02f) }.Add(icons);
        var messageText = O("Text", C<TextMesh>().Set(t => t.Text, "").Set(t => t.CharacterSize, 0.35f).Set(t => t.Color, "#3A2A1A"));
        // Shares the body with the prices as the other kind of content; it starts inactive while
        // the prices start active, so the two do not overlap at first.
        var message = new Part("Message") { Position = V(0, 0, -0.05f), Active = false }.Add(messageText);
        // The offer comes as three pieces, and each has to be placed in the tree here: its root
        // goes inside the body, its text and picture items beside it. Wire then connects the
        // component to them.
        var offer = SpecialCharacterContent.BubbleOffer();
        var body = O("Body", O("Panel", Flat("Sprites/panel", V(3.6f, 1.9f))), prices, message, offer.Root);
        // The component sits on the root and refers to the body as a child, so hiding the body
        // leaves the component active and able to show it again. The offer's two items are
        // siblings of the body and are therefore not hidden with it.
        return O("MerchandBubble",
            C<Game.MerchandBubble>().Ref(b => b.Body, body).Ref(b => b.StringAndIconRoot, prices).Ref(b => b.StringOnlyRoot, message)
                .Ref(b => b.MessageText, messageText).Refs(b => b.Icons, icons).Wire(offer),
            body, offer.TextItem, offer.PictureItem);
    }
}
