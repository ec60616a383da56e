namespace SunnyParcels.Game;

/// <summary>Price curve settings: an offset per section plus a capped geometric growth per level.</summary>
public class EconomySettings
{
    public float basePrice;
    public float multiplier;
    public float baseOffset;
    public int nbUpgrades;

    public HugeNumber GetPrice(int level, int section)
    {
        float offsetPart = baseOffset * section;
        float growthPart = MathF.Pow(multiplier, Math.Min(nbUpgrades, level)) * basePrice;
        return (HugeNumber)offsetPart + (HugeNumber)growthPart;
    }
}
