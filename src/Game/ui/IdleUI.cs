using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The base of the UI controller: the pop-up registry, the back key, the message pop-ups, the loading screen and the
/// pointer-over-UI test. Every element is a reference set in the scene data.
/// </summary>
public class IdleUI : Behaviour
{
    /// <summary>Screens this tall or taller than wide (height / width) are tall phones; this short or shorter, tablets.</summary>
    public const float TallRatio = 2.0444443f;
    public const float PadRatio = 1.3433334f;

    private static IdleUI? _instance;

    internal const string DefaultExitMessage = "Do you want to quit {0}?";

    [ScriptReachable]
    public static string STRING_EXITMSG = DefaultExitMessage;

    protected bool _initialized;
    protected DeviceType _deviceType;
    protected CanvasScaler? _canvasScaler;

    [Content(Required = true)]
    public SceneObject? PopUpRoot;
    [Content(Required = true)]
    public SceneObject? PopUpInfoRoot;
    [Content(Required = true)]
    public SceneObject? PopUpInfoPrefab;
    public SceneObject? CustomRatingPopUp;
    public List<PopUp> OpenedPopUps = new();

    /// <summary>The loading screen: the background carries the splash picture and the text.</summary>
    [Content(Required = true)]
    public Image? LoadingBGImage;
    [Content(Required = true)]
    public Image? LoadingSplashImage;
    [Content(Required = true)]
    public Text? LoadingText;

    public static IdleUI? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool IsInitialized => _initialized;

    public DeviceType DeviceType => _deviceType;

    public bool IsPopupOpened => OpenedPopUps.Count > 0;

    public static float ScreenRatio => Screen.Width <= 0 ? 0f : Screen.Height / (float)Screen.Width;

    protected override void Awake()
    {
        _instance = this;
        _canvasScaler = GetComponentInParent<CanvasScaler>() ?? GetComponentInChildren<CanvasScaler>();
        float r = ScreenRatio;
        if (r <= PadRatio)
        {
            if (_canvasScaler != null) _canvasScaler.MatchWidthOrHeight = 1f;
            _deviceType = DeviceType.iPad;
        }
        else _deviceType = r > TallRatio ? DeviceType.iPhoneX : DeviceType.iPhone;
        DevConsole.Register(this, nameof(ToggleUI));
        DevConsole.Register(this, nameof(ShowInfo));
    }

    protected override void Update()
    {
        if (GameManagerBase.IsGameInitialized && Input.GetKeyDown(Key.Escape)) HandleBackButton();
    }

    protected override void OnDestroy()
    {
        DevConsole.Unregister(this);
        if (_instance == this) _instance = null;
    }

    /// <summary>Called once by the game manager at the end of start-up.</summary>
    public virtual void Initialize() => _initialized = true;

    /// <summary>
    /// Whether a press is taken by the UI: no event system, a registered pop-up open, or a UI element under the pointer.
    /// </summary>
    [ScriptReachable]
    public static bool IsPointerOverUIObject()
    {
        if (EventSystem.Current == null) return true;
        if (Instance?.IsPopupOpened == true) return true;
        return EventSystem.IsPointerOverUI();
    }

    /// <summary>Console command: with <paramref name="force"/>, draws the whole UI or none of it.</summary>
    [ConsoleCommand]
    public void ToggleUI(bool on, bool force = false)
    {
        if (!force) return;
        var canvas = _canvasScaler?.GetComponent<Canvas>() ?? GetComponentInParent<Canvas>();
        if (canvas != null) canvas.Enabled = on;
    }

    /// <summary>Console command: a message pop-up with the text and an "Ok" button (to read any text in the window).</summary>
    [ConsoleCommand]
    public void ShowInfo(string text)
    {
        var loc = LocalizationManager.Instance;
        ShowMessage("", loc != null ? loc.Localize(text) : text, loc != null ? loc.Localize("Ok") : "OK", "", null);
    }

    // ---- loading screen ----

