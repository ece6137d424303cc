/*
 * Parses the arguments, refuses a start that cannot work, then hands over to the windowed or
 * headless runner. Exit code 2 marks bad arguments or a data folder in use, 1 a missing display.
 * The data folder is claimed before either runner starts.
 */
using Fendrel.Engine;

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
        // ContentLocator returns a requested path without checking it, so a missing folder is
        // caught here.
        if (options.ContentDirectory is { } content && !Directory.Exists(content))
        {
            Console.Error.WriteLine($"fendrel: no content folder at '{Path.GetFullPath(content)}'");
            return 2;
        }
        string? missingDisplay = options.Headless ? null : DisplayProbe.MissingDisplay();
        if (missingDisplay is not null)
        {
            Console.Error.WriteLine($"fendrel: {missingDisplay}; --headless runs without one");
            return 1;
        }
        // One process at a time keeps a data folder: two would overwrite each other's progress.
        var dataFolder = DataFolder.Resolve(options.DataDirectory);
        IDisposable? claim = null;
        if (dataFolder is not null && !dataFolder.TryClaim(out claim))
        {
            Console.Error.WriteLine($"fendrel: the data folder {dataFolder.Root} is in use by another running game; close it, or pick another folder with --data-dir");
            return 2;
        }
        // Lives until Main returns, so the claim outlasts the run; with no data folder it is null
        // and disposing does nothing.
        using var ownership = claim;
        NativeHeap.FixThresholds();
        if (!options.Headless) return WindowRunner.Run(options, dataFolder);

        var session = new GameSession(options, dataFolder);
        using var stops = new StopSignals(session);
        return HeadlessRunner.Run(session);
    }
}
