using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A message pop-up with feedback: a tick when it opens, a squash of the pressed answer.</summary>
public class PopUpInfoVariant : PopUpInfo
{
    public override void Open(string title, string description, string acceptLabel, string declineLabel, Sprite? picture, PopupCompleteCallback? callback)
    {
        base.Open(title, description, acceptLabel, declineLabel, picture, callback);
        UIUtility.OnPopupShow();
    }

    public override void ClosePopup(bool accepted)
    {
        var pressed = accepted ? AcceptButton : DeclineButton;
        if (pressed != null) UIUtility.OnButtonClicked(pressed.Transform, true);
        base.ClosePopup(accepted);
    }
}
