using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The objects shown while one tool is in hand.</summary>
[Serializable]
public class ToolObjects
{
    public SceneObject?[] Objs = [];
}
