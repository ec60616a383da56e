using SunnyParcels.Engine;

namespace SunnyParcels.Game;

// In its own file name: "Popup.cs" would clash with "PopUp.cs" on case-insensitive builds.
/// <summary>A plain pop-up (barn, rain): only an open flag; the back key reaches it through the controller's chain.</summary>
public class Popup : Behaviour
{
    protected bool _isOpened;

    public bool IsOpened => _isOpened;

    public virtual void Open()
    {
        _isOpened = true;
        SceneObject.SetActive(true);
    }

    public virtual void Close()
    {
        _isOpened = false;
        SceneObject.SetActive(false);
    }

    /// <summary>What the back key does to this pop-up: the action of its own close (or main) button.</summary>
    public virtual void OnBackKey() => Close();
}
