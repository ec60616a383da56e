using SunnyParcels.Engine;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;
using CropRange = SunnyParcels.Game.Range;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The crop definitions (content/Data/{Name}Data.json), the pickups and crop models they name, and the pickups the
/// game controller and parcels pool. A unit sells for DropValue coins plus LevelExtraValue per crop level; Timers are
/// the seconds of work on one cell in the seed, water and harvest states; DropGenericTime is the refill time of a
/// tree and the ready time of an animal. Icons are sprite paths ("Sprites/Crops/Wheat", outlined
/// "Sprites/Crops/WheatOutlined"), copied from the HUD's pictures by <see cref="CopyIcons"/>.
/// </summary>
public static class CropContent
{
    // The rows name every value, as the definitions' fields: Timers the seconds of work on one cell in the seed, water
    // and harvest states; Min and Max the drop amount; Value the DropValue and LevelExtra the LevelExtraValue;
    // Generic the DropGenericTime; SpriteScale the DropSpriteScale of the flying picture; Tool the HarvestingTool.
    private sealed record FieldCrop(string Name, Func<string, string, TemplateFile> Pickup, string Colour, float[] Timers,
                                    int Min, int Max, int Value, float Generic, float SpriteScale, HarvestingTool Tool, float LevelExtra);

    private sealed record TreeCrop(string Name, Func<string, string, TemplateFile> Pickup, string Colour, float Generic, int Value, float LevelExtra);

    private sealed record AnimalCrop(string Name, string Colour, float Generic, int Min, int Max, int Value, float LevelExtra);

    private sealed record FishCrop(string Name, string Colour, int Min, int Max, int Value, float LevelExtra);

    private static readonly FieldCrop[] FieldCrops =
    [
        new(Name: "Wheat", Pickup: Pickup<WheatDrop>, Colour: "#F2C94C", Timers: [0.25f, 0.25f, 0.2f], Min: 1, Max: 2, Value: 1, Generic: 0, SpriteScale: 1.0f, Tool: HarvestingTool.Synthe, LevelExtra: 0.5f),
        new(Name: "Corn", Pickup: Pickup<CornDrop>, Colour: "#F4D03F", Timers: [0.3f, 0.3f, 0.25f], Min: 1, Max: 2, Value: 2, Generic: 0, SpriteScale: 1.0f, Tool: HarvestingTool.Synthe, LevelExtra: 0.75f),
        new(Name: "Tomato", Pickup: Pickup<TomatoDrop>, Colour: "#E74C3C", Timers: [0.35f, 0.35f, 0.3f], Min: 1, Max: 3, Value: 3, Generic: 0, SpriteScale: 1.0f, Tool: HarvestingTool.Hand, LevelExtra: 1.0f),
        new(Name: "Eggplant", Pickup: Pickup<EggplantDrop>, Colour: "#8E44AD", Timers: [0.4f, 0.4f, 0.35f], Min: 1, Max: 3, Value: 5, Generic: 0, SpriteScale: 1.0f, Tool: HarvestingTool.Hand, LevelExtra: 1.5f),
        new(Name: "Sunflower", Pickup: Pickup<SunflowerDrop>, Colour: "#F1C40F", Timers: [0.45f, 0.45f, 0.4f], Min: 1, Max: 2, Value: 8, Generic: 0, SpriteScale: 1.1f, Tool: HarvestingTool.Sickle, LevelExtra: 2.0f),
        new(Name: "SugarCane", Pickup: Pickup<SugarCaneDrop>, Colour: "#A9DFBF", Timers: [0.5f, 0.5f, 0.45f], Min: 1, Max: 3, Value: 12, Generic: 0, SpriteScale: 1.0f, Tool: HarvestingTool.Synthe, LevelExtra: 3.0f),
        new(Name: "Turnip", Pickup: Pickup<TurnipDrop>, Colour: "#F5B7B1", Timers: [0.55f, 0.55f, 0.5f], Min: 1, Max: 2, Value: 18, Generic: 0, SpriteScale: 1.0f, Tool: HarvestingTool.Hand, LevelExtra: 4.0f),
        new(Name: "Weed", Pickup: Pickup<WeedDrop>, Colour: "#58D68D", Timers: [0.6f, 0.6f, 0.55f], Min: 1, Max: 2, Value: 25, Generic: 0, SpriteScale: 1.0f, Tool: HarvestingTool.Sickle, LevelExtra: 6.0f),
    ];

