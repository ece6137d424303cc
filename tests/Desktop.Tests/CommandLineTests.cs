/*
 * Checks CommandLine.Parse on its own, with no game started. A good line gives options and a null
 * error; a bad one gives null options and an error that holds the reason. The tests cover a line
 * with many options, the window's own options, the defaults and the refusals.
 */
using Fendrel.PlayKit;

namespace Fendrel.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // Mixes the two ways of giving a value, "--seed -7" and "--ads=flaky". The -7 also shows
        // that a value may begin with a dash without being taken for an option.
        var options = CommandLine.Parse(
            ["--headless", "--seconds", "2.5", "--until-chest", "--play", "--autoplay", "--summary", "--data-dir", "/tmp/d", "--content=/tmp/c",
             "--seed", "-7", "--dev", "--ads=flaky", "--backend", "http://127.0.0.1:8080/api/"], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.True(options.Headless);
        Assert.Equal(2.5, options.Seconds);
        // Frames stays null because --seconds and --frames exclude each other, so this line can
        // carry only one of them.
        Assert.Null(options.Frames);
        Assert.True(options.UntilChest);
        Assert.True(options.Summary);
        Assert.True(options.Play);
        Assert.True(options.Autoplay);
        Assert.Equal("/tmp/d", options.DataDirectory);
        Assert.Equal("/tmp/c", options.ContentDirectory);
        Assert.Equal(-7, options.Seed);
        Assert.True(options.Developer);
        Assert.Equal(AdsMode.Flaky, options.Ads);
        Assert.Equal(new Uri("http://127.0.0.1:8080/api/"), options.Backend);
    }

    [Fact]
    public void TheWindowSizeIsReadAndTheHelpNamesIt()
    {
        var options = CommandLine.Parse(["--window", "480x1030"], out var error);

        Assert.Null(error);
        Assert.Equal((480, 1030), options!.Window);
        Assert.Contains("--window WxH", CommandLine.Usage);
    }

    [Fact]
    public void TheWindowsFastForwardIsRead()
    {
        // There is no --headless here: fast-forward and screenshot both need the window and are
        // refused without it.
        var options = CommandLine.Parse(["--fast-forward", "7200", "--until-chest", "--screenshot", "chest.png"], out var error);

        Assert.Null(error);
        Assert.Equal(7200, options!.FastForward);
        Assert.Contains("--fast-forward S", CommandLine.Usage);
    }

    [Fact]
    public void NoArgumentsMeansAWindowThatRunsUntilClosed()
    {
        var options = CommandLine.Parse([], out _);

        Assert.NotNull(options);
        // Compares the options as a whole, so any default that Parse sets differently from a new
        // HostOptions fails here.
        Assert.Equal(new HostOptions(), options);
    }

    /// <summary>
    /// The first string of each row is the expected reason and the rest form the command line. NaN
    /// parses as a number but compares false with everything, so a check for "below zero" alone
    /// would let it through. 100x200 has the right form and is still refused, so the size is
    /// checked as well as the shape.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("--play takes no value", "--play=now")]
    [InlineData("unknown option 'extra'", "extra")]
    [InlineData("--frames needs", "--frames", "0")]
    [InlineData("--frames needs", "--frames", "1.5")]
    [InlineData("--frames needs", "--frames")]
    [InlineData("--seconds needs", "--seconds", "-1")]
    [InlineData("--seconds needs", "--seconds", "NaN")]
    [InlineData("cannot be used together", "--seconds", "1", "--frames", "2")]
    [InlineData("--ads must be", "--ads=sometimes")]
    [InlineData("--backend needs", "--backend", "file:///etc/passwd")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--until-chest takes no value", "--until-chest=open")]
    [InlineData("needs the window", "--headless", "--screenshot", "a.png")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "600")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "100x200")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "600x-900")]
    [InlineData("needs the window", "--headless", "--window", "600x900")]
    [InlineData("needs the window", "--headless", "--fast-forward", "60")]
    [InlineData("--fast-forward needs", "--fast-forward", "-5")]
    [InlineData("--fast-forward needs", "--fast-forward", "soon")]
    public void BadCommandLinesAreRefusedWithTheReason(string reason, params string[] args)
    {
        var options = CommandLine.Parse(args, out var error);

        Assert.Null(options);
        Assert.NotNull(error);
        // The reason is only a fragment of the message, so the wording around it may change.
        Assert.Contains(reason, error);
    }
}
