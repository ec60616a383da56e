using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The barns' floating panels, one per barn, under their own root.</summary>
public partial class UIController
{
    [Content]
    public BarnHUD? BarnHUDPrefab;
    [Content]
    public Transform? BarnHUDRoot;
    private List<BarnHUD>? _barnHUDs;

    public IReadOnlyList<BarnHUD> BarnHUDs => _barnHUDs ?? (IReadOnlyList<BarnHUD>)Array.Empty<BarnHUD>();

    /// <summary>A copy of the panel template for a barn, off screen until first placed; none without a template.</summary>
    public BarnHUD? SpawnHUDForBarn(Barn barn)
    {
        _barnHUDs ??= new List<BarnHUD>();
        if (BarnHUDPrefab == null)
        {
            Log.Warning($"No barn panel template: barn {barn.SceneObject.Name} shows no panel");
            return null;
        }
        var hud = SceneObject.Instantiate(BarnHUDPrefab, BarnHUDRoot ?? Transform);
        hud.SceneObject.Name = "BarnHUD " + barn.SceneObject.Name;
        RectTransform.Of(hud.SceneObject).AnchoredPosition = new Vector2(1000f, 1000f);
        hud.Init(barn);
        _barnHUDs.Add(hud);
        return hud;
    }
}
