using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>Localizes the fixed text of the UI text on the same object when it starts.</summary>
public sealed class StaticLocalization : Behaviour
{
    /// <summary>The key of the text.</summary>
    [Content]
    public string Key = "";

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var text = GetComponent<ITextTarget>();
        if (text == null)
        {
            Log.Warning($"Localization: {SceneObject.Name} has a StaticLocalization (\"{Key}\") but no text to put it in");
            return;
        }
        text.SetLocText(Key);
    }
}
