namespace SunnyParcels.Engine.Rendering;

/// <summary>What makes two materials draw alike: renderers whose materials have equal keys share a batch.</summary>
/// <param name="PaintCutoff">Above 0, fragments whose vertex red reaches it are discarded and the rest draw in the
/// material's colour alone ("_PaintCutoff"): a painted-away surface such as a fleece under the shears.</param>
public readonly record struct MaterialKey(string Shader, Color Color, Color Emission, float PaintCutoff = 0f)
{
    public const string PaintCutoffProperty = "_PaintCutoff";

    public static MaterialKey Of(Material? material) => material == null
        ? new MaterialKey("Lit", Color.white, Color.black)
        : new MaterialKey(material.Shader, material.Color, material.HasProperty("_EmissionColor") ? material.GetColor("_EmissionColor") : Color.black,
            material.GetFloat(PaintCutoffProperty));
}
