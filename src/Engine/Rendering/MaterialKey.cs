namespace SunnyParcels.Engine.Rendering;

/// <summary>What makes two materials draw alike: renderers whose materials have equal keys share a batch.</summary>
public readonly record struct MaterialKey(string Shader, Color Color, Color Emission)
{
    public static MaterialKey Of(Material? material) => material == null
        ? new MaterialKey("Lit", Color.white, Color.black)
        : new MaterialKey(material.Shader, material.Color, material.HasProperty("_EmissionColor") ? material.GetColor("_EmissionColor") : Color.black);
}
