namespace SunnyParcels.Engine.UI;

/// <summary>Clips everything below it to its rectangle, for drawing and for the pointer (scroll view viewports).</summary>
public sealed class RectMask : Component
{
    public bool Enabled { get; set; } = true;
}
