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
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            session.RequestStop();
        };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                session.RequestStop();
            });
        return options.Headless ? HeadlessRunner.Run(session) : WindowRunner.Run(session);
    }
}