    /// <summary>Colours the loading background, gives it its splash picture when there is one, and shows it.</summary>
    public void ShowLoadingScreen(Color background, string? splashImage)
    {
        if (LoadingBGImage != null)
        {
            LoadingBGImage.Color = background;
            LoadingBGImage.SceneObject.SetActive(true);
        }
        if (LoadingSplashImage != null)
        {
            var sprite = string.IsNullOrEmpty(splashImage) ? null : Resources.Load<Sprite>(splashImage);
            if (sprite != null) LoadingSplashImage.Sprite = sprite;
            LoadingSplashImage.SceneObject.SetActive(sprite != null || LoadingSplashImage.Sprite != null);
        }
        LoadingText?.SceneObject.SetActive(true);
    }

    public void HideLoadingScreen() => LoadingBGImage?.SceneObject.SetActive(false);

    public bool IsLoadingScreenShown => LoadingBGImage != null && LoadingBGImage.SceneObject.ActiveInHierarchy;

    // ---- registered pop-ups ----

    /// <summary>A pop-up opens: while it is open no press starts the joystick, and one already held lets go.</summary>
    public void RegisterPopup(PopUp popup)
    {
        if (OpenedPopUps.Contains(popup)) return;
        OpenedPopUps.Add(popup);
        PlayerController.Instance?.ReleaseStick();
    }

    public void UnRegisterPopup(PopUp popup) => OpenedPopUps.Remove(popup);

    // ---- message pop-ups ----

    public PopUpInfo? ShowMessage(string title, string description, string acceptLabel, string declineLabel, PopUpInfo.PopupCompleteCallback? callback) =>
        ShowMessage(title, description, acceptLabel, declineLabel, null, callback);

    public PopUpInfo? ShowMessage(string title, string description, string acceptLabel, string declineLabel, Sprite? picture, PopUpInfo.PopupCompleteCallback? callback) =>
        OpenMessage(PopUpInfoPrefab, title, description, acceptLabel, declineLabel, picture, callback);

    public PopUpInfo? ShowRatingMessage(string title, string description, string acceptLabel, string declineLabel, PopUpInfo.PopupCompleteCallback? callback) =>
        ShowRatingMessage(title, description, acceptLabel, declineLabel, null, callback);

    /// <summary>The rating question: the custom rating template when there is one, else the plain message.</summary>
    public PopUpInfo? ShowRatingMessage(string title, string description, string acceptLabel, string declineLabel, Sprite? picture, PopUpInfo.PopupCompleteCallback? callback) =>
        OpenMessage(CustomRatingPopUp ?? PopUpInfoPrefab, title, description, acceptLabel, declineLabel, picture, callback);

    private PopUpInfo? OpenMessage(SceneObject? template, string title, string description, string acceptLabel, string declineLabel,
        Sprite? picture, PopUpInfo.PopupCompleteCallback? callback)
    {
        if (template == null)
        {
            Log.Warning($"No message pop-up template: \"{description}\" is not shown");
            return null;
        }
        var copy = SceneObject.Instantiate(template, PopUpInfoRoot?.Transform);
        var popup = copy.GetComponent<PopUpInfo>() ?? copy.AddComponent<PopUpInfo>();
        popup.Open(title, description, acceptLabel, declineLabel, picture, callback);
        return popup;
    }

    // ---- back key ----

    /// <summary>Without the farm's controller: close the top registered pop-up, else ask whether to quit.</summary>
    public virtual void HandleBackButton()
    {
        if (IsPopupOpened) CloseTopPopUp(PopUpRoot);
        else ShowExitMessage();
    }

    /// <summary>Called after a rewarded video that was not watched to the end was reported.</summary>
    public virtual void HandleAfterPopUps() { }

    /// <summary>The last shown child of the root that is a registered pop-up gets the back key; true when one did.</summary>
    protected static bool CloseTopPopUp(SceneObject? root)
    {
        if (root == null) return false;
        var t = root.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            var popup = child.GetComponent<PopUp>();
            if (popup == null || !child.ActiveInHierarchy) continue;
            popup.CloseWithBackButton();
            return true;
        }
        return false;
    }

    /// <summary>"Yes" saves and quits; "No" goes on.</summary>
    protected PopUpInfo? ShowExitMessage() =>
        ShowMessage("", string.Format(STRING_EXITMSG, Application.ProductName), GameManagerBase.STRING_YES, GameManagerBase.STRING_NO, null,
            accepted =>
            {
                if (!accepted) return;
                GameManagerBase.Instance?.SaveGame();
                Application.Quit();
            });
}
