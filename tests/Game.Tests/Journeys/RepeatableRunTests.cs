namespace Fendrel.Tests;

/// <summary>The bot draws every choice from the engine's generator: one seed, one game.</summary>
[Collection("Engine")]
public sealed class RepeatableRunTests
{
    [Fact]
    public void TwoRunsOnTheSameSeedPlayTheSameGameAndAnotherSeedPlaysAnother()
    {
        var first = Play(seed: 21);
        var again = Play(seed: 21);
        var other = Play(seed: 22);

        Assert.Contains("AddWarrior1=", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    // What the session left behind: the taps made and the progress kept (clock-stamped keys left out).
    private static string Play(int seed)
    {
        using var data = new TempFolder();
        using var run = new BotJourney(data, seed);
        run.PlayUntil(static () => false, maxGameSeconds: 60f);
        run.Quit();
        var kept = run.StoredInts().Where(static e => e.Key != "TIMESTAMP1").OrderBy(static e => e.Key, StringComparer.Ordinal);
        return $"taps {run.bot.buttonTaps}/{run.bot.playAreaTaps}; " + string.Join(", ", kept.Select(static e => $"{e.Key}={e.Value}"));
    }
}
