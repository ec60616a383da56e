using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// A merchant who buys some crops for coins: while the farmer stands by, every frame sells one batch; coins jump out
/// and fly to the counter, the merchant dances, and the streak's total pops up when it ends. With nothing to sell it
/// shows its prices in the shared speech bubble.
/// </summary>
public class Merchand : Behaviour, IDetectable, IParcelContent
{
    [Content]
    public Transform? MerchandPos;
    [Content(Required = true)]
    public CoinDrop? CoinDrop;
    [Content(Required = true)]
    public Animator? Anim;
    /// <summary>The crops this merchant buys, in display order.</summary>
    [Content(Required = true)]
    public List<CropData> Crops = new();
    private float _danceStart = float.MinValue;
    public float HappyDuration = 5f;
    private bool _isInterracting;
    private float _dontShowBubbleBefore;
    private float _hideBubbleAfter;
    private HugeNumber _soldAmount;
    private bool _isDancing;
    private bool _triggeredSellHaptics;

    public bool IsInterracting => _isInterracting;

    public bool IsDancing => _isDancing;

    public HugeNumber SoldAmount => _soldAmount;

    /// <summary>The text of the last streak total popped over the farmer.</summary>
    public string? LastAnnouncedText { get; private set; }

    public bool IsShowingBubble
    {
        get => MerchandBubble.Instance?.Target == Transform;
        set
        {
            if (value == IsShowingBubble) return;
            var bubble = MerchandBubble.Instance;
            if (bubble == null) return;
            if (value) bubble.Active(Crops, Transform);
            else bubble.Desactive();
        }
    }

    protected override void Start()
    {
        if (GameController.Instance?.HideMarchands == true && Anim != null) Anim.SceneObject.SetActive(false);
    }

    public void Interact(SceneObject sender)
    {
        _isInterracting = true;
        SellFrame(sender, null, 1f);
    }

    /// <summary>One selling step; the coins of the batch sold, 0 when nothing was.</summary>
    public HugeNumber SellFrame(SceneObject? sender, Transform? from, float speedMultiplier)
    {
        from ??= Transform;
        bool own = from == Transform;
        var controller = GameController.Instance;
        float now = GameTime.Time;
        if (controller != null && CanSellToThisMerchand() && controller.Inventory.Count > 0)
        {
            if (IsShowingBubble) IsShowingBubble = false;
            _dontShowBubbleBefore = now + 2.5f;
            _danceStart = now;
            var origin = from;
            return controller.Sell(this, coins => SpawnCoin(coins, origin), from, speedMultiplier);
        }
        if (now > _dontShowBubbleBefore)
        {
            _hideBubbleAfter = own ? now + 1f : now - 1f;
            IsShowingBubble = true;
            FrameUpdate();
        }
        return new HugeNumber(0);
    }

    /// <summary>Whether the inventory holds anything this merchant buys.</summary>
    public bool CanSellToThisMerchand()
    {
        var controller = GameController.Instance;
        if (controller == null) return false;
        foreach (var crop in controller.Inventory.Keys)
            if (Crops.Contains(crop)) return true;
        return false;
    }

    public void AddSoldAmount(HugeNumber amount) => _soldAmount += amount;

    /// <summary>Announces the streak's total and starts a new streak.</summary>
    public void FlushSoldAmount()
    {
        if (_soldAmount <= new HugeNumber(0)) return;
        SpawnAmountText(_soldAmount);
        _soldAmount = new HugeNumber(0);
    }

    /// <summary>Hidden from its parcel's unlock until the parcel starts it.</summary>
    public void OnParcelUnlock() => SceneObject.SetActive(false);

    public void OnParcelInit(bool fromInit) => StartAnimation(fromInit);

    public MiniMapCell.Kind MapKind => MiniMapCell.Kind.Merchant;

