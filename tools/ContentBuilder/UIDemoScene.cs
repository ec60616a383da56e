/*
 * Describes a scene whose HUD shows fixed sample values: the coins, parcels, prices and bar fill
 * are literals, with no game component behind them. Build makes the map camera and the market list
 * first, because each is both placed in the tree and referenced by a component. It then assembles
 * the canvas children from the small rect, label and row helpers, and returns the root parts with
 * the canvas last.
 */
using System.Globalization;
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Ui;

namespace SunnyParcels.ContentBuilder;

/// <summary>The UIDemo scene: a HUD over a small sunny scene, to show the UI toolkit (<c>--scene UIDemo</c>).</summary>
public static class UIDemoScene
{
    private const string Brown = "#6B4424";

    /// <summary>
    /// The order here is the order of the market rows, and a row's index also picks its stripe.
    /// Name serves as both the visible text and part of the row's part name.
    /// </summary>
    private static readonly (string Sprite, string Name, int Price)[] Crops =
    [
        ("wheat", "Wheat", 5), ("corn", "Corn", 12), ("carrot", "Carrot", 20), ("tomato", "Tomato", 35),
        ("pumpkin", "Pumpkin", 60), ("strawberry", "Strawberry", 90), ("grape", "Grape", 140), ("apple", "Apple", 200),
        ("orange", "Orange", 260), ("milk", "Milk", 320), ("wool", "Wool", 400), ("egg", "Egg", 480), ("honey", "Honey", 600), ("fish", "Fish", 750),
    ];

    /// <summary>
    /// Static fields initialise in textual order, so Crops has to stay above this one: Build reads
    /// it whenever it is run.
    /// </summary>
    public static readonly SceneFile Scene = new("UIDemo", Build);

    /// <summary>
    /// Both anchors share one point, so size is the real width and height, and position runs from
    /// that point to the rect's centre. The Play Button, anchored to the bottom edge at 270 and 170
    /// high, spans 185 to 355 above it.
    /// </summary>
    private static Fields<RectTransform> Centred(Vector2 position, Vector2 size, Vector2? anchor = null) =>
        Rect(anchor ?? V(0.5f, 0.5f), anchor ?? V(0.5f, 0.5f), V(0.5f, 0.5f), position, size);

    /// <summary>
    /// Left at their defaults, the anchors stretch the label over its whole parent. With stretched
    /// anchors sizeDelta is added to the parent's size: a row's Name, with -180 and an offset of
    /// 50, is inset 140 on the left, just past the icon's end at 130, and 40 on the right.
    /// </summary>
    private static Part Label(string name, string content, float size, string color, Vector2? anchorMin = null, Vector2? anchorMax = null,
                              Vector2? position = null, Vector2? sizeDelta = null, TextAnchor align = TextAnchor.MiddleCenter, string? shadow = null)
    {
        var label = O(name, Rect(anchorMin ?? V(0, 0), anchorMax ?? V(1, 1), V(0.5f, 0.5f), position ?? V(0, 0), sizeDelta ?? V(0, 0)),
                      Text(content, size, color, align));
        if (shadow != null) label.Add(Shadow(shadow, V(0, -5)));
        return label;
    }

    /// <summary>
    /// The position stays zero because the list's layout group places the rows. Inside Price the
    /// value is inset 90 on the right, leaving a gap of 20 beside the 70-wide coin. The invariant
    /// culture keeps the thousands separator a comma on every build machine.
    /// </summary>
    private static Part MarketRow(int i, string sprite, string name, int price) =>
        O($"Row {name}", Rect(V(0, 1), V(0, 1), V(0.5f, 0.5f), V(0, 0), V(760, 130)),
          Image("panel", i % 2 == 0 ? "#FFFFFF" : "#FFF1D0", sliced: true),
          O("Icon", Rect(V(0, 0.5f), V(0, 0.5f), V(0.5f, 0.5f), V(80, 0), V(100, 100)), Image(sprite, raycast: false, preserveAspect: true)),
          Label("Name", name, 52, Brown, V(0, 0), V(1, 1), V(50, 0), V(-180, 0), align: TextAnchor.MiddleLeft),
          O("Price", Rect(V(1, 0.5f), V(1, 0.5f), V(1, 0.5f), V(-30, 0), V(300, 100)),
            O("Coin", Rect(V(1, 0.5f), V(1, 0.5f), V(1, 0.5f), V(0, 0), V(70, 70)), Image("coin", raycast: false)),
            Label("Value", price.ToString("#,0", CultureInfo.InvariantCulture), 50, "#B86E0A", V(0, 0), V(1, 1), V(-45, 0), V(-90, 0), align: TextAnchor.MiddleRight)));

