using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The desktop's ad-mediation service: ads "load" after <see cref="SdkSettings.SimulatedAdLoadSeconds"/> of real time with
/// <see cref="SdkSettings.SimulatedAdFillRate"/> as the chance of an ad, and "show" as a <see cref="SimulatedAdScreen"/>.
/// Without a window an ad ends by itself after <see cref="SdkSettings.SimulatedAdHeadlessSeconds"/>. Runs on the frame loop.
/// </summary>
public sealed class SimulatedMediationService : IMediationService, IDisposable
{
    public const int NoFillErrorCode = 204;
    public const int NotReadyErrorCode = -1;
    public const int AlreadyShowingErrorCode = -2;

    private readonly Dictionary<string, float> _rewardedLoads = new();
    private readonly Dictionary<string, float> _interstitialLoads = new();
    private readonly HashSet<string> _rewardedReady = new();
    private readonly HashSet<string> _interstitialReady = new();
    private readonly Random _random;
    private readonly Action _tick;
    private IMediationListener? _listener;
    private bool _hooked;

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

    public void LoadRewardedAd(string adUnitId) => BeginLoad(_rewardedLoads, _rewardedReady, adUnitId);
    public void LoadInterstitial(string adUnitId) => BeginLoad(_interstitialLoads, _interstitialReady, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => _rewardedReady.Contains(adUnitId);
    public bool IsInterstitialReady(string adUnitId) => _interstitialReady.Contains(adUnitId);

    private static void BeginLoad(Dictionary<string, float> loads, HashSet<string> ready, string adUnitId)
    {
        if (ready.Contains(adUnitId) || loads.ContainsKey(adUnitId)) return;
        loads[adUnitId] = Math.Max(0f, SdkSettings.SimulatedAdLoadSeconds);
    }

    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, rewarded: true);
    public void ShowInterstitial(string adUnitId) => Show(adUnitId, rewarded: false);

    private void Show(string adUnitId, bool rewarded)
    {
        var ready = rewarded ? _rewardedReady : _interstitialReady;
        int error = Screen != null ? AlreadyShowingErrorCode : !ready.Contains(adUnitId) ? NotReadyErrorCode : 0;
        if (error != 0)
        {
            if (rewarded) _listener?.OnRewardedAdFailedToDisplay(adUnitId, error);
            else _listener?.OnInterstitialFailedToDisplay(adUnitId, error);
            return;
        }
        ready.Remove(adUnitId);
        float seconds = SdkSettings.SimulatedAdsCloseThemselves ? SdkSettings.SimulatedAdHeadlessSeconds : SdkSettings.SimulatedAdSeconds;
        Screen = new SimulatedAdScreen(adUnitId, rewarded, Math.Max(0f, seconds), Finish);
        SimulatedAdScreen.Current = Screen;
        Log.Info($"Simulated {(rewarded ? "rewarded ad" : "interstitial")} showing on {adUnitId}");
        if (rewarded) _listener?.OnRewardedAdDisplayed(adUnitId);
        else _listener?.OnInterstitialDisplayed(adUnitId);
    }

    private void Tick()
    {
        float dt = GameTime.UnscaledDeltaTime;
        Progress(_rewardedLoads, _rewardedReady, dt, rewarded: true);
        Progress(_interstitialLoads, _interstitialReady, dt, rewarded: false);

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

    private void Progress(Dictionary<string, float> loads, HashSet<string> ready, float dt, bool rewarded)
    {
        if (loads.Count == 0) return;
        foreach (string unit in loads.Keys.ToArray())
        {
            float left = loads[unit] - dt;
            if (left > 0f) { loads[unit] = left; continue; }
            loads.Remove(unit);
            bool filled = _random.NextDouble() < SdkSettings.SimulatedAdFillRate;
            if (filled) ready.Add(unit);
            if (rewarded)
            {
                if (filled) _listener?.OnRewardedAdLoaded(unit);
                else _listener?.OnRewardedAdLoadFailed(unit, NoFillErrorCode);
            }
            else
            {
                if (filled) _listener?.OnInterstitialLoaded(unit);
                else _listener?.OnInterstitialLoadFailed(unit, NoFillErrorCode);
            }
        }
    }

    private void Finish(SimulatedAdScreen screen)
    {
        if (!screen.IsShowing || screen != Screen) return;
        screen.IsShowing = false;
        Screen = null;
        if (SimulatedAdScreen.Current == screen) SimulatedAdScreen.Current = null;
        if (screen.Rewarded) _listener?.OnRewardedAdHidden(screen.AdUnitId);
        else _listener?.OnInterstitialHidden(screen.AdUnitId);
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
        Log.Info($"Simulated mediation: key \"{SdkKey}\", rewarded ready [{string.Join(", ", _rewardedReady)}], interstitial ready [{string.Join(", ", _interstitialReady)}]");
    }

    public void Dispose()
    {
        if (_hooked) FrameHooks.Remove(FramePhase.Update, _tick);
        _hooked = false;
        if (Screen != null && SimulatedAdScreen.Current == Screen) SimulatedAdScreen.Current = null;
        Screen = null;
        _listener = null;
    }
}
