using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The Farm scene: the game's managers, the camera rig, and a farm of five world sections along x, each three parcels
/// of 6 units wide (+z is north), with fields, trees, an animal, a bridge and a barn with three workers in each. The managers start
/// the game (configuration, save, session); the world controller keeps the farmer's section and its neighbours awake.
/// </summary>
public static class FarmScene
{
    private const int P = 6; // a parcel's side
    /// <summary>The shipped farm's sections; <see cref="Wide"/> builds farms of more.</summary>
    public const int SectionCount = 5;
    private const int ColumnsPerSection = 3;
    private const int FirstColumn = -1;
    private static readonly int[] Rows = [-2, -1, 0, 1, 2, 3];

    private const string SoilDry = "#9C6B43";
    private const string SoilWet = "#5A3A22";

    // Each section is 3 columns × 6 rows of parcels. The farm starts on the wheat field at grid (0, 0); the price of
    // land grows section by section and, inside a section, with the distance from its entry parcel (local column 0,
    // row 0). Every locked parcel of a later section waits for that section's entry, which asks for land.
    private static readonly int[] SectionBasePrice = [5, 150, 1200, 9000, 60000];
    private static readonly int[] SectionLand = [0, 4, 10, 16, 22];
    private static readonly string[] MainCrop = ["Wheat", "Corn", "Tomato", "Sunflower", "Eggplant"]; // local (1, 0) and (1, 1): the barn worker's field pair
    private static readonly string[] SideCrop = ["Corn", "SugarCane", "Turnip", "Weed", "SugarCane"]; // local (0, -1)
    private static readonly string[] TreeFruit = ["Apple", "Orange", "Lemon", "Peach", "Apple"];
    // Parcels kept for what comes later: merchants (local (0, 0) of section 0 and (2, -1) of sections 1-4), pens, hives.
    private static readonly Dictionary<(int Section, int Local, int Row), string> Reserved = new()
    {
        [(0, 0, 0)] = "MerchantPlace",
        [(0, 2, 2)] = "PenPlace",
        [(1, 2, -1)] = "MerchantPlace",
        [(2, 2, -1)] = "MerchantPlace",
        [(3, 2, -1)] = "MerchantPlace",
        [(4, 2, -1)] = "MerchantPlace",
        [(3, 0, 3)] = "HivePlace",
        [(1, 0, 3)] = "PenPlace",
        // The special characters' places (SpecialCharacterContent.Places).
        [(0, 1, 2)] = "SpecialPlace",
        [(1, 1, 2)] = "SpecialPlace",
        [(2, 1, 2)] = "SpecialPlace",
        [(0, 0, 1)] = "SpecialPlace",
    };
    private static readonly HashSet<(int, int)> StartUnlocked = [(0, 0)];
    // Merchants stand on their places: the first one's parcel is open from the start, so the first harvest can be sold.
    private static readonly (int Section, int Column, TemplateFile Merchant, bool OpenAtStart)[] Merchants =
        [(0, -1, CharacterContent.GrainMerchant, true), (1, 4, CharacterContent.GreenGrocer, false)];

    // One cell of a field: the soil (dry, darkening once watered), the plant root where crop models appear, a puff shown
    // when work changes the state, and a trigger on "Detection" for the farmer's tool.
    public static readonly TemplateFile FieldCell = new("FieldCell", () =>
    {
        var soil = Mesh("Soil", "Cube", SoilDry, V(0, 0.04f, 0), V(0.8f, 0.14f, 0.8f), castShadows: false);
        // A darker rim of trodden earth frames every cell.
        var rim = Mesh("Rim", "Cube", "#6B4528", V(0, 0.0f, 0), V(1.04f, 0.12f, 1.04f), castShadows: false);
        var plant = new Part("Plant") { Position = V(0, 0.09f, 0) };
        var puff = Mesh("Puff", "Sphere", "#F4EBD0", V(0, 0.3f, 0), V(0.5f, 0.2f, 0.5f), castShadows: false, active: false);
        return new Part("FieldCell") { Layer = "Detection" }.Add(
            C<Game.FieldCell>().Ref(c => c.FieldRoot, soil).Ref(c => c.PlantRoot, plant).Ref(c => c.ChangeStateParticles, puff)
                .Set(c => c.WetColor, SoilWet).Set(c => c.DryColor, SoilDry).Set(c => c.DryingDuration, 5),
            C<BoxCollider>().Set(b => b.Size, V(1, 0.5f, 1)).Set(b => b.IsTrigger, true),
            rim, soil, plant, puff);
    });

