namespace Fendrel.Reliability.Tests;

/// <summary>Content with values the game cannot use, and a map missing from the series: the game names them and plays on.</summary>
public sealed class UnusableContentValueTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("fendrel-values-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void AdsThatLastNoTimeAndFreePurchasesAreSetRightAndTheGameRuns()
    {
        using var content = new ContentCopy();
        Edit(content, "Ads/AdNetwork.json", ("\"interstitialDuration\": 5", "\"interstitialDuration\": 0"), ("\"interstitialCloseDelay\": 3", "\"interstitialCloseDelay\": -2"));
        Edit(content, "Scenes/Game.json", ("\"price\": 250", "\"price\": -250"));

        var run = FendrelProcess.Run(["--autoplay", "--seed", "5", "--seconds", "240", "--summary", "--content", content.root,
            "--data-dir", _data], timeoutSeconds: 90);

        Assert.Equal(0, run.ExitCode);
        var summary = run.Summary;
        // Game time went on past the ads: it stands still only while one shows.
        Assert.Equal(240, summary.GetProperty("gameSeconds").GetDouble(), 1);
        Assert.True(summary.GetProperty("interstitials").GetInt32() >= 1, "no interstitial was shown");
        foreach (var field in new[] { "interstitialDuration': 0 is outside", "interstitialCloseDelay': -2 is outside", "price': -250 is outside" })
            Assert.Single(run.Stderr.Split('\n'), l => l.Contains(field));
        Assert.DoesNotContain("Exception", run.Stderr);
    }

    [Fact]
    public void AMissingMapIsNamedAndItsLevelPlaysOnAnother()
    {
        using var content = new ContentCopy();
        File.Delete(Path.Combine(content.root, "Maps/Map0.json"));

        var run = FendrelProcess.Run(["--play", "--seconds", "20", "--summary", "--content", content.root,
            "--data-dir", _data]);

        Assert.Equal(0, run.ExitCode);
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains("'Maps/Map0' is missing or broken; this level plays on 'Maps/Map1'"));
        Assert.DoesNotContain("Exception", run.Stderr);
        // The level was fought on the other map: hits paid gold beyond the 50 a first run starts with.
        Assert.True(run.Summary.GetProperty("gold").GetInt32() > 50, run.Summary.ToString());
    }

    private static void Edit(ContentCopy content, string file, params (string find, string replace)[] edits)
    {
        var path = Path.Combine(content.root, file);
        var text = File.ReadAllText(path);
        foreach (var (find, replace) in edits)
        {
            Assert.Contains(find, text);
            text = text.Replace(find, replace);
        }
        File.WriteAllText(path, text);
    }
}
