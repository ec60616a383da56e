using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The base of the UI controller: the loading screen, the message pop-ups and the initialised flag. Every element is
/// a reference set in the scene data.
/// </summary>
public class IdleUI : Behaviour
{
    private static IdleUI? _instance;

    protected bool _initialized;

    public SceneObject? PopUpInfoRoot;
    public SceneObject? PopUpInfoPrefab;
    public SceneObject? CustomRatingPopUp;

    /// <summary>The loading screen's background, splash picture and text.</summary>
    public SceneObject? LoadingBGImage;
    public SceneObject? LoadingSplashImage;
    public SceneObject? LoadingText;

    public static IdleUI? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool IsInitialized => _initialized;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Called once by the game manager at the end of start-up.</summary>
    public virtual void Initialize() => _initialized = true;

    /// <summary>Colours the loading background (and sets its picture when one is given) and shows it with its text.</summary>
    public void ShowLoadingScreen(Color background, string? splashImage)
    {
        if (LoadingBGImage != null)
        {
            var renderer = LoadingBGImage.GetComponent<Renderer>();
            if (renderer != null) renderer.Color = background;
            LoadingBGImage.SetActive(true);
        }
        if (LoadingSplashImage != null) LoadingSplashImage.SetActive(!string.IsNullOrEmpty(splashImage));
        LoadingText?.SetActive(true);
    }

    /// <summary>Hides the loading screen: its background carries the picture and the text.</summary>
    public void HideLoadingScreen() => LoadingBGImage?.SetActive(false);

    public bool IsLoadingScreenShown => LoadingBGImage != null && LoadingBGImage.ActiveSelf;

    public PopUpInfo? ShowMessage(string title, string description, string acceptLabel, string declineLabel, PopUpInfo.PopupCompleteCallback? callback) =>
        OpenMessage(PopUpInfoPrefab, title, description, acceptLabel, declineLabel, callback);

    /// <summary>The rating question: the custom rating template when there is one, else the plain message.</summary>
    public PopUpInfo? ShowRatingMessage(string title, string description, string acceptLabel, string declineLabel, PopUpInfo.PopupCompleteCallback? callback) =>
        OpenMessage(CustomRatingPopUp ?? PopUpInfoPrefab, title, description, acceptLabel, declineLabel, callback);

    private PopUpInfo? OpenMessage(SceneObject? template, string title, string description, string acceptLabel, string declineLabel, PopUpInfo.PopupCompleteCallback? callback)
    {
        if (template == null)
        {
            Log.Warning($"No message pop-up template: \"{description}\" is not shown");
            return null;
        }
        var copy = SceneObject.Instantiate(template, PopUpInfoRoot?.Transform);
        var popup = copy.GetComponent<PopUpInfo>() ?? copy.AddComponent<PopUpInfo>();
        popup.Open(title, description, acceptLabel, declineLabel, callback);
        return popup;
    }
}
