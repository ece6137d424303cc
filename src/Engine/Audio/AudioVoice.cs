namespace Fendrel.Engine;

/// <summary>One sounding clip of a source, with what was last sent to the device for it.</summary>
internal sealed class AudioVoice(int handle, AudioClip clip, float volumeScale, bool loop, float volume, float pitch, float pan)
{
    public int handle { get; } = handle;
    public AudioClip clip { get; } = clip;
    public float volumeScale { get; } = volumeScale;
    public bool loop { get; set; } = loop;
    public float position { get; set; }
    public bool paused { get; set; }
    public float sentVolume { get; set; } = volume;
    public float sentPitch { get; set; } = pitch;
    public float sentPan { get; set; } = pan;
}
