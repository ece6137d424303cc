using Fendrel.Engine;
using Fendrel.PlayKit;
using Fendrel.SoundSynth;

namespace Fendrel.Tests;

/// <summary>
/// The hub with its settings store, sound and vibration managers on a content folder holding a half-second
/// "hit" effect and a two-second "loop" music; the sound device is the recording one.
/// </summary>
public sealed class SoundScene : IDisposable
{
    private readonly TempFolder _content = new();

    public SoundScene(Action<FDConfig>? edit = null)
    {
        WriteTone("Sounds/Effects/hit.wav", 0.5);
        WriteTone("Sounds/Musics/loop.wav", 2);
        host = new HeadlessHost(new EngineOptions { ContentDirectory = _content.Path });
        var hubTree = KitScene.HubTree(KitScene.Config(config =>
        {
            config.SoundEffect = config.SoundMusic = config.Vibration = true;
            edit?.Invoke(config);
        }));
        KitScene.Child(hubTree, "SoundManager").AddComponent<SoundManager>();
        KitScene.Child(hubTree, "VibrationManager").AddComponent<VibrationManager>();
        host.Engine.LoadScene("Sound", [hubTree]);
        hub = hubTree.GetComponent<FDManager>()!;
    }

    public readonly HeadlessHost host;
    public readonly FDManager hub;

    public SoundManager sound => hub.soundManager!;
    public VibrationManager vibration => hub.vibrationManager!;
    public FDDataManager settings => hub.dataManager!;
    public RecordingAudioOutput device => (RecordingAudioOutput)host.Engine.Audio.output;
    public LocalHaptics haptics => (LocalHaptics)vibration.haptics;

    /// <summary>Live voices of clip <paramref name="clip"/>.</summary>
    public RecordedVoice[] Voices(string clip) => [.. device.voices.Values.Where(v => v.clip.name == clip)];

    /// <summary>Children of the sound manager with the given name.</summary>
    public SceneObject[] Players(string name) =>
        [.. sound.sceneObject.GetComponentsInChildren<AudioSource>(includeInactive: true).Select(static a => a.sceneObject).Where(o => o.name == name)];

    public string[] Errors => [.. host.LogEntries.Where(static e => e.level >= LogLevel.Error).Select(static e => e.message)];

    private void WriteTone(string relative, double seconds)
    {
        var track = new Track(seconds);
        track.Tone(0, seconds, 440, 440, 1, Timbre.Sine);
        var path = Path.Combine(_content.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, WavFile.Encode(track.ToPcm(0.5), Track.Rate));
    }

    public void Dispose()
    {
        host.Dispose();
        _content.Dispose();
    }
}
