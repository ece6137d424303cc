namespace Fendrel.SoundSynth;

/// <summary>White noise in -1..1 from a small seeded generator, the same on every machine.</summary>
internal sealed class NoiseSource(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }
}
