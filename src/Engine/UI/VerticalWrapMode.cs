/*
 * Tells Text whether to set Truncate in its layout settings.
 */
namespace SunnyParcels.Engine.UI;

public enum VerticalWrapMode { Truncate, Overflow }
