/*
 * Tells harvesting tools apart by explicit numbers; a field left unset reads Synthe, zero.
 */
namespace SunnyParcels.Game;

public enum HarvestingTool
{
    Synthe = 0,
    Sickle = 1,
    Hand = 2,
}
