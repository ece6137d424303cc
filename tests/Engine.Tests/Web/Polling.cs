namespace Fendrel.Engine.Tests;

public static class Polling
{
    /// <summary>Steps the host frame by frame, as the game would, until the request is done or real time runs out.</summary>
    public static void StepUntilDone(HeadlessHost host, WebRequest request, double maxSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!request.isDone && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(request.isDone, $"{request.method} {request.url} did not finish within {maxSeconds} s");
    }
}
