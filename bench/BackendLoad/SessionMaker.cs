using System.Text;
using System.Text.Json.Nodes;

namespace Fendrel.Bench.BackendLoad;

/// <summary>
/// Session posts as the game sends them: the body of a real two-minute run (its size and member order), with
/// a new session key each time and the device, A/B sample, version, length, ads and events of a made-up player.
/// </summary>
public sealed class SessionMaker
{
    private static readonly string[] Samples = ["1-control", "1-DecreaseSessionLength"];
    private static readonly string[] Versions = ["1.0.0", "1.1.0"];
    private readonly string _template;

    public SessionMaker()
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "session.json")))!.AsObject();
        root["device_key"] = "{device}";
        root["game_version"] = "{version}";
        root["game_ab_testing"] = "{sample}";
        var session = root["session"]!.AsObject();
        session["key"] = "{key}";
        session["playtime"] = -1234567;
        _template = root.ToJsonString();
    }

    public readonly int players = 200_000;

    /// <summary>The body of session number <paramref name="n"/>, by player <paramref name="n"/> mod <see cref="players"/>.</summary>
    public string Body(long n, System.Random random)
    {
        var player = (int)(n % players);
        var body = new StringBuilder(_template, _template.Length + 64);
        body.Replace("{device}", "bench-" + player.ToString("x8"));
        body.Replace("{version}", Versions[player % 7 == 0 ? 1 : 0]);
        body.Replace("{sample}", Samples[player & 1]);
        body.Replace("{key}", Guid.NewGuid().ToString("D"));
        body.Replace("-1234567", random.Next(20_000, 900_000).ToString());
        return body.ToString();
    }

    /// <summary>The day (offset from the first of <paramref name="days"/>) session <paramref name="n"/> of a filled store falls on.</summary>
    public int Day(long n, int days)
    {
        var player = (int)(n % players);
        var round = (int)(n / players);
        return (player % days + round * (1 + player % 3)) % days;
    }
}