    private static readonly TreeCrop[] TreeCrops =
    [
        new(Name: "Apple", Pickup: Pickup<AppleDrop>, Colour: "#E74C3C", Generic: 30, Value: 4, LevelExtra: 1.0f),
        new(Name: "Orange", Pickup: Pickup<OrangeDrop>, Colour: "#F39C12", Generic: 45, Value: 7, LevelExtra: 1.5f),
        new(Name: "Lemon", Pickup: Pickup<LemonDrop>, Colour: "#F7DC6F", Generic: 60, Value: 11, LevelExtra: 2.0f),
        new(Name: "Peach", Pickup: Pickup<PeachDrop>, Colour: "#F8C471", Generic: 90, Value: 16, LevelExtra: 3.0f),
    ];

    private static readonly AnimalCrop[] AnimalCrops =
    [
        new(Name: "Milk", Colour: "#FDFEFE", Generic: 20, Min: 2, Max: 3, Value: 6, LevelExtra: 1.5f),
        new(Name: "Egg", Colour: "#FAE5D3", Generic: 15, Min: 1, Max: 3, Value: 4, LevelExtra: 1.0f),
        new(Name: "Wool", Colour: "#F2F3F4", Generic: 40, Min: 3, Max: 5, Value: 9, LevelExtra: 2.0f),
        new(Name: "Honey", Colour: "#F5B041", Generic: 60, Min: 2, Max: 4, Value: 14, LevelExtra: 3.0f),
    ];

    private static readonly FishCrop[] FishCrops =
    [
        new(Name: "SmallFish", Colour: "#85C1E9", Min: 1, Max: 1, Value: 10, LevelExtra: 2.0f),
        new(Name: "MediumFish", Colour: "#5DADE2", Min: 1, Max: 1, Value: 25, LevelExtra: 4.0f),
        new(Name: "RareFish", Colour: "#AF7AC5", Min: 1, Max: 1, Value: 80, LevelExtra: 10.0f),
    ];

    /// <summary>Crop name to the HUD picture standing for it.</summary>
    public static readonly IReadOnlyDictionary<string, string> Icons = new Dictionary<string, string>
    {
        ["Wheat"] = "wheat",
        ["Corn"] = "corn",
        ["Tomato"] = "tomato",
        ["Eggplant"] = "eggplant",
        ["Sunflower"] = "sunflower",
        ["SugarCane"] = "sugar_cane",
        ["Turnip"] = "turnip",
        ["Weed"] = "weed",
        ["Apple"] = "apple",
        ["Orange"] = "orange",
        ["Lemon"] = "lemon",
        ["Peach"] = "peach",
        ["Milk"] = "milk",
        ["Egg"] = "egg",
        ["Wool"] = "wool",
        ["Honey"] = "honey",
        ["SmallFish"] = "fish_small",
        ["MediumFish"] = "fish_medium",
        ["RareFish"] = "fish_rare",
        ["Strawberry"] = "strawberry",
        ["Grape"] = "grape",
    };

    private static readonly List<TemplateFile> _templates = new();
    private static readonly List<(string Path, IFields Data)> _data = new();

    /// <summary>Every crop by name, in the order the game controller lists them.</summary>
    public static IReadOnlyList<string> Names { get; } =
        FieldCrops.Select(c => c.Name).Concat(TreeCrops.Select(c => c.Name)).Concat(AnimalCrops.Select(c => c.Name)).Concat(FishCrops.Select(c => c.Name)).ToList();

    /// <summary>The resource path of a crop's definition ("Data/WheatData").</summary>
    public static string Data(string crop) =>
        Names.Contains(crop) ? CropData.PathFor(crop) : throw new ContentBuildException($"there is no crop \"{crop}\"");

