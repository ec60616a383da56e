/*
 * Builds the consent UI in code: one root object that carries a canvas and, for each of five
 * screens, a view component with its own backdrop and panel. Create puts each screen together in
 * the same order: the small helpers make the backdrop, the panel, the texts and the controls,
 * these are stored on the view, and Bind is called last. AddSettingsButton works apart from that:
 * it puts a single button into a pop-up that already exists, and a click on it asks Manager to
 * show the consent settings.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using static SunnyParcels.Game.CodeBuiltUI;

namespace SunnyParcels.Game;

/// <summary>
/// Builds the consent object: a canvas over everything with the five consent screens, each a rounded panel in the
/// HUD's look, hidden until entered. Texts come from the string tables; before the game scene exists a string table
/// of the consent object's own is loaded. An event system is added when the scene has none.
/// </summary>
internal static class ConsentScreens
{
    public const string ObjectName = "Ostrel Games GDPR";
    /// <summary>
    /// Canvases with a lower order lie beneath the consent screens, so a new canvas that must stay
    /// below them needs a value under 500.
    /// </summary>
    public const int SortingOrder = 500;

    private static readonly Color Brown = Html("#6B4424");
    private static readonly Color GreenShadow = Html("#2F7A22CC");
    /// <summary>
    /// The last two hex digits are the alpha: 99 is 153 of 255, so the backdrop is black at 60
    /// percent and the game stays visible behind it.
    /// </summary>
    private static readonly Color Dim = Html("#00000099");
    private static readonly Color Field = Html("#7CC34F");
    private static readonly Color SwitchOff = Html("#C9B79C");
    private static readonly Color SwitchOn = Html("#47D7AC");

    /// <summary>
    /// A text that does not parse gives white instead of an exception, so a mistyped colour shows
    /// up only on screen.
    /// </summary>
    private static Color Html(string text) => Color.TryParseHtml(text, out var c) ? c : Color.white;

    /// <summary>
    /// Returns the root with all backdrops and panels inactive; the root itself stays active
    /// because the view components sit on it. Texts are looked up once, while the screens are
    /// built.
    /// </summary>
    public static SceneObject Create()
    {
        var root = new SceneObject(ObjectName);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        // Both fallbacks, the event system and the string table, are components of the root, so
        // they last only as long as the consent object does.
        if (EventSystem.Current == null) root.AddComponent<EventSystem>();
        var texts = LocalizationManager.Instance ?? root.AddComponent<LocalizationManager>();
        string T(string key) => texts.GetVal(key).Replace("<game_name>", Application.ProductName, StringComparison.Ordinal);

        // The welcome screen stands before the farm: its backdrop is the loading screen's green, not a dimmed game.
        var welcome = root.AddComponent<GDPRWelcomeView>();
        welcome.blocker = Backdrop(root, "Welcome Backdrop", Field);
        // The height has to hold offsets counted from both edges. Of these 1300 units the last
        // switch ends 810 + 140 = 950 below the top, and the policy button starts 1300 - 325 = 975
        // below it, which leaves 25 between them.
        welcome.root = Panel(root, "Welcome", 1300);
        Title(welcome.root, T("ConsentWelcomeTitle"));
        Body(welcome.root, T("ConsentWelcomeBody"), -190, 260);
        welcome.PrivacyPolicyToggle = Switch(welcome.root, "Privacy", T("ConsentPrivacyToggle"), -490);
        welcome.AnalyticsToggle = Switch(welcome.root, "Analytics", T("ConsentAnalyticsToggle"), -650);
        welcome.TailoredAdsToggle = Switch(welcome.root, "Tailored Ads", T("ConsentAdsToggle"), -810);
        // The policy the first switch accepts can be read before it is accepted.
        PolicyButton(welcome.root, T("PrivacyPolicy"), 275);
        welcome.AcceptAndPlayButton = BigButton(welcome.root, "Accept", T("ConsentAccept"), "button", 110);
        // Bind follows the assignment of the backdrop, the panel and the controls; a new control
        // has to be assigned above this call too.
        welcome.Bind();

        var settings = root.AddComponent<GDPRSettingsView>();
        settings.blocker = Backdrop(root, "Settings Backdrop", Dim);
        // With two switches and no body text 900 is enough: the second switch ends at 540 from the
        // top and the policy button starts at 900 - 320 = 580.
        settings.root = Panel(root, "Settings", 900);
        Title(settings.root, T("ConsentSettingsTitle"));
        settings.SettingsAnalyticsAcceptanceToggle = Switch(settings.root, "Analytics", T("ConsentAnalyticsToggle"), -230);
        settings.SettingsTailoredAdsAcceptanceToggle = Switch(settings.root, "Tailored Ads", T("ConsentAdsToggle"), -400);
        PolicyButton(settings.root, T("PrivacyPolicy"), 270);
        settings.CloseButton = BigButton(settings.root, "Close", T("ConsentClose"), "button", 110);
        settings.Bind();

        var prePopup = root.AddComponent<IDFAPrePopup>();
        prePopup.blocker = Backdrop(root, "Tracking Question Backdrop", Dim);
        prePopup.root = Panel(root, "Tracking Question", 760);
        Title(prePopup.root, T("ConsentTrackingTitle"));
        Body(prePopup.root, T("ConsentTrackingBody"), -190, 260);
        prePopup.RequestButton = BigButton(prePopup.root, "Continue", T("ConsentContinue"), "button", 110);
        prePopup.Bind();

        var payWall = root.AddComponent<PayWall>();
        payWall.blocker = Backdrop(root, "Pay Wall Backdrop", Dim);
        payWall.root = Panel(root, "Pay Wall", 1000);
        // The pay wall shows the same title and body strings as the tracking question, so a change
        // to those table entries changes both screens.
        Title(payWall.root, T("ConsentTrackingTitle"));
        Body(payWall.root, T("ConsentTrackingBody"), -190, 220);
        payWall.TailoredAdsButton = BigButton(payWall.root, "Tailored Ads", T("ConsentTailoredAdsButton"), "button", 280);
        payWall.RandomAdsButton = BigButton(payWall.root, "Random Ads", T("ConsentRandomAds"), "button_orange", 110);
        // This button has the same caption as the tailored ads button and differs in sprite and
        // place. The three centres 110, 280 and 450 lie 170 apart, so buttons 140 high keep a gap
        // of 30.
        payWall._AllowTrackingButton = BigButton(payWall.root, "Allow Tracking", T("ConsentTailoredAdsButton"), "button_blue", 450);
        payWall.Bind();

        var trackingSettings = root.AddComponent<TrackingSettingsView>();
        trackingSettings.blocker = Backdrop(root, "Tracking Settings Backdrop", Dim);
        trackingSettings.root = Panel(root, "Tracking Settings", 640);
        // This screen has no title, so its body starts at 80 below the top instead of 190.
        Body(trackingSettings.root, T("ConsentTrackingSettingsBody"), -80, 260);
        trackingSettings.CloseButton = BigButton(trackingSettings.root, "Close", T("ConsentClose"), "button", 110);
        trackingSettings.Bind();

        return root;
    }

    /// <summary>Adds the consent button to the game's settings pop-up panel: it opens the consent settings.</summary>
    public static Button? AddSettingsButton(SceneObject popUp)
    {
        // A missing child and a child without a RectTransform both end as a null rt, so one check
        // covers the two cases.
        var panel = popUp.Transform.Find("Panel");
        var rt = panel?.SceneObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            Log.Warning(ConsentKeys.LogPrefix + "The settings pop-up has no panel: the consent settings stay a console command (ShowConsent)");
            return null;
        }
        // Unlike Create, this adds no string table of its own; without a LocalizationManager the
        // button gets the English caption. Each call adds another button, so the caller must see
        // to it that it runs once per pop-up.
        var texts = LocalizationManager.Instance;
        var button = BigButton(rt, "Consent", texts?.GetVal("ConsentSettingsTitle") ?? "Privacy settings", "button_blue", 320);
        button.OnClick.AddListener(() => Manager.Instance.ShowConsent());
        return button;
    }

    /// <summary>
    /// Hides the imported helper of the same name inside this class, so all consent texts get the
    /// same last argument, 0.6; the call has to name CodeBuiltUI to reach the imported one.
    /// </summary>
    private static Text AddText(RectTransform rt, string content, float size, Color color, TextAnchor align) =>
        CodeBuiltUI.AddText(rt, content, size, color, align, 0.6f);

    /// <summary>A full-screen backdrop that also keeps presses from reaching what lies behind.</summary>
    private static RectTransform Backdrop(SceneObject root, string name, Color color)
    {
        // Anchors in opposite corners with a zero size delta make the backdrop as large as the
        // root, whatever the screen size.
        var rt = Rect(root.Transform, name, Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);
        AddImage(rt, null, color, raycast: true);
        rt.SceneObject.SetActive(false);
        return rt;
    }

    private static RectTransform Panel(SceneObject root, string name, float height)
    {
        // The width is the same 940 for all panels; titles, bodies and switch rows stretch to it
        // and subtract their margins.
        var rt = Rect(root.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(940, height));
        AddImage(rt, "panel", Color.white, raycast: true);
        var shadow = rt.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = Html("#00000040");
        shadow.EffectDistance = new Vector2(0, -6);
        rt.SceneObject.SetActive(false);
        return rt;
    }

    private static void Title(RectTransform panel, string content)
    {
        // Anchored to the top edge with a top pivot, so offsets count downwards: the title covers
        // 50 to 160 below the top and is 940 - 80 = 860 wide.
        var rt = Rect(panel.Transform, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(-80, 110));
        AddText(rt, content, 68, Brown, TextAnchor.MiddleCenter);
    }

    private static void Body(RectTransform panel, string content, float top, float height)
    {
        var rt = Rect(panel.Transform, "Body", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(-120, height));
        AddText(rt, content, 44, Brown, TextAnchor.UpperCenter);
    }

    /// <summary>A row with a label on the left and a switch on the right; the knob sits right when on.</summary>
    private static Toggle Switch(RectTransform panel, string name, string caption, float top)
    {
        // The row is 940 - 100 = 840 wide. The label takes 840 - 230 = 610 from the left and the
        // switch the last 190, which leaves 40 between them.
        var row = Rect(panel.Transform, name, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(-100, 140));
        var label = Rect(row.Transform, "Label", Vector2.zero, Vector2.one, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(-230, 0));
        label.AnchorMax = new Vector2(1, 1);
        AddText(label, caption, 42, Brown, TextAnchor.MiddleLeft);
        var track = Rect(row.Transform, "Switch", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.zero, new Vector2(190, 96));
        var background = AddImage(track, "panel", SwitchOff, raycast: true);
        background.PixelsPerUnitMultiplier = 0.8f;
        // The knob starts in the off position, its centre 48 from the left edge, so 76 wide it
        // leaves a margin of 10; ConsentSwitch mirrors this offset when on.
        var knob = Rect(track.Transform, "Knob", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(48, 0), new Vector2(76, 76));
        AddImage(knob, "panel", Color.white, raycast: false).PixelsPerUnitMultiplier = 0.45f;
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        // The toggle only holds the state; ConsentSwitch reads it in each LateUpdate, colours the
        // track and moves the knob, and does nothing while one of its three references is null.
        var look = track.SceneObject.AddComponent<ConsentSwitch>();
        (look.Toggle, look.Background, look.Knob, look.OnColor, look.OffColor) = (toggle, background, knob, SwitchOn, SwitchOff);
        return toggle;
    }

    /// <summary>The button that opens the privacy policy (the game's own page before the farm has set another), centred <paramref name="centre"/> above the panel's bottom.</summary>
    private static Button PolicyButton(RectTransform panel, string caption, float centre)
    {
        var button = PanelButton(panel, "Privacy Policy", caption, "button_blue", centre, new Vector2(480, 100), 40);
        // The address is read at the click, not when the button is built, so a page set in the
        // meantime is the one that opens.
        button.OnClick.AddListener(() => PopUpSettings.OpenPrivacyPolicy(GameController.Instance?.PrivacyURL));
        return button;
    }

    /// <summary>
    /// The value named bottom is passed on as the height of the button's centre: 110 with a height
    /// of 140 covers 40 to 180 above the panel's edge.
    /// </summary>
    private static Button BigButton(RectTransform panel, string name, string caption, string sprite, float bottom) =>
        PanelButton(panel, name, caption, sprite, bottom, new Vector2(560, 140), 56);

    /// <summary>A button centred <paramref name="centre"/> above the panel's bottom, its caption shadowed.</summary>
    private static Button PanelButton(RectTransform panel, string name, string caption, string sprite, float centre, Vector2 size, float fontSize)
    {
        var rt = Rect(panel.Transform, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, centre), size);
        var image = AddImage(rt, sprite, Color.white, raycast: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedScale = 0.93f;
        var label = Rect(rt.Transform, "Label", Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(-30, -14));
        AddText(label, caption, fontSize, Color.white, TextAnchor.MiddleCenter);
        var drop = label.SceneObject.AddComponent<Shadow>();
        // The same green shadow lies under the captions of the blue and orange buttons as well.
        drop.EffectColor = GreenShadow;
        drop.EffectDistance = new Vector2(0, -4);
        return button;
    }
}
