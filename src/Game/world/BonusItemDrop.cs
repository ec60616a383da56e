using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// A rare item a harvest throws: it lies on the ground for a little under half a minute. When the farmer runs into it
/// the camera closes in while it floats up, and an offer proposes a tenth of a minute of the farm's income (by
/// default) for a rewarded video, paid as 20 flying coins. Either way the item then shrinks away.
/// </summary>
public class BonusItemDrop : Drop
{
    public const float CollectibleAfterSeconds = 0.5f;
    public const float AutodestructSeconds = 27f;
    public const int RewardCoins = 20;
    public const float ShrinkSeconds = 0.3f;
    public const float RiseHeight = 4f;

    /// <summary>Copied for the reward coins.</summary>
    [Content(Required = true)]
    public CoinDrop? CoinDrop;
    /// <summary>Worth of the reward in minutes of the farm's income.</summary>
    [Content]
    public float GainMinutes = 0.1f;

    public TweenHandle AutodestructTween;
    protected bool _isCollectible;
    private bool _offering;
    private bool _shrinking;
    private HugeNumber _bonus;

    public bool IsCollectible => _isCollectible;

    /// <summary>The farmer touched it and its offer has not been answered yet.</summary>
    public bool IsOffering => _offering;

    /// <summary>The reward of the running (or last) offer.</summary>
    public HugeNumber Bonus => _bonus;

    protected override void Start()
    {
        Tweens.DelayedCall(CollectibleAfterSeconds, () =>
        {
            if (_shrinking) return;
            _isCollectible = true;
            AutodestructTween = Tweens.DelayedCall(AutodestructSeconds, () =>
            {
                AutodestructTween = null;
                Destroy();
            }).SetLink(SceneObject);
        }).SetLink(SceneObject);
    }

    /// <summary>
    /// Only the farmer's own object counts, and only while the item is collectible and no offer screen is showing (this
    /// item's, another item's or a passing-by animal's): one offer at a time.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var controller = GameController.Instance;
        var farmer = controller?.Player;
        if (!_isCollectible || _offering || farmer == null || other == null || other.SceneObject != farmer.SceneObject) return;
        var ui = UIController.Instance;
        if (ui?.AdScreen != null && ui.AdScreen.SceneObject.ActiveInHierarchy) return;
        _isCollectible = false;
        _offering = true;
        AutodestructTween.Kill();
        AutodestructTween = null;
        TriggerBonus();
        farmer.FreezePlayer();
        var rig = CameraRig.Instance;
        if (rig != null) rig.Target = Transform;
        Tweens.Kill(Transform);
        Transform.TweenMoveY(RiseHeight, 0.5f).SetEase(Ease.InOutQuad).SetLink(SceneObject);
        if (rig == null) return;
        rig.SetDistance(4.5f, 0.3f, Ease.InOutQuad, ignoreTimeScale: true);
        rig.SetXRotation(46f, 0.3f, Ease.InOutQuad, ignoreTimeScale: true);
        rig.SetYRotation(25f, 0.75f, Ease.InOutQuad, ignoreTimeScale: true);
        rig.SetOffset(Vector3.zero, 0.3f, Ease.InOutQuad, ignoreTimeScale: true);
    }

    /// <summary>The reward (the farm's gain per minute × <see cref="GainMinutes"/>, rounded) and its offer, placed under the item's name.</summary>
    public virtual void TriggerBonus()
    {
        var controller = GameController.Instance;
        var world = WorldController.Instance;
        var perMinute = world != null ? world.GetUnlockedGainPerMinute() : new HugeNumber(0);
        _bonus = (perMinute * new HugeNumber(GainMinutes)).Rounded;
        if (controller == null)
        {
            OnAdComplete(false);
            return;
        }
        controller.ShowAdUX(true, "+" + _bonus, SceneObject.Name, OnAdComplete);
    }

    private void OnAdComplete(bool success)
    {
        var controller = GameController.Instance;
        var bonus = _bonus;
        var p = Transform.Position;
        if (success)
        {
            Log.Info("Sucess");
            controller?.ThrowCoins(bonus, new Vector3(p.x, 0f, p.z), RewardCoins);
            var at = p + new Vector3(0f, 1f, 0f);
            Tweens.DelayedCall(0.2f, () => UIController.Instance?.SpawnPoppingText("+" + bonus.ToString(1, true), at));
        }
        else Log.Info("Fail");
        _offering = false;
        var farmer = controller?.Player;
        farmer?.UnFreeze();
        var rig = CameraRig.Instance;
        if (rig != null)
        {
            rig.Target = farmer?.Transform;
            if (controller != null) rig.SetCameraPreset(controller.GamePreset, 0.5f, Ease.OutQuad, ignoreTimeScale: true);
        }
        GameController.CloseAdUX();
        Tweens.DelayedCall(0.2f, () => { if (IsAlive) Destroy(); });
    }

    /// <summary>Shrinks the item to a fifth of its size in 0.3 s, then removes it; a touch meanwhile does nothing.</summary>
    public new void Destroy()
    {
        _isCollectible = false;
        if (_shrinking) return;
        _shrinking = true;
        AutodestructTween.Kill();
        AutodestructTween = null;
        Transform.TweenScale(0.2f, ShrinkSeconds).SetEase(Ease.InBack).SetLink(SceneObject)
            .OnComplete(() => SceneObject.Destroy(SceneObject));
    }
}
