using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// Plays named sound effects and one music track when the build and the player allow them. Each effect key
/// (sound name + caller key) has its own player and its own minimum interval on the game clock; a player
/// may loop and may be placed in the world under a moving object.
/// </summary>
public sealed class SoundManager : BaseManager
{
    private const float DEFAULT_DELTA = 0.03f;
    private const string EFFECT_PLAYER_PREFIX = "AudioSourceEffects-";
    private const string MUSIC_PLAYER = "AudioSourceMusics";

    /// <summary>The effect every interface button of the scene plays when pressed; empty for none.</summary>
    public string buttonEffect = "";

    /// <summary>Volume and minimum interval of the button effect.</summary>
    public float buttonVolume = 0.6f;
    public float buttonDelta = 0.05f;

    private AudioSource? _audioSourceMusics;
    private readonly Dictionary<string, SoundElement> _effects = new(StringComparer.Ordinal);
    private SoundResourcesManager _rc = null!;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    // One setup reused by every play call, so playing allocates nothing once its key has a player.
    private readonly SoundEffectSetup _setup = new();

    /// <summary>The player of one effect key and the game time before which the key may not play again.</summary>
    public sealed class SoundElement(AudioSource audioSource)
    {
        public AudioSource audioSource = audioSource;
        public float time;
    }

    /// <summary>How one effect is played.</summary>
    public sealed class SoundEffectSetup
    {
        public float delta = DEFAULT_DELTA;
        public string key = "";
        public float volume = 1f;
        public float pitch = 1f;
        public bool loop;
        public Transform? spacialParent;
        public float spacialMaxDistance = 10f;
    }

    protected override void Awake()
    {
        base.Awake();
        _rc = Engine.Engine.Require.CreateObject(nameof(SoundResourcesManager), transform).AddComponent<SoundResourcesManager>();
    }

    protected override void Start()
    {
        if (buttonEffect.Length == 0) return;
        // Interface buttons live in the scene from the start; each one clicks as it is pressed.
        foreach (var root in Engine.Engine.Require.Scene.RootObjects)
            foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
                button.onClick.AddListener(() => PlayEffect(buttonEffect, buttonVolume, "", buttonDelta));
    }

    public void PlayEffect(string song, float volume = 1f, string key = "", float delta = DEFAULT_DELTA) =>
        PlayEffect(song, volume, 1f, null, 10f, false, key, delta);

    public void PlayEffect(string song, float volume, float pitch, string key = "", float delta = DEFAULT_DELTA) =>
        PlayEffect(song, volume, pitch, null, 10f, false, key, delta);

    public void PlayEffect(string song, float volume, float pitch, bool loop, string key = "", float delta = DEFAULT_DELTA) =>
        PlayEffect(song, volume, pitch, null, 10f, loop, key, delta);

    /// <summary>An effect placed in the world under <paramref name="spacialParent"/>, heard up to <paramref name="spacialMaxDistance"/> away.</summary>
    public void PlayEffect(string song, float volume, float pitch, Transform? spacialParent, float spacialMaxDistance = 10f,
        bool loop = false, string key = "", float delta = DEFAULT_DELTA)
    {
        var setup = _setup;
        setup.volume = volume;
        setup.pitch = pitch;
        setup.spacialParent = spacialParent;
        setup.spacialMaxDistance = spacialMaxDistance;
        setup.loop = loop;
        setup.key = key;
        setup.delta = delta;
        PlayEffect(song, setup);
    }

    /// <summary>Pauses the looping effect played under <paramref name="song"/> with no caller key.</summary>
    public void PauseEffect(string song)
    {
        if (LoopingPlayer(song) is { } player) player.Pause();
    }

    /// <summary>Resumes the looping effect played under <paramref name="song"/> with no caller key.</summary>
    public void UnPauseEffect(string song)
    {
        if (LoopingPlayer(song) is { } player) player.UnPause();
    }

    /// <summary>The player of effect key <paramref name="song"/>, or none.</summary>
    public AudioSource? GetEffectAudioSource(string song) =>
        _effects.TryGetValue(song, out var element) && element.audioSource.IsAlive() ? element.audioSource : null;

