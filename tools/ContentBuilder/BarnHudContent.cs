using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Ui;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The barns' screens: the floating panel over a barn (a bar per crop: its icon, the stock and a fill, or a grey
/// locked look) and the worker pop-up with its three worker lines and the capacity line.
/// </summary>
public static class BarnHudContent
{
    private const string Brown = "#6B4424";

    public static readonly TemplateFile BarnHudBar = new("BarnHUDBar", () =>
    {
        var picto = O("Picto", At(V(0, 0.5f), V(40, 0), V(70, 70)), Image(raycast: false, preserveAspect: true));
        var fill = O("Fill", Stretch(-8, -8), Image("white", "#F4D03F", raycast: false, fill: FillMethod.Horizontal, fillAmount: 0));
        var amount = O("Amount", Stretch(0, 0), Text("0/0", 34, "#FFFFFF"), Shadow("#00000088", V(0, -3)));
        // The figures belong to the unlocked look; a locked bar shows only its grey fill and the lock.
        var unlocked = O("Unlocked", Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(45, 0), V(-100, -24)), amount);
        var locked = O("Locked", At(V(0.5f, 0.5f), V(0, 0), V(44, 44)), Image("white", "#5D6D7E", raycast: false)).Hidden();
        var bar = O("Bar", Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(45, 0), V(-100, -24)), Image("white", "#5E3B1D", raycast: false), fill);
        return O("BarnHUDBar", At(V(0.5f, 0.5f), V(0, 0), V(330, 80)),
            C<BarnHUDBar>().Ref(b => b.Picto, picto).Ref(b => b.LockedRoot, locked).Ref(b => b.UnlockedRoot, unlocked)
                .Ref(b => b.Amount, amount).Ref(b => b.FillBar, fill),
            bar, picto, unlocked, locked);
    });

    public static readonly TemplateFile BarnHud = new("BarnHUD", () =>
    {
        var bars = O("Bars", Stretch(-16, -16), C<VerticalLayoutGroup>().Set(l => l.Spacing, 6).Set(l => l.ChildAlignment, TextAnchor.MiddleCenter));
        return O("BarnHUD", At(V(0, 0), V(0, 0), V(360, 190), pivot: V(0.5f, 0)), Image("panel", "#FFFFFFD0", sliced: true, raycast: false),
            C<BarnHUD>().Template(h => h.BarPrefab, BarnHudBar).Ref(h => h.BarRoot, bars), bars);
    });

    public static IReadOnlyList<TemplateFile> Templates { get; } = [BarnHudBar, BarnHud];

    /// <summary>The worker pop-up, one for every barn, placed among the HUD's pop-ups.</summary>
    public static Part PopupWorker()
    {
        var lines = Enumerable.Range(0, 4).Select(Line).ToArray();
        var close = Button("Close", At(V(1, 1), V(-20, 60), V(110, 110)), "button_orange", "X");
        var list = O("Lines", Rect(V(0, 0), V(1, 1), V(0.5f, 1), V(0, -40), V(-40, -60)),
            C<VerticalLayoutGroup>().Set(l => l.Spacing, 14).Set(l => l.ControlChildCrossSize, true), lines);
        // Pinned by its top edge: the frame grows downward when the capacity line comes in, the cross stays put.
        var frame = O("Frame", At(V(0.5f, 0.5f), V(0, 420), V(PopupWorkerSize.X, PopupWorkerSize.Y), pivot: V(0.5f, 1)), Image("panel", sliced: true),
            list, close);
        var popup = O("Barn Pop Up", Stretch(), frame,
            C<Game.PopupWorker>().Refs(p => p.Lines, lines).Ref(p => p.Frame, frame).Ref(p => p.CloseButton, close)
                .Set(p => p.PopupBackgroundColor, "#FFF6E0").Set(p => p.PopupLockedBackgroundColor, "#D5CBB8")
                .Set(p => p.PictoLockedColor, "#7F7F7F").Set(p => p.GrayedButtonColor, "#9E9E9E"));
        return popup.Hidden();
    }

    private static (float X, float Y) PopupWorkerSize => (Game.PopupWorker.Width, Game.PopupWorker.HeightWithCapacity);

    private static Part Line(int index)
    {
        var background = C<Image>().Set(i => i.Color, "#FFF6E0").Set(i => i.RaycastTarget, false).Set(i => i.Type, ImageType.Sliced)
            .Asset(i => i.Sprite, "Sprites/panel");
        var icon = O("Icon", At(V(0, 0.5f), V(70, 0), V(100, 100)), Image(index < 3 ? "tool_harvest" : "land", raycast: false, preserveAspect: true));
        var title = O("Title", Rect(V(0, 1), V(1, 1), V(0, 1), V(140, -8), V(-330, 44)), Text("", 34, Brown, TextAnchor.MiddleLeft));
        var level = O("Level", At(V(0, 0), V(70, 20), V(120, 32)), Text("", 24, Brown));
        int crops = index < 3 ? 1 : Barn.NB_WORKERS;
        float step = index < 3 ? 0 : 125;
        var cropIcons = Enumerable.Range(0, crops).Select(k => O($"CropIcon_{k}", At(V(0, 0), V(160 + step * k, 40), V(36, 36)), Image(raycast: false, preserveAspect: true))).ToArray();
        var cropTexts = Enumerable.Range(0, crops).Select(k => O($"CropText_{k}", Rect(V(0, 0), V(0, 0), V(0, 0.5f), V(180 + step * k, 40), V(index < 3 ? 220 : 100, 40)),
            Text("", 21, Brown, TextAnchor.MiddleLeft).Set(t => t.BestFit, true).Set(t => t.MinFontSize, 12))).ToArray();
        var cost = O("Cost", Rect(V(0, 0), V(1, 0.45f), V(0.5f, 0.5f), V(0, 0), V(0, 0)), Text("", 30, "#FFFFFF"));
        var buttonText = O("Label", Rect(V(0, 0.45f), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0)), Text("", 28, "#FFFFFF"));
        var button = Button("Button", At(V(1, 0.5f), V(-95, 0), V(170, 110)), "button", null, [buttonText, cost]);
        var maxed = O("Maxed", At(V(1, 0.5f), V(-95, 0), V(170, 60)), Text("✓", 64, "#279C4C")).Hidden();
        var line = O($"Line_{index}", At(V(0.5f, 1), V(0, 0), V(580, 140)));
        return line.Add(background,
            C<BarnUpgradeLine>().Ref(l => l.Title, title).Ref(l => l.CostText, cost).Ref(l => l.LevelText, level).Ref(l => l.ButtonText, buttonText)
                .Ref(l => l.MaxedText, maxed).Refs(l => l.CropUpgradeText, cropTexts).Refs(l => l.CropIcon, cropIcons)
                .Ref(l => l.UpgradeLineIcon, icon).Ref(l => l.Background, line).Ref(l => l.UpgradeButton, button)
                .Set(l => l.UnlockColor, "#58C24A").Set(l => l.UpgradeColor, "#3E8FDE"),
            icon, title, level, button, maxed, cropIcons, cropTexts);
    }

    private static Part Button(string name, Fields<RectTransform> rect, string sprite, string? caption, Part[]? children = null)
    {
        var button = O(name, children ?? []);
        if (caption != null) button.Add(O("Label", Stretch(), Text(caption, 56, "#FFFFFF")));
        return button.Add(rect, Image(sprite, sliced: true), C<Engine.UI.Button>().Set(b => b.PressedScale, 0.93f),
            C<CustomButton>().Ref(b => b.ButtonImage, button));
    }
}
