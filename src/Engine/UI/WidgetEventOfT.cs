namespace Fendrel.Engine;

/// <summary>A list of listeners that receive a value, run in the order they were added; a listener that throws is logged.</summary>
public sealed class WidgetEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { Log.Exception(e, "interface listener"); }
        }
    }
}
