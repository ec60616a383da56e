using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The hidden colour panel for footage: a left bar of bindings (a material and its colour names), swatches of the
/// chosen binding's colours and an HSV picker that writes the chosen colour into the material at once. Presets are
/// JSON files in the data folder, named by the preset caption. Opened by the console command <c>OpenUAConsole</c>.
/// </summary>
public class ColorPickerScript : Behaviour
{
    private static ColorPickerScript? _instance;

    public static ColorPickerScript? Instance => _instance is { IsAlive: true } ? _instance : null;

    public SceneObject? UIRoot;
    public SceneObject? UAColorPickerRoot;
    public HsvColorPicker? ColorPicker;
    public Transform? ColorIndexChosersRoot;
    public SceneObject? BindingChoserTemplate;
    public SceneObject? ColorIndexChoserTemplate;
    public InputField? PresetsDropdown;
    public RectTransform? Handle;
    public Transform? LeftBarRoot;
    public ColorPickerBinding[] Bindings = [];

    private string _currentBinding = "";
    private int _currentColorIndex;
    public readonly List<ColorIndexChoser> ColorIndexChosers = new();
    public readonly List<BindingChoser> BindingChosers = new();

    public string CurrentBinding => _currentBinding;
    public int CurrentColorIndex => _currentColorIndex;

    protected override void Awake()
    {
        _instance = this;
        DevConsole.Register(this);
        ColorPicker?.onValueChanged.AddListener(UAChangeColor);
    }

    protected override void OnDestroy()
    {
        DevConsole.Unregister(this);
        if (_instance == this) _instance = null;
    }

    [ConsoleCommand]
    public void OpenUAConsole()
    {
        if (LeftBarRoot != null) DestroyChildren(LeftBarRoot);
        BindingChosers.Clear();
        foreach (var binding in Bindings)
        {
            var choser = Create<BindingChoser>(BindingChoserTemplate, LeftBarRoot);
            if (choser == null) continue;
            choser.Init(binding);
            BindingChosers.Add(choser);
        }
        if (Handle != null) Handle.AnchoredPosition = Vector2.zero;
        UAColorPickerRoot?.SetActive(true);
    }

    public void OnCloseClicked() => UAColorPickerRoot?.SetActive(false);

    public ColorPickerBinding? GetBindingByName(string name)
    {
        foreach (var binding in Bindings)
            if (binding.Name == name) return binding;
        return null;
    }

    public int GetBindingIndexByName(string name) => Array.FindIndex(Bindings, b => b.Name == name);

    public Color GetColorByName(string name, int colorIndex)
    {
        var binding = GetBindingByName(name);
        if (binding?.Mat == null || colorIndex < 0 || colorIndex >= binding.Colors.Length) return Color.white;
        return binding.Mat.GetColor(binding.Colors[colorIndex]);
    }

    public void SetColorByName(string name, int colorIndex, Color color)
    {
        var binding = GetBindingByName(name);
        if (binding?.Mat == null || colorIndex < 0 || colorIndex >= binding.Colors.Length) return;
        binding.Mat.SetColor(binding.Colors[colorIndex], color);
    }

    public void SetCurrentColorBinding(string name)
    {
        _currentColorIndex = 0;
        _currentBinding = name;
        if (ColorIndexChosersRoot != null) DestroyChildren(ColorIndexChosersRoot);
        ColorIndexChosers.Clear();
        var binding = GetBindingByName(name);
        if (binding != null)
            for (int i = 0; i < binding.Colors.Length; i++)
            {
                var choser = Create<ColorIndexChoser>(ColorIndexChoserTemplate, ColorIndexChosersRoot);
                if (choser == null) continue;
                choser.Init(name, i);
                ColorIndexChosers.Add(choser);
            }
        ColorPicker?.AssignColor(GetColorByName(name, 0));
    }

    public void SetCurrentColorIndex(int index)
    {
        _currentColorIndex = index;
        ColorPicker?.AssignColor(GetColorByName(_currentBinding, index));
    }

