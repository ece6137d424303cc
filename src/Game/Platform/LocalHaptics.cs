using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// The haptic engine of a machine without one: it keeps what it was asked to play, in order, with the game
/// time of each, so a run or a test can see every vibration the player would have felt.
/// </summary>
public sealed class LocalHaptics : IHaptics
{
    /// <summary>Beyond this many entries the oldest half is dropped, so long runs stay small.</summary>
    private const int MaxPlayed = 4096;

    private readonly List<(HapticPreset preset, float time)> _played = [];

    public IReadOnlyList<(HapticPreset preset, float time)> played => _played;

    public void Play(HapticPreset preset)
    {
        if (_played.Count >= MaxPlayed) _played.RemoveRange(0, MaxPlayed / 2);
        _played.Add((preset, Time.time));
    }
}
