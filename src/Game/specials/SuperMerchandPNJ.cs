using System.Collections;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// The super merchant: sells the whole inventory to all merchants at once, five times faster, each sale's crops and
/// coins flying out of the super merchant; the total pops over the farmer at the end.
/// </summary>
public class SuperMerchandPNJ : SpecialPNJ
{
    /// <summary>The number of merchants of the farm (not read).</summary>
    public const int NB_MERCHANDS = 8;
    public const float SaleSpeedMultiplier = 5f;
    /// <summary>Seconds of real time after a sale before the bubble answers again.</summary>
    public const float AfterSaleBlock = 1.5f;

    /// <summary>The merchants who buy, in the order they are visited.</summary>
    [Content(Required = true)]
    public List<Merchand?> AllMerchands = new();

    /// <summary>The text of the last total popped over the farmer.</summary>
    public string? LastAnnouncedText { get; private set; }

    public bool IsSelling { get; private set; }

    /// <summary>Something held is bought by one of the merchants: the sale would pay.</summary>
    public override bool IsRVActionReady => AnyMerchantBuys();

    /// <summary>The offer is what the sale pays: the value of what the merchants buy, nothing else held.</summary>
    public override void ActivateBubble() => MerchandBubble.Instance?.ActivateSuperMerchandBubble(SaleValue(), Transform);

    /// <summary>What the held crops that some merchant of the list buys are worth at today's prices (without the sale factor).</summary>
    public HugeNumber SaleValue()
    {
        var total = new HugeNumber(0);
        var controller = GameController.Instance;
        if (controller == null) return total;
        foreach (var (crop, count) in controller.Inventory)
            if (count > 0 && SomeMerchantBuys(crop))
                total += new HugeNumber(count) * GameController.GetCropPrice(crop, null);
        return total;
    }

    // A loop rather than a query: the offer is worked out each time the farmer walks up.
    private bool SomeMerchantBuys(CropData crop)
    {
        foreach (var m in AllMerchands)
            if (m != null && m.IsAlive && m.Crops.Contains(crop)) return true;
        return false;
    }

    /// <summary>Starts the sale to every merchant (no dance, no fresh offer).</summary>
    public override void OnRVWatched() => StartRoutine(SellAll());

    private bool AnyMerchantBuys()
    {
        foreach (var merchant in AllMerchands)
            if (merchant != null && merchant.IsAlive && merchant.CanSellToThisMerchand()) return true;
        return false;
    }

    // One batch per merchant and frame while the merchant sells; every merchant costs at least one frame per pass.
    private IEnumerator SellAll()
    {
        IsSelling = true;
        var total = new HugeNumber(0);
        var farmer = PlayerController.Instance;
        while (AnyMerchantBuys())
        {
            foreach (var merchant in AllMerchands.ToList())
            {
                if (merchant == null || !merchant.IsAlive) continue;
                HugeNumber sold;
                do
                {
                    sold = merchant.SellFrame(farmer != null ? farmer.SceneObject : null, Transform, SaleSpeedMultiplier);
                    total += sold;
                    yield return Wait.EndOfFrame;
                } while (sold > new HugeNumber(0) && merchant.IsAlive);
            }
        }
        if (IsShowingBubble) DeactivateBubble();
        CanInterract = false;
        AnnounceTotal(total);
        Tweens.DelayedCall(AfterSaleBlock, () => CanInterract = true, ignoreTimeScale: true).SetTarget(this);
        IsSelling = false;
    }

    // 0.2 s later (real time) the total pops over the farmer; the cat celebrates at once.
    private void AnnounceTotal(HugeNumber total)
    {
        string text = "+" + total.ToString(1, true);
        LastAnnouncedText = text;
        Tweens.DelayedCall(0.2f, () =>
        {
            var farmer = PlayerController.Instance;
            if (farmer != null) UIController.Instance?.SpawnPoppingText(text, farmer.Transform.Position + Vector3.up);
        }, ignoreTimeScale: true);
        if (GameController.Instance is { } game && game.TryGetPet("Cat", out var cat)) cat!.Celebrate();
    }
}
