namespace Fendrel.Engine;

/// <summary>One sounding clip of a source, with what was last sent to the device for it; reused once it ends.</summary>
internal sealed class AudioVoice
{
    public int handle { get; private set; }
    public AudioClip clip { get; private set; } = null!;
    public float volumeScale { get; private set; }
    public bool loop { get; set; }
    public float position { get; set; }
    public bool paused { get; set; }
    public float sentVolume { get; set; }
    public float sentPitch { get; set; }
    public float sentPan { get; set; }

    public AudioVoice Start(int handle, AudioClip clip, float volumeScale, bool loop, float volume, float pitch, float pan)
    {
        (this.handle, this.clip, this.volumeScale, this.loop) = (handle, clip, volumeScale, loop);
        (position, paused) = (0f, false);
        (sentVolume, sentPitch, sentPan) = (volume, pitch, pan);
        return this;
    }
}
