namespace Fendrel.Engine;

/// <summary>A list of listeners run in the order they were added; a listener that throws is logged and the others still run.</summary>
public sealed class WidgetEvent
{
    private readonly List<Action> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e, "interface listener"); }
        }
    }
}
