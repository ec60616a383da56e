using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A crop model as a field cell shows it: the copy of its template under the bending root, with its growers.</summary>
internal sealed class CropModel(SceneObject template, SceneObject root, SceneObject model)
{
    public SceneObject Template { get; } = template;
    /// <summary>The bending root the model sits under: what is shown, hidden and moved from cell to cell.</summary>
    public SceneObject Root { get; } = root;
    public SceneObject Model { get; } = model;
    /// <summary>The model's growers, found at its first growth and kept with it.</summary>
    public List<Grower> Growers { get; } = new();

    public bool IsAlive => Root.IsAlive && Model.IsAlive;
}

/// <summary>
/// Crop models no cell shows, hidden and kept by template: the next cell to show that stage of that crop takes one
/// instead of building its own (a model, its two bending roots, a trigger and a mover). A model destroyed meanwhile,
/// with the cell it was left under, is skipped.
/// </summary>
internal sealed class IdleCropModels() : KeptCopies<SceneObject, CropModel>(static model => model.IsAlive)
{
    public void Keep(CropModel model)
    {
        if (model.IsAlive) Keep(model.Template, model);
    }
}
