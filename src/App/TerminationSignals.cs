using System.Runtime.InteropServices;
using SunnyParcels.Engine;

namespace SunnyParcels.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way closing the window does: the handler only asks the frame loop
/// to stop, and the loop's own quit (the quit save included) runs on the game's thread. A second signal while the
/// game is still quitting is left to its default, so a stuck quit can still be ended.
/// </summary>
public static class TerminationSignals
{
    public static IDisposable CloseOn(GameHost host)
    {
        var registrations = new List<PosixSignalRegistration>();
        int received = 0;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Interlocked.Increment(ref received) > 1) return;
                    context.Cancel = true;
                    Log.Info($"{context.Signal}: quitting as when the window is closed");
                    host.RequestClose();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; the others still apply.
            }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> list) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in list) r.Dispose();
        }
    }
}
