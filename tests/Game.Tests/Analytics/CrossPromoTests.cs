/*
 * Checks the cross-promotion box against a local HTTP backend: fetching an ad, showing it,
 * retrying after failures and opening its link. Each test starts a LoopbackBackend with a chosen
 * answer and a KitRun that points at it, then acts on Box and looks at the requests received.
 * Answers travel over real HTTP, so the tests step until a condition holds rather than for a fixed
 * time. The box counts as hidden when it is parked at x = -10000.
 */
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class CrossPromoTests
{
    private const string BOX = "CrossPromo/Box";

    /// <summary>
    /// Three dollar signs make only triple braces placeholders, so the JSON's own double braces
    /// stay as text. The link goes in unescaped; a caller must escape it for JSON.
    /// </summary>
    private static string AdAnswer(string link = "https://example.com/games/tower", int gameId = 101) =>
        $$$"""{"data":{"game_key":"tower tumble","game_id":{{{gameId}}},"video_id":7001,"device_id":5,"link":"{{{link}}}","video":"https://example.com/v/tower.mp4","name":"Tower Tumble"}}""";

    private static Ads Box => BaseManager.CROSSPROMO!;

    /// <summary>
    /// Takes a copy of the matching requests at this moment, so it has to be called again to see
    /// later ones.
    /// </summary>
    private static LoopbackBackend.Received[] Calls(LoopbackBackend backend, string action) =>
        [.. backend.received.Where(r => r.path == "/v6/ads/" + action)];

    [Fact]
    public void WithoutAGameKeyTheBoxAsksForNothing()
    {
        using var backend = new LoopbackBackend { body = static _ => AdAnswer() };
        using var data = new TempFolder();
        using var run = new KitRun(data, backend.baseUrl);

        // Longer than the 5 s retry delay, so a late first request or a retry would also be
        // noticed.
        run.host.RunFor(6f);

        Assert.Empty(backend.received);
        Assert.Null(Box.ad);
    }

    [Fact]
    public void TheBoxFetchesItsAdAtStartShowsOnceTheVideoIsReadyAndAsksAgainWithTheLastAdsValues()
    {
        using var backend = new LoopbackBackend { body = static path => path.EndsWith("/request", StringComparison.Ordinal) ? AdAnswer() : """{"ok":true}""" };
        using var data = new TempFolder();
        using var run = new KitRun(data, backend.baseUrl, static c => c.gameFdId = "fendrel-test");
        // Shown before any ad has arrived, so the request is only remembered: the box stays parked
        // until there is both an ad and a prepared video.
        Box.Show();
        run.host.Step();
        Assert.Equal(-10000f, Box.transform.localPosition.X);

        Assert.True(run.StepUntil(() => Box.ad is not null));
        Assert.DoesNotContain("ads_game_key", Calls(backend, "request")[0].query);
        Assert.Equal("Tower Tumble", Box.nameGame.text);
        Assert.Equal(-10000f, Box.transform.localPosition.X);
        Assert.True(run.StepUntil(() => Box.videoPlayer.isPrepared));
        run.host.Step();

        Assert.Equal(Vector3.Zero, Box.transform.localPosition);
        Assert.True(Box.videoPlayer.isPlaying);
        Assert.Same(Box.videoPlayer.texture, Box.view.texture);
        Assert.True(run.StepUntil(() => Calls(backend, "display").Length == 1));

        // Hiding parks the box and also asks for the next ad. That request carries the values of
        // the ad just shown, with the space in the game key sent as %20; the first request had
        // none to send.
        Box.Hide();
        Assert.Equal(-10000f, Box.transform.localPosition.X);
        Assert.True(run.StepUntil(() => Calls(backend, "request").Length == 2));
        Assert.EndsWith("&ads_game_key=tower%20tumble&ads_game_id=101&ads_device_id=5&ads_video_id=7001", Calls(backend, "request")[1].query);
        Assert.Contains("&game_key=fendrel-test&", Calls(backend, "request")[1].query);
    }

    /// <summary>
    /// The rows cover a server error, a body that is not JSON, and valid JSON without an ad.
    /// </summary>
    [Theory]
    [InlineData(500, """{"error":"down"}""", "[WebRequest][ERROR]")]
    [InlineData(200, "<html>not an ad</html>", "[CrossPromo] the ad answer is not an ad")]
    [InlineData(200, """{"data":null}""", "[CrossPromo] the ad answer holds no ad")]
    public void AFailedAdRequestLogsOneLineAndIsRetriedFiveSecondsLater(int status, string answer, string logLine)
    {
        using var backend = new LoopbackBackend { status = status, body = _ => answer };
        using var data = new TempFolder();
        using var run = new KitRun(data, backend.baseUrl, static c => c.gameFdId = "fendrel-test");
        run.host.Step();
        Assert.True(run.StepUntil(() => run.warnings.Any(w => w.message.StartsWith(logLine, StringComparison.Ordinal))));
        Assert.Single(Calls(backend, "request"));

        // Stops half a second before the retry is due, so a retry that came too early would be
        // caught here.
        run.host.RunFor(4.5f);
        Assert.Single(Calls(backend, "request"));
        Assert.True(run.StepUntil(() => Calls(backend, "request").Length == 2));

        Assert.Single(run.warnings, w => w.message.StartsWith(logLine, StringComparison.Ordinal));
        Assert.Null(Box.ad);
        Assert.DoesNotContain(run.host.LogEntries, static e => e.level >= LogLevel.Error);
    }

    /// <summary>
    /// The last row has an http address and is still refused, so the check looks at more than the
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/games/tower", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("http://example.com/$(reboot)", false)]
    public void TappingTheBoxReportsTheClickAndOpensOnlyWebLinks(string link, bool opened)
    {
        // Doubles backslashes so that a link containing one would still be valid inside the JSON
        // string.
        using var backend = new LoopbackBackend { body = path => path.EndsWith("/request", StringComparison.Ordinal) ? AdAnswer(link.Replace("\\", "\\\\")) : """{"ok":true}""" };
        using var data = new TempFolder();
        using var run = new KitRun(data, backend.baseUrl, static c => c.gameFdId = "fendrel-test");
        Box.Show();
        Assert.True(run.StepUntil(() => Box.videoPlayer.isPlaying));

        Assert.True(run.host.PressButton(BOX));

        Assert.Equal(opened ? [link] : [], run.opened.opened);
        // The click is reported for refused links as well; only the opening depends on the link.
        Assert.True(run.StepUntil(() => Calls(backend, "click").Length == 1));
        Assert.Equal(opened ? 0 : 1, run.warnings.Count(static w => w.message.StartsWith("[Application] refused to open", StringComparison.Ordinal)));
    }
}
