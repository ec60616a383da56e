namespace SunnyParcels.Game;

/// <summary>The platform's asynchronous advertising-identifier request.</summary>
public interface IAdvertisingIdProvider
{
    /// <summary>
    /// Asks for the identifier; <paramref name="onAnswer"/> receives it later (null or empty when the answer carries none),
    /// on any thread. Returns false when the platform does not take the request (then nothing is answered).
    /// </summary>
    bool RequestAdvertisingId(Action<string?> onAnswer);
}
