/*
 * Turns clip requests into voices on the engine's IAudioOutput and keeps an estimate of where each
 * voice stands. Play and PlayOneShot go through CanPlay and StartVoice, which starts the device
 * voice and stores its handle and sent settings in an AudioVoice. Update then advances each voice
 * by unscaled time, sends the settings that changed and drops voices that ended, so playback needs
 * Update to keep running. Two pauses are tracked apart: a flag per voice set by Pause and UnPause,
 * and one for the whole application; a voice sounds only when neither holds.
 */
using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// Plays clips through the engine's sound device: one main clip (optionally looping) and any number of
/// overlapping one-shots. Playback follows real time, so a stopped game clock does not stop the sound;
/// a clip that does not loop ends by itself.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const float MaxPitch = 3f;
    /// <summary>
    /// Serves both as the smallest change worth sending to the device and as the shortest distance
    /// treated as non-zero.
    /// </summary>
    private const float Epsilon = 1e-4f;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;

    /// <summary>0 plays flat (2D), 1 fully placed in the world (3D).</summary>
    public float spatialBlend;

    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    private readonly List<AudioVoice> _oneShots = [];
    private readonly Stack<AudioVoice> _spareVoices = [];
    private AudioVoice? _main;
    private bool _appPaused;
    /// <summary>
    /// The largest count reserved so far; it only grows, so reserving 4 and then 6 adds just 2
    /// voices.
    /// </summary>
    private int _oneShotRoom;

    /// <summary>True while any clip of this source sounds (paused ones do not count).</summary>
    public bool isPlaying
    {
        get
        {
            // Only the voice's own flag counts here: an application pause leaves this true.
            if (_main is { paused: false }) return true;
            foreach (var v in _oneShots)
                if (!v.paused) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main clip.</summary>
    public float time => _main?.position ?? 0f;

    /// <summary>Plays <see cref="clip"/> from its start, replacing the main clip if one plays.</summary>
    public void Play()
    {
        if (!CanPlay(clip, "Play")) return;
        StopVoice(_main);
        _main = StartVoice(clip!, 1f, loop);
    }

    /// <summary>Makes room for <paramref name="overlapping"/> one-shots sounding at once, so playing that many allocates nothing.</summary>
    public void ReserveOneShots(int overlapping)
    {
        if (overlapping <= _oneShotRoom) return;
        _oneShots.EnsureCapacity(overlapping);
        _spareVoices.EnsureCapacity(overlapping);
        for (; _oneShotRoom < overlapping; _oneShotRoom++) _spareVoices.Push(new AudioVoice());
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(oneShot, "PlayOneShot")) return;
        // A negative scale becomes 0, so the one-shot runs silently for its length. One-shots
        // never loop, which lets Update retire them.
        _oneShots.Add(StartVoice(oneShot!, Math.Max(0f, volumeScale), false));
    }

    public void Pause()
    {
        ForEachVoice(static (source, v) => source.SetPaused(v, true));
    }

    public void UnPause()
    {
        ForEachVoice(static (source, v) => source.SetPaused(v, false));
    }

    public void Stop()
    {
        StopVoice(_main);
        _main = null;
        foreach (var v in _oneShots)
        {
            // Each one-shot voice goes back to the pool, and the list must be cleared afterwards
            // so that no pooled voice is still advanced.
            StopVoice(v);
            _spareVoices.Push(v);
        }
        _oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        // Runs on each enable, not just the first. The clip is tested here so that a source
        // without one stays quiet instead of logging Play's warning.
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnApplicationPause(bool paused)
    {
        // A repeated value returns early, so the device gets one call per voice for each real
        // change.
        if (_appPaused == paused) return;
        _appPaused = paused;
        ForEachVoice(static (source, v) =>
        {
            // A voice paused by Pause is already silent on the device and must stay so when the
            // application resumes.
            if (v.paused) return;
            if (source._appPaused) source.Output.Pause(v.handle);
            else source.Output.Resume(v.handle);
        });
    }

    protected internal override void Update()
    {
        if (_main is null && _oneShots.Count == 0) return;
        var dt = Time.unscaledDeltaTime;
        // Computed once per update and shared by all voices, since they sound from the same place.
        var (gain, pan) = Placement();
        if (_main is { } main)
        {
            // Lets a change to the public loop field reach a clip that is already playing.
            if (main.loop != loop)
            {
                main.loop = loop;
                Output.SetLoop(main.handle, loop);
            }
            if (Advance(main, dt, gain, pan)) _main = null;
        }
        // Runs backwards because RemoveAt shifts later entries down; going forwards would skip the
        // voice after each removed one.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (Advance(_oneShots[i], dt, gain, pan))
            {
                _spareVoices.Push(_oneShots[i]);
                _oneShots.RemoveAt(i);
            }
    }

    private IAudioOutput Output => Engine.Require.Audio.output;

    /// <summary>
    /// Pitch -1 becomes 0, 5 becomes 3 and NaN becomes 1. At 0 the position stands still, so the
    /// voice does not end by itself.
    /// </summary>
    private float EffectivePitch => float.IsFinite(pitch) ? Math.Clamp(pitch, 0f, MaxPitch) : 1f;

    private bool CanPlay(AudioClip? c, string operation)
    {
        if (c is null)
        {
            Log.Warning($"[Audio] {operation} on {this} without a clip");
            return false;
        }
        if (!isActiveAndEnabled)
        {
            Log.Warning($"[Audio] {operation} on {this}, which is disabled or inactive");
            return false;
        }
        return true;
    }

    private AudioVoice StartVoice(AudioClip c, float volumeScale, bool looping)
    {
        var (gain, pan) = Placement();
        var v = VolumeFor(volumeScale, gain);
        var p = EffectivePitch;
        var handle = Output.Play(c, v, p, pan, looping);
        var voice = (_spareVoices.TryPop(out var spare) ? spare : new AudioVoice()).Start(handle, c, volumeScale, looping, v, p, pan);
        // A voice started during an application pause is held at once. Its own flag stays false,
        // so OnApplicationPause(false) resumes it.
        if (_appPaused) Output.Pause(handle);
        return voice;
    }

    private void StopVoice(AudioVoice? v)
    {
        if (v is not null) Output.Stop(v.handle);
    }

    private void SetPaused(AudioVoice v, bool paused)
    {
        if (v.paused == paused) return;
        v.paused = paused;
        // During an application pause only the flag changes; OnApplicationPause reads it on
        // resuming to decide which voices sound again.
        if (_appPaused) return;
        if (paused) Output.Pause(v.handle);
        else Output.Resume(v.handle);
    }

    /// <summary>
    /// The action must not add or remove one-shots, as that would break the enumeration.
    /// </summary>
    private void ForEachVoice(Action<AudioSource, AudioVoice> action)
    {
        if (_main is not null) action(this, _main);
        foreach (var v in _oneShots) action(this, v);
    }

    // Moves the voice on by real time and brings the device up to date; true when the voice ended.
    private bool Advance(AudioVoice v, float dt, float gain, float pan)
    {
        if (v.paused || _appPaused) return false;
        var length = v.clip.length;
        var p = EffectivePitch;
        // Position is counted in clip seconds, so pitch 2 covers 0.2 s of the clip in 0.1 s of
        // real time.
        v.position += dt * p;
        if (v.position >= length)
        {
            // A clip of zero length ends even when looping, because the remainder below would be
            // NaN and the voice would never finish.
            if (!v.loop || length <= 0f)
            {
                Output.Stop(v.handle);
                return true;
            }
            // Keeps the overshoot: in a 2 s loop, position 2.1 continues at 0.1.
            v.position %= length;
        }
        var volumeNow = VolumeFor(v.volumeScale, gain);
        // Compares with the value last sent rather than last frame's, so slow drift adds up until
        // it is passed on.
        if (MathF.Abs(volumeNow - v.sentVolume) > Epsilon)
        {
            v.sentVolume = volumeNow;
            Output.SetVolume(v.handle, volumeNow);
        }
        if (MathF.Abs(p - v.sentPitch) > Epsilon)
        {
            v.sentPitch = p;
            Output.SetPitch(v.handle, p);
        }
        if (MathF.Abs(pan - v.sentPan) > Epsilon)
        {
            v.sentPan = pan;
            Output.SetPan(v.handle, pan);
        }
        return false;
    }

    private float VolumeFor(float volumeScale, float gain) =>
        mute || !float.IsFinite(volume) ? 0f : Math.Clamp(volume, 0f, 1f) * volumeScale * gain;

    /// <summary>Gain from distance and pan from direction to the listener, mixed by <see cref="spatialBlend"/>.</summary>
    private (float gain, float pan) Placement()
    {
        var blend = float.IsFinite(spatialBlend) ? Math.Clamp(spatialBlend, 0f, 1f) : 0f;
        if (blend <= 0f || Engine.Require.Audio.listener is not { } listener) return (1f, 0f);
        var offset = transform.position - listener.transform.position;
        var distance = offset.Length();
        var pan = 0f;
        if (distance > Epsilon)
        {
            // Turns the offset into the listener's own axes, where X over distance gives the pan:
            // 3 to the side and 4 ahead is 3 / 5 = 0.6.
            var local = Vector3.Transform(offset, Quaternion.Inverse(listener.transform.rotation));
            pan = Math.Clamp(local.X / distance, -1f, 1f);
        }
        // Blend moves from the flat result towards the placed one: attenuation 0.2 at blend 0.5
        // gives 1 - 0.8 * 0.5 = 0.6.
        return (1f + (Attenuation(distance) - 1f) * blend, pan * blend);
    }

    private float Attenuation(float distance)
    {
        // The floor keeps a minDistance of 0 from making the logarithmic gain 0 everywhere, and
        // far is never below near.
        var near = Math.Max(minDistance, Epsilon);
        var far = Math.Max(maxDistance, near);
        if (distance <= near) return 1f;
        // With near 1 and far 5, distance 3 gives 0.5 linear and 0.33 logarithmic; at distance 10
        // they give 0 and 0.2. Linear with far equal to near would divide by zero, so it cuts
        // straight to silence.
        return rolloffMode switch
        {
            AudioRolloffMode.Linear => far <= near ? 0f : Math.Clamp(1f - (distance - near) / (far - near), 0f, 1f),
            _ => near / Math.Min(distance, far),
        };
    }
}
