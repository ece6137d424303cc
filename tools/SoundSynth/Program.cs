using Fendrel.SoundSynth;

// fendrel-sound-synth [content-folder] [--check]: writes the game's sounds, or with --check reports any file
// that differs from what the recipes make now.
var check = args.Contains("--check");
var content = args.FirstOrDefault(static a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "content";
if (!Directory.Exists(content))
{
    Console.Error.WriteLine($"no content folder at '{Path.GetFullPath(content)}'; usage: fendrel-sound-synth [content-folder] [--check]");
    return 2;
}
var stale = 0;
foreach (var (path, wav) in SoundBank.Render())
{
    var file = Path.Combine(content, path);
    if (check)
    {
        if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(wav)) continue;
        Console.Error.WriteLine($"{path} differs from what the synthesiser makes");
        stale++;
        continue;
    }
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, wav);
    Console.WriteLine($"{path}: {wav.Length} bytes");
}
if (check) Console.WriteLine(stale == 0 ? "sounds are up to date" : $"{stale} sound file(s) out of date");
return stale == 0 ? 0 : 1;