    // The pickup of the "SpriteDrop" pool: the crop's picture, turned to the camera (set when it is handed out).
    public static readonly TemplateFile SpriteDrop = Template("SpriteDrop", () =>
    {
        var root = new Part("SpriteDrop");
        var icon = Group("Icon", V(0, 0.35f, 0), C<SpriteRenderer>().Set(s => s.Billboard, true).Set(s => s.Size, V(0.7f, 0.7f)));
        return root.Add(C<SpriteDrop>().Ref(d => d.DropCenter, root).Ref(d => d.Sprite, icon).Ref(d => d.CameraFacing, root),
                        C<CameraFacing>(), icon);
    });

    public static readonly TemplateFile CoinDrop = Template("CoinDrop", () => O("CoinDrop",
        C<CoinDrop>().Asset(d => d.CoinSprite, "Sprites/UI/Coin"),
        Mesh("Model", "Cylinder", "#F7C531", V(0, 0.25f, 0), V(0.45f, 0.05f, 0.45f), V(90, 0, 0), castShadows: false)));

    public static readonly TemplateFile ParcelDrop = Template("ParcelDrop", () => O("ParcelDrop",
        C<ParcelDrop>().Asset(d => d.CoinSprite, "Sprites/UI/Land"),
        Mesh("Model", "Cube", "#7CC34F", V(0, 0.25f, 0), V(0.6f, 0.1f, 0.6f), castShadows: false)));

    static CropContent()
    {
        foreach (var c in FieldCrops)
        {
            var drop = c.Pickup(c.Name + "Drop", c.Colour);
            // The crop models of a cell: small sprouts once seeded, the grown plant with its crop once watered.
            var sprout = Template("Crops/" + c.Name + "Sprout", () => CropModels.Sprout(c.Name + "Sprout"));
            var ripe = Template("Crops/" + c.Name + "Ripe", () => CropModels.Ripe(c.Name, c.Colour));
            Crop(c.Name, CropType.Field)
                .Templates(d => d.Prefabs, sprout, ripe)
                .Set(d => d.Timers, c.Timers)
                .Template(d => d.Drop, drop)
                .Record(d => d.DropAmount, Amount(c.Min, c.Max))
                .Set(d => d.DropValue, c.Value)
                .Set(d => d.DropGenericTime, c.Generic)
                .Set(d => d.DropSpriteScale, c.SpriteScale)
                .Set(d => d.HarvestingTool, c.Tool)
                .Set(d => d.UpgradeBarColor, BarColour(c.Colour))
                .Set(d => d.LevelExtraValue, c.LevelExtra);
        }
        foreach (var c in TreeCrops)
        {
            var drop = c.Pickup(c.Name + "Drop", c.Colour);
            Crop(c.Name, CropType.Tree)
                .Template(d => d.Drop, drop)
                .Record(d => d.DropAmount, Amount(1, 1))
                .Set(d => d.DropValue, c.Value)
                .Set(d => d.DropGenericTime, c.Generic)
                .Set(d => d.HarvestingTool, HarvestingTool.Hand)
                .Set(d => d.UpgradeBarColor, BarColour(c.Colour))
                .Set(d => d.LevelExtraValue, c.LevelExtra);
        }
        foreach (var c in AnimalCrops)
        {
            var drop = Pickup<Drop>(c.Name + "Drop", c.Colour, "Cylinder", V(0.35f, 0.45f, 0.35f));
            Crop(c.Name, CropType.Animal)
                .Template(d => d.Drop, drop)
                .Record(d => d.DropAmount, Amount(c.Min, c.Max))
                .Set(d => d.DropValue, c.Value)
                .Set(d => d.DropGenericTime, c.Generic)
                .Set(d => d.HarvestingTool, HarvestingTool.Hand)
                .Set(d => d.UpgradeBarColor, BarColour(c.Colour))
                .Set(d => d.LevelExtraValue, c.LevelExtra);
        }
        foreach (var c in FishCrops)
        {
            var drop = Pickup<Drop>(c.Name + "Drop", c.Colour, "Capsule", V(0.25f, 0.45f, 0.25f));
            // Fish are only shown as their 3D catch.
            Crop(c.Name, CropType.Fish)
                .Template(d => d.Drop, drop)
                .Record(d => d.DropAmount, Amount(c.Min, c.Max))
                .Set(d => d.DropValue, c.Value)
                .Set(d => d.HarvestingTool, HarvestingTool.Hand)
                .Set(d => d.UpgradeBarColor, BarColour(c.Colour))
                .Set(d => d.HasSpriteVersion, false)
                .Set(d => d.LevelExtraValue, c.LevelExtra);
        }
    }

