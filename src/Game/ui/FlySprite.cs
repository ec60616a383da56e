using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>A pooled picture that flies over the HUD; hidden while it waits.</summary>
public class FlySprite : Behaviour
{
    [Content(Required = true)]
    public Image? Image;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    public bool IsShown => Image != null && Image.Enabled;

    protected override void Awake()
    {
        Image ??= GetComponent<Image>();
        Hide();
    }

    public void Hide()
    {
        if (Image != null) Image.Enabled = false;
    }

    public void Show()
    {
        if (Image != null) Image.Enabled = true;
    }

    /// <summary>Sets the picture, puts the sprite's pivot on a screen point and sets its scale.</summary>
    public void Init(Sprite? sprite, Vector2 screenPosition, float scale)
    {
        if (Image != null) Image.Sprite = sprite;
        RectTransform.AnchoredPosition = UIController.AnchoredPositionAt(RectTransform, screenPosition);
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    // The flight under way, kept on the sprite with one delegate per step: a flight makes no closure.
    private Vector2 _from, _to;
    private float _powerX, _powerY;
    private Vector3? _followed;
    private Pool<FlySprite>? _pool;
    private TweenHandle _flight;
    private Action<float>? _step;
    private Action? _show, _land;

    /// <summary>
    /// Flies the sprite's anchored position from <paramref name="from"/> to <paramref name="to"/> (each axis bent by its
    /// power), shown from the start after <paramref name="delay"/>; while it flies toward a world point
    /// (<paramref name="followed"/>) the end follows that point on the screen. At the end it goes back to the pool.
    /// </summary>
    internal void Fly(Vector2 from, Vector2 to, float powerX, float powerY, Vector3? followed, float duration, float delay, Pool<FlySprite> pool)
    {
        _flight.Kill();
        _from = from;
        _to = to;
        _powerX = powerX;
        _powerY = powerY;
        _followed = followed;
        _pool = pool;
        _flight = Tweens.Value(0f, 1f, duration, _step ??= Step)
            .SetEase(Ease.Linear).SetDelay(delay).SetLink(SceneObject)
            .OnStart(_show ??= Show).OnComplete(_land ??= Land);
    }

    private void Step(float f)
    {
        var rect = RectTransform;
        if (_followed is { } world) _to = UIController.AnchoredPositionAt(rect, UIController.WorldToScreen(world));
        rect.AnchoredPosition = new Vector2(Maths.Lerp(_from.x, _to.x, MathF.Pow(f, _powerX)), Maths.Lerp(_from.y, _to.y, MathF.Pow(f, _powerY)));
    }

    private void Land() => _pool?.Drop(this);
}
