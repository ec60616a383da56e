using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A message pop-up: a title, a text and up to two answers; the callback gets the answer once.</summary>
public class PopUpInfo : Behaviour
{
    public delegate void PopupCompleteCallback(bool accepted);

    private PopupCompleteCallback? _callback;

    public string Title { get; private set; } = "";
    public string Description { get; private set; } = "";
    public string AcceptLabel { get; private set; } = "";
    public string DeclineLabel { get; private set; } = "";

    public void Open(string title, string description, string acceptLabel, string declineLabel, PopupCompleteCallback? callback)
    {
        Title = title;
        Description = description;
        AcceptLabel = acceptLabel;
        DeclineLabel = declineLabel;
        _callback = callback;
        SceneObject.SetActive(true);
    }

    /// <summary>Closes the message and hands the answer to the callback, once.</summary>
    public void Answer(bool accepted)
    {
        var callback = _callback;
        _callback = null;
        SceneObject.Destroy(SceneObject);
        callback?.Invoke(accepted);
    }
}
