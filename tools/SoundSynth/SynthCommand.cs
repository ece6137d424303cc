namespace Fendrel.SoundSynth;

/// <summary>
/// The command line of the sound synthesiser: writes the game's sounds into a content folder, or with
/// <c>--check</c> reports every file that differs from what the recipes make now. Anything it does not know
/// stops it before a file is touched.
/// </summary>
public static class SynthCommand
{
    public const string USAGE = """
        usage: fendrel-sound-synth [CONTENT-FOLDER] [--check] [--help]
          CONTENT-FOLDER  the game's content folder (default: content)
          --check         write nothing; list the sound files that differ from the recipes
          --help          show this text
        """;

    /// <returns>0 when done (or up to date), 1 when <c>--check</c> found stale files, 2 for a bad command line.</returns>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var check = false;
        string? content = null;
        foreach (var arg in args)
        {
            switch (arg)
            {
                case "--help" or "-h":
                    output.WriteLine(USAGE);
                    return 0;
                case "--check":
                    check = true;
                    break;
                default:
                    if (arg.StartsWith('-') || content is not null) return Refuse(errors, $"unknown argument '{arg}'");
                    content = arg;
                    break;
            }
        }
        content ??= "content";
        if (!Directory.Exists(content)) return Refuse(errors, $"no content folder at '{Path.GetFullPath(content)}'");

        var stale = 0;
        foreach (var (path, wav) in SoundBank.Render())
        {
            var file = Path.Combine(content, path);
            if (check)
            {
                if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(wav)) continue;
                errors.WriteLine($"{path} differs from what the synthesiser makes");
                stale++;
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, wav);
            output.WriteLine($"{path}: {wav.Length} bytes");
        }
        if (check) output.WriteLine(stale == 0 ? "sounds are up to date" : $"{stale} sound file(s) out of date");
        return stale == 0 ? 0 : 1;
    }

    private static int Refuse(TextWriter errors, string reason)
    {
        errors.WriteLine(reason);
        errors.WriteLine(USAGE);
        return 2;
    }
}
