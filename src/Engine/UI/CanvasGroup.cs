namespace SunnyParcels.Engine.UI;

/// <summary>
/// Fades and gates a subtree: its alpha multiplies into every graphic below; when not <see cref="Interactable"/> the
/// controls below ignore the pointer; when not <see cref="BlocksRaycasts"/> the pointer passes through to what is behind.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0f : Maths.Clamp01(value); }
    [Content]
    public bool Interactable { get; set; } = true;
    [Content]
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Groups above this one are not applied.</summary>
    public bool IgnoreParentGroups { get; set; }
}
