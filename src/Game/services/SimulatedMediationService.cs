using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The desktop's ad-mediation service: ads "load" after <see cref="SdkSettings.SimulatedAdLoadSeconds"/> of real time with
/// <see cref="SdkSettings.SimulatedAdFillRate"/> as the chance of an ad, and "show" as a <see cref="SimulatedAdScreen"/>.
/// Without a window an ad ends by itself after <see cref="SdkSettings.SimulatedAdHeadlessSeconds"/>. Runs on the frame loop.
/// The stand-in has one ad unit per kind: the adapter passes a caller's placement as the ad unit id (or the configured
/// default), and every id of a kind is served by that kind's one unit, so a rewarded ad that is ready is ready for
/// every placement. Callbacks name the id the call gave.
/// </summary>
public sealed class SimulatedMediationService : IMediationService, IDisposable
{
    public const int NoFillErrorCode = 204;
    public const int NotReadyErrorCode = -1;
    public const int AlreadyShowingErrorCode = -2;

    /// <summary>The one simulated ad unit of a kind: loading (seconds left), ready or neither.</summary>
    private sealed class Unit
    {
        public float? LoadLeft;
        public string LoadedFor = "";
        public bool Ready;
    }

    private readonly Unit _rewarded = new(), _interstitial = new();
    private readonly Random _random;
    private readonly Action _tick;
    private IMediationListener? _listener;
    private bool _hooked;
    private Engine.UI.EventSystem? _heldEvents;

    public SimulatedMediationService()
    {
        _random = SdkSettings.SimulatedAdSeed is int seed ? new Random(seed) : new Random();
        _tick = Tick;
    }

    public string SdkKey { get; private set; } = "";
    public bool IsInitialized { get; private set; }
    public SimulatedAdScreen? Screen { get; private set; }
    public bool BannerCreated { get; private set; }
    public bool BannerVisible { get; private set; }
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BOTTOM;
    public Color BannerColor { get; private set; } = Color.white;
    public bool AgeRestrictedUser { get; private set; }
    public bool? HasUserConsent { get; private set; }
    public int DebuggerOpened { get; private set; }

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";

    public void SetListener(IMediationListener? listener) => _listener = listener;

    public void Initialize()
    {
        if (!_hooked)
        {
            FrameHooks.Add(FramePhase.Update, _tick);
            _hooked = true;
        }
        if (IsInitialized) return;
        IsInitialized = true;
        _listener?.OnSdkInitialized();
    }

    public void LoadRewardedAd(string adUnitId) => BeginLoad(_rewarded, adUnitId);
    public void LoadInterstitial(string adUnitId) => BeginLoad(_interstitial, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => _rewarded.Ready;
    public bool IsInterstitialReady(string adUnitId) => _interstitial.Ready;

    private static void BeginLoad(Unit unit, string adUnitId)
    {
        if (unit.Ready || unit.LoadLeft.HasValue) return;
        unit.LoadLeft = Math.Max(0f, SdkSettings.SimulatedAdLoadSeconds);
        unit.LoadedFor = adUnitId ?? "";
    }

    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, rewarded: true);
    public void ShowInterstitial(string adUnitId) => Show(adUnitId, rewarded: false);

    private void Show(string adUnitId, bool rewarded)
    {
        var unit = rewarded ? _rewarded : _interstitial;
        int error = Screen != null ? AlreadyShowingErrorCode : !unit.Ready ? NotReadyErrorCode : 0;
        if (error != 0)
        {
            if (rewarded) _listener?.OnRewardedAdFailedToDisplay(adUnitId, error);
            else _listener?.OnInterstitialFailedToDisplay(adUnitId, error);
            return;
        }
        unit.Ready = false;
        float seconds = SdkSettings.SimulatedAdsCloseThemselves ? SdkSettings.SimulatedAdHeadlessSeconds : SdkSettings.SimulatedAdSeconds;
        Screen = new SimulatedAdScreen(adUnitId, rewarded, Math.Max(0f, seconds), Finish);
        SimulatedAdScreen.Current = Screen;
        HoldGameInput();
        Log.Info($"Simulated {(rewarded ? "rewarded ad" : "interstitial")} showing on {adUnitId}");
        if (rewarded) _listener?.OnRewardedAdDisplayed(adUnitId);
        else _listener?.OnInterstitialDisplayed(adUnitId);
    }

