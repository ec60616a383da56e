/*
 * Names three ways a camera can clear, with SolidColor as the zero default.
 */
namespace SunnyParcels.Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }
