/*
 * Builds trees of Part objects in code, from the leaves up, because a component's Ref needs the
 * Part it points to as an object in hand. The private helpers (Label, Counter, Localized, Button)
 * make the recurring pieces. Each template pairs a file name with a function that returns its
 * root, and the Templates list gathers them. BuildHud assembles the main screen: it makes each
 * screen as a local, points the UI controller at those locals, then adds them to the canvas in
 * drawing order. A Part that is both referenced and shown must be the same object in both places,
 * since references only reach objects of the same file.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Ui;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The game screen's templates: the HUD (the canvas with the UI controller and every screen it references) and the
/// pieces it copies at run time (inventory row, flying sprite, gain text, action buttons, message pop-up).
/// </summary>
public static class HudContent
{
    private const string Brown = "#6B4424";
    private const string Cream = "#FFF6E0";
    /// <summary>
    /// The last two digits are opacity: CC is 204 of 255, so the shadow is 80% solid.
    /// </summary>
    private const string GreenShadow = "#2F7A22CC";

    /// <summary>
    /// The default is black at 55 hex, 85 of 255 or a third solid; the offset puts the shadow 6
    /// units below its graphic.
    /// </summary>
    private static Fields<Shadow> Drop(string color = "#00000055") => Shadow(color, V(0, -6));

    /// <summary>
    /// The optional settings are written only when the caller gives them; otherwise the text keeps
    /// what Text gave it. A null drop means no shadow component. The minimum size is written even
    /// without bestFit, so pass the two together when the text should shrink.
    /// </summary>
    private static Part Label(string name, string content, float size, string color, Fields<RectTransform> rect,
                              TextAnchor align = TextAnchor.MiddleCenter, string? drop = null, bool bestFit = false, float? minFontSize = null,
                              HorizontalWrapMode? overflow = null)
    {
        var text = Text(content, size, color, align);
        if (bestFit) text.Set(t => t.BestFit, true);
        if (minFontSize is { } min) text.Set(t => t.MinFontSize, min);
        if (overflow is { } mode) text.Set(t => t.HorizontalOverflow, mode);
        return O(name, rect, text, drop != null ? Drop(drop) : null);
    }

    /// <summary>A count: shrinks to fit its box and never breaks onto a second line, so a number always shows whole.</summary>
    private static Part Counter(string name, string content, float size, string color, Fields<RectTransform> rect, float minSize,
                                TextAnchor align = TextAnchor.MiddleCenter, string? drop = null) =>
        Label(name, content, size, color, rect, align, drop, bestFit: true, minFontSize: minSize, overflow: HorizontalWrapMode.Overflow);

    /// <summary>Gives a fixed text its string-table key: the text is replaced by the player's language when it starts.</summary>
    private static Part Localized(Part text, string key) => text.Add(C<StaticLocalization>().Set(l => l.Key, key));

    /// <summary>
    /// A sliced button with the game's button behaviour and, given a caption, a shadowed label. A caption with a
    /// string-table key is localized and shrinks to fit a longer translation (down to half its size); one with a
    /// <paramref name="minCaptionSize"/> shrinks to fit as well.
    /// </summary>
    private static Part Button(string name, Fields<RectTransform> rect, string sprite, string? caption = null, float captionSize = 64,
                               IFields? extra = null, Part[]? children = null, string? captionKey = null, float? minCaptionSize = null)
    {
        var button = O(name, children ?? []);
        // A key overrides whatever minimum the caller passed. The size is cut to a whole number
        // before halving: 64 gives 32, 44 gives 22, and 30 gives 15, which the floor lifts to 16.
        if (captionKey != null) minCaptionSize = Math.Max(16, (int)captionSize / 2);
        // Without a caption there is no label, and a captionKey is then ignored. The name "Label"
        // is relied on: PopUpInfo looks the captions up with Find("Label").
        Part? label = caption == null ? null : Label("Label", caption, captionSize, "#FFFFFF", Stretch(0, -14), drop: GreenShadow,
                                                     bestFit: minCaptionSize != null, minFontSize: minCaptionSize);
        if (label != null && captionKey != null) Localized(label, captionKey);
        // Added after the children, so the caption draws over them.
        button.Add(label);
        // The button is its own image target, which is why the Part must exist before this
        // component is described; its Image is attached in the return below.
        var custom = C<CustomButton>().Ref(b => b.ButtonImage, button);
        if (label != null) custom.Ref(b => b.LabelText, label);
        return button.Add(rect, Image(sprite, sliced: true), C<Engine.UI.Button>().Set(b => b.PressedScale, 0.93f), custom, extra);
    }

    public static readonly TemplateFile InventoryCell = new("InventoryCell", () =>
    {
        // No sprite is named, so the picture has nothing to show until one is assigned through the
        // component's Picto reference.
        var picto = O("Picto", At(V(0, 0.5f), V(50, 0), V(84, 84)), Image(raycast: false, preserveAspect: true));
        // Starts 95 from the left and is 100 narrower than the cell: in a 170 wide cell it covers
        // 95 to 165, just clear of the picture, which ends at 50 + 42 = 92.
        var amount = Counter("Amount", "0", 52, Brown, Rect(V(0, 0), V(1, 1), V(0, 0.5f), V(95, 0), V(-100, -10)), 20, align: TextAnchor.MiddleLeft);
        return O("InventoryCell", At(V(0.5f, 1), V(0, 0), V(170, 100)), Image("panel", Cream, sliced: true, raycast: false),
                 C<Game.InventoryCell>().Ref(c => c.Picto, picto).Ref(c => c.AmountText, amount), picto, amount);
    });

    public static readonly TemplateFile FlySprite = new("FlySprite", () =>
    {
        // Kept in a local because the component added next refers to the Image on this same
        // object.
        var root = O("FlySprite", At(V(0.5f, 0.5f), V(0, 0), V(90, 90)), Image("coin", raycast: false, preserveAspect: true));
        return root.Add(C<Game.FlySprite>().Ref(f => f.Image, root));
    });

    public static readonly TemplateFile GainText = new("GainText", () =>
    {
        var icon = O("Icon", At(V(0, 0.5f), V(60, 0), V(80, 80)), Image("coin", raycast: false, preserveAspect: true));
        // In the 420 wide root the number covers 110 to 420, and the icon ends at 60 + 40 = 100.
        // Changing the icon's size or place means changing the 55 shift and the -110 width
        // together.
        var amount = Counter("Amount", "+0", 60, "#000000", Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(55, 0), V(-110, 0)), 24, align: TextAnchor.MiddleLeft, drop: "#FFFFFFAA");
        // The group stops the whole gain text from catching taps meant for what lies under it. It
        // sits on the root, so the component that refers to it is added afterwards.
        var root = O("GainText", At(V(0.5f, 0.5f), V(0, 0), V(420, 90)), C<CanvasGroup>().Set(g => g.BlocksRaycasts, false));
        return root.Add(C<PoppingTextGain>().Ref(g => g.TextAmount, amount).Ref(g => g.Icon, icon).Ref(g => g.Group, root).Asset(g => g.CoinPicto, "Sprites/coin"),
                        icon, amount);
    });

    public static readonly TemplateFile InteractionButton = new("InteractionButton", () =>
    {
        var tool = O("Tool", Stretch(-50, -50), Image(raycast: false, preserveAspect: true));
        // Sits on the lower right corner and sticks out 5 units past the 230 wide button (190 + 45
        // = 235). Like the "x2" badge it starts hidden, and the component holds a reference to
        // each.
        var crop = O("Crop", At(V(1, 0), V(-40, 40), V(90, 90)), Image(raycast: false, preserveAspect: true)).Hidden();
        var unlimited = O("Unlimited", At(V(0, 1), V(40, -30), V(110, 56)), Image("panel", "#FFC93C", sliced: true, raycast: false),
                          Label("Label", "x2", 36, Brown, Stretch())).Hidden();
        // The children come in drawing order: the tool's picture first, then the crop and the
        // badge over it.
        return O("InteractionButton", At(V(0.5f, 0.5f), V(0, 0), V(230, 230)), Image("button_blue", sliced: true),
                 C<Engine.UI.Button>().Set(b => b.PressedScale, 0.9f),
                 C<Game.InteractionButton>().Ref(b => b.ToolImage, tool).Ref(b => b.CropImage, crop).Ref(b => b.UnlimitedRoot, unlimited),
                 tool, crop, unlimited);
    });

    public static readonly TemplateFile InteractionButtonRV = new("InteractionButtonRV", () =>
    {
        var icon = O("Icon", Stretch(-60, -60), Image(raycast: false, preserveAspect: true));
        // The badge starts hidden while the video marker below starts shown, so a fresh copy looks
        // like one that is not free.
        var free = O("Free", At(V(0.5f, 0), V(0, 10), V(150, 60)), Image("panel", "#7CD14E", sliced: true, raycast: false),
                     Localized(Label("Label", "FREE", 36, "#FFFFFF", Stretch(), drop: GreenShadow, bestFit: true, minFontSize: 18), "Free")).Hidden();
        var video = O("Video", At(V(1, 1), V(-30, -30), V(70, 70)), Image("gem", raycast: false));
        // Empty at first and centred 30 units below the button's lower edge, so it hangs under the
        // button rather than over its picture.
        var time = Label("Time", "", 32, "#FFFFFF", At(V(0.5f, 0), V(0, -30), V(200, 50)));
        return O("InteractionButtonRV", At(V(0.5f, 0.5f), V(0, 0), V(230, 230)), Image("button_orange", sliced: true),
                 C<Engine.UI.Button>().Set(b => b.PressedScale, 0.9f),
                 C<Game.InteractionButtonRV>().Ref(b => b.IconImage, icon).Ref(b => b.FreeMarker, free).Ref(b => b.VideoMarker, video).Ref(b => b.TimeText, time),
                 icon, free, video, time);
    });

    public static readonly TemplateFile PopUpInfo = new("PopUpInfo", () =>
    {
        var title = Label("Title", "", 64, Brown, Rect(V(0, 1), V(1, 1), V(0.5f, 1), V(0, -40), V(-80, 90)));
        var picture = O("Picture", At(V(0.5f, 1), V(0, -190), V(140, 140)), Image(raycast: false, preserveAspect: true)).Hidden();
        // In the 640 high panel this box is 340 high and centred 40 above the middle, so it ends
        // 190 above the panel's bottom; the answers reach up to 180. Raise one and the other has
        // to move.
        var description = Label("Description", "", 54, Brown, Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 40), V(-100, -300)));
        // The answers side by side and centred: a message without a decline answer shows its one button in the
        // middle. Labels are set by the message itself and shrink to fit.
        var decline = Button("Decline", At(V(0.5f, 0.5f), V(0, 0), V(320, 140)), "button_orange", "No", minCaptionSize: 28);
        // Both answers are given a placeholder caption, because without one Button makes no label
        // and the Find calls below would have nothing to point at. They get a minimum size but no
        // key, so no localization component competes with the text the message sets.
        var accept = Button("Accept", At(V(0.5f, 0.5f), V(0, 0), V(320, 140)), "button", "Yes", minCaptionSize: 28);
        // Both buttons sit at (0, 0) because the layout group places them. Side by side they take
        // 320 + 40 + 320 = 680 of the 780 width.
        var answers = O("Buttons", At(V(0.5f, 0), V(0, 110), V(780, 140)),
                        C<HorizontalLayoutGroup>().Set(l => l.Spacing, 40).Set(l => l.ChildAlignment, TextAnchor.MiddleCenter), decline, accept);
        var panel = O("Panel", At(V(0.5f, 0.5f), V(0, 0), V(860, 640)), Image("panel", sliced: true), title, picture, description, answers);
        // The root covers the whole screen with a half-dark sheet, and the panel is its child, so
        // the sheet lies behind the message but over the rest of the screen.
        return O("PopUpInfo", Stretch(), Image("white", "#00000088"),
                 C<PopUpInfoVariant>().Ref(p => p.TitleText, title).Ref(p => p.Image, picture).Ref(p => p.DescriptionText, description)
                     .Ref(p => p.AcceptButton, accept).Ref(p => p.AcceptButtonText, accept.Find("Label"))
                     .Ref(p => p.DeclineButton, decline).Ref(p => p.DeclineButtonText, decline.Find("Label")),
                 panel);
    });

    // The badge over a field or a tree: its crop's picture in a ring that a tree fills with its fruit. The sign's pivot
    // is the badge's point, which stands over the world anchor; the badge slides up from it when it appears.
    public static readonly TemplateFile FieldSign = new("FieldSign", () =>
    {
        // A shift of 10 in a picture 160 high, scaled to the 150 high badge: 150 * 10 / 160 =
        // 9.375. The ring and the icon share it so that both stay centred on the circle; resizing
        // the badge means changing the 150 here too.
        const float ringY = 150f * 10 / 160; // the plate's circle sits above the middle of its picture
        // A fill amount of 0 shows nothing, so the ring stays invisible until its fill is raised.
        var ring = O("Ring", At(V(0.5f, 0.5f), V(0, ringY), V(120, 120)),
                     Image("sign_ring", "#7CD14E", raycast: false, fill: FillMethod.Radial360, fillAmount: 0));
        var icon = O("Icon", At(V(0.5f, 0.5f), V(0, ringY), V(78, 78)), Image(raycast: false, preserveAspect: true));
        // Root holds the badge, ring and icon, so moving it moves all three while the sign itself
        // stays on its anchor. It stands 30 above the sign's lower edge and reaches 180 of its 190
        // height.
        var badgeRoot = O("Root", Rect(V(0.5f, 0), V(0.5f, 0), V(0.5f, 0), V(0, 30), V(150, 150)),
                          O("Badge", Stretch(), Image("sign_badge", raycast: false)), ring, icon);
        // The group turns off both raycasts and interaction for the whole sign, so a tap on a
        // badge goes through to what is behind it. It lives on the sign's own root, hence the
        // local that the component refers to.
        var sign = O("FieldSign", At(V(0.5f, 0.5f), V(0, 0), V(150, 190), pivot: V(0.5f, 0)),
                     C<CanvasGroup>().Set(g => g.BlocksRaycasts, false).Set(g => g.Interactable, false));
        return sign.Add(C<Game.FieldSign>().Ref(f => f.RingFill, ring).Ref(f => f.Icon, icon).Ref(f => f.Group, sign).Ref(f => f.Root, badgeRoot)
                            .Set(f => f.FieldYOffset, 1.2f).Set(f => f.TreeYOffset, 3.2f).Set(f => f.AnimalOffset, 2.6f),
                        badgeRoot);
    });

    /// <summary>
    /// Takes the method itself, as the other templates take a lambda, so the tree comes from
    /// calling BuildHud and not from this line.
    /// </summary>
    public static readonly TemplateFile Hud = new("HUD", BuildHud);

    /// <summary>
    /// Static initialisers run from top to bottom, so this list must stay below every template it
    /// names; one declared further down would still be null when the list is filled.
    /// </summary>
    public static IReadOnlyList<TemplateFile> Templates { get; } = [InventoryCell, FlySprite, GainText, InteractionButton, InteractionButtonRV, PopUpInfo, FieldSign, Hud];

    /// <summary>
    /// Makes the parts screen by screen, then the canvas root that refers to them. A part used in a
    /// reference also has to end up under the root: a new screen needs both its Ref on the
    /// controller and a place among the children.
    /// </summary>
    private static Part BuildHud()
    {
        // In the 560 wide coin panel the number covers 155 to 545, after the icon, which ends at
        // 80 + 62 = 142.
        var coins = Counter("Coins", "0", 92, Brown, Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(70, 0), V(-170, -20)), 30);
        var coinIcon = O("Coin Icon", At(V(0, 0.5f), V(80, 4), V(124, 124)), Image("coin", raycast: false));
        var parcels = Counter("Parcels", "0", 70, Brown, Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(57, 0), V(-134, -16)), 24);
        var landIcon = O("Land Icon", At(V(0, 0.5f), V(65, 2), V(100, 100)), Image("land", raycast: false));
        // The caption is a symbol with neither key nor minimum size, so it is not translated and
        // keeps its size of 80.
        var settingsButton = Button("Settings Button", At(V(0, 1), V(100, -110), V(130, 130)), "button_blue", "≡", 80);
        // At the canvas's width of 1080 the coin panel covers 220 to 780 and the parcel panel 790
        // to 1040. The coin panel's shift of 40 to the left is what keeps them apart; centred,
        // they would overlap.
        var header = O("Header", Rect(V(0, 1), V(1, 1), V(0.5f, 1), V(0, 0), V(0, 230)),
            O("Coin Panel", At(V(0.5f, 1), V(-40, -40), V(560, 150), pivot: V(0.5f, 1)), Image("panel", sliced: true), Drop("#00000040"), coinIcon, coins),
            O("Parcel Panel", At(V(1, 1), V(-40, -50), V(250, 130), pivot: V(1, 1)), Image("panel", sliced: true), Drop("#00000040"), landIcon, parcels),
            settingsButton);

        // Has no height of its own: FitContent sizes the column to its rows, and
        // ControlChildCrossSize gives the rows the column's width.
        var inventoryRoot = O("Inventory", Rect(V(0, 1), V(1, 1), V(0.5f, 1), V(0, 0), V(0, 0)),
            C<VerticalLayoutGroup>().Set(l => l.Spacing, 20).Set(l => l.FitContent, true).Set(l => l.ControlChildCrossSize, true));
        // A strip 190 wide along the left edge, from 260 below the top (30 under the header) to
        // 440 above the bottom, so it grows and shrinks with the screen's height. The controller
        // gets this frame for scaling and the inner column for the rows.
        var inventory = O("Inventory Frame", Rect(V(0, 0), V(0, 1), V(0, 1), V(30, -260), V(190, -700)), inventoryRoot);

        // The boost timer and its two bars, under the coins, shown while a boost runs. It belongs to the game screen, not
        // to the tool box, which only ever hides its own boost root.
        var timer = Counter("Timer", "00:00", 56, Brown, Rect(V(0, 0.4f), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-20, 0)), 24);
        // Placed before "Fill 1" in the bar, so where both are filled the orange one covers this
        // white one.
        var fill2 = O("Fill 2", Stretch(-8, -8), Image("white", "#FFFFFF", raycast: false, fill: FillMethod.Horizontal, fillAmount: 0));
        var fill1 = O("Fill 1", Stretch(-8, -8), Image("white", "#FF8A2A", raycast: false, fill: FillMethod.Horizontal, fillAmount: 0));
        // Starts 250 below the top, under the 230 high header, with the same shift of 40 to the
        // left as the coin panel, so the two stay lined up.
        var boost = O("Boost", At(V(0.5f, 1), V(-40, -250), V(420, 110), pivot: V(0.5f, 1)), Image("panel", "#FFE58A", sliced: true, raycast: false),
            timer,
            O("Bar", Rect(V(0, 0), V(1, 0.4f), V(0.5f, 0.5f), V(0, 14), V(-50, -10)), Image("white", "#8A5A3B", raycast: false), fill2, fill1));

        // Three 230 wide buttons and two gaps of 40 take 770 of the 800 width; a fourth would not
        // fit.
        var interactionButtons = O("Interaction Buttons", At(V(0.5f, 0), V(0, 420), V(800, 240)),
            C<HorizontalLayoutGroup>().Set(l => l.Spacing, 40).Set(l => l.ChildAlignment, TextAnchor.MiddleCenter));
        // Both sprite lists name the tools in the same order: seed, water, harvest. Keep the gold
        // list in step with the plain one.
        var toolBox = O("Tool Box", Stretch(),
            C<ToolBox>().Template(t => t.InteractionButtonPrefab, InteractionButton).Template(t => t.InteractionButtonRVPrefab, InteractionButtonRV)
                .Assets(t => t.FieldToolSprites, ["Sprites/tool_seed", "Sprites/tool_water", "Sprites/tool_harvest"])
                .Assets(t => t.GoldFieldToolSprites, ["Sprites/tool_seed_gold", "Sprites/tool_water_gold", "Sprites/tool_harvest_gold"])
                .Ref(t => t.InteractionButtonsRoot, interactionButtons),
            interactionButtons);
        var bikePicto = O("Picto", Stretch(-50, -50), Image(raycast: false, preserveAspect: true));
        // Shown: the tutorial hides it while it runs and shows it when it ends.
        var bikeButton = Button("Bike Button", At(V(1, 0), V(-130, 420), V(170, 170)), "button", null, children: [bikePicto]);
        // Added after Button returns, because the component refers to the button itself and so
        // cannot be passed in as its extra component.
        bikeButton.Add(C<ButtonBike>().Ref(b => b.PictoImage, bikePicto).Asset(b => b.MountPicto, "Sprites/bike").Asset(b => b.UnMountPicto, "Sprites/boot")
            .Ref(b => b.BGImage, bikeButton));
        // The map button is one of the HUD buttons: it hides with them while the barn or another pop-up is open.
        var buttons = O("Buttons", Stretch(), toolBox, bikeButton, MiniMapContent.MapButton());

        // Covers 250 to 390 below the top, between the close button, which ends at 230, and the
        // progress bar, which starts at 400.
        var sentence = Label("Sentence", "", 70, "#FFFFFF", At(V(0.5f, 1), V(0, -320), V(960, 140)), drop: "#00000088", bestFit: true, minFontSize: 36);
        var progressFill = O("Fill", Stretch(-12, -12), Image("white", "#FFD23F", raycast: false, fill: FillMethod.Horizontal, fillAmount: 0));
        // A copy of the template placed in the HUD, not a reference to the template file, so the
        // controller can be pointed at this one button with Ref.
        var fishAgain = new Part("Fish Again") { Template = InteractionButtonRV };
        // Hidden separately from the screen around it, as the close button is: showing the
        // mini-game screen does not reveal either, and each has to be switched on by itself.
        var miniGameButtons = O("Mini Game Buttons", At(V(0.5f, 0), V(0, 420), V(260, 260)), fishAgain).Hidden();
        // In the top corner, above the sentence (which spans the screen's width below it).
        var close = Button("Close", At(V(1, 1), V(-100, -165), V(130, 130)), "button_orange", "X", 70).Hidden();
        var miniGame = O("Mini Game Screen", Stretch(), sentence,
            O("Progress", At(V(0.5f, 1), V(0, -430), V(700, 60)), Image("white", "#5E3B1D", raycast: false), progressFill),
            miniGameButtons, close).Hidden();

        // Each call builds a new part, so the result is kept and used twice, as a child of "Pop
        // Ups" and as the controller's target. Calling again for the reference would point it at a
        // part outside the HUD.
        var settings = PopupContent.Settings();
        var rainPopup = PopupContent.Rain();

        var adCoin = O("Coin", At(V(0.5f, 1), V(0, -200), V(200, 200)), Image("coin", raycast: false));
        // Shares its place with the coin: this picture covers 70 to 370 below the panel's top and
        // the coin 100 to 300, so the two overlap whenever both are shown.
        var adBoost = O("Boost", At(V(0.5f, 1), V(0, -220), V(300, 300)), Image("tool_harvest_gold", raycast: false));
        var adMessage = Label("Message", "", 56, Brown, Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, -20), V(-100, -420)));
        var watch = Button("Watch", At(V(0.5f, 0), V(0, 250), V(480, 150)), "button", "WATCH", captionKey: "Watch");
        // The key makes the caption shrink to 22 at the least (half of 44), so a longer
        // translation still fits the 300 wide button.
        var dismiss = Button("Dismiss", At(V(0.5f, 0), V(0, 90), V(300, 100)), "button_orange", "No thanks", 44, captionKey: "NoThanks");
        var adScreen = O("Ad Screen", Stretch(), Image("white", "#000000AA"),
            C<PopUpAd>().Ref(p => p.CoinImage, adCoin).Ref(p => p.BoostImage, adBoost).Ref(p => p.MessageText, adMessage)
                .Ref(p => p.WatchButton, watch).Ref(p => p.DismissButton, dismiss),
            O("Panel", At(V(0.5f, 0.5f), V(0, 0), V(860, 900)), Image("panel", sliced: true), adCoin, adBoost, adMessage, watch, dismiss)).Hidden();

        // Only the first part is added to the HUD here; the other two serve just as targets for
        // the controller's references.
        var (loading, splash, loadingText) = LoadingScreenContent.Build();

        // The barns' panels sit under the signs' root, so whatever hides the signs (a mini-game, the rain) hides them too.
        var barnHuds = O("Barn HUDs", Stretch());
        var signs = O("Signs", Stretch(), barnHuds);
        var gameScreen = O("Game Screen", Stretch(), header, boost, inventory, buttons);
        // Empty on purpose: the controller receives it as the root for flying sprites, and its
        // place among the children decides that they draw over the game screens but under the
        // pop-ups.
        var sprites = O("Sprites", Stretch());
        var barnPopup = BarnHudContent.PopupWorker();
        var popUps = O("Pop Ups", Stretch(), settings, barnPopup, rainPopup);
        // Kept apart from "Pop Ups" and added later, so a message draws over an open pop-up and
        // over the ad screen.
        var messages = O("Messages", Stretch());

        // With a match of 0 the canvas scales by width alone: it is 1080 units wide on every
        // screen while its height varies. That is why widths above can be fixed numbers, but
        // heights are measured from the top or bottom edge. The children are added after the
        // references are set, in the return below.
        var hud = O("HUD", C<RectTransform>(), C<Canvas>().Set(c => c.SortingOrder, 0),
            C<CanvasScaler>().Set(s => s.ReferenceResolution, V(1080, 1920)).Set(s => s.MatchWidthOrHeight, 0),
            C<UIController>()
                .Ref(u => u.ToolBox, toolBox).Ref(u => u.GameScreen, gameScreen).Ref(u => u.Header, header)
                .Ref(u => u.InventoryScaleRoot, inventory).Ref(u => u.InventoryRoot, inventoryRoot)
                .Template(u => u.InventoryCellPrefab, InventoryCell)
                .Ref(u => u.CoinText, coins).Ref(u => u.CoinRoot, coinIcon)
                .Ref(u => u.ParcelText, parcels).Ref(u => u.ParcelRoot, landIcon)
                .Template(u => u.FlySpritePrefab, FlySprite).Ref(u => u.SpritesRoot, sprites).Template(u => u.MarchandGainPrefab, GainText)
                .Ref(u => u.ButtonRoot, buttons).Ref(u => u.SignRoot, signs).Ref(u => u.SettingsButton, settingsButton)
                .Ref(u => u.MiniGameScreen, miniGame).Ref(u => u.MinigameText, sentence)
                .Ref(u => u.MinigameFillBar, progressFill).Ref(u => u.MiniGameButtonsRoot, miniGameButtons)
                .Ref(u => u.MiniGameInteractionRVButton, fishAgain)
                .Ref(u => u.CloseMiniGameButton, close)
                .Ref(u => u.SFTimer, timer).Ref(u => u.BoostRoot, boost).Ref(u => u.SFFillBar1, fill1).Ref(u => u.SFFillBar2, fill2)
                .Ref(u => u.PopUpSettings, settings).Ref(u => u.AdScreen, adScreen).Ref(u => u.BikeButton, bikeButton)
                .Ref(u => u.PopUpRoot, popUps).Ref(u => u.PopUpInfoRoot, messages).Template(u => u.PopUpInfoPrefab, PopUpInfo)
                .Ref(u => u.LoadingBGImage, loading).Ref(u => u.LoadingSplashImage, splash).Ref(u => u.LoadingText, loadingText)
                // The controller copies the sign template under the HUD's "Signs" root.
                .Template(u => u.Sign, FieldSign)
                .Ref(u => u.PopupWorker, barnPopup).Ref(u => u.PopupRain, rainPopup).Template(u => u.BarnHUDPrefab, BarnHudContent.BarnHud).Ref(u => u.BarnHUDRoot, barnHuds));
        // The tutorial's hands draw over every screen and pop-up, under the loading screen.
        return hud.Add(signs, gameScreen, miniGame, sprites, popUps, adScreen, messages, TutorialContent.Hands(), loading);
    }
}
