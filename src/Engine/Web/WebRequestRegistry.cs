namespace Fendrel.Engine;

/// <summary>The requests still in flight, so that quitting can give them a short time to finish.</summary>
public sealed class WebRequestRegistry
{
    private readonly List<WebRequest> _inFlight = [];

    public int inFlightCount
    {
        get
        {
            Prune();
            return _inFlight.Count;
        }
    }

    internal void Add(WebRequest request)
    {
        Prune();
        _inFlight.Add(request);
    }

    /// <summary>Blocks until every request in flight has finished or <paramref name="max"/> passed; true when all finished.</summary>
    public bool WaitForInFlight(TimeSpan max)
    {
        Prune();
        if (_inFlight.Count == 0) return true;
        var tasks = new Task[_inFlight.Count];
        for (var i = 0; i < tasks.Length; i++) tasks[i] = _inFlight[i].task ?? Task.CompletedTask;
        var finished = Task.WaitAll(tasks, max);
        Prune();
        return finished;
    }

    /// <summary>Aborts every request still in flight.</summary>
    public void AbortAll()
    {
        foreach (var request in _inFlight.ToArray()) request.Abort();
        _inFlight.Clear();
    }

    private void Prune() => _inFlight.RemoveAll(static r => r.isDone || r.task is null);
}
