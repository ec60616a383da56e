using System.Collections;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>A coin thrown out of a merchant, an animal or a bonus: collected, it flies to the counter and credits its value.</summary>
public class CoinDrop : Behaviour
{
    /// <summary>The picture that flies to the HUD, as a sprite path.</summary>
    [Content]
    public string? CoinSprite = "Sprites/UI/Coin";

    public virtual void Init() { }

    /// <summary>
    /// After 2 × <paramref name="delay"/> s (while the coin exists): the flight to the counter, the coin gone at the end of
    /// that frame, and <paramref name="value"/> credited a further <paramref name="delay"/> + 0.4 s later, coin or no coin.
    /// </summary>
    public virtual void Collect(HugeNumber value, float delay)
    {
        Tweens.DelayedCall(2f * delay, () =>
        {
            Tweens.DelayedCall(delay + 0.4f, () => GameController.Instance?.AddMoney(value));
            FlyAndGo(() => UIController.Instance?.FlyCoin(Transform.Position, CoinSprite, 0.8f, 0.6f, 0f));
        }).SetLink(SceneObject);
    }

    /// <summary>The flight and removal alone, without money.</summary>
    public void Collect(float delay)
    {
        Tweens.DelayedCall(delay, () => FlyAndGo(() => UIController.Instance?.FlyCoin(Transform.Position, CoinSprite, 0.8f, 0.6f, 0f)))
            .SetLink(SceneObject);
    }

    protected void FlyAndGo(Action fly)
    {
        if (!IsAlive) return;
        fly();
        if (SceneObject.ActiveInHierarchy) StartRoutine(DestroyLater());
        else SceneObject.Destroy(SceneObject);
    }

    private IEnumerator DestroyLater()
    {
        yield return Wait.EndOfFrame;
        SceneObject.Destroy(SceneObject);
    }
}
