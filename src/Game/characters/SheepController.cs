using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A farm sheep: it wears its fleece while its wool is ready and looks shorn from its collection until then.</summary>
public class SheepController : AnimalController
{
    /// <summary>The body whose mesh is swapped.</summary>
    [Content]
    public MeshRenderer? Renderer;
    [Content]
    public Mesh? SheepWithFurr;
    [Content]
    public Mesh? SheepWithoutFurr;
    /// <summary>Shown with the fleece only (content may give the fleece as its own object instead of a second mesh).</summary>
    [Content]
    public SceneObject? Fleece;

    private bool _hasWool = true;

    public bool HasWool => _hasWool;

    protected override void Update()
    {
        base.Update();
        if (!IsAlive) return;
        bool ready = ReadyToCollect;
        if (ready != _hasWool) SwapMeshes(ready);
    }

    public void SwapMeshes(bool withFurr)
    {
        var mesh = withFurr ? SheepWithFurr : SheepWithoutFurr;
        if (Renderer != null && mesh != null) Renderer.Mesh = mesh;
        Fleece?.SetActive(withFurr);
        _hasWool = withFurr;
    }
}