    public static readonly SceneFile Scene = new("Farm", () => Build(SectionCount));

    /// <summary>
    /// A farm of <paramref name="sections"/> world sections, for measuring how the game scales: the sections past the
    /// shipped five repeat the shipped ones in turn (crops, trees, animals, barns, docks and prices of section
    /// <c>s % 5</c>), east of them; the bridge, the merchants, the fisherman and the special characters stay the
    /// shipped farm's only ones.
    /// </summary>
    public static SceneFile Wide(int sections)
    {
        if (sections < 1) throw new ContentBuildException($"a farm needs at least one section, not {sections}");
        return new SceneFile($"Farm{sections}", () => Build(sections));
    }

    public static IReadOnlyList<TemplateFile> Templates { get; } = [FieldCell];

    private static IReadOnlyList<Part> Build(int sectionCount)
    {
        var trees = new MersenneTwister(7);
        var props = new MersenneTwister(11);

        // The rig: yaw (and height) → pitch → offset → camera, placed as the game preset has it.
        (float Yaw, float Pitch, float Height, float Distance) game = (0, 48, 1, 20);
        var mainCamera = new Part("Main Camera") { Tag = "MainCamera", Position = V(0, 0, -game.Distance) }.Add(
            C<Camera>().Set(c => c.FieldOfView, 40).Set(c => c.ClearFlags, CameraClearFlags.Sky).Set(c => c.BackgroundColor, "#6EC6F5")
                .Set(c => c.HorizonColor, "#E2F6FF").Set(c => c.FarClipPlane, 300));
        var offset = new Part("Offset") { Position = V(0, 0, 0) }.Add(mainCamera);
        var xRotation = new Part("xRotation") { Rotation = V(game.Pitch, 0, 0) }.Add(offset);
        var yRotation = new Part("YRotation") { Position = V(0, game.Height, 0), Rotation = V(0, game.Yaw, 0) }.Add(xRotation);
        var rig = new Part("Camera Rig") { Position = V(3, 0, 3) }.Add(
            C<CameraRig>().Ref(r => r.YRotation, yRotation).Ref(r => r.xRotation, xRotation).Ref(r => r.Offset, offset).Ref(r => r.Camera, mainCamera),
            yRotation);

        var farmer = new Part("Farmer") { Template = CharacterContent.Farmer, Position = V(3, 0, 3) };
        // A warm afternoon sun from the south-west over a soft, slightly cool sky light.
        var sun = new Part("Sun") { Rotation = V(50, 35, 0) }.Add(C<Light>().Set(l => l.Color, "#FFDDAE").Set(l => l.Intensity, 0.92f));
        var world = BuildWorld(trees, props, sectionCount);
        var rain = WorldEventContent.Rain();

        // The managers come first: the configuration manager starts before the game manager, so a configuration that
        // is already at hand lets the whole start-up run in the first frame.
        return
        [
            O("Ostrel Lumbo", C<OstrelLumbo>()),
            O("Config Manager", C<ConfigManager>()),
            // Binds remote variables to script expressions for the configuration's scripts, which reach it by its class name.
            O("Pendrel Config Mapper", C<PendrelConfigMapper>()),
            O("Localization Manager", C<LocalizationManager>()),
            O("Sound Manager", C<SoundManager>()),
            O("Notification Manager", C<NotificationManager>()),
            // The listener sits with the manager and finds it on its own object.
            O("Ads Manager", C<AdsManager>(), C<AdsEventListener>()),
            // The game screen: the HUD template carries the UI controller and all it references.
            O("EventSystem", C<Engine.UI.EventSystem>()),
            new Part("HUD") { Template = HudContent.Hud },
            // The tutorial's manager and arrow, wired to the parcels of the farm.
            .. TutorialContent.Parts(world),
            O("Game Controller", WorldEventContent.Wire(C<GameController>()
                .Ref(g => g.Player, farmer).Ref(g => g.GameCamera, mainCamera).Set(g => g.LoadingBGColor, LoadingScreenContent.Sky)
                .Set(g => g.AndroidPlayStoreURL, "https://sunnyparcels.example/store")
                .Assets(g => g.Crops, CropContent.Names.Select(CropContent.Data))
                .Templates(g => g.PetsPrefab, PetContent.Cat, PetContent.Dog, PetContent.Parrot)
                .Template(g => g.SrpiteDropPrefab, CropContent.SpriteDrop).Template(g => g.CoinPrefab, CropContent.CoinDrop)
                .Record(g => g.GamePreset, Presets.Camera(game.Yaw, game.Pitch, game.Height, game.Distance, V(-0.8f, 0, 0)))
                .Record(g => g.MiniGamePreset, Presets.Camera(0, 35, 1, 12, V(0, 0, 0)))
                // Low and close, just under the belly's line: the player sees the udders he pulls.
                .Record(g => g.MiniGameCowPreset, Presets.Camera(20, 4, 0.1f, 3f, V(0, 0, 0)))
                .Record(g => g.MiniGameTreePreset, Presets.Camera(0, 30, 2, 12, V(0, 1, 0)))
                .Record(g => g.RainAnglePreset, Presets.Camera(0, 40, 1, 26, V(0, 0, 0), 2))
                .Record(g => g.FishingPreset, Presets.Camera(180, 58, 1, 12, V(0, 0, 0))).Values(sun), rain), rain),
            rig,
            SkyContent.SkyDome(),
            sun,
            O("Lighting", C<SceneLighting>().Set(l => l.AmbientColor, "#8F94A3").Set(l => l.Fog, true).Set(l => l.FogColor, "#D6EEF8")
                .Set(l => l.FogStart, 45).Set(l => l.FogEnd, 140).Set(l => l.ShadowDistance, 70)),
            world,
            MiniMapContent.MiniMap(sectionCount, FirstColumn * P, ColumnsPerSection * P),
            O("Farm Commands", C<FarmCommands>()),
            // The characters.
            farmer,
            new Part("FarmGround") { Template = CharacterContent.FarmGround },
            new Part("MerchandBubble") { Template = CharacterContent.MerchandBubble },
            new Part("Characters HUD") { Template = CharacterContent.CharactersHud },
            // After the farmer: the border's wall acts once the farmer has moved in the frame.
            Landscape.Surroundings(),
            FarmLifeContent.Windmill(),
        ];
    }

