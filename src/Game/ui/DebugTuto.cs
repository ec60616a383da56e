/*
 * Rebuilds its texts every frame from the farmer, the tutorial manager and its arrow, and changes
 * nothing in the game. Update reads each source through null-conditional access, so it works while
 * any of them is missing. Write skips texts that are not set, while Flag and Vec format the
 * values.
 */
using System.Globalization;
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>A development overlay: eight texts that show, each frame, where the farmer, the step and the arrow are.</summary>
public class DebugTuto : Behaviour
{
    [Content]
    public Text? PlayerParcel;
    [Content]
    public Text? PlayerPos;
    [Content]
    public Text? TutoParcel;
    [Content]
    public Text? ArrowVisible;
    [Content]
    public Text? TargetPos;
    [Content]
    public Text? ArrowPos;
    [Content]
    public Text? ArrowRootPos;
    [Content]
    public Text? InCooldown;

    protected override void Update()
    {
        var farmer = GameController.Instance?.Player?.Transform;
        var tuto = TutoManager.Instance;
        var arrow = tuto?.TutoArrow;
        var position = farmer?.Position ?? Vector3.zero;
        // Tests the farmer, not the position: without one the position falls back to zero, and a
        // lookup there could name the parcel at the origin.
        var parcel = farmer != null ? WorldController.Instance?.GetParcelAtPosition(position.x, position.z) : null;
        Write(PlayerParcel, "Player Parcel: " + (parcel?.Name ?? "NULL"));
        Write(PlayerPos, "Player Pos: " + Vec(position));
        Write(TutoParcel, "Tuto Parcel: " + (tuto?.TutoTargetParcel?.Name ?? "NULL"));
        // A missing arrow gives null, which is not equal to true, so it reads "False".
        Write(ArrowVisible, "Tuto Arrow Visible? " + Flag(arrow?.Visible == true));
        Write(TargetPos, "Target Pos: " + Vec(arrow?.VisibilityTester?.Position ?? Vector3.zero));
        Write(ArrowPos, "Tuto Arrow Pos: " + Vec(arrow?.VisualRoot?.Position ?? Vector3.zero));
        Write(ArrowRootPos, "Tuto Ar Root Pos: " + Vec(arrow?.ArrowRoot?.Position ?? Vector3.zero));
        Write(InCooldown, "In Cooldown : " + Flag(arrow?.InCoolDown == true));
    }

    private static void Write(Text? text, string value)
    {
        if (text != null) text.Content = value;
    }

    private static string Flag(bool value) => value ? "True" : "False";

    /// <summary>
    /// The invariant culture keeps the decimal point apart from the separating commas: (1.5, 0, -2)
    /// gives "(1.50, 0.00, -2.00)".
    /// </summary>
    private static string Vec(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.x:F2}, {v.y:F2}, {v.z:F2})");
}
