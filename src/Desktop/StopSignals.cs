using System.Runtime.InteropServices;

namespace Fendrel.Desktop;

/// <summary>
/// Ctrl+C, Ctrl+\ and the end request stop the run at the next frame. Taken straight from the signals: the
/// console's own Ctrl+C event first sets up the terminal, which costs the window's start a few ms. While the
/// game is still loading there is nothing to save, and whatever the loading waits for, the signal ends the
/// process at once as it would without this handler.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    public StopSignals(GameSession session)
    {
        void Stop(PosixSignalContext context)
        {
            if (!session.HasStarted) return;
            context.Cancel = true;
            session.RequestStop();
        }
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Stop),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop),
        ];
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