    public void UAChangeColor(Color color)
    {
        if (string.IsNullOrEmpty(_currentBinding)) return;
        SetColorByName(_currentBinding, _currentColorIndex, color);
        if (_currentColorIndex >= 0 && _currentColorIndex < ColorIndexChosers.Count) ColorIndexChosers[_currentColorIndex].RefreshColor(color);
        if (_currentColorIndex == 0)
        {
            int bindingIndex = GetBindingIndexByName(_currentBinding);
            if (bindingIndex >= 0 && bindingIndex < BindingChosers.Count) BindingChosers[bindingIndex].RefreshColor(color);
        }
    }

    /// <summary>Every colour of every binding, bindings in order and colour indexes ascending.</summary>
    public List<ColorPickerSave> CurrentColors()
    {
        var entries = new List<ColorPickerSave>();
        foreach (var binding in Bindings)
            for (int i = 0; i < binding.Colors.Length; i++)
                entries.Add(new ColorPickerSave { Name = binding.Name, ColorIndex = i, Color = ColorPickerSave.ToText(GetColorByName(binding.Name, i)) });
        return entries;
    }

    /// <summary>The folder of the colour presets, inside the data folder: no preset name can reach a file of the game's own.</summary>
    public const string PresetFolder = "colour-presets";

    /// <summary>The full path of a preset, or null (logged) when the name is not a plain file name.</summary>
    private static string? PresetPath(string fileName, string action)
    {
        if (DataFolder.IsPlainFileName(fileName)) return System.IO.Path.Combine(DataFolder.Path, PresetFolder, fileName);
        Log.Warning("Colour preset: \"" + fileName + "\" is not a plain file name; nothing " + action);
        return null;
    }

    /// <summary>
    /// Writes the current colours to the preset file <paramref name="fileName"/>, a plain file name in the presets'
    /// folder. A name that could leave the folder or a failed write is logged; false then.
    /// </summary>
    [ScriptHidden]
    public bool Save(string fileName)
    {
        string? path = PresetPath(fileName, "saved");
        if (path == null) return false;
        try
        {
            JSONUtils.SaveJsonAt(CurrentColors(), path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Colour preset: could not write " + fileName + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Applies the preset file <paramref name="fileName"/> of the presets' folder to the materials. A missing file
    /// changes nothing; a name that could leave the folder or a file that is not a preset is logged and changes
    /// nothing; an entry whose colour text is not a colour is skipped. The swatches keep their tints.
    /// </summary>
    [ScriptHidden]
    public bool Load(string fileName)
    {
        string? path = PresetPath(fileName, "loaded");
        if (path == null) return false;
        List<ColorPickerSave>? entries;
        try
        {
            entries = JSONUtils.LoadJsonAt<List<ColorPickerSave>>(path, out _);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or NotSupportedException
                                       or InvalidOperationException or ArgumentException)
        {
            Log.Warning("Colour preset: " + fileName + " is not a colour preset: " + e.Message);
            return false;
        }
        if (entries == null) return false;
        foreach (var entry in entries)
        {
            if (entry == null) continue;
            if (entry.GetColor() is { } color) SetColorByName(entry.Name, entry.ColorIndex, color);
            else Log.Warning("Colour preset: " + fileName + ": \"" + entry.Color + "\" is not a colour; " + entry.Name + " " + entry.ColorIndex + " kept");
        }
        return true;
    }

    /// <summary>The preset file named by the caption: the caption followed by ".json", in the presets' folder.</summary>
    public string PresetFileName => (PresetsDropdown?.Text ?? "") + ".json";

    [ScriptHidden]
    public void OnSaveClicked() => Save(PresetFileName);

    [ScriptHidden]
    public void OnLoadClicked() => Load(PresetFileName);

    private static T? Create<T>(SceneObject? template, Transform? parent) where T : Component
    {
        if (template == null) return null;
        var copy = SceneObject.Instantiate(template, parent);
        copy.SetActive(true);
        return copy.GetComponent<T>();
    }

    private static void DestroyChildren(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            child.SetParent(null, false);
            SceneObject.Destroy(child.SceneObject);
        }
    }
}