    public static IReadOnlyList<TemplateFile> Templates => _templates;

    /// <summary>Resource path (under content, without ".json") to crop definition.</summary>
    public static IReadOnlyList<(string Path, IFields Data)> Definitions => _data;

    /// <summary>The pickup template of a crop by name ("WheatDrop").</summary>
    public static TemplateFile Pickup(string name) =>
        _templates.FirstOrDefault(t => t.Name == name) ?? throw new ContentBuildException($"there is no pickup \"{name}\"");

    /// <summary>Gives the crop data's icon paths and the coin pickup's picture their files, taken from the HUD's sprites.</summary>
    public static void CopyIcons(string contentRoot)
    {
        string sprites = Path.Combine(contentRoot, "Sprites");
        Directory.CreateDirectory(Path.Combine(sprites, "Crops"));
        Directory.CreateDirectory(Path.Combine(sprites, "UI"));
        foreach (var (crop, picture) in Icons)
            foreach (string suffix in new[] { "", "Outlined" })
                File.Copy(Path.Combine(sprites, picture + ".png"), Path.Combine(sprites, "Crops", crop + suffix + ".png"), overwrite: true);
        File.Copy(Path.Combine(sprites, "coin.png"), Path.Combine(sprites, "UI", "Coin.png"), overwrite: true);
        File.Copy(Path.Combine(sprites, "land.png"), Path.Combine(sprites, "UI", "Land.png"), overwrite: true);
    }

    private static TemplateFile Template(string name, Func<Part> build)
    {
        var t = new TemplateFile(name, build);
        _templates.Add(t);
        return t;
    }

    private static TemplateFile Pickup<T>(string name, string colour) where T : Drop => Pickup<T>(name, colour, "Sphere", V(0.45f, 0.45f, 0.45f));

    private static TemplateFile Pickup<T>(string name, string colour, string mesh, Vector3 scale) where T : Drop => Template(name, () =>
    {
        var root = new Part(name);
        return root.Add(C<T>().Ref(d => d.DropCenter, root), Mesh("Model", mesh, colour, V(0, 0.2f, 0), scale, castShadows: false),
            Mesh("Shine", "Sphere", "#FFFFFF", V(-0.08f * scale.x / 0.45f, 0.2f + 0.12f * scale.y / 0.45f, -0.1f * scale.z / 0.45f), scale * 0.25f, castShadows: false));
    });

    private static Fields<CropData> Crop(string name, CropType kind)
    {
        var data = R<CropData>()
            .Set(d => d.CropType, kind).Set(d => d.cropName, name).Set(d => d.TrackingName, name)
            .Set(d => d.Icon, $"Sprites/Crops/{name}").Set(d => d.OutlinedIcon, $"Sprites/Crops/{name}Outlined");
        _data.Add((CropData.PathFor(name), data));
        return data;
    }

    private static Fields<CropRange> Amount(int min, int max) => R<CropRange>().Set(r => r.Min, min).Set(r => r.Max, max);

    /// <summary>The upgrade bar's colour: the crop's colour with channels rounded to three decimals, opaque.</summary>
    private static Color BarColour(string html)
    {
        float Channel(int i) => (float)Math.Round(Convert.ToInt32(html.Substring(1 + 2 * i, 2), 16) / 255.0, 3, MidpointRounding.ToEven);
        return new Color(Channel(0), Channel(1), Channel(2), 1f);
    }
}
