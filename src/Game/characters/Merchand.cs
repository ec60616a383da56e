using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A merchant who buys some crops for coins.</summary>
public class Merchand : Behaviour, IDetectable
{
    /// <summary>The crops this merchant buys.</summary>
    public List<CropData> Crops = new();

    private HugeNumber _soldAmount;

    public HugeNumber SoldAmount => _soldAmount;

    public void AddSoldAmount(HugeNumber amount) => _soldAmount += amount;

    /// <summary>Settles what was sold during this visit.</summary>
    public void FlushSoldAmount() => _soldAmount = new HugeNumber(0);

    /// <summary>Whether the inventory holds anything this merchant buys.</summary>
    public bool CanSellToThisMerchand()
    {
        var controller = GameController.Instance;
        return controller != null && controller.Inventory.Keys.Any(Crops.Contains);
    }

    public void Interact(SceneObject sender) { }
}
