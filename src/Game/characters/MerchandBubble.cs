using System.Globalization;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The one speech bubble over the farm, shared by merchants and other characters: whoever activates it last owns it.
/// It floats 4 units above its target.
/// </summary>
public partial class MerchandBubble : Behaviour
{
    private static MerchandBubble? _instance;

    [Content(Required = true)]
    public SceneObject? StringAndIconRoot;
    [Content(Required = true)]
    public CropIcon?[] Icons = [];
    [Content(Required = true)]
    public SceneObject? StringOnlyRoot;
    [Content(Required = true)]
    public TextMesh? MessageText;
    /// <summary>What is shown and hidden; the bubble's object itself keeps running.</summary>
    [Content(Required = true)]
    public SceneObject? Body;

    private Transform? _target;

    public static MerchandBubble? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public Transform? Target => _target != null && _target.IsAlive ? _target : null;

    public bool IsShown => Body != null && Body.ActiveSelf;

    protected override void Awake()
    {
        _instance = this;
        Body?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void LateUpdate() => Place();

    /// <summary>The price list of <paramref name="crops"/>, at today's prices and levels.</summary>
    public void Active(List<CropData> crops, Transform target)
    {
        if (Target == target) return;
        _target = target;
        StringOnlyRoot?.SetActive(false);
        SpecialPNJRoot?.SetActive(false);
        StringAndIconRoot?.SetActive(true);
        for (int i = 0; i < crops.Count && i < Icons.Length; i++)
        {
            var icon = Icons[i];
            var crop = crops[i];
            if (icon == null || !icon.IsAlive || crop == null) continue;
            icon.SceneObject.SetActive(true);
            if (icon.BG != null) icon.BG.Color = crop.UpgradeBarColor;
            if (icon.Icon != null) icon.Icon.Sprite = PictureOf(crop);
            if (icon.Text != null) icon.Text.Text = "x" + GameController.GetCropPrice(crop, null);
            int level = WorldController.Instance?.GetCropLevel(crop) ?? 0;
            if (icon.CropLevelText != null) icon.CropLevelText.Text = level.ToString(CultureInfo.CurrentCulture);
            if (icon.CropLevelRoot != null)
            {
                icon.CropLevelRoot.Color = crop.UpgradeBarColor;
                icon.CropLevelRoot.SceneObject.SetActive(level > 0);
            }
        }
        Place();
        Body?.SetActive(true);
    }

    /// <summary>A plain message.</summary>
    public void Active(string text, Transform target)
    {
        if (Target == target) return;
        _target = target;
        Place();
        StringOnlyRoot?.SetActive(true);
        if (MessageText != null) MessageText.Text = text;
        StringAndIconRoot?.SetActive(false);
        SpecialPNJRoot?.SetActive(false);
        Body?.SetActive(true);
    }

    public void Desactive()
    {
        Body?.SetActive(false);
        _target = null;
    }

    /// <summary>"X%Full" with the ratio as a whole percentage; a ratio that is not a number reads 0.</summary>
    public static string RatioToPercentageText(float ratio)
    {
        float value = float.IsNaN(ratio) ? 0f : ratio * 100f;
        string number = value.ToString("F0", CultureInfo.CurrentCulture);
        string format = LocalizationManager.Instance?.Localize("X%Full") ?? "{0}%";
        try { return string.Format(CultureInfo.CurrentCulture, format, number); }
        catch (FormatException) { return number + "%"; }
    }

    /// <summary>4 units over the target, turned like the game camera so the bubble lies flat on the screen.</summary>
    private void Place()
    {
        var target = Target;
        if (target == null) return;
        Transform.Position = target.Position + Vector3.up * 4f;
        var camera = GameController.Instance?.GameCamera ?? Camera.Main;
        if (camera != null) Transform.Rotation = camera.Transform.Rotation;
    }

    /// <summary>The crop's outlined picture, or the plain one from the game's sprites.</summary>
    private static Sprite? PictureOf(CropData crop)
    {
        if (!string.IsNullOrEmpty(crop.OutlinedIcon) && Resources.FindFile(crop.OutlinedIcon, ".png") != null)
            return Resources.Load<Sprite>(crop.OutlinedIcon);
        string name = (crop.cropName ?? crop.Name).ToLowerInvariant();
        return Resources.FindFile("Sprites/" + name, ".png") != null ? Resources.Load<Sprite>("Sprites/" + name) : null;
    }
}
