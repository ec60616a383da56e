using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The HUD's map button: opens the map on the farmer's place.</summary>
public class MapButton : Behaviour
{
    protected override void Start()
    {
        var button = GetComponent<CustomButton>();
        if (button != null) button.OnButtonClicked += OnClick_OpenMap;
    }

    public void OnClick_OpenMap()
    {
        var map = MiniMapController.Instance;
        if (map == null) return;
        // While the farmer is held still (the boost show at start) the game owns the camera and the farmer, and
        // hands both back when it ends: a map opened then would be left with a farmer who walks under it.
        if (GameController.Instance?.Player is { MovementAllowed: false } && !map.IsActive) return;
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
        map.FocusOnSection = false;
        map.SetVisible(true, "Button");
    }
}
