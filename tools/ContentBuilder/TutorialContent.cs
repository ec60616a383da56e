using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.AnimatorParts;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;
using static SunnyParcels.ContentBuilder.Ui;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The tutorial on the farm: its manager with the steps, the resources, the tree, the barn and the merchant it leads
/// to; the 3D arrow; the hands on the HUD and their animator.
///
/// The walk it leads: the farmer starts on the wheat field at grid (0, 0) with 7 coins, short of the first step, the
/// parcel east of the field (1, 0): the arrow sends him to work the field, then to sell at the grain merchant on
/// (-1, 0), then onto the parcel. The second step is the barn north of it (1, 1), whose first worker harvests the start
/// field: after its parcel the arrow asks for that worker, and the tutorial ends once it is hired.
/// </summary>
public static class TutorialContent
{
    private static readonly (int X, int Z)[] Steps = [(1, 0), (1, 1)];
    private static readonly (int X, int Z)[] Resources = [(0, 0), (0, 1), (-1, -1)];
    private static readonly (int X, int Z) TreeParcel = (-1, 2);
    private static readonly (int X, int Z) BarnParcel = (1, 1);
    private static readonly (int X, int Z) MerchantParcel = (-1, 0);
    /// <summary>The crop of the tutorial barn's first worker: the start field's.</summary>
    private const string WorkerCrop = "Wheat";

    // The arrow: a sunny yellow shaft under an orange head, in the HUD's button colours.
    private const string Head = "#FF8A2A", Collar = "#E0562A", Shaft = "#FFD23F", Cap = "#FFE58A";

    public static readonly AnimatorFile HandAnimator = new("TutoHand", () => Def<AnimatorController>()
        .Records(c => c.Parameters, new List<Fields<AnimatorParameter>>())
        .Records(c => c.Layers,
        [
            Def<AnimatorLayerDefinition>().Set(l => l.Name, "Base").Set(l => l.Weight, 1).Set(l => l.DefaultState, "Infinity")
                .Records(l => l.States, [State("Infinity", 2.4f), State("Horizontal", 1.2f), State("Vertical", 1.3f), State("TapTap", 1.4f), State("Tap", 1.1f)]),
        ]));

    public static IReadOnlyList<AnimatorFile> Animators { get; } = [HandAnimator];

    /// <summary>The manager and the arrow, wired to the parcels of <paramref name="world"/>.</summary>
    public static IEnumerable<Part> Parts(Part world)
    {
        var arrow = Arrow();
        var manager = O("Tuto Manager", C<TutoManager>()
            .Refs(t => t.TutoParcels, Steps.Select(p => ParcelPart(world, p)))
            .Refs(t => t.ResourceParcels, Resources.Select(p => ParcelPart(world, p)))
            .Ref(t => t.TutoTree, Content<Game.Tree>(ParcelPart(world, TreeParcel)))
            .Ref(t => t.TutoBarn, Content<Barn>(ParcelPart(world, BarnParcel)))
            .Ref(t => t.MerchantParcel, ParcelPart(world, MerchantParcel))
            .Asset(t => t.CornData, CropContent.Data(WorkerCrop))
            .Ref(t => t.TutoArrow, arrow));
        return [manager, arrow];
    }

    private static Part ParcelPart(Part world, (int X, int Z) at)
    {
        foreach (var section in world.Children)
            foreach (var parcel in section.Children)
                if (parcel.Name == $"Parcel_{at.X}_{at.Z}") return parcel;
        throw new ContentBuildException($"the tutorial's parcel ({at.X}, {at.Z}) is not on the farm");
    }

    private static Part Content<T>(Part parcel) where T : Component =>
        parcel.Find("Visual").Children.FirstOrDefault(c => c.Has(typeof(T)))
        ?? throw new ContentBuildException($"\"{parcel.Name}\" holds no {typeof(T).Name}");

    /// <summary>The arrow: its shape points down with the tip at the shape root's origin, so it bobs over what it shows.</summary>
    private static Part Arrow()
    {
        var shape = new Part("Shape").Add(
            Mesh("Head", "Cone:8", Head, V(0, 0.45f, 0), V(1.1f, 0.9f, 1.1f), V(180, 0, 0)),
            Mesh("Collar", "Cylinder:8", Collar, V(0, 0.94f, 0), V(0.78f, 0.1f, 0.78f)),
            Mesh("Shaft", "Cylinder:8", Shaft, V(0, 1.45f, 0), V(0.44f, 0.95f, 0.44f)),
            Mesh("Cap", "Sphere:8", Cap, V(0, 1.93f, 0), V(0.44f, 0.3f, 0.44f)));
        var arrowRoot = new Part("ArrowRoot").Add(shape);
        var visual = new Part("Visual").Add(arrowRoot).Hidden();
        var tester = new Part("VisibilityTester");
        return new Part("Tuto Arrow").Add(
            // Over a field the farmer stands in it: at its lowest the tip stays half a unit over his hat (2.23 high).
            C<TutoArrow>().Set(a => a.PointingHeightMin, 2.8f).Set(a => a.PointingHeightMax, 4f).Ref(a => a.VisualRoot, visual).Ref(a => a.ArrowRoot, arrowRoot).Ref(a => a.VisibilityTester, tester),
            visual, tester);
    }

    /// <summary>
    /// The hands on the HUD, over every screen and pop-up: the gesture hand where the finger steers the farmer, and
    /// the tapping hand (its pivot at the fingertip) with its ring.
    /// </summary>
    public static Part Hands()
    {
        var gesture = O("Gesture", At(V(0.5f, 0.5f), V(0, 0), V(190, 190), pivot: V(0.48f, 0.94f)),
                        Image("hand", raycast: false, preserveAspect: true), Shadow("#00000055", V(6, -8)));
        var root = O("Tuto Hand Root", At(V(0.5f, 0.5f), V(0, -100), V(0, 0)), gesture).Hidden();
        var ring = O("Tap Feedback", At(V(0.5f, 0.5f), V(0, -260), V(170, 170)), Image("sign_ring", "#FFFFFF", raycast: false)).Hidden();
        // Its own group: the UI hand alone waits while the button it points at is hidden.
        var hand = O("Hand", At(V(0.5f, 0.5f), V(0, -260), V(170, 170), pivot: V(0.48f, 0.94f)),
                     Image("hand", raycast: false, preserveAspect: true), Shadow("#00000055", V(6, -8)),
                     C<CanvasGroup>().Set(g => g.BlocksRaycasts, false).Set(g => g.Interactable, false)).Hidden();
        return O("Tuto", Stretch(), C<CanvasGroup>().Set(g => g.BlocksRaycasts, false).Set(g => g.Interactable, false),
                 C<Animator>().Asset(a => a.Controller, HandAnimator.Name),
                 C<TutoHands>().Ref(h => h.TutoHandRoot, root).Ref(h => h.Gesture, gesture).Ref(h => h.Hand, hand).Ref(h => h.TapFeedback, ring),
                 root, ring, hand);
    }
}
