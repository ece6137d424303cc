using Fendrel.Engine;

namespace Fendrel.Desktop;

/// <summary>Runs the game without a window at a fixed step, as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    /// <summary>The silent sound device of a run without a window: it follows the voices and keeps no history of commands.</summary>
    public static RecordingAudioOutput NewAudioDevice() => new() { maxCommands = 0 };

    public static int Run(GameSession session)
    {
        using var host = new HeadlessHost(session.EngineOptions with { AudioOutput = NewAudioDevice() }, captureLog: false);
        session.Begin(host.Engine);
        while (!session.IsDone(host.Engine))
        {
            session.BeforeStep(host.Engine);
            host.Step();
            session.FrameEnded();
        }
        session.End(host.Engine);
        return 0;
    }
}
