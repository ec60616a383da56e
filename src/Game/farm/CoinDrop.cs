using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>A coin thrown out of a merchant, an animal or a bonus: collected, it flies to the counter and credits its value.</summary>
public class CoinDrop : Behaviour
{
    /// <summary>The picture that flies to the HUD, as a sprite path.</summary>
    [Content]
    public string? CoinSprite = "Sprites/UI/Coin";

    /// <summary>The template this coin was copied from, when it goes back to the controller's coins for reuse.</summary>
    internal CoinDrop? PoolTemplate;

    public virtual void Init() => _landingShares = null;

    // The share of the throw under way, kept on the coin for its landing (a second throw before the first landed keeps
    // its own closure).
    private CoinShares? _landingShares;
    private Action? _land;

    /// <summary>
    /// What the coin's throw runs when it lands: the coin collected with its share of <paramref name="coins"/>, 0.2 s
    /// apart (see <see cref="Collect(CoinShares, float)"/>). The usual throw gets the coin's one delegate.
    /// </summary>
    internal Action CollectOnLanding(CoinShares coins)
    {
        if (_landingShares != null) return LandingAgain(coins);
        _landingShares = coins;
        return _land ??= Landed;
    }

    private Action LandingAgain(CoinShares coins) => () => Collect(coins, 0.2f);

    private void Landed()
    {
        var coins = _landingShares;
        _landingShares = null;
        if (coins != null) Collect(coins, 0.2f);
    }

    /// <summary>
    /// Promises <paramref name="value"/> at once and collects the coin with it (see <see cref="Collect(CoinShares, float)"/>).
    /// </summary>
    public virtual void Collect(HugeNumber value, float delay)
    {
        var controller = GameController.Instance;
        if (controller == null) return;
        Collect(new CoinShares(controller.PromiseCoins(value), value, 1), delay);
    }

    /// <summary>
    /// After 2 × <paramref name="delay"/> s (while the coin exists): the flight to the counter, the coin gone at the end of
    /// that frame, and its share of the coins landed a further <paramref name="delay"/> + 0.4 s later, coin or no coin.
    /// </summary>
    public void Collect(CoinShares coins, float delay)
    {
        if (_shares != null)
        {
            CollectAgain(coins, delay);
            return;
        }
        // The usual case keeps what the collection needs on the coin, so a throw of coins makes no closures.
        _shares = coins;
        _sharesDelay = delay;
        Tweens.DelayedCall(2f * delay, _collectShares ??= CollectShares).SetLink(SceneObject);
    }

    // Collected again before the first collection came: this one keeps its own state. (A method of its own: the
    // closure's state would otherwise be made at every collection, where the captured values are declared.)
    private void CollectAgain(CoinShares coins, float delay) =>
        Tweens.DelayedCall(2f * delay, () =>
        {
            Tweens.DelayedCall(delay + 0.4f, coins.LandOneAction);
            FlyAndGo(_flyCoin ??= FlyCoin);
        }).SetLink(SceneObject);

    private CoinShares? _shares;
    private float _sharesDelay;
    private Action? _collectShares, _flyCoin;

    private void CollectShares()
    {
        var coins = _shares;
        _shares = null;
        if (coins == null) return;
        Tweens.DelayedCall(_sharesDelay + 0.4f, coins.LandOneAction);
        FlyAndGo(_flyCoin ??= FlyCoin);
    }

    private void FlyCoin() => UIController.Instance?.FlyCoin(Transform.Position, CoinSprite, 0.8f, 0.6f, 0f);

    /// <summary>The flight and removal alone, without money.</summary>
    public void Collect(float delay)
    {
        Tweens.DelayedCall(delay, () => FlyAndGo(_flyCoin ??= FlyCoin)).SetLink(SceneObject);
    }

    protected void FlyAndGo(Action fly)
    {
        if (!IsAlive) return;
        fly();
        if (SceneObject.ActiveInHierarchy) AtEndOfFrame(_go ??= Go);
        else Go();
    }

    private Action? _go;

    // A coin of the controller's is put away for the next throw; any other is destroyed.
    private void Go()
    {
        if (PoolTemplate != null && GameController.Instance is { } controller) controller.PutCoinAway(this);
        else SceneObject.Destroy(SceneObject);
    }
}

/// <summary>The coins of one credit thrown as several: each landing takes its share, the last one the rest.</summary>
public sealed class CoinShares
{
    private readonly Credit _credit;
    private readonly HugeNumber _share;
    private int _left;

    public CoinShares(Credit credit, HugeNumber share, int count)
    {
        _credit = credit;
        _share = share;
        _left = count;
    }

    private Action? _landOne;

    /// <summary><see cref="LandOne"/> as one delegate for all the coins of the credit.</summary>
    public Action LandOneAction => _landOne ??= LandOne;

    public void LandOne()
    {
        var controller = GameController.Instance;
        if (controller == null) return;
        if (--_left <= 0) controller.LandAll(_credit);
        else controller.LandCoins(_credit, _share);
    }
}
