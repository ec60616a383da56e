using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The objects shown while one tool is in hand.</summary>
[Serializable]
public class ToolObjects
{
    [Content(Required = true)]
    public SceneObject?[] Objs = [];
}
