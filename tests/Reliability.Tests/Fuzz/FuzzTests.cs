/*
 * Three fuzz loops share one pattern: a fixed-seed JsonMutator damages known JSON, the real reader
 * consumes it, and the captured log or the callback count decides whether the case passed. Content
 * cases rewrite one file inside a ContentCopy, preference cases rewrite a file in a temporary
 * folder, and ad cases swap the body a RecordingBackend returns to a running game. Because the
 * seeds are constants, a case number in a failure message leads back to the same mutation, as long
 * as the order of random draws is unchanged.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;
using Xunit.Abstractions;

namespace Fendrel.Reliability.Tests;

/// <summary>
/// Seeded random mutations of the shipped content files, of a played preference file and of the backend's
/// ad answer: every one is either read or refused with a log line; none throws, none fails in an unplanned way.
/// </summary>
[Collection("Engine")]
public sealed class FuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Changing a count keeps the earlier cases as they are, since case i depends only on the draws
    /// before it.
    /// </summary>
    private const int ContentCases = 1500;
    private const int PreferenceCases = 1000;
    private const int AnswerCases = 400;

    [Fact]
    public void MutatedContentFilesAreReadOrRefusedWithoutAnUnplannedFailure()
    {
        ContentTypes.Register(typeof(Game).Assembly);
        using var content = new ContentCopy();
        // GetFiles promises no order, so the ordinal sort is what makes a given random index mean
        // the same file on every run.
        var files = Directory.GetFiles(content.root, "*.json", SearchOption.AllDirectories)
            .Where(static f => !f.EndsWith("BuildSettings.json", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        // The unmutated texts stay in memory, both as the mutator's input and as what gets written
        // back after a case, so damage doesn't build up from one case to the next.
        var originals = files.ToDictionary(static f => f, File.ReadAllText);
        var mutator = new JsonMutator(2024);
        var rng = new System.Random(2024);
        var refused = 0;
        using var host = new HeadlessHost();
        for (var i = 0; i < ContentCases; i++)
        {
            var file = files[rng.Next(files.Length)];
            var mutated = mutator.Mutate(originals[file]);
            File.WriteAllText(file, mutated);
            try
            {
                // A new logger and store per case keep the captured lines, and anything the store
                // holds on to, from leaking into the next case.
                using var log = new Logger();
                var lines = log.StartCapture();
                var store = new ResourceStore(content.root, log);
                // Turns the file path into a content path: Units/Mage.json under the root becomes
                // Units/Mage, with forward slashes on Windows too.
                var path = Path.GetRelativePath(content.root, file).Replace('\\', '/')[..^".json".Length];
                try
                {
                    // The path picks the reader: scenes, the config asset, and the rest as
                    // templates loaded through their Transform.
                    if (path.StartsWith("Scenes/", StringComparison.Ordinal)) store.LoadScene(path);
                    else if (path == FDConfig.AssetName) store.LoadJson<FDConfig>(path);
                    else store.Load<Transform>(path);
                }
                catch (Exception e)
                {
                    Assert.Fail($"case {i}, {path}: {e.GetType().Name}: {e.Message}\n{mutated[..Math.Min(400, mutated.Length)]}");
                }
                // A reader may catch an exception and only log it, so the text of the log is
                // searched as well; an intended refusal must not contain the word Exception.
                var unplanned = lines.FirstOrDefault(static e => e.message.Contains("Exception", StringComparison.Ordinal));
                Assert.True(unplanned == default, $"case {i}, {path}: {unplanned.message}");
                // Counts cases, not lines: a file that logs several errors adds one.
                if (lines.Any(static e => e.level == LogLevel.Error)) refused++;
            }
            finally
            {
                // Runs after a failed assertion too, and must run before the next case, because a
                // template or scene may refer to other files in the same copy.
                File.WriteAllText(file, originals[file]);
            }
        }
        output.WriteLine($"{ContentCases} mutated content files: {refused} refused with an error, {ContentCases - refused} read");
    }

    [Fact]
    public void MutatedPreferenceFilesLoadOrStartFromDefaults()
    {
        var folder = Directory.CreateTempSubdirectory("fendrel-fuzz-prefs-").FullName;
        try
        {
            var played = Path.Combine(folder, "played.json");
            File.WriteAllText(played, """
                {"CURRENCY_GOLD1": {"int": 1802}, "LEVEL1": {"int": 4}, "AddWarrior1": {"int": 3}, "TOTAL_AMOUNTWarrior1": {"int": 3},
                 "FD_PLAYER_FIRST_DAY": {"string": "12/23/2026"}, "FD_PLAYER_LAUNCH_COUNT": {"int": 7}, "SOUND_VOLUME1": {"float": 0.5},
                 "ADS_HISTORY1": {"string": "[{\"type\":1,\"revenue\":0.01}]"}}
                """);
            var original = File.ReadAllText(played);
            var mutator = new JsonMutator(77);
            var file = Path.Combine(folder, "prefs.json");
            var damaged = 0;
            for (var i = 0; i < PreferenceCases; i++)
            {
                // The pattern also removes files saved beside prefs.json under longer names, so a
                // case can't pick up data from the one before; played.json doesn't match.
                foreach (var leftover in Directory.GetFiles(folder, "prefs.json*")) File.Delete(leftover);
                File.WriteAllText(file, mutator.Mutate(original));
                using var log = new Logger();
                var lines = log.StartCapture();
                var table = new Preferences(file, log);
                // The values don't matter here. The reads are made because a mutation may have
                // left a value of another kind under these keys, and a throw would fail the test.
                _ = table.GetInt("LEVEL1", 1) + table.GetInt("CURRENCY_GOLD1") + table.GetFloat("SOUND_VOLUME1");
                _ = table.GetString("ADS_HISTORY1");
                table.SetInt("LEVEL1", 5);
                table.Flush();
                // Damage may be reported below Error level, but not as an Error.
                Assert.DoesNotContain(lines, static e => e.level == LogLevel.Error);
                // A second instance reads the file back, which proves that the flush reached the
                // disk and that the table stays writable after damaged input.
                Assert.Equal(5, new Preferences(file, new Logger()).GetInt("LEVEL1"));
                if (lines.Count > 0) damaged++;
            }
            output.WriteLine($"{PreferenceCases} mutated preference files: {damaged} reported as damaged, the rest read");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void MutatedAdAnswersGiveAnAdOrNothingExactlyOnce()
    {
        const string answer = """{"data": {"game_key": "other-game", "game_id": 12, "video_id": 3, "device_id": 4, "link": "https://store.example/app?id=12", "video": "https://cdn.example/12.mp4", "name": "Other Game"}}""";
        using var backend = new RecordingBackend(answer);
        // Set before the game is built and cleared in the finally block, since the variable
        // belongs to the whole process and would otherwise reach later tests.
        Environment.SetEnvironmentVariable("FENDREL_GAMEFDID", "game-key-for-tests");
        try
        {
            using var game = new PlayingGame(backend: new Uri(backend.Url));
            var utils = game.host.Engine.Scene.FindFirst<UtilsAds>(includeInactive: true)!;
            var mutator = new JsonMutator(5);
            var ads = 0;
            for (var i = 0; i < AnswerCases; i++)
            {
                backend.body = mutator.Mutate(answer);
                // Declared inside the loop so that each callback captures its own case's
                // variables; a late second answer to case 7 can't be counted as the answer to case
                // 8.
                var calls = 0;
                AdJson? ad = null;
                utils.RequestAd(a => { calls++; ad = a; });
                Assert.True(game.host.RunUntil(() => calls > 0, 10f), $"case {i}: no answer for {backend.body}");
                // One more frame gives a duplicate callback the chance to arrive before the count
                // is checked.
                game.host.Step();
                Assert.Equal(1, calls);
                if (ad is not null)
                {
                    ads++;
                    // The link may itself be mutated, so it is passed on here and the check after
                    // the loop looks at what reached the opener.
                    Application.OpenURL(ad.link);
                }
            }
            var unplanned = game.host.LogEntries.FirstOrDefault(static e => e.message.Contains("Exception", StringComparison.Ordinal));
            Assert.True(unplanned == default, unplanned.message);
            Assert.All(game.urlOpener.opened, static url => Assert.Matches("^https?://", url));
            output.WriteLine($"{AnswerCases} mutated ad answers: {ads} read as an ad, {AnswerCases - ads} refused");
        }
        finally
        {
            Environment.SetEnvironmentVariable("FENDREL_GAMEFDID", null);
        }
    }
}
