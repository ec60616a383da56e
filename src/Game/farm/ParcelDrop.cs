using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>The land icon thrown by an unlocked parcel: it flies to the parcel counter and credits no money.</summary>
public class ParcelDrop : CoinDrop
{
    public ParcelDrop() => CoinSprite = "Sprites/UI/Land";

    public override void Collect(HugeNumber value, float delay)
    {
        Tweens.DelayedCall(delay, () =>
        {
            FlyAndGo(() => UIController.Instance?.FlyParcel(Transform.Position, CoinSprite, 0.8f, 0.6f, 0f));
            Tweens.DelayedCall(0.6f, () => GameController.Instance?.RefreshParcelCount());
        }).SetLink(SceneObject);
    }
}
