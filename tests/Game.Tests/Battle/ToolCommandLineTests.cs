/*
 * Runs the synth and check tools in process and checks how they answer wrong or help-only command
 * lines. Tests pass string writers in place of the console, then read the exit code and text back.
 * Code 0 goes with usage on the output writer, code 2 with a message on the error writer, and the
 * disk must stay as it was.
 */
using Fendrel.ContentCheck;
using Fendrel.SoundSynth;

namespace Fendrel.Tests;

public sealed class ToolCommandLineTests
{
    public static TheoryData<string, string[], int> Cases => new()
    {
        { "synth", ["--help"], 0 },
        { "synth", ["FOLDER", "--chek"], 2 },
        { "synth", ["FOLDER", "--check", "extra"], 2 },
        { "check", ["--help"], 0 },
        { "check", ["FOLDER", "--verbose"], 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void HelpAndTyposPrintTheUsageAndTouchNothing(string tool, string[] args, int exitCode)
    {
        using var folder = new TempFolder();
        // The temporary path is unknown when the static cases are built, so the word FOLDER is
        // swapped for it here.
        var argv = args.Select(a => a == "FOLDER" ? folder.Path : a).ToArray();
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = tool == "synth" ? SynthCommand.Run(argv, output, errors) : CheckCommand.Run(argv, output, errors);

        Assert.Equal(exitCode, code);
        Assert.Contains("usage: fendrel-", (exitCode == 0 ? output : errors).ToString());
        if (exitCode != 0) Assert.Contains("unknown argument", errors.ToString());
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
        // A tool that mistook the option for a folder name would create it under the working
        // directory.
        Assert.False(Directory.Exists("--help"));
    }

    [Fact]
    public void ASynthesisIntoAFolderThatDoesNotExistIsRefused()
    {
        using var folder = new TempFolder();
        var missing = Path.Combine(folder.Path, "no-such-content");
        var errors = new StringWriter();

        Assert.Equal(2, SynthCommand.Run([missing], TextWriter.Null, errors));
        Assert.Contains("no content folder", errors.ToString());
        Assert.False(Directory.Exists(missing));
    }
}
