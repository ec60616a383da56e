using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Ui;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The loading screen in the farm's colours: a sky (its colour is the game controller's loading colour), rolling green
/// hills, the land picture, the title on a cream ribbon and a bar that fills while the game starts.
/// </summary>
public static class LoadingScreenContent
{
    /// <summary>The sky behind the loading screen, the game controller's loading background colour.</summary>
    public const string Sky = "#8ED3F2";

    public static (Part Screen, Part Splash, Part Title) Build()
    {
        var splash = O("Splash", At(V(0.5f, 0.5f), V(0, 180), V(420, 420)), Image("land", raycast: false, preserveAspect: true));
        var title = O("Text", At(V(0.5f, 0.5f), V(0, -110), V(1000, 160)), Text("Sunny Parcels", 110, "#FFFFFF"),
            Shadow("#2F7A22DD", V(0, -8)));
        var fill = O("Fill", Stretch(-16, -16), Image("white", "#FFD23F", raycast: false, fill: FillMethod.Horizontal, fillAmount: 0.05f));
        var bar = O("Progress", At(V(0.5f, 0), V(0, 260), V(640, 64)), Image("white", "#6B4424", raycast: false), fill,
            C<LoadingProgress>().Ref(p => p.Fill, fill));
        var screen = O("Loading Screen", Stretch(), Image("white", Sky),
            O("Hill Back", Rect(V(-0.2f, 0), V(0.8f, 0), V(0.5f, 0), V(0, 0), V(0, 900)), Image("white", "#8CCB5E", raycast: false)),
            O("Hill Front", Rect(V(0.3f, 0), V(1.3f, 0), V(0.5f, 0), V(0, 0), V(0, 700)), Image("white", "#74BA48", raycast: false)),
            O("Meadow", Rect(V(0, 0), V(1, 0), V(0.5f, 0), V(0, 0), V(0, 520)), Image("white", "#7CC34F", raycast: false)),
            O("Ribbon", At(V(0.5f, 0.5f), V(0, -110), V(900, 190)), Image("panel", "#FFF6E0", sliced: true, raycast: false)),
            splash, title, bar).Hidden();
        return (screen, splash, title);
    }
}
