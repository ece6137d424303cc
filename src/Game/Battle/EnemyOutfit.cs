using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// Dresses an enemy soldier for the level: of its outfits (helmet and weapon groups under its skin) the one
/// the stored level picks is shown and the others are put away, so each new wave after a boss looks different.
/// </summary>
public sealed class EnemyOutfit : PlayKit.FDBehaviour
{
    public List<Transform> outfits = [];

    protected override void Awake()
    {
        base.Awake();
        if (outfits.Count == 0) return;
        var pick = ForLevel(DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL, outfits.Count);
        for (var i = 0; i < outfits.Count; i++) outfits[i].sceneObject.SetActive(i == pick);
    }

    /// <summary>The outfit of <paramref name="level"/> among <paramref name="count"/>: one after another, level by level.</summary>
    public static int ForLevel(int level, int count) => (Math.Max(level, 1) - 1) % count;
}
