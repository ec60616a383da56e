/*
 * Builds two pop-ups as part trees that start inactive. Label and Button make the pieces; Settings
 * and Rain then hand those pieces by reference to a game component on the pop-up's root and also
 * place them as children of a panel. Both steps are needed: the reference lets the component reach
 * a piece, and the panel entry puts it in the tree where a path can lead to it. Behaviour such as
 * switching or closing is left to the components.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Ui;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The HUD's settings pop-up (four switches, the privacy policy and consent buttons, the version line, the close
/// button) and the rain's announcement with its one button.
/// </summary>
public static class PopupContent
{
    private const string Brown = "#6B4424";
    private const string GreenShadow = "#2F7A22CC";
    /// <summary>
    /// This colour and the next go to PopUpSettings as ActiveColor and UnactiveColor; the switches
    /// are not tinted here.
    /// </summary>
    private const string SwitchOn = "#FFFFFF";
    private const string SwitchOff = "#B9B2A6";

    /// <summary>
    /// Each optional argument adds one feature: minSize turns on best fit with that lower bound,
    /// drop adds a shadow, and key attaches a StaticLocalization. Without a key the content stays
    /// as literal text, as with the "X" of the close button.
    /// </summary>
    private static Part Label(string name, string content, float size, string color, Fields<RectTransform> rect, string? key = null,
                              float? minSize = null, string? drop = null)
    {
        var text = Text(content, size, color);
        if (minSize is { } min) text.Set(t => t.BestFit, true).Set(t => t.MinFontSize, min);
        var label = O(name, rect, text, drop != null ? Shadow(drop, V(0, -6)) : null);
        if (key != null) label.Add(C<StaticLocalization>().Set(l => l.Key, key));
        return label;
    }

    /// <summary>A sliced button with the game's button behaviour and a localized caption that shrinks to fit.</summary>
    private static Part Button(string name, Fields<RectTransform> rect, string sprite, string caption, string? key, float size = 60)
    {
        // The cast comes before the division, so the halving is in whole numbers: size 60 may
        // shrink to 30 and 48 to 24. The floor of 16 takes effect for sizes below 32.
        var label = Label("Label", caption, size, "#FFFFFF", Stretch(-30, -14), key, Math.Max(16, (int)size / 2), GreenShadow);
        // The button has to exist before its components are listed, since CustomButton's
        // ButtonImage refers back to the button itself.
        var button = O(name, label);
        return button.Add(rect, Image(sprite, sliced: true), C<Engine.UI.Button>().Set(b => b.PressedScale, 0.93f),
                          C<CustomButton>().Ref(b => b.ButtonImage, button).Ref(b => b.LabelText, label));
    }

    /// <summary>The settings pop-up, hidden until the settings button opens it.</summary>
    public static Part Settings()
    {
        var title = Label("Title", "Settings", 72, Brown, Rect(V(0, 1), V(1, 1), V(0.5f, 1), V(0, -40), V(-200, 100)), "Settings", 36);
        var cross = Button("Close", At(V(1, 1), V(-70, -70), V(110, 110)), "button_orange", "X", null, 60);
        var sound = Button("Sound", At(V(0.5f, 0.5f), V(0, 400), V(620, 130)), "button", "Sound", "Sound");
        var music = Button("Music", At(V(0.5f, 0.5f), V(0, 240), V(620, 130)), "button", "Music", "Music");
        var haptics = Button("Haptics", At(V(0.5f, 0.5f), V(0, 80), V(620, 130)), "button", "Vibration", "Vibration");
        var pets = Button("Pets", At(V(0.5f, 0.5f), V(0, -80), V(620, 130)), "button", "Pets", "Pets");
        // Hidden in its own right, besides the pop-up as a whole, so it has its own inactive flag.
        // PopUpSettings receives it as PassiveBonusText.
        var hint = Label("Pets Hint", "Your pets' bonuses are paused while they are hidden.", 36, Brown,
                         At(V(0.5f, 0.5f), V(0, -190), V(700, 80)), "PetsAwayHint", 20).Hidden();
        var privacy = Button("Privacy Policy", At(V(0.5f, 0.5f), V(0, -310), V(560, 110)), "button_blue", "Privacy policy", "PrivacyPolicy", 48);
        var consent = Button("Consent", At(V(0.5f, 0.5f), V(0, -440), V(560, 110)), "button_blue", "Privacy settings", "ConsentSettingsTitle", 48);
        var version = O("Version", At(V(0.5f, 0), V(0, 50), V(700, 50)), Text("v", 30, "#8A6A4A"));
        // The references are made before the pieces are under the panel; this works because paths
        // are worked out when the file is written. A new button needs both a reference and an
        // entry in the panel's list.
        return O("Settings", Stretch(), Image("white", "#00000088"),
            C<PopUpSettings>().Ref(p => p.SoundButton, sound).Ref(p => p.MusicButton, music).Ref(p => p.HapticsButton, haptics)
                .Ref(p => p.PetsButton, pets).Ref(p => p.CrossButton, cross).Ref(p => p.GDPRHotzone, consent).Ref(p => p.PrivacyButton, privacy)
                .Ref(p => p.PassiveBonusText, hint).Ref(p => p.VersionInfo, version)
                .Set(p => p.ActiveColor, SwitchOn).Set(p => p.UnactiveColor, SwitchOff)
                .Asset(p => p.ActiveSprite, "Sprites/button").Asset(p => p.UnactiveSprite, "Sprites/button_orange"),
            O("Panel", At(V(0.5f, 0.5f), V(0, 0), V(860, 1260)), Image("panel", sliced: true),
                title, cross, sound, music, haptics, pets, hint, privacy, consent, version)).Hidden();
    }

    /// <summary>The rain's announcement: the message and the button that lets the crops grow.</summary>
    public static Part Rain()
    {
        // Starts empty and has no localization key; PopupRain gets it as Message. The text may
        // shrink from 56 to 28 to fit.
        var message = Label("Message", "", 56, Brown, Rect(V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 60), V(-100, -260)), minSize: 28);
        var grow = Button("Lets Grow", At(V(0.5f, 0), V(0, 100), V(480, 150)), "button", "Let's grow!", "LetsGrow");
        return O("Rain Pop Up", Stretch(), C<PopupRain>().Ref(p => p.Message, message).Ref(p => p.LetsGrowButton, grow),
            O("Panel", At(V(0.5f, 0), V(0, 560), V(860, 560)), Image("panel", sliced: true), message, grow)).Hidden();
    }
}
