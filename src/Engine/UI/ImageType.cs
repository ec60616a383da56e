/*
 * Selects how an Image covers its rectangle; Sliced ignores PreserveAspect.
 */
namespace SunnyParcels.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
