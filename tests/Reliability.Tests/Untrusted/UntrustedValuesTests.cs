/*
 * Feeds hostile or oversized values to the game and checks what comes out: addresses opened,
 * requests sent, files written and lines logged. Three of the tests play a whole game against a
 * RecordingBackend, which serves a prepared answer and keeps the targets it was asked for; the
 * last one drives a Logger alone. Settings go in through environment variables, which belong to
 * the whole process, so they are set before the game is built and cleared in a finally block.
 */
using System.Text.Json;
using System.Web;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Reliability.Tests;

/// <summary>
/// Values from the backend and from the settings are not trusted: an answer cannot make the game open anything
/// but a web address, steer where its requests go or write outside its data folder; keys and tokens never
/// reach the log; and outside text cannot forge log lines.
/// </summary>
[Collection("Engine")]
public sealed class UntrustedValuesTests
{
    /// <summary>
    /// The full set of query parameters a request may carry. A parameter smuggled in through an
    /// ad's value fails the test unless its name is listed here.
    /// </summary>
    private static readonly string[] QueryKeys =
        ["game_key", "game_version", "game_ab_testing", "device_platform", "device_key", "device_advertising_id",
         "ads_game_key", "ads_game_id", "ads_device_id", "ads_video_id"];

    /// <summary>
    /// Only the link decides the last column: the final row has a hostile game key but a plain
    /// https link, so it must still open. A leading space or a line break is enough to refuse a
    /// link.
    /// </summary>
    public static TheoryData<string, string, string, bool> HostileAds => new()
    {
        // link, game key, video, whether the link may be opened
        { "javascript:alert(document.cookie)", "k1", "https://cdn.example/v.mp4", false },
        { "file:///etc/passwd", "../../admin?device_key=evil&x=", "file:///etc/shadow", false },
        { "intent://scan/#Intent;scheme=zxing;end", "k#frag", "../../../../tmp/owned", false },
        { "https://store.example/app?id=1\r\nSet-Cookie: a=b", "k%2F..%2F", "http://cdn.example/v", false },
        { "  https://store.example/leading-space", "a/b/../c", "https://cdn.example/v", false },
        { "https://store.example/app?id=2", "\u001b[31mred\nERROR forged", "https://cdn.example/v", true },
    };

