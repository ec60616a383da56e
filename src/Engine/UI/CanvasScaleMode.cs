/*
 * Selects whether CanvasScaler returns its fixed factor or computes one.
 */
namespace SunnyParcels.Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }
