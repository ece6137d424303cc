/*
 * Runs the built game as a child process through HostProcess and checks the exit status, the
 * output and the files in its data folder. Status 0 is a finished run, 1 a missing display and 2 a
 * bad command line or content folder. The headless cases need no screen; the two that draw run
 * under a virtual one. Each case has a fresh data folder, so whatever is found there comes from
 * its own run or was put there by the test.
 */
using System.Text.Json;

namespace Fendrel.Desktop.Tests;

public sealed class ExecutableTests : IDisposable
{
    /// <summary>
    /// The order matters: the test compares the names as a sequence, so adding, dropping or moving
    /// a key in the summary fails it.
    /// </summary>
    private static readonly string[] SummaryKeys =
        ["level", "gold", "gems", "state", "allies", "enemies", "frames", "gameSeconds", "realSeconds",
         "errors", "warnings", "interstitials", "rewardeds", "sessionsPosted", "frameMsP50", "frameMsP99", "frameMsMax"];

    private readonly string _dataDir = Directory.CreateTempSubdirectory("fendrel-desktop-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// Either limit must lead to the same step of 1/60 s: 60 frames make 1.0 s of game time, and
    /// 0.5 s takes 30 frames.
    /// </summary>
    [Theory]
    [InlineData("--frames", "60", 60, 1.0)]
    [InlineData("--seconds", "0.5", 30, 0.5)]
    public void HeadlessRunPrintsOneSummaryLineAndKeepsItsLog(string limit, string amount, int frames, double gameSeconds)
    {
        var result = HostProcess.Run(["--headless", limit, amount, "--summary", "--data-dir", _dataDir]);

        Assert.True(result.ExitCode == 0, result.Stderr);
        // The summary must be the only line on stdout, so that a script can parse the output as it
        // stands.
        var line = Assert.Single(result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        using var summary = JsonDocument.Parse(line);
        var keys = summary.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(SummaryKeys, keys);
        Assert.Equal(frames, summary.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(gameSeconds, summary.RootElement.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
        // The folder was empty before this single run, so exactly one log file is expected.
        var log = Assert.Single(Directory.GetFiles(Path.Combine(_dataDir, "logs")));
        Assert.Contains("[Host]", File.ReadAllText(log));
    }

    [Theory]
    [InlineData("--no-such-flag")]
    [InlineData("--frames", "many")]
    public void ABadCommandLineExitsWithStatusTwoAndTheUsage(params string[] args)
    {
        // With --headless in front, a missing display cannot be what stops the run.
        var result = HostProcess.Run(["--headless", .. args, "--data-dir", _dataDir]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("usage: fendrel", result.Stderr);
        Assert.Equal("", result.Stdout);
    }

    [Fact]
    public void WithoutADisplayTheWindowSaysWhyInOneLineAndExitsWithStatusOne()
    {
        // Both display variables are withdrawn, or a desktop on the test machine would let the
        // window open.
        var result = HostProcess.Run(["--frames", "10", "--data-dir", _dataDir],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("fendrel: no display to open the window on (DISPLAY is not set); --headless runs without one", line);
        Assert.Equal("", result.Stdout);
    }

    [Fact]
    public void AContentFolderThatDoesNotExistStopsTheGameWithStatusTwo()
    {
        // The path lies inside the fresh temporary folder, so nothing can exist there yet.
        var missing = Path.Combine(_dataDir, "no-such-content");

        var result = HostProcess.Run(["--headless", "--frames", "10", "--summary", "--content", missing, "--data-dir", _dataDir]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("no content folder at '" + missing + "'", result.Stderr);
        Assert.Equal("", result.Stdout);
    }

    [VirtualScreenFact]
    public void TheWindowDrawsTheDemoSceneIntoTheScreenshot()
    {
        var file = Path.Combine(_dataDir, "shot.png");

        var result = HostProcess.Run(["--frames", "120", "--screenshot", file, "--data-dir", _dataDir], underVirtualScreen: true);

        Assert.True(result.ExitCode == 0, result.Stderr);
        // The first-frame line is printed only when its environment variable asks for it, and this
        // run does not set it.
        Assert.DoesNotContain(FirstFrameLine.Text, result.Stdout);
        var image = PngImage.Read(file);
        Assert.Equal((WindowRunner.DefaultWidth, WindowRunner.DefaultHeight), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        // Every second pixel both ways, a quarter of the picture, is enough to tell a drawn scene
        // from a plain background.
        for (var y = 0; y < image.Height; y += 2)
            for (var x = 0; x < image.Width; x += 2)
                colours.Add(image.At(x, y));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks empty");
    }

    [VirtualScreenFact]
    public void ADamagedStartProfileIsReplacedAndTheFirstFrameIsToldOnceWhenAsked()
    {
        var profile = Path.Combine(_dataDir, StartupJitProfile.FileName);
        var damaged = new byte[4096];
        // The fixed seed gives the same damaged bytes on every run, so a failure can be repeated.
        new System.Random(7).NextBytes(damaged);
        File.WriteAllBytes(profile, damaged);

        var result = HostProcess.Run(["--frames", "30", "--data-dir", _dataDir], underVirtualScreen: true,
            environment: new Dictionary<string, string?> { [FirstFrameLine.Variable] = "1" });

        Assert.True(result.ExitCode == 0, result.Stderr);
        // raylib may print its own warnings there too.
        Assert.Single(result.Stdout.Split('\n', StringSplitOptions.TrimEntries), line => line == FirstFrameLine.Text);
        // The run must survive the unreadable profile and also write over it; leaving the file as
        // it was would fail here.
        Assert.NotEqual(damaged, File.ReadAllBytes(profile));
    }
}
