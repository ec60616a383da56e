using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The loading screen's bar: while the screen shows, its fill creeps toward the end, fast at first and ever slower,
/// so a long wait still moves and a short one looks nearly done. Real time: the game's clock may be paused.
/// </summary>
public class LoadingProgress : Behaviour
{
    [Content(Required = true)]
    public Image? Fill;
    /// <summary>Seconds to cover about two thirds of what is left.</summary>
    [Content]
    public float Pace = 1.2f;

    private float _shown;

    protected override void OnEnable()
    {
        _shown = 0f;
        if (Fill != null) Fill.FillAmount = 0.05f;
    }

    protected override void Update()
    {
        if (Fill == null) return;
        _shown += GameTime.UnscaledDeltaTime;
        Fill.FillAmount = 0.05f + 0.9f * (1f - MathF.Exp(-_shown / Math.Max(Pace, 0.01f)));
    }
}
