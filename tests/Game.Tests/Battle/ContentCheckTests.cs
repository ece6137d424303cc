/*
 * Runs the content checker over the shipped JSON files and over temporary copies with one thing
 * broken. ProblemsOfShippedContentWith copies the content, edits one file, opens a host on the
 * copy and returns the checker's messages. The tests then look for the file and detail that a
 * person repairing the content would need. The shipped files themselves are never written to.
 */
using Fendrel.ContentCheck;
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class ContentCheckTests
{
    [Fact]
    public void TheShippedContentIsSound()
    {
        var content = GameRun.ShippedContent();
        // The checker receives only the path; the host is opened on the same folder first and
        // stays open during the check.
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content });

        Assert.Empty(ContentChecker.Check(content));
    }

    /// <summary>
    /// Each row gives the file to edit, the text to find, its replacement, the file that must be
    /// named and a detail. The two files can differ: a mage template with the wrong unitType is
    /// reported by the map that uses it.
    /// </summary>
    [Theory]
    [InlineData("Units/Warrior.json", "\"attackPower\"", "\"attackPowr\"", "Units/Warrior.json", "attackPowr")]
    [InlineData("Spells/Arrow.json", "\"type\": \"Arrow\"", "\"type\": \"Arow\"", "Spells/Arrow.json", "unknown component type 'Arow'")]
    [InlineData("Units/Mage.json", "\"unitType\": \"Mage\"", "\"unitType\": \"Archer\"", "Maps/Map0.json", "template 1")]
    [InlineData("Maps/Map1.json", "\"_EnemyArmy\"", "\"EnemyArmy\"", "Maps/Map1.json", "_EnemyArmy")]
    public void ABrokenTemplateIsReportedByItsFile(string file, string find, string replace, string reportedFile, string detail)
    {
        var problems = ProblemsOfShippedContentWith(file, find, replace);

        Assert.Contains(problems, p => p.Contains(reportedFile) && p.Contains(detail));
    }

    /// <summary>
    /// Here the content still loads, but a number is out of range. The message must say which value
    /// the game uses instead: a price of -250 is read as 1.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Game.json", "\"price\": 250", "\"price\": -250", "price", "read as 1")]
    [InlineData("Maps/Map0.json", "\"incomePerHit\": 80", "\"incomePerHit\": 2147483647", "Map.incomePerHit", "read as 1000")]
    [InlineData("Units/EnemyWarrior.json", "\"deathIncomeMultiplier\": 2", "\"deathIncomeMultiplier\": 99999999", "deathIncomeMultiplier", "read as 1000")]
    [InlineData("Units/Warrior.json", "\"speed\": 3.5", "\"speed\": -3.5", "NavAgent.speed", "read as 0")]
    [InlineData("Ads/AdNetwork.json", "\"interstitialDuration\": 5", "\"interstitialDuration\": 0", "interstitialDuration", "read as 0.5")]
    [InlineData("Ads/AdNetwork.json", "\"rewardedDuration\": 10", "\"rewardedDuration\": -1", "rewardedDuration", "read as 0.5")]
    public void AValueTheGameCannotUseIsReportedByItsFileAndField(string file, string find, string replace, string field, string outcome)
    {
        var problems = ProblemsOfShippedContentWith(file, find, replace);

        // The same message may come up more than once, but there must be only one distinct
        // problem, so one bad value does not set off others.
        var problem = Assert.Single(problems.Distinct());
        Assert.Contains(file, problem);
        // The closing quote pins the end of the field's name, so a longer name that merely starts
        // the same does not match.
        Assert.Contains($"{field}'", problem);
        Assert.Contains(outcome, problem);
    }

    [Fact]
    public void AGapInTheMapSeriesAndAWrongMapCountAreReported()
    {
        using var copy = CopyOfShippedContent();
        File.Delete(Path.Combine(copy.Path, "Maps", "Map2.json"));
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = copy.Path });

        var problems = ContentChecker.Check(copy.Path);

        Assert.Contains(problems, p => p.StartsWith("Maps/Map3.json") && p.Contains("breaks"));
        // Only Map0 and Map1 come before the gap, hence 2, although Map3 is still in the folder.
        Assert.Contains(problems, p => p.StartsWith("Scenes/Game.json") && p.Contains("numberMaps is 5 but Maps/ holds 2"));
    }

    // What the check says of the shipped content with one edit in one file.
    private static List<string> ProblemsOfShippedContentWith(string file, string find, string replace)
    {
        using var copy = CopyOfShippedContent();
        var path = Path.Combine(copy.Path, file);
        var text = File.ReadAllText(path);
        // Without this, an edit whose text is no longer in the file would change nothing, and the
        // test would be checking unbroken content.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = copy.Path });
        return ContentChecker.Check(copy.Path);
    }

    /// <summary>
    /// The caller owns the folder and must dispose of it. Relative paths are kept because the
    /// checker names files by them.
    /// </summary>
    private static TempFolder CopyOfShippedContent()
    {
        var copy = new TempFolder();
        var shipped = GameRun.ShippedContent();
        foreach (var file in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(shipped, file);
            copy.Write(relative, File.ReadAllText(file));
        }
        return copy;
    }
}
