namespace SunnyParcels.Engine.Rendering;

/// <summary>What makes two materials draw alike: renderers whose materials have equal keys share a batch.</summary>
/// <param name="PaintCutoff">Above 0, fragments whose vertex red reaches it are discarded and the rest draw in the
/// material's colour alone ("_PaintCutoff"): a painted-away surface such as a fleece under the shears.</param>
/// <param name="Source">For shaders that read more than the colour (the water), the material itself: each such
/// material draws in batches of its own and the window reads its properties when it draws.</param>
public readonly record struct MaterialKey(string Shader, Color Color, Color Emission, float PaintCutoff = 0f, Material? Source = null)
{
    public const string PaintCutoffProperty = "_PaintCutoff";

    public static MaterialKey Of(Material? material) => material == null
        ? new MaterialKey("Lit", Color.white, Color.black)
        : new MaterialKey(material.Shader, material.Color, material.HasProperty("_EmissionColor") ? material.GetColor("_EmissionColor") : Color.black,
            material.GetFloat(PaintCutoffProperty), material.Shader == WaterMaterial.Shader ? material : null);
}
