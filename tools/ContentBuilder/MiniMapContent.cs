using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;
using static SunnyParcels.ContentBuilder.Ui;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The mini-map and the docks: the map object (its orthographic camera, the sea under the board, one section object
/// per world section, its overlay and the travel fade), each parcel's cell and buyable marker on the "MiniMap" layer
/// under the farm, the HUD's map button, and the dock parcels on the farm's southern water edge with their pier and
/// boat.
/// </summary>
public static class MiniMapContent
{
    private const string MapLayer = MiniMapController.MiniMapLayer;
    /// <summary>The board lies this far under the farm, out of every other camera's way.</summary>
    public const float BoardY = -8f;
    // The map camera: at (x, 24, -14), looking down toward +z at the middle of the parcel rows (z -12..24).
    private const float CameraPitch = 58f;
    private const float OrthoSize = 27f;
    private const float NorthEdge = 24f, SouthEdge = -12f;
    private const string Sea = "#4F97BD";
    private const string Brown = "#6B4424";
    private const string Wood = "#A47A4E", DarkWood = "#6E4A2A";
    private const string Water = "#5DA3D0";

    /// <summary>The dock of each section: its east parcel on the southern row, which looks out over the river.</summary>
    public static bool IsDock(int section, int local, int row) => local == DockColumn && row == -2;

    private const int DockColumn = 2;

    /// <summary>The dock's x from its section's middle.</summary>
    private static float DockOffsetX(float sectionWidth) => -sectionWidth / 2 + 6f * DockColumn + 3f;

    /// <summary>A dock parcel's unlocked look: a pond with a pier and the moored boat, a channel to the river.</summary>
    public static void Dock(Part visual, Fields<Parcel> parcel)
    {
        var trigger = new Part("Dock") { Layer = "IgnoreRaycast", Position = V(-0.8f, 0.8f, -0.8f) }.Add(
            C<BoxCollider>().Set(b => b.Size, V(2.2f, 1.6f, 2.4f)).Set(b => b.IsTrigger, true),
            C<Game.Dock>());
        var smoke = new Part("Smoke") { Position = V(0, 1.75f, -0.55f) }.Add(
            C<ParticleSystem>().Set(p => p.PlayOnAwake, false).Set(p => p.Loop, true)
                .Set(p => p.StartLifetime, 1.1f).Set(p => p.StartSpeed, 1.2f).Set(p => p.StartSize, 0.4f).Set(p => p.StartColor, "#E8E8E8"));
        var boat = new Part("Boat") { Position = V(1.35f, 0, -0.7f) }.Add(
            Mesh("Hull", "Cube", "#C8553D", V(0, 0.05f, 0), V(1.5f, 0.55f, 3.0f)),
            Mesh("Bow", "Cube", "#C8553D", V(0, 0.05f, 1.55f), V(1.06f, 0.55f, 1.06f), V(0, 45, 0)),
            Mesh("Rim", "Cube", "#FFF6E0", V(0, 0.34f, 0.2f), V(1.56f, 0.08f, 3.1f), castShadows: false),
            Mesh("Deck", "Cube", Wood, V(0, 0.33f, 0.2f), V(1.36f, 0.06f, 2.9f), castShadows: false),
            Mesh("Cabin", "Cube", "#FFF6E0", V(0, 0.75f, -0.55f), V(0.9f, 0.8f, 1.0f)),
            Mesh("Window_L", "Cube", "#4FA3FF", V(-0.46f, 0.85f, -0.55f), V(0.04f, 0.3f, 0.5f), castShadows: false),
            Mesh("Window_R", "Cube", "#4FA3FF", V(0.46f, 0.85f, -0.55f), V(0.04f, 0.3f, 0.5f), castShadows: false),
            Mesh("Window_F", "Cube", "#4FA3FF", V(0, 0.85f, -0.04f), V(0.5f, 0.3f, 0.04f), castShadows: false),
            Mesh("Roof", "Cube", "#2F7A22", V(0, 1.2f, -0.55f), V(1.06f, 0.1f, 1.16f)),
            Mesh("Crate", "Cube", Wood, V(0.2f, 0.5f, 0.75f), V(0.5f, 0.34f, 0.5f)),
            Mesh("Rope", "Cylinder", "#E3CF98", V(-0.4f, 0.42f, 1.0f), V(0.36f, 0.08f, 0.36f), castShadows: false),
            Mesh("Chimney", "Cylinder", "#3A3F4A", V(0, 1.45f, -0.55f), V(0.22f, 0.5f, 0.22f)),
            Mesh("Buoy", "Cylinder", "#FFFFFF", V(-0.78f, 0.3f, 0.6f), V(0.3f, 0.12f, 0.3f), V(0, 0, 90), castShadows: false),
            smoke);
        boat.Add(C<Boat>().Ref(b => b.Smoke, smoke));
        var pier = O("Pier",
            Mesh("Deck", "Cube", Wood, V(-0.8f, 0.06f, 0.6f), V(1.6f, 0.12f, 4.8f)),
            Enumerable.Range(0, 6).Select(k => Mesh($"Seam_{k}", "Cube", DarkWood, V(-0.8f, 0.125f, 2.8f - k * 0.8f), V(1.62f, 0.02f, 0.06f), castShadows: false)),
            new[] { (-1.55f, 2.7f), (-0.05f, 2.7f), (-1.55f, -1.6f), (-0.05f, -1.6f), (-1.55f, 0.6f), (-0.05f, 0.6f) }.Select((c, k) =>
                Mesh($"Post_{k}", "Cylinder", DarkWood, V(c.Item1, 0.1f, c.Item2), V(0.18f, 0.5f, 0.18f))));
        visual.Add(
            Mesh("Bank", "Cube", "#E3CF98", V(0, -0.17f, 0), V(6f, 0.1f, 6f), castShadows: false),
            Mesh("Water", "Cube", Water, V(0, -0.15f, -0.3f), V(5.2f, 0.1f, 5.4f), castShadows: false),
            // The channel runs south under the road to the river.
            Mesh("Channel", "Cube", Water, V(1.2f, -0.145f, -8f), V(2.6f, 0.03f, 10f), castShadows: false),
            pier, boat, trigger,
            // The water round the pier (the boat's too) and the channel are solid: only the pier leads to the boat.
            O("Solids",
                WaterContent.Solid("Water_W", V(-2.6f, 0, -3f), V(-1.6f, 0, 2.4f)),
                WaterContent.Solid("Water_E", V(0f, 0, -3f), V(2.6f, 0, 2.4f)),
                WaterContent.Solid("Water_S", V(-1.6f, 0, -3f), V(0f, 0, -1.8f)),
                WaterContent.Solid("Channel", V(-0.1f, 0, -13f), V(2.5f, 0, -3f))));
        parcel.Set(p => p.IsDock, true).Ref(p => p.Dock, trigger);
    }

    /// <summary>The parcel's cell and buyable marker on the map, under the parcel; the map moves them under its sections.</summary>
    public static void Cell(Part parcelPart, Fields<Parcel> parcel)
    {
        var border = Mesh("Border", "Cube", "#3E6B2E", V(0, -0.08f, 0), V(6f, 0.1f, 6f), castShadows: false);
        var background = Mesh("Background", "Cube", "#6FAE45", V(0, 0, 0), V(5.5f, 0.12f, 5.5f), castShadows: false);
        var icon = new Part("Icon") { Position = V(0, 1.2f, 0.3f) }.Add(
            C<SpriteRenderer>().Set(s => s.Billboard, true).Set(s => s.Size, V(3.4f, 3.4f)));
        var index = new Part("SectionIndex") { Position = V(-2.2f, 0.2f, 2.1f) }.Add(
            C<TextMesh>().Set(t => t.Text, "").Set(t => t.CharacterSize, 0.8f).Set(t => t.Color, "#FFFFFF99").Set(t => t.FaceCamera, true));
        var price = new Part("Price") { Position = V(0.8f, 0.6f, 0) }.Add(
            C<TextMesh>().Set(t => t.Text, "").Set(t => t.CharacterSize, 1.3f).Set(t => t.Color, Brown).Set(t => t.FaceCamera, true));
        var poi = new Part("MiniMapPOI") { Position = V(0, BoardY, 0) }.Add(
            Mesh("Plate", "Cube", "#A3B184", V(0, 0, 0), V(5.5f, 0.1f, 5.5f), castShadows: false),
            new Part("Coin") { Position = V(-1.6f, 0.6f, 0) }.Add(C<SpriteRenderer>().Asset(s => s.Sprite, "Sprites/coin").Set(s => s.Size, V(1.5f, 1.5f))),
            price);
        var cell = new Part("MiniMapCell") { Position = V(0, BoardY, 0) }.Add(
            C<MiniMapCell>().Ref(c => c.IconSprite, icon).Ref(c => c.BGRenderer, background).Ref(c => c.BorderQuad, border)
                .Asset(c => c.CoinSprite, "Sprites/coin").Asset(c => c.BoatSprite, "Sprites/boat").Asset(c => c.BarnSprite, "Sprites/barn")
                .Asset(c => c.FishermanSprite, "Sprites/fisherman")
                .Ref(c => c.Parcel, parcelPart).Ref(c => c.POI, poi).Ref(c => c.SectionIndexText, index).Ref(c => c.PriceText, price)
                .Set(c => c.GroundColor, "#6FAE45").Set(c => c.BlinkColor, "#F2C230"),
            border, background, icon, index);
        OnMap(cell);
        OnMap(poi);
        parcelPart.Add(cell, poi);
        parcel.Ref(p => p.MiniMapCell, cell).Ref(p => p.MinimapPOI, poi);
    }

    /// <summary>The HUD's map button, on the game screen under the parcel counter.</summary>
    public static Part MapButton()
    {
        var picto = O("Picto", Stretch(-36, -36), Image("map", raycast: false, preserveAspect: true));
        var button = O("Map Button", At(V(1, 1), V(-105, -275), V(150, 150)), Image("button_blue", sliced: true),
            C<Engine.UI.Button>().Set(b => b.PressedScale, 0.93f), picto);
        return button.Add(C<CustomButton>().Ref(b => b.ButtonImage, button), C<Game.MapButton>());
    }

    /// <summary>
    /// The map: its camera, the sea with the collider the pointer is tested against, one section per world section
    /// (sections of <paramref name="sectionWidth"/> units from <paramref name="firstX"/>), the overlay and the fade.
    /// </summary>
    public static Part MiniMap(int sectionCount, float firstX, float sectionWidth)
    {
        float middleZ = (NorthEdge + SouthEdge) / 2;
        float firstCentre = firstX + sectionWidth / 2, lastCentre = firstX + sectionWidth * (sectionCount - 0.5f);
        var camera = new Part("MiniMap Camera") { Position = V(firstCentre, MiniMapController.CameraHeight, MiniMapController.CameraDepth), Rotation = V(CameraPitch, 0, 0) }.Add(
            C<Camera>().Set(c => c.Orthographic, true).Set(c => c.OrthographicSize, OrthoSize).Set(c => c.Depth, 5)
                .Set(c => c.ClearFlags, CameraClearFlags.SolidColor).Set(c => c.BackgroundColor, Sea).Set(c => c.FarClipPlane, 120));
        var sea = new Part("Sea") { Position = V((firstX + firstX + sectionWidth * sectionCount) / 2, BoardY - 0.3f, middleZ) }.Add(
            C<BoxCollider>().Set(b => b.Size, V(sectionWidth * sectionCount + 60, 0.2f, 90)),
            Mesh("Shore", "Cube", "#79B3CB", V(0, 0.05f, 0), V(sectionWidth * sectionCount + 4, 0.1f, NorthEdge - SouthEdge + 4), castShadows: false));

        var overlay = new List<Part>();
        var sections = new List<Part>();
        for (int s = 0; s < sectionCount; s++)
        {
            float x = firstX + sectionWidth * (s + 0.5f);
            var buys = Enumerable.Range(0, 3).Select(k => O($"Buy_{k}", C<RectTransform>(), Image(raycast: false, preserveAspect: true))).ToArray();
            var shop = O($"Shop {s}", At(V(0.5f, 0.5f), V(0, 0), V(440, 150)), Image("panel", sliced: true),
                O("Coin", At(V(0, 0.5f), V(70, 0), V(96, 96)), Image("coin", raycast: false)),
                O("Crops", Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(55, 0), V(-150, -30)),
                    C<HorizontalLayoutGroup>().Set(l => l.Spacing, 12).Set(l => l.ChildAlignment, TextAnchor.MiddleCenter), buys)).Hidden();
            var travel = O($"Travel {s}", At(V(0.5f, 0.5f), V(0, 0), V(230, 150)), Image("button", sliced: true),
                C<Engine.UI.Button>().Set(b => b.PressedScale, 0.93f),
                O("Picto", Stretch(-40, -34), Image("boat", raycast: false, preserveAspect: true))).Hidden();
            travel.Add(C<CustomButton>().Ref(b => b.ButtonImage, travel));
            overlay.Add(shop);
            overlay.Add(travel);
            var shopAnchor = new Part("Shop Anchor") { Position = V(0, 0, NorthEdge + 3.2f - middleZ) };
            // The travel button stands under the section's dock, the buy panel over the middle of the section.
            var travelAnchor = new Part("Travel Anchor") { Position = V(DockOffsetX(sectionWidth), 0, SouthEdge - 3.6f - middleZ) };
            sections.Add(new Part($"MiniMap Section {s}") { Position = V(x, BoardY, middleZ) }.Add(
                C<MiniMapSection>().Ref(m => m.TravelButton, travel).Ref(m => m.ShopBuyPanelButton, shop).Refs(m => m.BuysImages, buys)
                    .Ref(m => m.TravelAnchor, travelAnchor).Ref(m => m.ShopAnchor, shopAnchor),
                shopAnchor, travelAnchor));
        }

        var close = O("Close", At(V(1, 1), V(-100, -110), V(130, 130)), Image("button_orange", sliced: true),
            C<Engine.UI.Button>().Set(b => b.PressedScale, 0.93f),
            O("Label", Stretch(0, -14), Text("X", 70), Shadow("#2F7A22CC", V(0, -6))));
        close.Add(C<CustomButton>().Ref(b => b.ButtonImage, close).Ref(b => b.LabelText, close.Find("Label")));
        var hud = O("MiniMap HUD", C<RectTransform>(), C<Canvas>().Set(c => c.SortingOrder, 6),
            C<CanvasScaler>().Set(c => c.ReferenceResolution, V(1080, 1920)).Set(c => c.MatchWidthOrHeight, 0),
            O("Sections", Stretch(), overlay), close);
        var fade = O("Fade", Stretch(), Image("white", "#00000000", raycast: false));
        var fadeCanvas = O("Travel Fade", C<RectTransform>(), C<Canvas>().Set(c => c.SortingOrder, 50),
            C<CanvasScaler>().Set(c => c.ReferenceResolution, V(1080, 1920)).Set(c => c.MatchWidthOrHeight, 0), fade);

        var map = O("MiniMap",
            C<MiniMapController>().Refs(m => m.Sections, sections)
                .Record(m => m.MiniMapPreset, Presets.Camera(0, 70, 1, 42, V(0, 0, 0)))
                .Record(m => m.EndTravelingPreset, Presets.Camera(0, 48, 1, 20, V(-0.8f, 0, 0)))
                .Ref(m => m.MiniMapCam, camera).Ref(m => m.HUD, hud).Ref(m => m.CloseButton, close)
                // The board follows the finger: a drag of the screen's height moves it by twice the camera's half height.
                .Set(m => m.ScrollingSpeed, 2f).Set(m => m.Bounds, V(firstCentre - 3, lastCentre + 3))
                .Ref(m => m.TravelTransitionImage, fade),
            camera, sea, sections, hud, fadeCanvas);
        OnMap(camera);
        OnMap(sea);
        foreach (var section in sections) OnMap(section);
        return map;
    }

    /// <summary>Puts a part and everything under it on the map's layer.</summary>
    private static void OnMap(Part part)
    {
        part.Layer = MapLayer;
        foreach (var child in part.Children) OnMap(child);
    }
}