    private static IReadOnlyList<Part> Build()
    {
        // Pitched 90 degrees to look straight down, centred on the ground's z of 4. The Mini Map's
        // RawImage takes its picture from this same part.
        var mapCamera = new Part("Map Camera") { Position = V(0, 30, 4), Rotation = V(90, 0, 0), Layer = 0 }.Add(
            C<Camera>().Set(c => c.Orthographic, true).Set(c => c.OrthographicSize, 9).Set(c => c.Depth, -1).Set(c => c.BackgroundColor, "#5E9E3A"));

        // Pinned to the viewport's top edge with its pivot there, so the list grows downward from
        // a height of 0. Fourteen rows of 130, thirteen gaps of 14 and 32 of padding come to 2034,
        // against a viewport 660 high, so there is something to scroll.
        var content = O("Content", Rect(V(0, 1), V(1, 1), V(0.5f, 1), V(0, 0), V(0, 0)),
            C<VerticalLayoutGroup>().Set(l => l.Spacing, 14).Set(l => l.FitContent, true).Set(l => l.ControlChildCrossSize, true)
                .Record(l => l.Padding, R<RectOffset>().Set(p => p.Left, 16).Set(p => p.Right, 16).Set(p => p.Top, 16).Set(p => p.Bottom, 16)),
            Crops.Select((c, i) => MarketRow(i, c.Sprite, c.Name, c.Price)));

        // Sizes are in the canvas's reference units. At a width of 1080 the Growth Bar's shift of
        // -40 fits it between the tools, ending at 170, and the map, starting at 845: it spans 200
        // to 800. Icons inside buttons turn raycasts off so that a press reaches the button
        // itself.
        Part[] canvasChildren =
        [
            O("Top Bar", Rect(V(0, 1), V(1, 1), V(0.5f, 1), V(0, -30), V(-60, 170)), Image("panel", sliced: true),
                O("Coin Icon", Rect(V(0, 0.5f), V(0, 0.5f), V(0.5f, 0.5f), V(90, 0), V(110, 110)), Image("coin", raycast: false)),
                Label("Coins", "12,345", 66, Brown, V(0, 0.5f), V(0, 0.5f), V(330, 0), V(320, 110), align: TextAnchor.MiddleLeft),
                O("Land Icon", Rect(V(0, 0.5f), V(0, 0.5f), V(0.5f, 0.5f), V(600, 0), V(110, 110)), Image("land", raycast: false)),
                Label("Parcels", "7\u00A0/\u00A024", 66, Brown, V(0, 0.5f), V(0, 0.5f), V(800, 0), V(260, 110), align: TextAnchor.MiddleLeft)),
            Label("Title", "Sunny <color=#FF8A2A>Parcels</color>", 110, "#FFFFFF", V(0.5f, 1), V(0.5f, 1), V(0, -300), V(1000, 150), shadow: "#2F7A2299"),
            O("Market", Centred(V(0, 40), V(900, 900)), Image("panel", sliced: true),
                Label("Header", "Market", 74, Brown, V(0, 1), V(1, 1), V(0, -80), V(0, 110)),
                O("Scroll View", Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, -60), V(-80, -240)), Image(color: "#EBD3A8"), C<RectMask>(),
                    C<ScrollRect>().Ref(s => s.Content, content).Set(s => s.Vertical, true).Set(s => s.Horizontal, false),
                    content)),
            O("Growth Bar", Centred(V(-40, 90), V(600, 56), anchor: V(0.5f, 0)), Image(color: "#5E3B1D"),
                O("Fill", Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-12, -12)), Image("white", "#FFD23F", raycast: false, fill: FillMethod.Horizontal, fillAmount: 0.65f))),
            O("Play Button", Centred(V(0, 270), V(560, 170), anchor: V(0.5f, 0)), Image("button", sliced: true), C<Button>().Set(b => b.PressedScale, 0.94f),
                Label("Label", "PLAY", 84, "#FFFFFF", shadow: "#2F7A22CC", sizeDelta: V(0, -14), position: V(0, 7))),
            O("Tools", Rect(V(0, 0), V(0, 0), V(0, 0), V(40, 40), V(130, 400)),
                C<VerticalLayoutGroup>().Set(l => l.Spacing, 10).Set(l => l.ReverseArrangement, true),
                new[] { "tool_seed", "tool_water", "tool_harvest_gold" }.Select(t =>
                    O($"Tool {t}", Rect(V(0, 1), V(0, 1), V(0.5f, 0.5f), V(0, 0), V(130, 130)), Image("button_blue", sliced: true), C<Button>().Set(b => b.PressedScale, 0.9f),
                        O("Icon", Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 4), V(-26, -26)), Image(t, raycast: false))))),
            O("Mini Map", Centred(V(-130, 160), V(210, 210), anchor: V(1, 0)), Image("panel", sliced: true),
                O("View", Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-24, -24)), C<RawImage>().Ref(r => r.SourceCamera, mapCamera))),
            O("Hand", Centred(V(230, 190), V(120, 120), anchor: V(0.5f, 0)), Image("hand", raycast: false),
                C<Outline>().Set(o => o.EffectColor, "#FFFFFF55").Set(o => o.EffectDistance, V(3, 3))),
        ];

        // The map camera must be listed here too, since the RawImage only refers to it. The trunk,
        // 1.8 high and centred at 0.9, stands on the ground's top face at height 0.
        return
        [
            new Part("Main Camera") { Tag = "MainCamera", Position = V(0, 9, -14), Rotation = V(28, 0, 0) }.Add(
                C<Camera>().Set(c => c.FieldOfView, 45).Set(c => c.ClearFlags, CameraClearFlags.Sky).Set(c => c.BackgroundColor, "#6EC6F5").Set(c => c.HorizonColor, "#DDF4FF")),
            new Part("Sun") { Rotation = V(50, 35, 0) }.Add(C<Light>().Set(l => l.Color, "#FFF1D6").Set(l => l.Intensity, 0.9f)),
            new Part("Ground") { Position = V(0, -0.25f, 4), Scale = V(40, 0.5f, 30) }.Add(C<MeshRenderer>().Asset(m => m.Mesh, "Cube").Set(m => m.Color, "#7CC34F")),
            new Part("Tree") { Position = V(-6, 0, 6) }.Add(
                new Part("Trunk") { Position = V(0, 0.9f, 0), Scale = V(0.5f, 1.8f, 0.5f) }.Add(C<MeshRenderer>().Asset(m => m.Mesh, "Cylinder").Set(m => m.Color, "#8B5A2B")),
                new Part("Crown") { Position = V(0, 2.6f, 0), Scale = V(2.4f, 2.2f, 2.4f) }.Add(C<MeshRenderer>().Asset(m => m.Mesh, "Sphere").Set(m => m.Color, "#3FA34D"))),
            mapCamera,
            O("EventSystem", C<EventSystem>()),
            O("HUD", C<RectTransform>(), C<Canvas>(), C<CanvasScaler>().Set(s => s.ReferenceResolution, V(1080, 1920)).Set(s => s.MatchWidthOrHeight, 0.5f),
              canvasChildren),
        ];
    }
}
