using System.Reflection;
using System.Text.Json;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// One crop of the game, read-only data from content/Data/{Name}Data.json. Each path yields one shared object, and the
/// inventory, barn stocks, prices and crop levels compare crops by that identity.
/// </summary>
public class CropData
{
    [Content]
    public CropType CropType = CropType.Field;
    [Content]
    public string? cropName;
    [Content]
    public string? TrackingName;
    /// <summary>The crop's picture, as a sprite path under content ("Sprites/Crops/Wheat").</summary>
    [Content]
    public string? Icon;
    /// <summary>The outlined picture for buttons, bubbles and level texts, as a sprite path.</summary>
    [Content]
    public string? OutlinedIcon;
    /// <summary>Crop models of a field cell: [0] seeded (state Water), [1] ripe (state Harvest).</summary>
    [Content]
    public SceneObject?[] Prefabs = new SceneObject?[2];
    public SceneObject? DestroyFX;
    /// <summary>Work on one cell in each state, indexed by <see cref="Field.State"/>, in seconds.</summary>
    [Content]
    public float[] Timers = new float[3];
    [Content]
    public Drop? Drop;
    public Drop? SpriteDrop;
    [Content]
    public Range DropAmount = new();
    [Content]
    public int DropValue;
    [Content]
    public float DropGenericTime;
    [Content]
    public float DropSpriteScale = 1f;
    [Content]
    public HarvestingTool HarvestingTool = HarvestingTool.Synthe;
    [Content]
    public Color UpgradeBarColor = new(0f, 0f, 0f, 0f);
    [Content]
    public bool HasSpriteVersion = true;
    [Content]
    public float LevelExtraValue = 1f;

    /// <summary>The asset's name: the last part of its resource path ("WheatData").</summary>
    public string Name { get; private set; } = "";

    /// <summary>The resource path of a crop's definition.</summary>
    public static string PathFor(string name) => "Data/" + name + "Data";

    /// <summary>The loader behind <c>Resources.Load&lt;CropData&gt;</c>: null (logged) when the file is missing or unreadable.</summary>
    [ScriptHidden]
    public static CropData? Load(string path)
    {
        string? text = Resources.LoadText(path);
        if (text == null) return null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"Crop data \"{path}\" is not valid JSON: {e.Message}");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Crop data \"{path}\" must be a JSON object");
                return null;
            }
            var crop = new CropData { Name = System.IO.Path.GetFileName(path) };
            foreach (var property in doc.RootElement.EnumerateObject()) crop.Set(property, path);
            return crop;
        }
    }

    private void Set(JsonProperty property, string path)
    {
        var field = typeof(CropData).GetField(property.Name, BindingFlags.Instance | BindingFlags.Public);
        if (field == null)
        {
            Log.Error($"Crop data \"{path}\": no field \"{property.Name}\"");
            return;
        }
        if (!ContentLoader.IsContent(field))
        {
            Log.Error($"Crop data \"{path}\": field \"{property.Name}\" is not open to content (no [Content])");
            return;
        }
        try
        {
            object? value;
            if (field.FieldType == typeof(SceneObject)) value = Template(property.Value, path, property.Name);
            else if (field.FieldType == typeof(SceneObject[]))
                value = property.Value.EnumerateArray().Select(item => Template(item, path, property.Name)).ToArray();
            else if (typeof(Component).IsAssignableFrom(field.FieldType))
            {
                var template = Template(property.Value, path, property.Name);
                value = template?.GetComponent(field.FieldType);
                if (template != null && value == null) Log.Error($"Crop data \"{path}\": template of \"{property.Name}\" has no {field.FieldType.Name}");
            }
            else value = ContentLoader.ConvertValue(property.Value, field.FieldType);
            field.SetValue(this, value);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ContentException or ArgumentException or KeyNotFoundException)
        {
            Log.Error($"Crop data \"{path}\": field \"{property.Name}\": {e.Message}");
        }
    }

    /// <summary>A template named "template:Name" or "Name"; null for null or an empty name.</summary>
    private static SceneObject? Template(JsonElement value, string path, string field)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        string name = value.GetString() ?? "";
        if (name.StartsWith("template:", StringComparison.Ordinal)) name = name["template:".Length..];
        if (name.Length == 0) return null;
        var template = ContentLoader.GetTemplate(name);
        if (template == null) Log.Error($"Crop data \"{path}\": template \"{name}\" of \"{field}\" could not be loaded");
        return template;
    }

    public override string ToString() => cropName ?? Name;
}
