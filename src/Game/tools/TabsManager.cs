/*
 * Announces the chosen tab first and then shades the buttons, leaving the switching of content to
 * the event's listeners.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The capture tool's tab bar: raises the clicked tab and highlights its button.</summary>
public class TabsManager : Behaviour
{
    public readonly UIEvent<Tab> onTabButtonClicked = new();
    public Button[] TabsButtons = [];

    protected override void Start()
    {
        // Listeners must be added before Start runs to hear this opening choice of the main tab.
        onTabButtonClicked.Invoke(Tab.Main);
        ActivateTabButton(TabsButtons.Length > 0 ? TabsButtons[0] : null);
    }

    public void ButtonClicked(int tabIdx)
    {
        onTabButtonClicked.Invoke((Tab)tabIdx);
        var selected = EventSystem.Current?.CurrentSelected;
        // The selected object's button is preferred, then the one at the index; with neither, null
        // leaves the shading as it was.
        ActivateTabButton(selected?.GetComponent<Button>() ?? (tabIdx >= 0 && tabIdx < TabsButtons.Length ? TabsButtons[tabIdx] : null));
    }

    public void ActivateTabButton(Button? b)
    {
        if (b == null) return;
        foreach (var button in TabsButtons)
        {
            var image = button.GetComponent<Image>();
            if (image != null) image.Color = new Color(0f, 0f, 0f, button == b ? 0.55f : 0.35f);
        }
    }
}
