using System.Globalization;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// The game's map loader: picks the level map asset for the current level, caches loaded maps and keeps
/// handing out the last one until it is cleared (a win) or the next run.
/// </summary>
[ExecutionOrder(-800)]
public sealed class ResourcesManager : AResourcesManager
{
    public static readonly string PATH_MAP = "Maps/";

    /// <summary>Not read by the game.</summary>
    public Map? forceMap;

    /// <summary>Lowest map index drawn once the levels have run past the last map.</summary>
    public int ignoreFirstMapRandom;

    /// <summary>Length of the unbroken series Map0, Map1, ...</summary>
    public int numberMaps = 1;

    private Map?[] _maps = [];

    /// <summary>The map asset handed out last; none at start.</summary>
    public Map? mapLast { get; set; }

    protected override void Awake()
    {
        base.Awake();
        _maps = new Map?[Math.Max(numberMaps, 0)];
        resourcesManager = this;
    }

    /// <summary>The map asset for the current level: map level - 1, or a random one from <see cref="ignoreFirstMapRandom"/> past the last.</summary>
    public Map? GetMap()
    {
        if (mapLast is not null) return mapLast;
        if (numberMaps < 1)
        {
            Log.Error($"[PlayKit - Ressource Loader] numberMaps is {numberMaps}; there is no map to load");
            return null;
        }
        var n = DATAMANAGER!.GetLevel() - 1;
        if (n >= numberMaps) n = Random.Range(ignoreFirstMapRandom, numberMaps);
        var i = (n % numberMaps + numberMaps) % numberMaps;
        mapLast = LoadMap(i) ?? FirstMapThatLoads(i);
        return mapLast;
    }

    private Map? LoadMap(int i) => _maps[i] ??= Load<Map>(MapPath(i));

    // A broken series still gives a battlefield: the level plays on another map rather than on none.
    private Map? FirstMapThatLoads(int missing)
    {
        for (var i = 0; i < numberMaps; i++)
        {
            if (i == missing || LoadMap(i) is not { } map) continue;
            Log.Error($"[PlayKit - Ressource Loader] level map '{MapPath(missing)}' is missing or broken; this level plays on '{MapPath(i)}'");
            return map;
        }
        Log.Error($"[PlayKit - Ressource Loader] no level map of '{PATH_MAP}Map0' to '{MapPath(numberMaps - 1)}' loads; the game has no battlefield");
        return null;
    }

    private static string MapPath(int i) => PATH_MAP + "Map" + i.ToString(CultureInfo.InvariantCulture);
}
