/*
 * Collects every problem as a line of text in one shared list instead of stopping at the first.
 * Check first finds how many maps form the unbroken series, compares that number with the game
 * scene, then loads templates, maps, the scene and the ad settings. Those loads go through
 * Collect, which turns the engine's logged warnings into problems. CheckMap then looks inside each
 * loaded map, at its armies, castles and the templates they hold.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.ContentCheck;

/// <summary>
/// Checks a content folder: the level maps form an unbroken series Map0..MapN-1 that the game scene's map
/// loader counts exactly, every unit and spell template loads, and every map carries both armies with their
/// castles, the castles' templates in kind order, a spawn manager and a walkable surface.
/// Needs the running engine of a host made on that folder.
/// </summary>
public static partial class ContentChecker
{
    private const string GameScene = "Scenes/Game";

    [GeneratedRegex(@"^Map(\d+)\.json$")]
    private static partial Regex MapFile();

    /// <summary>Every problem found, each naming its file; none for sound content.</summary>
    public static List<string> Check(string contentDirectory)
    {
        // Done before anything is loaded, so that the loader knows the component types of the
        // game's assembly.
        ContentTypes.Register(typeof(Game).Assembly);
        var problems = new List<string>();
        var maps = CheckMapSeries(contentDirectory, problems);
        CheckMapCount(maps, problems);
        foreach (var folder in new[] { "Units", "Spells" }) CheckTemplates(contentDirectory, folder, problems);
        // Only maps inside the unbroken series are opened; files after a gap are reported by
        // CheckMapSeries but their content is not examined.
        for (var i = 0; i < maps; i++) CheckMap("Maps/Map" + i.ToString(CultureInfo.InvariantCulture), problems);
        // The loaded scene is dropped; the call is made for the problems that loading brings up.
        Collect(() => Resources.LoadScene(GameScene), $"{GameScene}.json", problems);
        Collect(() => Resources.LoadJson<AdNetworkSettings>(AdNetworkSettings.AssetName), $"{AdNetworkSettings.AssetName}.json", problems);
        return problems;
    }

    /// <summary>
    /// Returns the length of the series from Map0 up to the first gap. With Map0, Map1 and Map3 it
    /// returns 2 and reports Map3 as coming after a break at Map2. A missing folder gives an empty
    /// set and so the Map0 problem.
    /// </summary>
    private static int CheckMapSeries(string root, List<string> problems)
    {
        var folder = Path.Combine(root, "Maps");
        // Sorted, so that problems come in index order whatever order the file system lists the
        // files in.
        var indices = new SortedSet<int>();
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                var match = MapFile().Match(Path.GetFileName(file));
                if (match.Success) indices.Add(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
                else problems.Add($"Maps/{Path.GetFileName(file)}: not part of the series Map0, Map1, ...");
            }
        }
        var count = 0;
        while (indices.Contains(count)) count++;
        if (count == 0) problems.Add("Maps/Map0.json: missing; the game has no level map");
        foreach (var index in indices)
            if (index > count) problems.Add($"Maps/Map{index}.json: the series breaks before it, at Map{count}");
        return count;
    }

    private static void CheckMapCount(int maps, List<string> problems)
    {
        // Read as the game reads content: a regular file of bounded size, never a FIFO or a device.
        if (Resources.Load<TextAsset>(GameScene) is not { } scene)
        {
            problems.Add($"{GameScene}.json: missing or unreadable; cannot compare numberMaps");
            return;
        }
        using var json = JsonDocument.Parse(scene.text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var found = FindNumberMaps(json.RootElement);
        if (found is null) problems.Add($"{GameScene}.json: no ResourcesManager with numberMaps");
        else if (found != maps) problems.Add($"{GameScene}.json: numberMaps is {found} but Maps/ holds {maps} maps");
    }

    /// <summary>
    /// Searches depth first and stops at the first object whose type is ResourcesManager; null
    /// means there is none.
    /// </summary>
    private static int? FindNumberMaps(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                // When the scene leaves numberMaps out, the class's own default is taken, read
                // from a new instance so that the number is not repeated here.
                if (element.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == nameof(ResourcesManager))
                    return element.TryGetProperty("numberMaps", out var n) ? n.GetInt32() : new ResourcesManager().numberMaps;
                foreach (var member in element.EnumerateObject())
                    if (FindNumberMaps(member.Value) is { } inner) return inner;
                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    if (FindNumberMaps(item) is { } inner) return inner;
                return null;
            default:
                return null;
        }
    }

    private static void CheckTemplates(string root, string folder, List<string> problems)
    {
        var directory = Path.Combine(root, folder);
        // A folder that does not exist adds no problem; only files that are present are checked.
        if (!Directory.Exists(directory)) return;
        // Ordinal order keeps the report the same on every machine.
        foreach (var file in Directory.EnumerateFiles(directory, "*.json").Order(StringComparer.Ordinal))
        {
            // Resource paths are relative to the content folder and carry no extension, so
            // Units/X.json is loaded as Units/X.
            var path = $"{folder}/{Path.GetFileNameWithoutExtension(file)}";
            Loaded<SceneObject>(path, problems);
        }
    }

    private static T? Loaded<T>(string path, List<string> problems) where T : class =>
        Collect(() => Resources.Load<T>(path), $"{path}.json", problems);

    /// <summary>Loads with <paramref name="load"/>; every warning the loader gives on the way (values it had to set right included) is a problem.</summary>
    private static T? Collect<T>(Func<T?> load, string file, List<string> problems) where T : class
    {
        var log = Engine.Engine.Require.Logger;
        // The log keeps entries of earlier loads, so only those from this index on belong to this
        // one: with 4 before and 6 after, entries 4 and 5 are examined.
        var before = log.Captured.Count;
        var asset = load();
        for (var i = before; i < log.Captured.Count; i++)
            if (log.Captured[i].level >= LogLevel.Warning) problems.Add(log.Captured[i].message);
        // The general message is added only when the load logged nothing, so a failure that the
        // log already explains is not listed twice.
        if (asset is null && log.Captured.Count == before) problems.Add($"{file}: does not load as {typeof(T).Name}");
        return asset;
    }

    private static void CheckMap(string path, List<string> problems)
    {
        var map = Loaded<Map>(path, problems);
        // Loaded has already gone through the reasons for the failure, and nothing below can be
        // tested without a map.
        if (map is null) return;
        var file = path + ".json";
        if (map.GetComponentInChildren<UnitSpawnManager>() is null) problems.Add($"{file}: no UnitSpawnManager");
        if (map.GetComponentInChildren<NavSurface>() is null) problems.Add($"{file}: no NavSurface");
        if (map.incomePerHit < 1) problems.Add($"{file}: incomePerHit {map.incomePerHit} pays nothing");

        // A missing army adds its own problem in Army and then the castle problem below as well,
        // so it shows up as two lines.
        var allies = Army(map, UnitSpawnManager.PLAYER_ARMY, file, problems)?.GetComponentInChildren<CastleRespawner>();
        // An enemy castle is also a CastleRespawner, so the search can return one; under the
        // player's army that does not count as an allied castle.
        if (allies is null || allies is EnemyCastleRespawner) problems.Add($"{file}: no allied castle under {UnitSpawnManager.PLAYER_ARMY}");
        else CheckAlliedTemplates(allies, file, problems);

        var enemies = Army(map, UnitSpawnManager.ENEMY_ARMY, file, problems)?.GetComponentInChildren<EnemyCastleRespawner>();
        if (enemies is null) problems.Add($"{file}: no enemy castle under {UnitSpawnManager.ENEMY_ARMY}");
        else CheckEnemyTemplates(enemies, file, problems);
    }

    /// <summary>
    /// Looks at the map's direct children only and takes the first one with exactly this name.
    /// </summary>
    private static SceneObject? Army(Map map, string name, string file, List<string> problems)
    {
        foreach (var child in map.transform.children)
            if (child.name == name) return child.sceneObject;
        problems.Add($"{file}: no child named {name}");
        return null;
    }

    /// <summary>
    /// The castle's list is ordered by unit kind, so a template in the wrong place is a problem
    /// even when all kinds are present.
    /// </summary>
    private static void CheckAlliedTemplates(CastleRespawner castle, string file, List<string> problems)
    {
        var kinds = Enum.GetValues<UnitBase.UnitType>().Where(static k => k != UnitBase.UnitType.None).ToArray();
        if (castle.unitsToSpawn.Count != kinds.Length)
            problems.Add($"{file}: the allied castle holds {castle.unitsToSpawn.Count} templates, not one per kind ({kinds.Length})");
        foreach (var kind in kinds)
        {
            // The kind with value 1 belongs at index 0, because None takes no place in the list.
            var index = (int)kind - 1;
            // The count problem above already covers a short list: with 4 templates, a kind of
            // value 5 would need index 4 and is skipped.
            if (index >= castle.unitsToSpawn.Count) continue;
            var template = castle.unitsToSpawn[index];
            if (template is null || template.unitType != kind || template.isEnemy)
                problems.Add($"{file}: the allied castle's template {index} is {Describe(template)}, not an allied {kind}");
        }
    }

    /// <summary>
    /// Tests only the first ordinary template and the first boss; later entries are not looked at.
    /// The length tests come first so that an empty list becomes a problem line and not an
    /// exception.
    /// </summary>
    private static void CheckEnemyTemplates(EnemyCastleRespawner castle, string file, List<string> problems)
    {
        if (castle.unitsToSpawn.Count == 0 || castle.unitsToSpawn[0] is not EnemyUnit { isEnemy: true, isBoss: false })
            problems.Add($"{file}: the enemy castle's first template is not an ordinary enemy");
        // The chest can be tested only on a valid boss, so at most one of the two boss problems is
        // reported.
        if (castle.bosses.Length == 0 || castle.bosses[0] is not { isEnemy: true, isBoss: true } boss)
            problems.Add($"{file}: the enemy castle has no boss template");
        else if (boss.chest is null)
            problems.Add($"{file}: the boss template has no chest");
    }

    /// <summary>
    /// Gives the found template's name, kind and side, such as "X (Mage, enemy)", so that a
    /// misplaced one can be recognised in the message.
    /// </summary>
    private static string Describe(UnitBase? unit) => unit is null ? "missing" : $"{unit.name} ({unit.unitType}{(unit.isEnemy ? ", enemy" : "")})";
}
