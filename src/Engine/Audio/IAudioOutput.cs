namespace Fendrel.Engine;

/// <summary>
/// The sound device as the engine drives it: voices started from clips and addressed by handle.
/// Volume is 0..1, pitch a speed factor, pan -1 (left) .. 1 (right).
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice and returns its handle.</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan, bool loop);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetPan(int voice, float pan);
    void SetLoop(int voice, bool loop);
}
