using Fendrel.Engine;
using Xunit.Abstractions;

namespace Fendrel.Reliability.Tests;

/// <summary>
/// A misbehaving backend while the game plays: the request ends with the fault named in its error (or with the
/// answer, for the slow ones), the frames keep coming, and the game keeps playing.
/// </summary>
[Collection("Engine")]
public sealed class WebRequestFaultTests(ITestOutputHelper output)
{
    private const double LongestFrameBoundMs = 100;

    public static TheoryData<Fault, string?, string?> Faults => new()
    {
        { Fault.Refused, "Cannot connect to destination host", null },
        { Fault.ResetMidBody, "Connection closed before the answer ended", null },
        { Fault.Stall10s, null, "{\"status\":\"late\"}" },
        { Fault.Status500, "HTTP 500", "{\"error\":\"internal\"}" },
        { Fault.MalformedJson, null, "{\"status\": \"ok\", \"url\": [1, 2,, }}\u0000\u001b[2J" },
        { Fault.Answer50MB, $"Response larger than {WebRequest.MaxResponseBytes} bytes", null },
        { Fault.SlowDrip, null, "{\"status\":\"ok\",\"padding\":\"" + new string('x', 40) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheFrameLoopGoesOnWhileTheBackendMisbehaves(Fault fault, string? error, string? text)
    {
        using var server = new FaultServer(fault);
        using var game = new PlayingGame();
        var startTime = game.host.Engine.Clock.time;
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        var request = WebRequest.Get(server.Url + "analytics/session");
        request.timeout = 15;
        request.Send();
        var longest = game.StepPacedUntil(() => request.isDone, maxSeconds: 20);

        var allocatedMb = (GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore) / (1024.0 * 1024.0);
        output.WriteLine($"{fault}: longest frame {longest:F1} ms, game ran {game.host.Engine.Clock.time - startTime:F1} s, allocated {allocatedMb:F1} MB, error '{request.error}'");
        Assert.True(request.isDone, $"{fault}: the request never ended");
        if (error is null) Assert.Null(request.error);
        else Assert.StartsWith(error, request.error);
        Assert.Equal(text, request.text);
        Assert.True(longest < LongestFrameBoundMs, $"{fault}: a frame took {longest:F1} ms");
        Assert.Equal(Game.States.Playing, PlayingGame.game.state);
        Assert.Empty(game.lines(LogLevel.Error));
        // A huge answer is cut off at the cap, never held whole.
        Assert.True(allocatedMb < 40, $"{fault}: {allocatedMb:F1} MB allocated");
    }
}
