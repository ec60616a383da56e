namespace SunnyParcels.Engine.Rendering;

/// <summary>How a camera starts its picture: a solid colour, only fresh depth, nothing, or a sky gradient
/// from <see cref="Camera.BackgroundColor"/> at the top to <see cref="Camera.HorizonColor"/> at the bottom.</summary>
public enum CameraClearFlags { SolidColor, Depth, Nothing, Sky }
