using System.Numerics;

namespace SunnyParcels.Engine.UI;

/// <summary>One graphic as the canvas draws it this frame: where, how faded, clipped to what, and whether it takes the pointer.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, Canvas Canvas, Matrix3x2 LocalToScreen, Rect LocalRect, float Alpha, Rect? Clip, bool BlocksRaycasts, bool Interactable);
