/*
 * Turns command-line arguments into one content check and an exit code. Run reads the arguments,
 * starts a headless engine on the chosen folder, lets ContentChecker collect the problems, and
 * prints them to the error writer with a one-line summary on the output writer. Bad arguments and
 * a missing folder both leave through Refuse.
 */
using Fendrel.Engine;

namespace Fendrel.ContentCheck;

/// <summary>The command line of the content checker: checks one content folder and lists its problems.</summary>
public static class CheckCommand
{
    public const string USAGE = """
        usage: fendrel-content-check [CONTENT-FOLDER] [--help]
          CONTENT-FOLDER  the game's content folder (default: content)
          --help          show this text
        """;

    /// <returns>0 when the content is sound, 1 when it has problems, 2 for a bad command line.</returns>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        string? content = null;
        foreach (var arg in args)
        {
            // Arguments are handled from left to right, so help wins over a folder given before
            // it, but an unknown option in front of it is refused first.
            if (arg is "--help" or "-h")
            {
                output.WriteLine(USAGE);
                return 0;
            }
            if (arg.StartsWith('-') || content is not null) return Refuse(errors, $"unknown argument '{arg}'");
            content = arg;
        }
        content ??= "content";
        if (!Directory.Exists(content)) return Refuse(errors, $"no content folder at '{Path.GetFullPath(content)}'");

        // Not used by name, but the checker loads through the running engine and reads its log, so
        // the host must live until Check has returned.
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content });
        var problems = ContentChecker.Check(content);
        foreach (var problem in problems) errors.WriteLine(problem);
        output.WriteLine(problems.Count == 0 ? "content is sound" : $"{problems.Count} content problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    private static int Refuse(TextWriter errors, string reason)
    {
        errors.WriteLine(reason);
        errors.WriteLine(USAGE);
        return 2;
    }
}
