namespace Fendrel.Engine;

/// <summary>A silent sound device that records every command and the state of each live voice (headless runs, tests).</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private const int Channels = 64;

    private readonly List<AudioCommand> _commands = [];
    private readonly Dictionary<int, RecordedVoice> _voices = new(Channels);
    private readonly Stack<RecordedVoice> _spareVoices = new(Channels);
    private int _nextVoice = 1;

    // Voices for as many sounds at once as a mixer has channels, made up front.
    public RecordingAudioOutput()
    {
        for (var i = 0; i < Channels; i++) _spareVoices.Push(new RecordedVoice());
    }

    /// <summary>Beyond this many commands the oldest tenth is dropped, so long headless runs stay small; 0 keeps none.</summary>
    public int maxCommands { get; init; } = 100_000;

    public IReadOnlyList<AudioCommand> commands => _commands;

    /// <summary>Voices started and not yet stopped, by handle.</summary>
    public IReadOnlyDictionary<int, RecordedVoice> voices => _voices;

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        var voice = _nextVoice++;
        var state = _spareVoices.TryPop(out var spare) ? spare : new RecordedVoice();
        (state.clip, state.volume, state.pitch, state.pan, state.loop, state.paused) = (clip, volume, pitch, pan, loop, false);
        _voices[voice] = state;
        Record(new AudioCommand(AudioCommandKind.Play, voice, clip, volume));
        return voice;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var state)) _spareVoices.Push(state);
        Record(new AudioCommand(AudioCommandKind.Stop, voice));
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.paused = true;
        Record(new AudioCommand(AudioCommandKind.Pause, voice));
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.paused = false;
        Record(new AudioCommand(AudioCommandKind.Resume, voice));
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.volume = volume;
        Record(new AudioCommand(AudioCommandKind.SetVolume, voice, value: volume));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) v.pitch = pitch;
        Record(new AudioCommand(AudioCommandKind.SetPitch, voice, value: pitch));
    }

    public void SetPan(int voice, float pan)
    {
        if (_voices.TryGetValue(voice, out var v)) v.pan = pan;
        Record(new AudioCommand(AudioCommandKind.SetPan, voice, value: pan));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.loop = loop;
        Record(new AudioCommand(AudioCommandKind.SetLoop, voice, value: loop ? 1f : 0f));
    }

    private void Record(AudioCommand command)
    {
        if (maxCommands <= 0) return;
        if (_commands.Count >= maxCommands) _commands.RemoveRange(0, Math.Max(1, maxCommands / 10));
        _commands.Add(command);
    }
}