    private static Part BuildWorld(MersenneTwister trees, MersenneTwister props, int sectionCount)
    {
        var sections = new List<Part>();
        var parcels = new Dictionary<(int X, int Z), (Part Parcel, Fields<Parcel> Component, Part Assets)>();
        var fields = new Dictionary<(int X, int Z), Part>();
        var specials = new List<Part>();
        var stands = new List<Part>();
        for (int s = 0; s < sectionCount; s++)
        {
            int first = FirstColumn + s * ColumnsPerSection;
            int pattern = s % SectionCount; // the shipped section this one repeats
            var entry = (X: first, Z: 0);
            var section = O($"Section_{s}", C<WorldSection>().Set(w => w.LeftMostX, first * P));
            sections.Add(section);
            // Prices: by distance from the entry (the start field in section 0), ties broken north first.
            int entryX = s > 0 ? entry.X : 0;
            var cells = Enumerable.Range(first, ColumnsPerSection).SelectMany(gx => Rows.Select(gz => (X: gx, Z: gz)))
                .OrderBy(c => Math.Abs(c.X - entryX) + Math.Abs(c.Z)).ThenBy(c => -c.Z).ThenBy(c => c.X).ToList();
            var rank = cells.Where(c => !StartUnlocked.Contains(c)).Select((c, i) => (c, i)).ToDictionary(x => x.c, x => x.i);
            // The parcels first, so that any of them can refer to the section's entry.
            var placed = cells.ToDictionary(c => c, c => new Part($"Parcel_{c.X}_{c.Z}") { Position = V(c.X * P + P / 2f, 0, c.Z * P + P / 2f) });
            for (int gx = first; gx < first + ColumnsPerSection; gx++)
            {
                foreach (int gz in Rows)
                {
                    int local = gx - first;
                    // Every section has its barn at local (2, 1), entered from (2, 0). The middle sections' barns stand
                    // open; the first and last sections' barn parcels are bought like the land around them.
                    bool isBarn = local == 2 && gz == 1;
                    bool locked = !StartUnlocked.Contains((gx, gz)) && !(isBarn && s > 0 && s < sectionCount - 1);
                    bool bridge = s == 2 && local == 1 && gz == -2;
                    bool dock = MiniMapContent.IsDock(pattern, local, gz);
                    var ground = Mesh("Ground", "Cube", Landscape.GrassTone(gx, gz), V(0, -0.25f, 0), V(P, 0.5f, P));
                    var assets = O("Assets");
                    var visual = O("Visual", ground, assets);
                    var sign = LockedSign();
                    var bound = Bound(bridge || dock);
                    var parcel = placed[(gx, gz)].Add(visual, sign, bound);
                    var pc = C<Parcel>().Set(p => p.SectionIndex, s).Set(p => p.IsLocked, locked).Set(p => p.IsBridge, bridge)
                        .Ref(p => p.VisualRoot, visual).Ref(p => p.GroundRoot, ground).Ref(p => p.AssetRooot, assets)
                        .Ref(p => p.LockedSprite, sign).Ref(p => p.Bound, bound)
                        .Ref(p => p.AmountToUnlockText, sign.Find("Text")).Ref(p => p.Picto, sign.Find("Picto"))
                        .Asset(p => p.CoinSprite, "Sprites/coin").Asset(p => p.LandSprite, "Sprites/land")
                        .Template(p => p.ParcelDrop, CropContent.ParcelDrop);
                    if (locked)
                    {
                        pc.Record(p => p.UnlockPrice, Coins(Nice(SectionBasePrice[pattern] * Math.Pow(1.45, rank[(gx, gz)]))));
                        if (s > 0 && (gx, gz) == entry)
                            pc.Set(p => p.LandUnlockPrice, SectionLand[pattern]).Set(p => p.OverrideLandUnlockPrice, 1).Set(p => p.TrackingID, $"Section{s}");
                        else if (s > 0)
                            pc.Refs(p => p.ParcelDependencies, placed[entry]);
                    }
                    if (bridge)
                    {
                        visual.Replace(ground, Mesh("Ground", "Cube", "#6D9BC3", V(0, -0.45f, 0), V(5.9f, 0.2f, 5.9f)));
                        pc.Ref(p => p.GroundRoot, visual.Find("Ground"));
                        visual.Add(WaterContent.BridgeWater());
                        FishingContent.Bridge(visual);
                    }
                    else if (dock) MiniMapContent.Dock(visual, pc);
                    else if ((local == 1 && gz is 0 or 1) || (local == 0 && gz == -1))
                    {
                        var field = FieldOf(local == 1 ? MainCrop[pattern] : SideCrop[pattern], gx, gz);
                        fields[(gx, gz)] = field;
                        visual.Add(field);
                        pc.Ref(p => p.Field, field);
                    }
                    else if (local == 0 && gz == 2)
                    {
                        var tree = TreeContent.Tree(trees, TreeFruit[pattern], gx, gz);
                        visual.Add(tree);
                        pc.Ref(p => p.Tree, tree);
                    }
                    else if (isBarn)
                    {
                        // Worker slots: the main field pair (twice, one stock) and the side field, built before the barn's row.
                        var barn = BarnContent.Barn(s, [fields[(first + 1, 0)], fields[(first, -1)], fields[(first + 1, 0)]]);
                        visual.Add(barn);
                        pc.Ref(p => p.Barn, barn);
                    }
                    else if (AnimalContent.For(pattern, local, gz, gx, gz) is { } animal)
                    {
                        visual.Add(animal, AnimalContent.Pen());
                        pc.Ref(p => p.Animal, animal);
                    }
                    else
                    {
                        // A flat slab marks a reserved place; the later content stands on it.
                        if (Reserved.TryGetValue((pattern, local, gz), out var place))
                            visual.Add(Mesh(place, "Cube", "#C2A070", V(0, 0.01f, 0), V(3, 0.04f, 3), castShadows: false));
                        assets.Add(Decorations(props, props.Between(3, 6)));
                        if (SpecialCharacterContent.For(s, local, gz) is { } special)
                        {
                            visual.Add(special);
                            pc.Ref(p => p.SpecialPNJ, special);
                            specials.Add(special);
                        }
                    }
                    parcel.Add(pc);
                    MiniMapContent.Cell(parcel, pc);
                    parcels[(gx, gz)] = (parcel, pc, assets);
                    section.Add(parcel);
                }
            }
        }
        foreach (var (section, gx, merchant, openAtStart) in Merchants)
        {
            int gz = section == 0 ? 0 : -1;
            var (_, pc, assets) = parcels[(gx, gz)];
            // The first stall stands toward the start field, so the play camera shows it beside the farmer.
            var stand = new Part(merchant.Name) { Template = merchant, Position = V(section == 0 ? 1.3f : 0, 0, 0.6f) };
            assets.Add(stand);
            stands.Add(stand);
            pc.Ref(p => p.Merchant, stand);
            if (openAtStart) pc.Set(p => p.IsLocked, false).Unset(p => p.UnlockPrice);
        }
        // The fisherman stands on the bridge's west bank: unlocking his parcel opens fishing.
        var (_, fisherParcel, fisherAssets) = parcels[(5, -2)];
        var fisherman = new Part("Fisherman") { Template = CharacterContent.Fisherman, Position = V(0, 0, 0.6f) };
        fisherAssets.Add(fisherman);
        fisherParcel.Ref(p => p.Merchant, fisherman).Ref(p => p.Fisheman, fisherman);
        // The super merchant sells the fish to the fisherman too.
        SpecialCharacterContent.SellTo(specials, [.. stands, fisherman]);
        return O("World", C<WorldController>().Refs(w => w.Sections, sections), sections);
    }

