using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>The shared click feedback: a haptic tick and a short squash of the pressed element.</summary>
public static class UIUtility
{
    [ScriptReachable]
    public static void OnPopupShow() => GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);

    [ScriptReachable]
    public static void OnButtonClicked(Transform? element, bool bump)
    {
        if (element == null)
        {
            Log.Warning("No transform given for UI Feedback");
            return;
        }
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
        if (!bump) return;
        // A squash still running ends first, so the next one starts from the resting scale.
        Tweens.Complete(element);
        element.TweenPunchScale(element.LocalScale * -0.2f, 0.2f, 0, 0f).SetLink(element.SceneObject);
    }
}
