using System.Text.Json;
using System.Text.Json.Serialization;

namespace SunnyParcels.Engine.Animation;

/// <summary>
/// The states, transitions and parameters an <see cref="Animator"/> runs, read from content/animators/{name}.json:
/// <c>{"Parameters": [{"Name", "Type", "Default"}], "Layers": [{"Name", "Weight", "DefaultState", "States": [{"Name",
/// "Length", "Speed", "SpeedParameter", "Loop", "Events": [{"Time", "Function"}]}], "Transitions": [{"From", "To",
/// "Conditions": [{"Parameter", "Mode", "Threshold"}], "Duration", "FixedDuration", "HasExitTime", "ExitTime"}]}]}</c>.
/// </summary>
public sealed class AnimatorController
{
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public string Name { get; set; } = "Controller";
    public List<AnimatorParameter> Parameters { get; set; } = new();
    public List<AnimatorLayerDefinition> Layers { get; set; } = new();

    /// <summary>The resource loader: "Farmer" reads content/animators/Farmer.json; null (logged) when missing or broken.</summary>
    public static AnimatorController? Load(string path)
    {
        string name = path.StartsWith("animators/", StringComparison.OrdinalIgnoreCase) ? path : "animators/" + path;
        string? text = Resources.LoadText(name);
        if (text == null)
        {
            Log.Error($"Animator controller \"{path}\" not found in content/animators");
            return null;
        }
        return Parse(text, System.IO.Path.GetFileName(path));
    }

    // A controller with one of every member, read once by WarmUpReader and thrown away.
    private const string WarmUpJson = """
        {"Parameters": [{"Name": "p", "Type": "Trigger", "Default": 0}],
         "Layers": [{"Name": "l", "Weight": 1, "DefaultState": "s",
           "States": [{"Name": "s", "Length": 1, "Speed": 1, "SpeedParameter": "p", "Loop": true,
             "Events": [{"Time": 0.5, "Function": "f"}]}],
           "Transitions": [{"From": "Any", "To": "s", "Conditions": [{"Parameter": "p", "Mode": "If", "Threshold": 0}],
             "Duration": 0.1, "FixedDuration": false, "HasExitTime": false, "ExitTime": 1}]}]}
        """;

    /// <summary>
    /// Reads a throwaway controller with every member, so the reader's set-up for these types (and its compiled code)
    /// is done before the first real controller is read; the App runs it on a worker while the window opens. It logs
    /// nothing and touches no state but the reader's own caches.
    /// </summary>
    [ScriptHidden]
    public static void WarmUpReader() => JsonSerializer.Deserialize<AnimatorController>(WarmUpJson, Options);

    /// <summary>Reads a controller from JSON; broken parts are logged and left out, a broken file gives null.</summary>
    public static AnimatorController? Parse(string json, string name)
    {
        AnimatorController? controller;
        try { controller = JsonSerializer.Deserialize<AnimatorController>(json, Options); }
        catch (JsonException e)
        {
            Log.Error($"Animator controller \"{name}\" could not be read: {e.Message}");
            return null;
        }
        if (controller == null) return null;
        controller.Name = name;
        controller.Validate();
        return controller;
    }

    private void Validate()
    {
        foreach (var layer in Layers)
        {
            layer.States.RemoveAll(s =>
            {
                if (!string.IsNullOrEmpty(s.Name)) return false;
                Log.Error($"Animator controller \"{Name}\": a state without a name in layer \"{layer.Name}\" is left out");
                return true;
            });
            foreach (var s in layer.States)
            {
                if (s.Length > 0f && float.IsFinite(s.Length)) continue;
                Log.Warning($"Animator controller \"{Name}\": state \"{s.Name}\" has no length; 1 s is used");
                s.Length = 1f;
            }
            layer.Transitions.RemoveAll(t =>
            {
                bool ok = layer.FindState(t.To) != null && (t.From == "Any" || layer.FindState(t.From) != null);
                if (!ok) Log.Error($"Animator controller \"{Name}\": transition \"{t.From}\" to \"{t.To}\" names an unknown state and is left out");
                return !ok;
            });
            if (layer.DefaultState != null && layer.FindState(layer.DefaultState) == null)
            {
                Log.Error($"Animator controller \"{Name}\": default state \"{layer.DefaultState}\" of layer \"{layer.Name}\" does not exist");
                layer.DefaultState = null;
            }
        }
    }
}
