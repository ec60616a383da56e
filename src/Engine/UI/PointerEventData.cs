namespace SunnyParcels.Engine.UI;

/// <summary>The pointer as the event system sees it during one press, passed to every handler.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The topmost UI object under the pointer.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The object that received the press (pointer up goes here, wherever the pointer is).</summary>
    public SceneObject? PointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public SceneObject? PointerEnter { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    /// <summary>A handler can mark the event used; bubbling stops there.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
}
