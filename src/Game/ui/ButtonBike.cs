using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The bike button: mounts and unmounts the farmer; its picture shows what a press will do.</summary>
public class ButtonBike : Behaviour
{
    private PlayerController? _player;

    [Content(Required = true)]
    public Image? PictoImage;
    [Content]
    public Sprite? MountPicto;
    [Content]
    public Sprite? UnMountPicto;
    [Content(Required = true)]
    public Image? BGImage;
    public Sprite? RedBG;
    public Sprite? GreenBG;

    public PlayerController? Player => _player ??= GameController.Instance?.Player;

    public bool Riding { get; private set; }

    protected override void Awake()
    {
        var button = GetComponent<CustomButton>();
        if (button != null) button.OnButtonClicked += OnBikeButtonClicked;
    }

    protected override void Start()
    {
        if (BGImage != null && GreenBG != null) BGImage.Sprite = GreenBG;
        SetState(false);
    }

    public void SetState(bool active)
    {
        Riding = active;
        if (PictoImage != null) PictoImage.Sprite = active ? UnMountPicto : MountPicto;
    }

    /// <summary>The farmer gets on or off its bike; the picture follows through the farmer's <see cref="PlayerController.SetBikeState"/>.</summary>
    public void OnBikeButtonClicked()
    {
        Player?.ToggleBike();
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
    }
}
