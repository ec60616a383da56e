using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The base of every mini-game: a template kept by its host, copied for each game. The common start and end run
/// inside each mini-game's own; a game ends once, and only a completed game rewards its host.
/// </summary>
public class MiniGame : Behaviour
{
    public IMiniGameObject? LinkedObject;
    public string TrackingID = "";
    public string MiniGameSentence = "";
    public float Progress;

    protected bool _completed;
    private bool _ended;

    public virtual void StartMiniGame(IMiniGameObject host, bool activeHUD)
    {
        GameController.Instance?.TriggerHaptics(HapticKind.MediumImpact);
        OstrelLumbo.Instance.TrackDesignEvent("MiniGame:Start:" + TrackingID, 0f);
        _ended = false;
        LinkedObject = host;
        host.MiniGameOngoing = true;
        UIController.Instance?.HideAll();
        if (activeHUD) ActiveHUD();
    }

    /// <summary>Shows the mini-game screen with this game's sentence.</summary>
    public virtual void ActiveHUD() => UIController.Instance?.ShowMiniGameScreen();

    public virtual void EndMiniGame()
    {
        if (_ended) return;
        _ended = true;
        UIController.Instance?.QuitMiniGameScreen();
        var host = LinkedObject;
        if (host == null) return;
        host.MiniGameOngoing = false;
        if (_completed) host.OnMiniGameCompleted();
    }
}
