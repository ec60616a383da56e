namespace SunnyParcels.Game;

/// <summary>An ad-mediation adapter that reports when its service is ready.</summary>
public interface IMediatorWithInitializationCallback : IMediator
{
    void Initialize(Action onInitialized);
}
