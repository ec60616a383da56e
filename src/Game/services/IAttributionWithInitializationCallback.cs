namespace SunnyParcels.Game;

/// <summary>An attribution adapter that reports when its service is ready.</summary>
public interface IAttributionWithInitializationCallback : IAttribution
{
    void Initialize(string appSubversion, Action onInitialized);
}