    /// <summary>A field; its cells are built at start from the template, and its name keys its saved state.</summary>
    private static Part FieldOf(string crop, int gx, int gz) =>
        O($"Field_{gx}_{gz}", C<Field>().Asset(f => f.Crop, CropContent.Data(crop)).Template(f => f.FieldCellPrefab, FieldCell));

    /// <summary>Two significant digits: prices read well on the sign.</summary>
    private static long Nice(double price)
    {
        if (price < 100) return Math.Max(1, (long)Math.Round(price, MidpointRounding.ToEven));
        int digits = ((long)price).ToString(System.Globalization.CultureInfo.InvariantCulture).Length - 2;
        long unit = (long)Math.Pow(10, digits);
        return (long)Math.Round(price / unit, MidpointRounding.ToEven) * unit;
    }

    /// <summary>A coin amount in its stored form: a mantissa below 1000 and a power of 1000.</summary>
    private static Fields<HugeNumber> Coins(long value)
    {
        double mantissa = value;
        ulong power = 0;
        while (mantissa >= 1000)
        {
            mantissa /= 1000;
            power++;
        }
        return R<HugeNumber>().Set(h => h.mantis, mantissa).Set(h => h.exponent, power);
    }

    /// <summary>Small props of an unlocked parcel, tagged "Decoration" so they pop in when it unlocks.</summary>
    private static IEnumerable<Part> Decorations(MersenneTwister random, int count)
    {
        var props = new List<Part>();
        for (int i = 0; i < count; i++)
        {
            double x = random.Uniform(-2.5, 2.5), z = random.Uniform(-2.5, 2.5);
            if (Math.Abs(x) < 1.2 && Math.Abs(z) < 1.2) x += 1.8;
            double kind = random.NextDouble();
            var at = V((float)x, 0, (float)z);
            Part prop = kind < 0.45 ? PropModels.Bush($"Bush_{i}", at, random)
                : kind < 0.8 ? PropModels.Flower($"Flower_{i}", at, random)
                : PropModels.Rock($"Rock_{i}", at, random);
            prop.Tag = "Decoration";
            props.Add(prop);
        }
        return props;
    }

