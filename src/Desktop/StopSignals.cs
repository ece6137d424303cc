using System.Runtime.InteropServices;

namespace Fendrel.Desktop;

/// <summary>
/// Ctrl+C, Ctrl+\ and the end request stop the run at the next frame. Taken straight from the signals: the
/// console's own Ctrl+C event first sets up the terminal, which costs the window's start a few ms.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    public StopSignals(GameSession session)
    {
        void Stop(PosixSignalContext context)
        {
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
