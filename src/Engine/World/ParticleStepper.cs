namespace Fendrel.Engine;

/// <summary>
/// Moves the playing particle effects on once a frame, right after the per-frame hooks, in the order they
/// started. An effect with nothing out and nothing to emit leaves the list until it plays again, so the
/// many idle effects of a crowded battle cost nothing.
/// </summary>
internal sealed class ParticleStepper
{
    private readonly List<ParticleEffect> _playing = [];
    private int _enabled;

    // The list has room for every effect switched on, so a fight that sets more of them playing at once sizes nothing.
    internal void Enabled() => _playing.EnsureCapacity(++_enabled);

    internal void Disabled() => _enabled--;

    internal void Wake(ParticleEffect effect)
    {
        if (effect.IsStepped) return;
        effect.IsStepped = true;
        _playing.Add(effect);
    }

    internal void Step(float deltaTime)
    {
        var write = 0;
        for (var i = 0; i < _playing.Count; i++)
        {
            var effect = _playing[i];
            if (effect.isActiveAndEnabled) effect.Simulate(deltaTime);
            if (effect.isActiveAndEnabled && effect.isPlaying) _playing[write++] = effect;
            else effect.IsStepped = false;
        }
        _playing.RemoveRange(write, _playing.Count - write);
    }
}
