/*
 * Drives the rewarded buttons and the offer screen of a booted game while an AdScript plays the
 * mediation service, so a test decides when a reward or a close is reported. The constructor gives
 * that script to the harness, and a test calls Boot before it uses a singleton such as ToolBox or
 * UIController. It then presses a button, reports an outcome through _ads, runs frames so the game
 * can take it in, and reads counters, answers and design events.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The rewarded buttons and the offer screen over the booted Farm scene: the tool box's rewarded button, the
/// advertisement button and the offer screen, with a scripted mediation service.
/// </summary>
public sealed class AdButtonTests : IDisposable
{
    private readonly AdScript _ads = new();
    private readonly StartupHarness _game;

    public AdButtonTests()
    {
        _game = new StartupHarness { FreezeFarmer = true, Mediation = () => _ads };
    }

    public void Dispose() => _game.Dispose();

    private void Boot()
    {
        _game.Boot();
        _game.Frame();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _game.Frame();
    }

    private static ToolBox Box => ToolBox.Instance ?? throw new InvalidOperationException("No tool box");

    /// <summary>
    /// Counts the watched rewards, so a test can tell a reward given twice from one given once. Its
    /// placement comes back in the design events behind the prefix InterBut_.
    /// </summary>
    private sealed class Character : IRewardedCharacter
    {
        public int Watched;
        public Sprite? RVPicto => null;
        public string RVPlacement => "PNJ_Animals";
        public bool IsRVActionReady => true;
        public void OnRVWatched() => Watched++;
    }

    /// <summary>
    /// Single throws unless the proposal left exactly one button in the box, so a test cannot go on
    /// with the wrong one.
    /// </summary>
    private InteractionButtonRV OfferCharacter(Character pnj)
    {
        UIController.Instance!.TryProposePNJButton(pnj);
        return Box.InteractionButtons.Single().GetComponent<InteractionButtonRV>()!;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ARewardedActionRunsOnlyAfterAWatchedVideoAndCountsEveryPress(bool watched, bool ran)
    {
        Boot();
        var pnj = new Character();
        GameController.GameSave!.IncreaseGIPlacementTriggers(pnj.RVPlacement); // the free first use is spent
        var button = OfferCharacter(pnj);
        Assert.False(button.IsFree);
        button.OnClick();
        // The count was raised once by hand and once by the press, 1 + 1 = 2, before the video has
        // any outcome, so both rows expect it.
        Assert.Equal(2, GameController.GameSave.GetGIPlacementTriggers(pnj.RVPlacement));
        Assert.Equal(0f, GameTime.TimeScale);
        if (watched) _ads.Reward();
        _ads.Close();
        // 72 frames, about 1.2 seconds at 60 a second. A close without a reward is not answered at
        // once, because a reward may still follow it, so the unwatched row needs this wait.
        Frames((int)(60 * 1.2f));
        Assert.Equal(ran ? 1 : 0, pnj.Watched);
        Assert.Empty(Box.InteractionButtons);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Contains(watched ? "Rewarded:InterBut_PNJ_Animals:Shown" : "Rewarded:InterBut_PNJ_Animals:Closed", _game.DesignEvents);
    }

    [Fact]
    public void WithoutNetworkTheRewardedButtonCannotBePressed()
    {
        Boot();
        Application.InternetReachable = false;
        var pnj = new Character();
        var button = OfferCharacter(pnj);
        Assert.False(button.IsClickable);
        // OnClick is called although the button is not clickable, to show that the press itself is
        // refused: no show, no reward and no trigger counted.
        button.OnClick();
        Assert.Equal(0, pnj.Watched);
        Assert.Equal(0, _ads.Shows);
        Assert.Equal(0, GameController.GameSave!.GetGIPlacementTriggers(pnj.RVPlacement));
    }

    private static AdButton MakeAdButton(bool requireAd, bool showIV = false)
    {
        var so = new SceneObject("Ad Button");
        // The object stays inactive until its fields are set, so the button does not come to life
        // with RequireAd, ShowIV or AdImage still at their defaults.
        so.SetActive(false);
        so.Transform.SetParent(UIController.Instance!.GameScreen!.Transform);
        so.AddComponent<RectTransform>();
        so.AddComponent<Image>();
        var icon = new SceneObject("Ad Icon");
        icon.Transform.SetParent(so.Transform);
        var iconImage = icon.AddComponent<Image>();
        var button = so.AddComponent<AdButton>();
        button.RequireAd = requireAd;
        button.ShowIV = showIV;
        button.AdName = "extra";
        button.AdImage = iconImage;
        so.SetActive(true);
        return button;
    }

    [Fact]
    public void AnAdButtonWithoutAdvertisementClicksAtOnceWithoutItsIcon()
    {
        Boot();
        var button = MakeAdButton(requireAd: false);
        int clicks = 0;
        button.OnButtonClicked += () => clicks++;
        _game.Frame();
        Assert.True(button.IsClickable);
        Assert.False(button.AdImage!.SceneObject.ActiveSelf);
        // No frame runs after the press: without a required advertisement the click is raised
        // inside OnClick.
        button.OnClick();
        Assert.Equal(1, clicks);
        Assert.Equal(0, _ads.Shows);
    }

    [Fact]
    public void AnAdButtonClicksWhenItsVideoIsWatchedAndTellsOfTheClickWhenItGoes()
    {
        Boot();
        var button = MakeAdButton(requireAd: true);
        int clicks = 0, triggered = 0;
        button.OnButtonClicked += () => clicks++;
        button.OnAdTriggered += () => triggered++;
        _game.Frame();
        Assert.True(button.IsClickable);
        Assert.True(button.AdImage!.SceneObject.ActiveSelf);
        Assert.Single(_game.DesignEvents, "Rewarded:extra:Proposed");

        button.OnClick();
        // The press starts the video and raises OnAdTriggered, while OnButtonClicked waits for the
        // reward: 0 clicks, 1 trigger.
        Assert.Equal((0, 1), (clicks, triggered));
        _ads.Reward();
        _ads.Close();
        Frames(2);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("Rewarded:extra:Clicked", _game.DesignEvents);
        // Deactivating the button is what records the Clicked event; the click alone has not done
        // so.
        button.SceneObject.SetActive(false);
        Assert.Contains("Rewarded:extra:Clicked", _game.DesignEvents);

        // Online with a video but no network: not clickable.
        button.SceneObject.SetActive(true);
        Application.InternetReachable = false;
        _game.Frame();
        Assert.False(button.IsClickable);
    }

    [Fact]
    public void AnInterstitialAdButtonIsForcedPastTheCoolDownButNoInterstitialMeansNoClick()
    {
        Boot();
        var button = MakeAdButton(requireAd: true, showIV: true);
        int clicks = 0;
        button.OnButtonClicked += () => clicks++;
        _game.Frame();
        button.OnClick();
        _ads.CloseInterstitial();
        Frames(20);
        Assert.Equal(1, clicks);

        _ads.InterstitialReady = false;
        Frames(2);
        Assert.False(button.IsClickable);
        button.OnClick();
        Assert.Equal(1, clicks);
        // The refused press leaves the count at 1 but is not silent: its outcome is logged as
        // false.
        Assert.True(_game.Logged("Success : False"));
    }

    [Theory]
    [InlineData(true, 200f)]
    [InlineData(false, 300f)]
    public void TheOfferShowsItsPictureAtItsSizeAndTheBackKeyDeclinesIt(bool coinVersion, float size)
    {
        Boot();
        var ui = UIController.Instance!;
        var answers = new List<bool>();
        StartupHarness.Controller.ShowAdUX(coinVersion, "+12", "Bonus", answers.Add);
        var offer = ui.AdScreen!;
        Assert.True(offer.SceneObject.ActiveSelf);
        Assert.False(ui.GameScreen!.ActiveSelf);
        var shown = coinVersion ? offer.CoinImage! : offer.BoostImage!;
        var hidden = coinVersion ? offer.BoostImage! : offer.CoinImage!;
        Assert.True(shown.SceneObject.ActiveSelf);
        Assert.False(hidden.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(size, size), shown.RectTransform.SizeDelta);
        Assert.Equal("+12", offer.MessageText!.Content);

        var farmer = PlayerController.Instance!;
        farmer.SaveBikeState();
        // Puts the bike in the state opposite to the saved one, so the check after the back key
        // shows that declining restored it, not that it never changed.
        farmer.SetBikeState(!farmer.GetBikePreviousState, false);
        ui.HandleBackButton();
        Assert.Equal([false], answers);
        Assert.Equal(farmer.GetBikePreviousState, farmer.Bike!.ActiveSelf);
        // The offer is already answered, so a second back key must not add another false.
        ui.HandleBackButton();
        Assert.Equal([false], answers);
    }

    [Fact]
    public void TheOffersWatchButtonWorksOnlyWithAVideoReady()
    {
        Boot();
        var answers = new List<bool>();
        StartupHarness.Controller.ShowAdUX(true, "+12", "Bonus", answers.Add);
        var offer = UIController.Instance!.AdScreen!;
        _ads.RewardedReady = false;
        _game.Frame();
        Assert.False(offer.WatchButton!.IsClickable);
        // With no video ready the press gives no answer, not even false, so the same offer can
        // still be watched below once one is ready.
        offer.OnWatch();
        Assert.Empty(answers);
        Assert.Equal(0, _ads.Shows);
        _ads.RewardedReady = true;
        _game.Frame();
        offer.OnWatch();
        _ads.Reward();
        _ads.Close();
        Frames(2);
        Assert.Equal([true], answers);
        Assert.Contains("Rewarded:Bonus:Shown", _game.DesignEvents);
    }
}
