using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Audio;

/// <summary>
/// The engine's sound device over raylib: one sound per clip, uploaded once, and one alias of it per voice
/// so voices of one clip overlap. Looping voices are restarted by <see cref="Update"/>.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private sealed class Voice(Sound alias, bool loop)
    {
        public Sound Alias { get; } = alias;
        public bool Loop { get; set; } = loop;
        public bool Paused { get; set; }
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private int _nextVoice = 1;

    private RaylibAudioOutput() { }

    /// <summary>Opens the audio device; none when there is no device to open.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioOutput() : null;
    }

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        var handle = _nextVoice++;
        var alias = Raylib.LoadSoundAlias(SoundFor(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.SetSoundPan(alias, Pan(pan));
        Raylib.PlaySound(alias);
        _voices[handle] = new Voice(alias, loop);
        return handle;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        Raylib.ResumeSound(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public void SetPan(int voice, float pan)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPan(v.Alias, Pan(pan));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    /// <summary>Once per frame: restarts looping voices that reached their end and frees the ones that ended.</summary>
    public void Update()
    {
        foreach (var (handle, v) in _voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else _finished.Add(handle);
        }
        foreach (var handle in _finished) Stop(handle);
        _finished.Clear();
    }

    // The engine pans from -1 (left) to 1 (right); raylib from 0 (left) to 1 (right), 0.5 in the middle.
    private static float Pan(float pan) => Math.Clamp((pan + 1f) * 0.5f, 0f, 1f);

    private Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        fixed (short* samples = clip.data.Span)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.Alias);
        _voices.Clear();
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
