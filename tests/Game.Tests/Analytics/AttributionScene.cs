/*
 * Builds a running hub for the attribution tests and lets them read what each SDK was told. The
 * constructor writes the settings files, starts the host on them, completes the object tree and
 * loads it as the last step. Tests then act through mmp, tenjin or host, and compare journal,
 * which is read anew from the data folder on each use. Nothing starts the attribution services
 * here; a test does that with mmp.Init.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// The hub with the store, analytics, the social glue and both attribution services on their local SDKs,
/// over a content folder holding the build settings and the SDKs' settings, and a data folder for the journal.
/// </summary>
public sealed class AttributionScene : IDisposable
{
    /// <summary>
    /// The answer comes 1 s after the request. Its flag is the text "True", not a JSON boolean, and
    /// it has no referrer, so a test can see that field stay null.
    /// </summary>
    public const string DeepLink = """{ "deepLinkDelay": 1.0, "deepLink": { "ad_network": "organic", "campaign_id": "c-7", "is_first_session": "True" } }""";

    private readonly TempFolder _content = new();
    private readonly TempFolder _data = new();

    public AttributionScene(Action<FDConfig>? edit = null, int launchesBefore = 0)
    {
        _content.Write("BuildSettings.json", """{ "TenjinApiKey": "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345" }""");
        _content.Write("Attribution.json", DeepLink);
        host = new HeadlessHost(new EngineOptions { ContentDirectory = _content.Path, DataDirectory = _data.Path });
        // Must be set before the scene loads, since the hub counts the launch on top of it: 19
        // here makes the run the twentieth.
        if (launchesBefore > 0) Prefs.SetInt("FD_PLAYER_LAUNCH_COUNT", launchesBefore);

        var config = new FDConfig { MmpAdjustAppToken = "app-token" };
        // Runs after the default token is set, so a test can replace or empty it, and before the
        // hub sees the config.
        edit?.Invoke(config);
        var root = new SceneObject("FDManager");
        root.AddComponent<FDManager>().fdConfig = config;
        KitScene.Child(root, "FDDataManager").AddComponent<FDDataManager>();
        KitScene.Child(root, "AnalyticsManager").AddComponent<AnalyticsManager>();
        KitScene.Child(root, "FBManager").AddComponent<FBManager>();
        var mmpObject = KitScene.Child(root, "MmpManager");
        var mmp = mmpObject.AddComponent<MmpManager>();
        var adjust = KitScene.Child(mmpObject, "AdjustManager");
        mmp.adjustManager = adjust.AddComponent<AdjustManager>();
        // Both service objects begin switched off; after mmp.Init the tests expect them active.
        adjust.SetActive(false);
        var tenjin = KitScene.Child(mmpObject, "TenjinManager");
        mmp.tenjinManager = tenjin.AddComponent<TenjinManager>();
        tenjin.SetActive(false);
        host.Engine.LoadScene("Attribution", [root]);
        hub = root.GetComponent<FDManager>()!;
    }

    public readonly HeadlessHost host;
    public readonly FDManager hub;

    public MmpManager mmp => hub.mmpManager!;
    public TenjinManager tenjin => mmp.tenjinManager!;

    /// <summary>The journal's lines as "sdk call" and, for events, "sdk call name".</summary>
    public string[] journal => [.. File.ReadAllLines(Path.Combine(_data.Path, AttributionJournal.FileName)).Select(Describe)];

    /// <summary>
    /// Includes errors as well as warnings. The query is lazy, so each use looks at the log as it
    /// is then.
    /// </summary>
    public IEnumerable<LogEntry> warnings => host.LogEntries.Where(static e => e.level >= LogLevel.Warning);

    /// <summary>
    /// An entry for sdk "adjust", call "setEnabled" with enabled "true" becomes "adjust setEnabled
    /// true". A line must have sdk, call and args, or this throws; name and enabled are optional.
    /// </summary>
    private static string Describe(string line)
    {
        using var json = System.Text.Json.JsonDocument.Parse(line);
        var root = json.RootElement;
        var text = root.GetProperty("sdk").GetString() + " " + root.GetProperty("call").GetString();
        var args = root.GetProperty("args");
        if (args.TryGetProperty("name", out var name)) text += " " + name.GetString();
        if (args.TryGetProperty("enabled", out var enabled)) text += " " + enabled.GetString();
        return text;
    }

    public void Dispose()
    {
        // The host goes first because it runs on both folders.
        host.Dispose();
        _content.Dispose();
        _data.Dispose();
    }
}
