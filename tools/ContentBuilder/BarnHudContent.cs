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
                .Set(p => p.PictoLockedColor, "#7F7F7F").Set(p => p.GrayedButtonColor, "#C4C4C4").Set(p => p.TooDearTextColor, "#5C5C5C"));
        return popup.Hidden();
    }

    private static (float X, float Y) PopupWorkerSize => (Game.PopupWorker.Width, Game.PopupWorker.HeightWithCapacity);

    /// <summary>
    /// A worker line (140 tall: title, the speed figure on the row below, the level under the icon, the button at the
    /// right) or the capacity line (200 tall: the level under the title and a row of the three crops' capacities across
    /// the whole line, below its button). Texts in fixed boxes shrink to fit; titles may take two lines.
    /// </summary>
    private static Part Line(int index)
    {
        bool capacity = index == 3;
        float height = capacity ? 200 : 140;
        var background = C<Image>().Set(i => i.Color, "#FFF6E0").Set(i => i.RaycastTarget, false).Set(i => i.Type, ImageType.Sliced)
            .Asset(i => i.Sprite, "Sprites/panel");
        var icon = O("Icon", At(V(0, 1), V(70, capacity ? -70 : -70), V(100, 100)), Image(capacity ? "land" : "tool_harvest", raycast: false, preserveAspect: true));
        var title = O("Title", Rect(V(0, 1), V(1, 1), V(0, 1), V(140, -6), V(-340, 60)), Fitted(Text("", 34, Brown, TextAnchor.MiddleLeft), 16));
        var level = capacity
            ? O("Level", Rect(V(0, 1), V(0, 1), V(0, 1), V(140, -70), V(250, 36)), Fitted(Text("", 24, Brown, TextAnchor.MiddleLeft), 14))
            : O("Level", At(V(0, 0), V(70, 20), V(130, 32)), Fitted(Text("", 24, Brown), 14));
        int crops = capacity ? Barn.NB_WORKERS : 1;
        float step = capacity ? 180 : 0, iconX = capacity ? 38 : 160, textX = capacity ? 60 : 180, textWidth = capacity ? 130 : 210;
        float rowY = capacity ? 34 : 40;
        var cropIcons = Enumerable.Range(0, crops).Select(k => O($"CropIcon_{k}", At(V(0, 0), V(iconX + step * k, rowY), V(36, 36)), Image(raycast: false, preserveAspect: true))).ToArray();
        var cropTexts = Enumerable.Range(0, crops).Select(k => O($"CropText_{k}", Rect(V(0, 0), V(0, 0), V(0, 0.5f), V(textX + step * k, rowY), V(textWidth, 40)),
            Fitted(Text("", 21, Brown, TextAnchor.MiddleLeft), 12))).ToArray();
        var cost = O("Cost", Rect(V(0, 0), V(1, 0.45f), V(0.5f, 0.5f), V(0, 4), V(-20, -4)), Fitted(Text("", 30, "#FFFFFF"), 14));
        var buttonText = O("Label", Rect(V(0, 0.45f), V(1, 1), V(0.5f, 0.5f), V(0, -2), V(-20, -8)), Fitted(Text("", 28, "#FFFFFF"), 14));
        // The capacity line's button stands in its upper part, over the row of capacities.
        var buttonAt = capacity ? At(V(1, 1), V(-95, -65), V(170, 110)) : At(V(1, 0.5f), V(-95, 0), V(170, 110));
        var button = Button("Button", buttonAt, "button_white", null, [buttonText, cost]);
        var maxedAt = capacity ? At(V(1, 1), V(-95, -65), V(170, 80)) : At(V(1, 0.5f), V(-95, 0), V(170, 80));
        var maxed = O("Maxed", maxedAt, Text("✓", 64, "#279C4C")).Hidden();
        // A worker whose field is still out of reach: a padlock where the button stands.
        var locked = O("Locked", capacity ? At(V(1, 1), V(-95, -65), V(70, 70)) : At(V(1, 0.5f), V(-95, 0), V(70, 70)), Image("lock", raycast: false, preserveAspect: true)).Hidden();
        var line = O($"Line_{index}", At(V(0.5f, 1), V(0, 0), V(580, height)));
        return line.Add(background,
            C<BarnUpgradeLine>().Ref(l => l.Title, title).Ref(l => l.CostText, cost).Ref(l => l.LevelText, level).Ref(l => l.ButtonText, buttonText)
                .Ref(l => l.MaxedText, maxed).Ref(l => l.LockedIcon, locked).Refs(l => l.CropUpgradeText, cropTexts).Refs(l => l.CropIcon, cropIcons)
                .Ref(l => l.UpgradeLineIcon, icon).Ref(l => l.Background, line).Ref(l => l.UpgradeButton, button)
                .Set(l => l.UnlockColor, "#58C24A").Set(l => l.UpgradeColor, "#3E8FDE"),
            icon, title, level, button, maxed, locked, cropIcons, cropTexts);
    }

    /// <summary>A text in a fixed box: it shrinks (down to <paramref name="min"/>) until it shows whole.</summary>
    private static Fields<Text> Fitted(Fields<Text> text, float min) => text.Set(t => t.BestFit, true).Set(t => t.MinFontSize, min);

    private static Part Button(string name, Fields<RectTransform> rect, string sprite, string? caption, Part[]? children = null)
    {
        var button = O(name, children ?? []);
        if (caption != null) button.Add(O("Label", Stretch(), Text(caption, 56, "#FFFFFF")));
        return button.Add(rect, Image(sprite, sliced: true), C<Engine.UI.Button>().Set(b => b.PressedScale, 0.93f),
            C<CustomButton>().Ref(b => b.ButtonImage, button));
    }
}
