using System.Runtime.InteropServices;

namespace Fendrel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"fendrel: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }

        var session = new GameSession(options);
        // Ctrl+C, Ctrl+\ and the end request stop the run at the next frame. Taken straight from the signals:
        // the console's own Ctrl+C event first sets up the terminal, which costs the window's start a few ms.
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            session.RequestStop();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var quit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Stop);
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        return options.Headless ? HeadlessRunner.Run(session) : WindowRunner.Run(session);
    }
}
