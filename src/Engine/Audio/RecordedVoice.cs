namespace Fendrel.Engine;

/// <summary>The state of one live voice of a <see cref="RecordingAudioOutput"/>.</summary>
public sealed class RecordedVoice(AudioClip clip)
{
    public AudioClip clip { get; } = clip;
    public float volume { get; internal set; }
    public float pitch { get; internal set; }
    public float pan { get; internal set; }
    public bool loop { get; internal set; }
    public bool paused { get; internal set; }
}
