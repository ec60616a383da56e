using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The floating panel over a barn: one bar per crop of its stock, made the first time the crop is seen.</summary>
public class BarnHUD : Behaviour
{
    [Content(Required = true)]
    public BarnHUDBar? BarPrefab;
    [Content]
    public Transform? BarRoot;
    private readonly Dictionary<CropData, BarnHUDBar> _barDico = new();
    private Barn? _connectedBarn;

    public Barn? ConnectedBarn => _connectedBarn;
    public IReadOnlyDictionary<CropData, BarnHUDBar> Bars => _barDico;

    public void Init(Barn barn)
    {
        _connectedBarn = barn;
        _barDico.Clear();
    }

    /// <summary>Refreshes every crop's bar, making the missing ones.</summary>
    public void Refresh()
    {
        var barn = _connectedBarn;
        if (barn == null) return;
        var crops = barn.StockCrops;
        for (int i = 0; i < crops.Count; i++) // by index: each unload refreshes, and the list's enumerator would be boxed
        {
            var crop = crops[i];
            if (_barDico.TryGetValue(crop, out var bar) && bar.IsAlive)
            {
                bar.Refresh();
                continue;
            }
            if (BarPrefab == null) return;
            bar = SceneObject.Instantiate(BarPrefab, BarRoot ?? Transform);
            bar.SceneObject.SetActive(true);
            _barDico[crop] = bar;
            bar.Init(crop, barn);
        }
    }

    /// <summary>Puts the panel on the screen point of the barn's anchor.</summary>
    public void UpdatePos()
    {
        var barn = _connectedBarn;
        if (barn == null) return;
        var anchor = barn.UIPoint != null ? barn.UIPoint : barn.Transform;
        var rect = RectTransform.Of(SceneObject);
        var camera = CameraRig.Instance?.Camera;
        Vector2 screen;
        if (camera != null)
        {
            var s = camera.WorldToScreenPoint(anchor.Position);
            screen = new Vector2(s.x, s.y);
        }
        else screen = UIController.WorldToScreen(anchor.Position);
        rect.AnchoredPosition = UIController.AnchoredPositionAt(rect, screen);
    }

    /// <summary>The icon of that crop's bar, where workers' crops fly; none without a bar.</summary>
    public RectTransform? GetIconPosForCrop(CropData crop) =>
        _barDico.TryGetValue(crop, out var bar) && bar.IsAlive && bar.Picto != null ? bar.Picto.RectTransform : null;
}
