namespace SunnyParcels.Game;

/// <summary>The base of each concrete consent screen: <see cref="Instance"/> finds it on the consent object (built when needed).</summary>
public abstract class View<T> : View where T : View
{
    public static T? Instance => ConsentObject.GetComponent<T>();
}
