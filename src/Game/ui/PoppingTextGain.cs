/*
 * The short Init overloads choose an icon, colour and scale and end in the full one, which resets
 * the visuals and starts the tweens. The text fades in, grows and rises together for 0.4 s, then
 * FadeOut waits 0.4 s and fades for 0.3 s, about 1.1 s in all. BackToPool ends the showing. Since
 * objects are reused, anything a showing changes has to be set again in the full Init.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>A pooled floating text over the world (an amount earned, "New!"), with an optional icon; it rises, fades and goes back to its pool.</summary>
public class PoppingTextGain : Behaviour
{
    public const float RiseSeconds = 0.4f;
    public const float FadeDelay = 0.4f;
    public const float FadeSeconds = 0.3f;
    public const float Rise = 170f;

    [Content(Required = true)]
    public Text? TextAmount;
    [Content(Required = true)]
    public Image? Icon;
    [Content(Required = true)]
    public CanvasGroup? Group;
    [Content]
    public Sprite? CoinPicto;

    public void Init(string amount, Vector3 worldPosition) => Init(CoinPicto, amount, Color.black, worldPosition, 1.4f);

    public void Init(string amount, Vector3 worldPosition, Color color, float scale, bool useCoinPicto) =>
        Init(useCoinPicto ? CoinPicto : null, amount, color, worldPosition, scale);

    public void Init(CropData crop, Vector3 worldPosition)
    {
        var world = WorldController.Instance;
        // Level 1 reads "New!" and other levels "LevelUp!"; with no world the level is taken as 1.
        int level = world != null ? world.GetCropLevel(crop) : 1;
        var manager = LocalizationManager.Instance;
        string key = level == 1 ? "New!" : "LevelUp!";
        Init(InteractionButton.LoadSprite(crop.OutlinedIcon ?? crop.Icon), manager != null ? manager.Localize(key) : key, Color.black, worldPosition, 1.4f);
    }

    public void Init(Sprite? picto, string text, Color textColour, Vector3 worldPosition, float scale)
    {
        if (TextAmount != null)
        {
            TextAmount.Content = text;
            TextAmount.Color = textColour;
            // Up to 10 characters are written at size 60, longer texts at 40.
            TextAmount.FontSize = text.Length <= 10 ? 60f : 40f;
        }
        if (Icon != null)
        {
            Icon.SceneObject.SetActive(picto != null);
            Icon.Sprite = picto;
        }
        var rect = RectTransform.Of(SceneObject);
        // The start position must be set before the rise tween below, whose end is this y plus
        // 170.
        rect.AnchoredPosition = UIController.AnchoredPositionAt(rect, UIController.WorldToScreen(worldPosition));

        var group = Group;
        if (group != null)
        {
            group.Alpha = 0f;
            group.TweenAlpha(1f, 0.15f).SetLink(SceneObject);
        }
        // Growth starts at 70% of the wanted scale: for 1.4 it runs from 0.98 to 1.4.
        Transform.LocalScale = Vector3.one * (0.7f * scale);
        Transform.TweenScale(scale, RiseSeconds).SetLink(SceneObject);
        rect.TweenAnchoredY(rect.AnchoredPosition.y + Rise, RiseSeconds)
            .SetEase(Ease.OutQuint).SetLink(SceneObject).OnComplete(_fadeOut ??= FadeOut);
    }

    private void FadeOut()
    {
        // Without a group nothing can fade, so the text stays for the same 0.7 s and then goes
        // back.
        if (Group == null)
        {
            Tweens.DelayedCall(FadeDelay + FadeSeconds, _backToPool ??= BackToPool, false).SetLink(SceneObject);
            return;
        }
        Group.TweenAlpha(0f, FadeSeconds).SetDelay(FadeDelay).SetLink(SceneObject).OnComplete(_backToPool ??= BackToPool);
    }

    // The text's steps, made once: a showing makes no delegate.
    private Action? _fadeOut, _backToPool;

    private void BackToPool()
    {
        // With no pool to take it, the object is just hidden.
        var pool = GameController.Instance?.GainPool;
        if (pool != null) pool.Drop(SceneObject);
        else SceneObject.SetActive(false);
    }
}
