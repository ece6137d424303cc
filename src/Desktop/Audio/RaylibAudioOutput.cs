using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Audio;

/// <summary>
/// The engine's sound device over raylib: one sound per clip, uploaded once, and one alias of it per voice
/// so voices of one clip overlap. Looping voices are restarted by <see cref="Update"/>.
/// The device opens on the main thread after the first frame is on screen (opening it is a wait the first frame
/// need not have); voices started before that are kept with their settings and start as it opens. When no device
/// can be opened the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private enum DeviceState { NotOpen, Open, Silent }

    private sealed class Voice
    {
        public AudioClip Clip { get; private set; } = null!;
        public float Volume { get; set; }
        public float Pitch { get; set; }
        public float Pan { get; set; }
        public bool Loop { get; set; }
        public bool Paused { get; set; }
        public Sound Alias { get; set; }

        public Voice Set(AudioClip clip, float volume, float pitch, float pan, bool loop)
        {
            (Clip, Volume, Pitch, Pan, Loop, Paused, Alias) = (clip, volume, pitch, pan, loop, false, default);
            return this;
        }
    }

    private const int Channels = 64;

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new(Channels);
    private readonly Stack<Voice> _spareVoices = new(Channels);
    private readonly List<int> _finished = [];
    private DeviceState _state;
    private int _nextVoice = 1;

    // Voices for as many sounds at once as a mixer has channels, made up front: a hit's sound makes nothing.
    public RaylibAudioOutput()
    {
        for (var i = 0; i < Channels; i++) _spareVoices.Push(new Voice());
    }

    /// <summary>Opens the device, on the main thread; false when there is none and the game runs silent.</summary>
    public bool Open()
    {
        if (_state != DeviceState.NotOpen) return _state == DeviceState.Open;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _state = DeviceState.Silent;
            _voices.Clear();
            return false;
        }
        _state = DeviceState.Open;
        foreach (var voice in _voices.Values) Start(voice);
        return true;
    }

    /// <summary>While set, new sounds are not played (a fast-forward stays silent); what already plays goes on.</summary>
    public bool muted { get; set; }

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        var handle = _nextVoice++;
        if (_state == DeviceState.Silent || muted) return handle;
        var voice = (_spareVoices.TryPop(out var spare) ? spare : new Voice()).Set(clip, volume, pitch, pan, loop);
        _voices[handle] = voice;
        if (_state == DeviceState.Open) Start(voice);
        return handle;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        _spareVoices.Push(v);
        if (_state != DeviceState.Open) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        if (_state == DeviceState.Open) Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        if (_state == DeviceState.Open) Raylib.ResumeSound(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        if (_state == DeviceState.Open) Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Pitch = pitch;
        if (_state == DeviceState.Open) Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public void SetPan(int voice, float pan)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Pan = pan;
        if (_state == DeviceState.Open) Raylib.SetSoundPan(v.Alias, Pan(pan));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    /// <summary>Once per frame: restarts looping voices that reached their end and frees the ones that ended.</summary>
    public void Update()
    {
        if (_state != DeviceState.Open) return;
        foreach (var (handle, v) in _voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else _finished.Add(handle);
        }
        foreach (var handle in _finished) Stop(handle);
        _finished.Clear();
    }

    private void Start(Voice voice)
    {
        voice.Alias = Raylib.LoadSoundAlias(SoundFor(voice.Clip));
        Raylib.SetSoundVolume(voice.Alias, voice.Volume);
        Raylib.SetSoundPitch(voice.Alias, voice.Pitch);
        Raylib.SetSoundPan(voice.Alias, Pan(voice.Pan));
        Raylib.PlaySound(voice.Alias);
        if (voice.Paused) Raylib.PauseSound(voice.Alias);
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
        if (_state == DeviceState.Open)
        {
            foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.Alias);
            foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
            Raylib.CloseAudioDevice();
        }
        _voices.Clear();
        _sounds.Clear();
        _state = DeviceState.Silent;
    }
}
