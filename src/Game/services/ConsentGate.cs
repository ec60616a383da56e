using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Stands before the game scene on a first start: shows the consent flow and loads the game once it is dismissed.
/// Only a run with a player asks (<see cref="Interactive"/>: a window that does not stop by itself and runs no console
/// commands); headless, scripted and screenshot runs go on with the stored choice, which reads as not granted while
/// none was ever made.
/// </summary>
public class ConsentGate : Behaviour
{
    public const string ObjectName = "Consent";

    /// <summary>Whether a player is there to answer; set by the application.</summary>
    [ScriptHidden]
    public static bool Interactive;

    private Action? _loadNext;
    private bool _loadRequested;

    /// <summary>Whether this start must ask before the game loads.</summary>
    public static bool MustAsk => Interactive && !Manager.Instance.IsTermsAndConditionsAccepted;

    /// <summary>Shows the flow, then runs <paramref name="loadNext"/> (the game scene) the frame after the last screen closes.</summary>
    public static ConsentGate Open(Action? loadNext)
    {
        var gate = new SceneObject(ObjectName).AddComponent<ConsentGate>();
        gate._loadNext = loadNext;
        gate.Begin();
        return gate;
    }

    private void Begin()
    {
        if (Manager.Instance.IsTermsAndConditionsAccepted)
        {
            _loadRequested = true;
            return;
        }
        Manager.Instance.OnDismiss += OnFlowDismissed;
        _ = ShowFlow();
    }

    // A flow that cannot be shown must not keep the player out of the game: it is logged and the game loads.
    private async Task ShowFlow()
    {
        try { await Manager.Instance.Show(); }
        catch (Exception e)
        {
            Log.Error(ConsentKeys.LogPrefix + "The consent flow failed: " + e);
            _loadRequested = true;
        }
    }

    private void OnFlowDismissed()
    {
        Manager.Instance.OnDismiss -= OnFlowDismissed;
        _loadRequested = true;
    }

    // The load waits for the gate's own update: the dismissal comes from inside the UI's event handling.
    protected override void Update()
    {
        if (!_loadRequested) return;
        _loadRequested = false;
        var next = _loadNext;
        _loadNext = null;
        if (next == null)
        {
            Log.Warning(ConsentKeys.LogPrefix + "There is no next scene available in Build Settings");
            return;
        }
        next();
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnDisable() => Manager.Instance.OnDismiss -= OnFlowDismissed;
}
