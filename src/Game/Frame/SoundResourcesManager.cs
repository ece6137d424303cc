using Fendrel.Engine;

namespace Fendrel;

/// <summary>Loads every sound effect and every music clip at creation, keyed by asset name.</summary>
public sealed class SoundResourcesManager : AResourcesManager
{
    [NonSerialized] public Dictionary<string, AudioClip> effects = [];
    [NonSerialized] public Dictionary<string, AudioClip> musics = [];

    protected override void Awake()
    {
        base.Awake();
        effects = LoadDictionary<AudioClip>("Sounds/Effects");
        musics = LoadDictionary<AudioClip>("Sounds/Musics");
    }
}
