/*
 * Sends one GET through the kit's request manager to a server that misbehaves in a chosen way,
 * once per row of the fault table. The server starts first because the game takes its address when
 * it is built. Frames are then stepped at real-time pace while the callback collects answers, and
 * the answers, the log lines and the longest frame are checked once the stepping is over.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;
using Xunit.Abstractions;

namespace Fendrel.Reliability.Tests;

/// <summary>
/// The kit's requests to a misbehaving backend while the game plays: the caller hears once (null on a
/// failure), the failure is logged once with its address, no frame waits for the network, play goes on.
/// </summary>
[Collection("Engine")]
public sealed class RequestManagerFaultTests(ITestOutputHelper output)
{
    private const double LongestFrameBoundMs = 100;

    /// <summary>
    /// The text is what the logged warning must contain. Null marks a fault the caller still gets
    /// an answer for: malformed JSON is handed over as it came, since the request does not parse
    /// it.
    /// </summary>
    public static TheoryData<Fault, string?> Faults => new()
    {
        { Fault.Refused, "Cannot connect to destination host" },
        { Fault.ResetMidBody, "Connection closed before the answer ended" },
        { Fault.Stall10s, "Request timeout" },
        { Fault.Status500, "HTTP 500" },
        { Fault.MalformedJson, null },
        { Fault.Answer50MB, "Response larger than" },
        { Fault.SlowDrip, null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EveryFailureReachesTheCallerAndTheLogOnce(Fault fault, string? error)
    {
        using var server = new FaultServer(fault);
        using var game = new PlayingGame(backend: new Uri(server.Url));
        var requests = FDManager.instance!.requestManager!;
        // Shorter than the 15 seconds waited below, so a stalled request ends in its own timeout
        // and the callback still runs inside the loop.
        requests.timeoutSeconds = 8;
        var answers = new List<string?>();

        var url = requests.GetUrl("ads/fault-probe", "&probe=1");
        requests.SendGet(url, answers.Add);
        var longest = game.StepPacedUntil(() => answers.Count > 0, maxSeconds: 15);
        // A few frames more: nothing may come twice.
        longest = Math.Max(longest, game.StepPacedUntil(static () => false, maxSeconds: 0.2));

        // Filtering by a piece of the requested path leaves out warnings the game logs for other
        // reasons.
        var logged = game.lines(LogLevel.Warning).Where(e => e.message.Contains("fault-probe", StringComparison.Ordinal)).ToList();
        output.WriteLine($"{fault}: longest frame {longest:F1} ms, answer '{answers.FirstOrDefault()?[..Math.Min(30, answers.FirstOrDefault()?.Length ?? 0)]}', log: {string.Join(" | ", logged.Select(static e => e.message))}");
        Assert.Single(answers);
        if (error is null)
        {
            Assert.NotNull(answers[0]);
            Assert.Empty(logged);
        }
        else
        {
            Assert.Null(answers[0]);
            var line = Assert.Single(logged);
            Assert.Contains(error, line.message);
        }
        Assert.True(longest < LongestFrameBoundMs, $"{fault}: a frame took {longest:F1} ms");
        Assert.Equal(Game.States.Playing, PlayingGame.game.state);
        Assert.DoesNotContain(game.lines(LogLevel.Error), static e => e.message.Contains("Exception", StringComparison.Ordinal));
    }
}
