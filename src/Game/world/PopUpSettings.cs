using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The settings pop-up: sound, music, haptics and pets switches, each written to the save at once, the version line,
/// and the ways to the privacy policy and the consent settings.
/// </summary>
public class PopUpSettings : PopUp
{
    [Content(Required = true)]
    public CustomButton? SoundButton;
    [Content(Required = true)]
    public CustomButton? MusicButton;
    [Content(Required = true)]
    public CustomButton? HapticsButton;
    [Content(Required = true)]
    public CustomButton? PetsButton;
    [Content]
    public Color ActiveColor = Color.white;
    [Content]
    public Color UnactiveColor = Color.grey;
    [Content]
    public Sprite? ActiveSprite;
    [Content]
    public Sprite? UnactiveSprite;
    /// <summary>The close button.</summary>
    [Content(Required = true)]
    public CustomButton? CrossButton;
    /// <summary>The consent-settings button.</summary>
    [Content]
    public CustomButton? GDPRHotzone;
    [Content]
    public CustomButton? PrivacyButton;
    /// <summary>The hint shown while the pets are hidden.</summary>
    [Content]
    public Text? PassiveBonusText;
    [Content]
    public Text? VersionInfo;

    private bool _subscribed;

    protected override void Start()
    {
        base.Start();
        if (!_subscribed)
        {
            _subscribed = true;
            if (SoundButton != null) SoundButton.OnButtonClicked += OnSoundButtonClicked;
            if (HapticsButton != null) HapticsButton.OnButtonClicked += OnHapticsButtonClicked;
            if (MusicButton != null) MusicButton.OnButtonClicked += OnMusicButtonClicked;
            if (PetsButton != null) PetsButton.OnButtonClicked += OnPetsButtonClicked;
            if (CrossButton != null) CrossButton.OnButtonClicked += OnCloseButtonClicked;
            if (PrivacyButton != null) PrivacyButton.OnButtonClicked += GoToPrivacyPolicyURL;
            if (GDPRHotzone != null) GDPRHotzone.OnButtonClicked += GoToGDPRSettings;
        }
        if (VersionInfo != null) VersionInfo.Content = VersionLine();
    }

    /// <summary>"v", the version, the saved A/B panel, "-" and the remote configuration's variant, without spaces.</summary>
    public static string VersionLine()
    {
        var panel = GameManagerBase.Instance?.GetSave()?.ABTestPanel ?? GenericSaveBase.DEFAULT_PANEL;
        return "v" + Application.Version + panel + "-" + Config.VariantId;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshButtonsColors();
        PlayerController.Instance?.ReleaseStick();
    }

    public override void CloseWithBackButton() => OnCloseButtonClicked();

    public override void Close() => base.Close();

    private static GameController? Controller => GameController.Instance;

    /// <summary>Each switch's picture and colour by its setting; the pets switch by whether pets are shown, with the hint when not.</summary>
    public void RefreshButtonsColors()
    {
        var controller = Controller;
        var save = controller?.Save;
        if (save != null)
        {
            Paint(MusicButton, save.MusicActive);
            Paint(SoundButton, save.SoundActive);
            Paint(HapticsButton, save.GameSave.HapticsActive);
        }
        bool pets = controller?.SeePets ?? true;
        if (PetsButton != null)
        {
            PetsButton.SceneObject.SetActive(true);
            Paint(PetsButton, pets);
        }
        PassiveBonusText?.SceneObject.SetActive(!pets);
    }

    private void Paint(CustomButton? button, bool on)
    {
        var image = button?.ButtonImage;
        if (image == null) return;
        image.Color = on ? ActiveColor : UnactiveColor;
        var sprite = on ? ActiveSprite : UnactiveSprite;
        if (sprite != null) image.Sprite = sprite;
    }

    public void OnSoundButtonClicked()
    {
        var save = Controller?.Save;
        if (save == null) return;
        save.SoundActive = !save.SoundActive;
        if (save.SoundActive && SoundButton != null) UIUtility.OnButtonClicked(SoundButton.Transform, false);
        Controller?.SaveGame();
        RefreshButtonsColors();
        Controller?.CheckSettingsValue();
    }

    /// <summary>The feedback comes before the switch: turning haptics off still ticks once, turning them on does not.</summary>
    public void OnHapticsButtonClicked()
    {
        var save = Controller?.Save;
        if (save == null) return;
        if (HapticsButton != null) UIUtility.OnButtonClicked(HapticsButton.Transform, false);
        save.GameSave.HapticsActive = !save.GameSave.HapticsActive;
        Controller?.SaveGame();
        RefreshButtonsColors();
        Controller?.CheckSettingsValue();
    }

    public void OnMusicButtonClicked()
    {
        var save = Controller?.Save;
        if (save == null) return;
        if (MusicButton != null) UIUtility.OnButtonClicked(MusicButton.Transform, false);
        save.MusicActive = !save.MusicActive;
        Controller?.SaveGame();
        RefreshButtonsColors();
        Controller?.CheckSettingsValue();
    }

    /// <summary>Shows or takes away the pets at once; the switch's button saves the game after its click.</summary>
    public void OnPetsButtonClicked()
    {
        var controller = Controller;
        if (controller == null) return;
        controller.SeePets = !controller.SeePets;
        RefreshButtonsColors();
    }

    public void OnCloseButtonClicked()
    {
        if (CrossButton != null) UIUtility.OnButtonClicked(CrossButton.Transform, true);
        Controller?.SaveGame();
        SceneObject.SetActive(false);
    }

    /// <summary>The privacy policy shipped with the game's content.</summary>
    public const string PolicyPage = "Privacy/policy.html";

    /// <summary>
    /// Opens the privacy policy: the game's own page, or the address of a build that sets one (only when it is an
    /// absolute http or https address).
    /// </summary>
    [ScriptHidden]
    public void GoToPrivacyPolicyURL() => OpenPrivacyPolicy(Controller?.PrivacyURL);

    /// <summary>The privacy policy at <paramref name="address"/>, or the game's own page when none is set.</summary>
    [ScriptHidden]
    public static bool OpenPrivacyPolicy(string? address) =>
        string.IsNullOrWhiteSpace(address) ? Application.OpenContentPage(PolicyPage) : Application.OpenUrl(address);

    public void GoToGDPRSettings()
    {
        if (GDPRHotzone != null) UIUtility.OnButtonClicked(GDPRHotzone.Transform, false);
        Manager.Instance.ShowConsent();
        Close();
    }
}
