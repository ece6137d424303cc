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
        if (options.ContentDirectory is { } content && !Directory.Exists(content))
        {
            Console.Error.WriteLine($"fendrel: no content folder at '{Path.GetFullPath(content)}'");
            return 2;
        }
        if (!options.Headless)
        {
            if (DisplayProbe.MissingDisplay() is { } reason)
            {
                Console.Error.WriteLine($"fendrel: {reason}; --headless runs without one");
                return 1;
            }
            return WindowRunner.Run(options);
        }

        var session = new GameSession(options);
        using var stops = new StopSignals(session);
        return HeadlessRunner.Run(session);
    }
}