    private void Tick()
    {
        float dt = GameTime.UnscaledDeltaTime;
        Progress(_rewarded, dt, rewarded: true);
        Progress(_interstitial, dt, rewarded: false);

        var screen = Screen;
        if (screen == null || !screen.IsShowing) return;
        screen.SecondsLeft = Math.Max(0f, screen.SecondsLeft - dt);
        if (screen.SecondsLeft > 0f) return;
        if (screen.Rewarded && !screen.RewardEarned)
        {
            screen.RewardEarned = true;
            _listener?.OnRewardedAdReceivedReward(screen.AdUnitId, "Reward", 1);
        }
        if (SdkSettings.SimulatedAdsCloseThemselves) Finish(screen);
    }

    private void Progress(Unit unit, float dt, bool rewarded)
    {
        if (unit.LoadLeft is not float left) return;
        left -= dt;
        if (left > 0f) { unit.LoadLeft = left; return; }
        unit.LoadLeft = null;
        bool filled = _random.NextDouble() < SdkSettings.SimulatedAdFillRate;
        unit.Ready = filled;
        string id = unit.LoadedFor;
        if (rewarded)
        {
            if (filled) _listener?.OnRewardedAdLoaded(id);
            else _listener?.OnRewardedAdLoadFailed(id, NoFillErrorCode);
        }
        else
        {
            if (filled) _listener?.OnInterstitialLoaded(id);
            else _listener?.OnInterstitialLoadFailed(id, NoFillErrorCode);
        }
    }

    private void Finish(SimulatedAdScreen screen)
    {
        if (!screen.IsShowing || screen != Screen) return;
        screen.IsShowing = false;
        Screen = null;
        if (SimulatedAdScreen.Current == screen) SimulatedAdScreen.Current = null;
        ReleaseGameInput();
        if (screen.Rewarded) _listener?.OnRewardedAdHidden(screen.AdUnitId);
        else _listener?.OnInterstitialHidden(screen.AdUnitId);
    }

    // The advertisement covers the game and takes the pointer, as an advertisement over the game would: the game's
    // buttons under it get no press until it is gone.
    private void HoldGameInput()
    {
        var events = Engine.UI.EventSystem.Current;
        if (events == null || !events.Enabled) return;
        _heldEvents = events;
        events.Enabled = false;
    }

    private void ReleaseGameInput()
    {
        var events = _heldEvents;
        _heldEvents = null;
        if (events != null && events.IsAlive) events.Enabled = true;
    }

    public void CreateBanner(string adUnitId, BannerPosition position, Color backgroundColor)
    {
        BannerCreated = true;
        BannerPosition = position;
        BannerColor = backgroundColor;
    }

    public void ShowBanner(string adUnitId) => BannerVisible = BannerCreated;
    public void HideBanner(string adUnitId) => BannerVisible = false;
    public void SetIsAgeRestrictedUser(bool restricted) => AgeRestrictedUser = restricted;
    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void ShowMediationDebugger()
    {
        DebuggerOpened++;
        Log.Info($"Simulated mediation: key \"{SdkKey}\", rewarded ready {_rewarded.Ready}, interstitial ready {_interstitial.Ready}");
    }

    public void Dispose()
    {
        if (_hooked) FrameHooks.Remove(FramePhase.Update, _tick);
        _hooked = false;
        if (Screen != null && SimulatedAdScreen.Current == Screen) SimulatedAdScreen.Current = null;
        Screen = null;
        ReleaseGameInput();
        _listener = null;
    }
}
