using Fendrel.Engine;

namespace Fendrel.Desktop;

/// <summary>Runs the game without a window at a fixed step, as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    public static int Run(GameSession session)
    {
        using var host = new HeadlessHost(session.EngineOptions, captureLog: false);
        session.Begin(host.Engine);
        while (!session.IsDone(host.Engine)) host.Step();
        session.End(host.Engine);
        return 0;
    }
}
