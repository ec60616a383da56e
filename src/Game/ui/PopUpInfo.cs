/*
 * Open fills the texts, picture and buttons and keeps the caller's callback. The two answer
 * buttons and the back key then all end in ClosePopup, which passes the answer on and destroys the
 * object. An instance therefore serves a single question: the closed flag is not reset, so asking
 * again takes a new object.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>A message pop-up: a title, a text, an optional picture and up to two answers; the callback gets the answer once.</summary>
public class PopUpInfo : PopUp
{
    public delegate void PopupCompleteCallback(bool accepted);

    [Content(Required = true)]
    public Text? TitleText;
    [Content(Required = true)]
    public Image? Image;
    [Content(Required = true)]
    public Text? DescriptionText;
    [Content(Required = true)]
    public Text? DeclineButtonText;
    [Content(Required = true)]
    public Text? AcceptButtonText;
    [Content(Required = true)]
    public CustomButton? DeclineButton;
    [Content(Required = true)]
    public CustomButton? AcceptButton;

    private PopupCompleteCallback? _callback;
    /// <summary>
    /// Set by the first answer, so a second press before the object is gone is ignored.
    /// </summary>
    private bool _closed;

    public string Title { get; private set; } = "";
    public string Description { get; private set; } = "";
    public string AcceptLabel { get; private set; } = "";
    public string DeclineLabel { get; private set; } = "";

    protected override void Start()
    {
        base.Start();
        if (DeclineButton != null) DeclineButton.OnButtonClicked += () => ClosePopup(false);
        if (AcceptButton != null) AcceptButton.OnButtonClicked += () => ClosePopup(true);
    }

    public virtual void Open(string title, string description, string acceptLabel, string declineLabel, Sprite? picture, PopupCompleteCallback? callback)
    {
        Title = title;
        Description = description;
        AcceptLabel = acceptLabel;
        DeclineLabel = declineLabel;
        _callback = callback;
        SceneObject.SetActive(true);
        if (Image != null)
        {
            Image.SceneObject.SetActive(picture != null);
            Image.Sprite = picture;
        }
        if (TitleText != null) TitleText.Content = title;
        if (DescriptionText != null) DescriptionText.Content = description;
        if (AcceptButtonText != null) AcceptButtonText.Content = acceptLabel;
        // An empty or null decline label hides the decline button, leaving a message with one
        // answer to press.
        bool decline = !string.IsNullOrEmpty(declineLabel);
        DeclineButton?.SceneObject.SetActive(decline);
        if (decline && DeclineButtonText != null) DeclineButtonText.Content = declineLabel;
    }

    /// <summary>Hands the answer to the callback, once, and goes away.</summary>
    public virtual void ClosePopup(bool accepted)
    {
        if (_closed) return;
        _closed = true;
        // The field is emptied before the call, so code run by the callback finds no answer
        // pending here.
        var callback = _callback;
        _callback = null;
        // The finally destroys the pop-up even when the callback throws, so a failing caller
        // cannot leave it on screen.
        try
        {
            callback?.Invoke(accepted);
        }
        finally
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    /// <summary>
    /// The back key counts as declining, so the callback still gets its answer.
    /// </summary>
    public override void CloseWithBackButton() => ClosePopup(false);
}