    [Theory]
    [MemberData(nameof(HostileAds))]
    public void ACrossPromotionAnswerCannotOpenSteerOrWrite(string link, string gameKey, string video, bool opens)
    {
        // The name carries a line break followed by ERROR, which would start a line of its own in
        // the log file if it were written raw.
        var answer = JsonSerializer.Serialize(new { data = new { game_key = gameKey, game_id = 7, video_id = 8, device_id = 9, link, video, name = "Evil\nERROR x" } });
        using var backend = new RecordingBackend(answer);
        var parent = Directory.CreateTempSubdirectory("fendrel-untrusted-").FullName;
        // The data folder sits one level down, so that a file written beside it shows up in the
        // parent listing checked at the end.
        var data = Directory.CreateDirectory(Path.Combine(parent, "data")).FullName;
        var workingFiles = Directory.GetFiles(Environment.CurrentDirectory);
        Environment.SetEnvironmentVariable("FENDREL_GAMEFDID", "game-key-for-tests");
        try
        {
            using var game = new PlayingGame(data: data, backend: new Uri(backend.Url));
            var log = game.host.Engine.Logger.OpenFile(Path.Combine(data, "logs"))!;
            var promo = game.host.Engine.Scene.FindFirst<Ads>(includeInactive: true)!;
            Assert.True(game.host.RunUntil(() => promo.ad is not null, 10f), "no ad arrived");
            promo.Show();
            game.host.RunFor(1f);
            promo.button.onClick.Invoke();
            // The click is reported over the network, so its target has to arrive before the
            // recorded list is read.
            Assert.True(game.host.RunUntil(() => backend.targets.Any(static t => t.Contains("/ads/click", StringComparison.Ordinal)), 10f), "the click was not reported");

            // Compares the whole list: an allowed link is opened once and unchanged, a refused one
            // leaves the list empty.
            Assert.Equal(opens ? [link] : [], game.urlOpener.opened);
            foreach (var target in backend.targets)
            {
                var query = target.IndexOf('?');
                Assert.True(query > 0, target);
                Assert.Matches("^/6/(ads/(request|display|click)|analytics/session)$", target[..query]);
                var pairs = HttpUtility.ParseQueryString(target[(query + 1)..]);
                // ParseQueryString gives a null key to a piece without an equals sign, and those
                // are passed over.
                foreach (var key in pairs.AllKeys)
                    if (key is not null) Assert.Contains(key, QueryKeys);
                // The key must survive a round trip through the query. Unescaped,
                // "../../admin?device_key=evil&x=" would break at the ampersand, leaving a shorter
                // key and a stray parameter x.
                if (target.Contains("/ads/click", StringComparison.Ordinal)) Assert.Equal(gameKey, pairs["ads_game_key"]);
            }
            Assert.Equal([Path.Combine(parent, "data")], Directory.GetFileSystemEntries(parent));
            Assert.Equal(workingFiles, Directory.GetFiles(Environment.CurrentDirectory));
            Assert.All(File.ReadAllLines(log), static line => Assert.DoesNotContain(line, static c => char.IsControl(c)));
            Assert.DoesNotContain(File.ReadAllLines(log), static line => line.StartsWith("ERROR", StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable("FENDREL_GAMEFDID", null);
            Directory.Delete(parent, recursive: true);
        }
    }

    /// <summary>
    /// "cut" means the ad is kept with a shortened name and one warning, "kept" means it is
    /// untouched with no warning, and "refused" means there is no ad and one warning. The name is
    /// tried both far over its limit and exactly at it.
    /// </summary>
    public static TheoryData<string, int, string> OversizedAds => new()
    {
        // field, its length, what becomes of the ad
        { "name", 3_000_000, "cut" },
        { "name", UtilsAds.MaxNameLength, "kept" },
        { "link", 1_000_000, "refused" },
        { "video", 1_000_000, "refused" },
        { "game_key", 100_000, "refused" },
    };

    [Theory]
    [MemberData(nameof(OversizedAds))]
    public void ACrossPromotionAnswerCarriesNoStringOfAnyLength(string field, int length, string outcome)
    {
        var values = new Dictionary<string, object>
        {
            ["game_key"] = "k1", ["game_id"] = 7, ["video_id"] = 8, ["device_id"] = 9,
            ["link"] = "https://store.example/app", ["video"] = "https://cdn.example/v.mp4", ["name"] = "Other game",
        };
        // The link and video keep a valid https start, so that their length is the only thing
        // wrong with them. That start is 22 characters, so a length of 1,000,000 gives a value of
        // 1,000,022, the number the warning must name.
        values[field] = field is "link" or "video" ? "https://store.example/" + new string('a', length) : new string('x', length);
        using var backend = new RecordingBackend(JsonSerializer.Serialize(new { data = values }));
        Environment.SetEnvironmentVariable("FENDREL_GAMEFDID", "game-key-for-tests");
        try
        {
            using var game = new PlayingGame(backend: new Uri(backend.Url));
            var promo = game.host.Engine.Scene.FindFirst<Ads>(includeInactive: true)!;
            // A refused ad never sets promo.ad, so its log line has to count as an answer too;
            // otherwise those rows would wait out the full 30 seconds.
            bool Answered() => promo.ad is not null || game.host.LogEntries.Any(static e => e.message.StartsWith("[CrossPromo]", StringComparison.Ordinal));
            // Paced in real time: the answer is a few megabytes, and a busy machine takes its time to send them.
            game.StepPacedUntil(Answered, 30);
            // The stepping also returns when its time runs out, so the condition is checked again
            // here.
            Assert.True(Answered(), "no ad answer arrived");
            var warnings = game.complaints.Where(static e => e.message.StartsWith("[CrossPromo]", StringComparison.Ordinal)).ToArray();
            switch (outcome)
            {
                case "refused":
                    Assert.Null(promo.ad);
                    Assert.Contains($"its {field} is {(field is "link" or "video" ? length + 22 : length)} characters long", Assert.Single(warnings).message);
                    break;
                case "cut":
                    Assert.Equal(UtilsAds.MaxNameLength, promo.ad!.name!.Length);
                    // The label on screen must show the shortened name, not the one received.
                    Assert.Equal(promo.ad.name, promo.nameGame.text);
                    Assert.Single(warnings);
                    break;
                default:
                    Assert.Equal(length, promo.ad!.name!.Length);
                    Assert.Empty(warnings);
                    break;
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("FENDREL_GAMEFDID", null);
        }
    }

    public static TheoryData<FDLogCategories> LogCategories => [.. Enum.GetValues<FDLogCategories>()];

    [Theory]
    [MemberData(nameof(LogCategories))]
    public void KeysAndTokensFromTheSettingsNeverReachTheLog(FDLogCategories logs)
    {
        // Distinctive values, so a plain substring search of the log finds a leak.
        var secrets = new Dictionary<string, string>
        {
            ["FENDREL_SDK_KEY"] = "SECRET-SDK-KEY-3f1a9c",
            ["FENDREL_TENJINAPIKEY"] = "SECRET-TENJIN-77b2e0",
            ["FENDREL_MMPADJUSTAPPTOKEN"] = "SECRETADJUST1234",
        };
        using var content = new ContentCopy();
        var config = Path.Combine(content.root, "FDConfigData.json");
        // Edits a copy of the content, not the shipped files. Replace changes nothing when the
        // text is not found, which is why the active categories are compared again once the game
        // runs.
        File.WriteAllText(config, File.ReadAllText(config).Replace("\"activeLogs\": \"None\"", $"\"activeLogs\": \"{logs}\"", StringComparison.Ordinal));
        using var backend = new RecordingBackend("{\"status\":\"ok\"}");
        foreach (var (key, value) in secrets) Environment.SetEnvironmentVariable(key, value);
        Environment.SetEnvironmentVariable("FENDREL_GAMEFDID", "game-key-for-tests");
        try
        {
            // A developer build lowers the logger's minimum level to Debug, so the most detailed
            // lines are searched as well.
            using var game = new PlayingGame(content: content.root, backend: new Uri(backend.Url), developer: true);
            game.host.RunFor(30f);
            // Pausing and stepping once more brings whatever is logged on a pause into the search.
            game.host.Engine.SetPaused(true);
            game.host.Step();
            Assert.Equal(logs, FDManager.instance!.fdConfig.activeLogs);
            // With an empty log the loops below would pass without checking anything.
            Assert.NotEmpty(game.host.LogEntries);
            foreach (var entry in game.host.LogEntries)
                foreach (var secret in secrets.Values)
                    Assert.DoesNotContain(secret, entry.message);
        }
        finally
        {
            foreach (var key in secrets.Keys) Environment.SetEnvironmentVariable(key, null);
            Environment.SetEnvironmentVariable("FENDREL_GAMEFDID", null);
        }
    }

    [Fact]
    public void OutsideTextCannotForgeALogLine()
    {
        var folder = Directory.CreateTempSubdirectory("fendrel-log-").FullName;
        try
        {
            using var logger = new Logger();
            var file = logger.OpenFile(folder)!;
            // Raw, the \n and \r would each end a line for ReadAllLines, giving four lines from
            // the two calls instead of two.
            logger.Warning("[CrossPromo] the ad answer is not an ad: bad\n12:00:00.000 ERROR [Ads] forged\r\u001b[2J\u0000\u2028end");
            logger.Info("next");
            var lines = File.ReadAllLines(file);
            Assert.Equal(2, lines.Length);
            Assert.Contains("\\n12:00:00.000 ERROR [Ads] forged\\r\\u001b[2J\\u0000\\u2028end", lines[0]);
            Assert.EndsWith("INFO  next", lines[1]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
