using SunnyParcels.Engine;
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
}
