namespace Fendrel.Engine;

/// <summary>The state of one live voice of a <see cref="RecordingAudioOutput"/>; the device reuses it once stopped.</summary>
public sealed class RecordedVoice
{
    public AudioClip clip { get; internal set; } = null!;
    public float volume { get; internal set; }
    public float pitch { get; internal set; }
    public float pan { get; internal set; }
    public bool loop { get; internal set; }
    public bool paused { get; internal set; }
}
