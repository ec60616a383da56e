using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// One consent screen. All screens live on one consent object, built when a screen is first needed and destroyed
/// with the last dismissal (then <see cref="OnAllViewDismissed"/> fires).
/// </summary>
[ScriptHidden]
public abstract class View : Behaviour
{
    private static SceneObject? _consentObject;
    private static readonly HashSet<View> _activeViews = new();

    public static event Action? OnAllViewDismissed;
    public static event Action? OnFirstViewShown;

    /// <summary>The screen's panel.</summary>
    public RectTransform? root;

    /// <summary>The dimmed backdrop shown behind the screen.</summary>
    public RectTransform? blocker;

    /// <summary>The view that entered this one.</summary>
    public View? ParentView;

    public static IReadOnlyCollection<View> ActiveViews => _activeViews;

    public virtual RectTransform? backgroundClickBlocker => blocker;

    /// <summary>The live consent object, built (and announced) when none is live.</summary>
    public static SceneObject ConsentObject
    {
        get
        {
            if (_consentObject != null && _consentObject.IsAlive) return _consentObject;
            OnFirstViewShown?.Invoke();
            _consentObject = ConsentScreens.Create();
            return _consentObject;
        }
    }

    /// <summary>Whether a consent object is live, without building one.</summary>
    public static bool IsConsentObjectLive => _consentObject != null && _consentObject.IsAlive;

    public bool IsVisible
    {
        get => root != null && root.SceneObject.ActiveSelf;
        set
        {
            if (root == null) return;
            root.SceneObject.SetActive(value);
            if (value) EventSystem.Current?.ClearSelection();
        }
    }

    public void Enter(View? parent)
    {
        backgroundClickBlocker?.SceneObject.SetActive(true);
        ParentView = parent;
        _activeViews.Add(this);
        IsVisible = true;
        OnEnter();
    }

    public void Dismiss()
    {
        backgroundClickBlocker?.SceneObject.SetActive(false);
        _activeViews.Remove(this);
        IsVisible = false;
        OnDismiss();
        if (_activeViews.Count > 0) return;
        OnAllViewDismissed?.Invoke();
        var live = _consentObject;
        _consentObject = null;
        if (live != null) SceneObject.Destroy(live);
    }

    protected virtual void OnEnter() { }

    protected virtual void OnDismiss() { }

    /// <summary>A fresh process has no consent object and no entered screen.</summary>
    internal static void Forget()
    {
        _consentObject = null;
        _activeViews.Clear();
    }

    protected static void SetFlag(string key, bool on) => Prefs.SetInt(key, on ? 1 : 0);
}