    /// <summary>Plays a music track in a loop; the track already playing goes on undisturbed.</summary>
    public void PlayMusic(string song, float volume = 1f)
    {
        if (!CanMusic()) return;
        if (!_audioSourceMusics.IsAlive()) _audioSourceMusics = CreatePlayer(MUSIC_PLAYER, loop: true);
        var player = _audioSourceMusics!;
        if (!_rc.musics.TryGetValue(song, out var clip))
        {
            ReportMissing("[SOUNDMANAGER] MUSIC NOT FOUND " + song);
            return;
        }
        player.volume = volume;
        if (player.clip == clip && player.isPlaying) return;
        player.clip = clip;
        player.Play();
    }

    /// <summary>Pauses the music, for instance while a full-screen ad shows.</summary>
    public void PauseMusic()
    {
        if (_audioSourceMusics.IsAlive()) _audioSourceMusics!.Pause();
    }

    /// <summary>Resumes the music, when music is allowed.</summary>
    public void UnPauseMusic()
    {
        if (CanMusic() && _audioSourceMusics.IsAlive()) _audioSourceMusics!.UnPause();
    }

    /// <summary>Takes the track off the music player.</summary>
    public void StopMusic()
    {
        if (!_audioSourceMusics.IsAlive()) return;
        _audioSourceMusics!.Stop();
        _audioSourceMusics.clip = null;
    }

    /// <summary>After the music switch changed: resumes the existing music player when music is on, pauses it otherwise.</summary>
    public void CheckStartStopMusic()
    {
        if (!_audioSourceMusics.IsAlive()) return;
        if (fdManager?.dataManager?.GetSoundMusic() == true) _audioSourceMusics!.UnPause();
        else _audioSourceMusics!.Pause();
    }

    private bool CanEffect() => fdManager is { fdConfig.SoundEffect: true, dataManager: { } data } && data.GetSoundEffect();

    private bool CanMusic() => fdManager is { fdConfig.SoundMusic: true, dataManager: { } data } && data.GetSoundMusic();

    private void PlayEffect(string song, SoundEffectSetup setup)
    {
        if (!CanEffect()) return;
        if (!_rc.effects.TryGetValue(song, out var clip))
        {
            ReportMissing("[SOUNDMANAGER] EFFECT NOT FOUND " + song);
            return;
        }
        var effectKey = song + setup.key;
        var now = Time.time;
        if (_effects.TryGetValue(effectKey, out var element))
        {
            if (now < element.time) return;
            // A player placed under an object that has since gone is made again.
            if (!element.audioSource.IsAlive()) element.audioSource = CreatePlayer(EFFECT_PLAYER_PREFIX + song, loop: false);
        }
        else
        {
            element = new SoundElement(CreatePlayer(EFFECT_PLAYER_PREFIX + song, loop: false));
            _effects[effectKey] = element;
        }

        element.time = now + setup.delta;
        var player = element.audioSource;
        player.volume = setup.volume;
        player.pitch = setup.pitch;
        if (setup.spacialParent is { } parent && parent.IsAlive())
        {
            player.transform.SetParent(parent, false);
            player.transform.localPosition = System.Numerics.Vector3.Zero;
            player.maxDistance = setup.spacialMaxDistance;
            player.spatialBlend = 1f;
            player.rolloffMode = AudioRolloffMode.Linear;
        }
        if (setup.loop)
        {
            player.clip = clip;
            player.loop = true;
            player.Play();
        }
        else
        {
            player.ReserveOneShots(Overlapping(clip, setup));
            player.PlayOneShot(clip);
        }
    }

    private AudioSource? LoopingPlayer(string song)
    {
        if (GetEffectAudioSource(song) is { loop: true } player) return player;
        Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING " + song);
        return null;
    }

    // One play per delta at most, so no more of an effect than its length over the delta sound at once.
    private static int Overlapping(AudioClip clip, SoundEffectSetup setup) =>
        setup.delta > 0f && setup.pitch > 0f ? (int)MathF.Ceiling(clip.length / setup.pitch / setup.delta) + 1 : 1;

    private AudioSource CreatePlayer(string name, bool loop)
    {
        var player = Engine.Engine.Require.CreateObject(name, transform).AddComponent<AudioSource>();
        player.playOnAwake = false;
        player.loop = loop;
        return player;
    }

    // A missing clip is told once per name; the game goes on in silence for it.
    private void ReportMissing(string line)
    {
        if (_reportedMissing.Add(line)) Log.Error(line);
    }
}
