/*
 * Offers two choices, with Wrap as the zero default value.
 */
namespace SunnyParcels.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