    /// <summary>The sign over a locked parcel: a plate with the coin (or land) picture and the remaining price.</summary>
    private static Part LockedSign()
    {
        static Fields<SpriteRenderer> Picture(string sprite) => C<SpriteRenderer>().Asset(s => s.Sprite, "Sprites/" + sprite).Set(s => s.Billboard, true);
        // Centred over the parcel, left to right: the lock, the coin (or land) picture, the price; nothing covers a digit.
        // The sign turns with the camera, so the plate stays just behind the rest from any side.
        return new Part("Locked") { Position = V(0, 2.4f, 0) }.Add(
            C<CameraFacing>().Set(c => c.FollowCamera, true),
            new Part("Plate") { Position = V(0, 0, 0.05f), Scale = V(3.6f, 1.1f, 1) }.Add(
                C<SpriteRenderer>().Asset(s => s.Sprite, "Sprites/panel").Set(s => s.Color, "#FFFFFF").Set(s => s.Billboard, true)),
            new Part("Lock") { Position = V(-1.32f, 0.04f, 0), Scale = V(0.62f, 0.62f, 1) }.Add(Picture("lock")),
            new Part("Picto") { Position = V(-0.62f, 0, 0), Scale = V(0.66f, 0.66f, 1) }.Add(Picture("coin")),
            new Part("Text") { Position = V(0.62f, 0, 0) }.Add(
                C<TextMesh>().Set(t => t.Text, "").Set(t => t.CharacterSize, 0.6f).Set(t => t.Color, "#5A3A22").Set(t => t.FaceCamera, true)));
    }

    /// <summary>What a locked parcel looks like: wild grass with fence posts along its edges, touchable by the farmer's scan.</summary>
    private static Part Bound(bool bridge)
    {
        var bound = new Part("Bound") { Layer = "LockedParcel" }.Add(
            C<BoxCollider>().Set(b => b.Center, V(0, -0.3f, 0)).Set(b => b.Size, V(5.9f, 0.4f, 5.9f)).Set(b => b.IsTrigger, true),
            bridge ? WaterContent.LockedBridgeWater() : Mesh("Wild", "Cube", Landscape.WildGrass, V(0, -0.3f, 0), V(P, 0.4f, P)));
        if (!bridge) bound.Add(Landscape.WildTufts());
        // One fence on the south edge: rows of locked parcels share it, so every border between them has one.
        bound.Add(Landscape.Fence("Fence_S", V(0, -0.1f, -2.85f), 5.7f, 4));
        return bound;
    }
}
