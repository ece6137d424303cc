namespace Fendrel.Engine;

/// <summary>The engine's sound device and the listener that 3D sources are heard from.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioListener> _listeners = [];

    internal AudioSystem(IAudioOutput output) => this.output = output;

    public IAudioOutput output { get; }

    /// <summary>The most recently enabled listener still enabled, or none.</summary>
    public AudioListener? listener => _listeners.Count > 0 ? _listeners[^1] : null;

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);
}
