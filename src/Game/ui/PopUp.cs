using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// A registered pop-up: open while its object is shown. While any is open a press starts neither the joystick nor a
/// map drag, and the back key only closes pop-ups.
/// </summary>
public class PopUp : Behaviour
{
    /// <summary>An optional close button of the pop-up's own.</summary>
    [Content]
    public CustomButton? CloseButton;

    protected override void Start()
    {
        if (CloseButton != null) CloseButton.OnButtonClicked += Close;
    }

    protected override void OnEnable()
    {
        IdleUI.Instance?.RegisterPopup(this);
        Transform.SetAsLastSibling();
    }

    protected override void OnDisable() => IdleUI.Instance?.UnRegisterPopup(this);

    public virtual bool CanBeClosed() => true;

    public virtual void CloseWithBackButton() => Close();

    public virtual void Close()
    {
        if (CanBeClosed()) SceneObject.SetActive(false);
    }
}
