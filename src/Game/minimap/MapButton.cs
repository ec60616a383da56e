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
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
        map.FocusOnSection = false;
        map.SetVisible(true, "Button");
    }
}