    /// <summary>A merchant unlocked in play pops in; at start-up it is simply there.</summary>
    public void StartAnimation(bool fromInit)
    {
        if (fromInit)
        {
            SceneObject.SetActive(true);
            return;
        }
        SceneObject.SetActive(false);
        Tweens.DelayedCall(0.15f, () =>
        {
            if (IsAlive) Parcel.PopTween(Transform, null, 1f);
        }, ignoreTimeScale: true);
    }

    protected override void Update() => FrameUpdate();

    private void FrameUpdate()
    {
        if (!_isInterracting)
        {
            if (CanSellToThisMerchand() && _soldAmount > new HugeNumber(0)) FlushSoldAmount();
            _triggeredSellHaptics = false;
        }
        _isInterracting = false;
        float now = GameTime.Time;
        if (IsShowingBubble && now >= _hideBubbleAfter)
        {
            IsShowingBubble = false;
            GameController.Instance?.CheckAdEvents();
        }
        bool dancing = now < _danceStart + HappyDuration;
        if (dancing == _isDancing) return;
        _isDancing = dancing;
        Anim?.CrossFade(dancing ? "Happy" : "Idle", 0.2f);
    }

    /// <summary>A coin jumps out of <paramref name="from"/>, bounces, lands and flies to the counter, landing the credit.</summary>
    public void SpawnCoin(Credit value, Transform from)
    {
        var controller = GameController.Instance;
        if (!_triggeredSellHaptics)
        {
            controller?.TriggerHaptics(HapticKind.MediumImpact);
            _triggeredSellHaptics = true;
        }
        var start = from != null && from.IsAlive ? from.Position : Transform.Position;
        var template = CoinDrop ?? controller?.CoinPrefab;
        CoinDrop coin;
        if (controller != null) coin = controller.NewCoin(template);
        else
        {
            coin = template != null ? SceneObject.Instantiate(template) : new SceneObject("Coin").AddComponent<CoinDrop>();
            coin.SceneObject.SetActive(true);
            coin.Init();
        }
        var t = coin.Transform;
        t.Position = start;
        float yaw = Rand.Range(0f, 360f) * Maths.Deg2Rad;
        float distance = Rand.Range(1f, 2f);
        var landing = start + new Vector3(MathF.Sin(yaw) * distance, 0.25f, MathF.Cos(yaw) * distance);
        float y = landing.y;
        var hops = Tweens.Sequence()
            .Append(t.TweenMoveY(y + 2f, 0.3f).SetEase(Ease.OutQuad))
            .Append(t.TweenMoveY(y, 0.3f).SetEase(Ease.InQuad))
            .Append(t.TweenMoveY(y + 1f, 0.2f).SetEase(Ease.OutQuad))
            .Append(t.TweenMoveY(y, 0.2f).SetEase(Ease.InQuad))
            .Insert(0f, t.TweenMoveX(landing.x, 1f).SetEase(Ease.Linear))
            .Insert(0f, t.TweenMoveZ(landing.z, 1f).SetEase(Ease.Linear));
        hops.SetDelay(Rand.Range(0f, 0.2f)).SetLink(coin.SceneObject).OnComplete(coin.CollectOnLanding(new CoinShares(value, value.Coins, 1)));
    }

    /// <summary>0.2 s later (real time) the total pops up over the farmer as a gain text.</summary>
    public void SpawnAmountText(HugeNumber amount)
    {
        string text = "+" + amount.ToString(1, true);
        LastAnnouncedText = text;
        Tweens.DelayedCall(0.2f, () =>
        {
            var farmer = PlayerController.Instance;
            if (farmer != null) UIController.Instance?.SpawnPoppingText(text, farmer.Transform.Position + Vector3.up);
        }, ignoreTimeScale: true);
        // The cat stands for the coin bonus of every sale: it celebrates at once, the text follows.
        if (GameController.Instance is { } game && game.TryGetPet("Cat", out var cat)) cat!.Celebrate();
    }
}
