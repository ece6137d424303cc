using System.Diagnostics;

namespace Fendrel.Engine.Tests;

public static class Polling
{
    private static readonly TimeSpan FrameWait = TimeSpan.FromMilliseconds(2);

    /// <summary>
    /// Steps the host frame by frame, as the game would, until the request is done or real time runs out; between
    /// frames it waits a little for the transfers in flight.
    /// </summary>
    public static void StepUntilDone(HeadlessHost host, WebRequest request, double maxSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!request.isDone && clock.Elapsed.TotalSeconds < maxSeconds)
        {
            host.Step();
            host.Engine.WebRequests.WaitForInFlight(FrameWait);
        }
        Assert.True(request.isDone, $"{request.method} {request.url} did not finish within {maxSeconds} s");
    }
}
