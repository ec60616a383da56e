/*
 * Shadow choices for a Light, which starts at Soft although the type's zero value is None.
 */
namespace SunnyParcels.Engine;

public enum LightShadows { None, Hard, Soft }
