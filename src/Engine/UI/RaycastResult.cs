namespace SunnyParcels.Engine.UI;

/// <summary>A UI graphic under a screen point; results come topmost first.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, int Depth)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
