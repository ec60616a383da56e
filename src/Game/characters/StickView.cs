using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The joystick's picture: its base where the finger went down, its knob following the finger.</summary>
public class StickView : Behaviour
{
    [Content(Required = true)]
    public RectTransform? Base;
    [Content(Required = true)]
    public RectTransform? Knob;
    /// <summary>How far the knob leaves the centre, in canvas units.</summary>
    public float KnobTravel = 70f;

    protected override void LateUpdate()
    {
        var farmer = PlayerController.Instance;
        bool shown = farmer != null && farmer.IsStickDown && farmer.MovementAllowed;
        Base?.SceneObject.SetActive(shown);
        if (!shown || Base == null) return;
        var canvas = GetComponentInParent<Canvas>();
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        var origin = farmer!.StickOrigin / scale;
        Base.AnchoredPosition = origin;
        if (Knob != null) Knob.AnchoredPosition = Vector2.ClampMagnitude(Input.MousePosition / scale - origin, KnobTravel);
    }
}
