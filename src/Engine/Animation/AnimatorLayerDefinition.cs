/*
 * Holds one layer's states and transitions as read from JSON; AnimatorController.Validate uses
 * FindState to drop transitions that name unknown states.
 */
namespace SunnyParcels.Engine.Animation;

public sealed class AnimatorLayerDefinition
{
    public string Name { get; set; } = "Base Layer";
    public float Weight { get; set; } = 1f;
    /// <summary>The state the layer starts in; the first state when empty.</summary>
    public string? DefaultState { get; set; }
    public List<AnimatorStateDefinition> States { get; set; } = new();
    public List<AnimatorTransition> Transitions { get; set; } = new();

    /// <summary>
    /// Scans in list order, matching case exactly, so the first of duplicate names wins.
    /// </summary>
    public AnimatorStateDefinition? FindState(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }
}
