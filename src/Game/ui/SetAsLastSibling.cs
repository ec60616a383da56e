using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>Brings its object in front of its siblings each time it is shown.</summary>
public class SetAsLastSibling : Behaviour
{
    protected override void OnEnable() => Transform.SetAsLastSibling();
}
