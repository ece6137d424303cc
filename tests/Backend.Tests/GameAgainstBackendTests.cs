/*
 * Plays the real game scene headless and checks what arrives at a backend running in the same
 * process. One test posts sessions over HTTP while the game runs; the other gives the game no
 * backend address, then hands the sessions file it leaves behind to a backend through --import.
 * Both register the game's content types before loading the scene, press buttons by their path in
 * it, and dispose the host before they query the backend or read the file.
 */
using System.Runtime.CompilerServices;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Backend.Tests;

/// <summary>
/// The game is reached through statics such as FDManager.instance and CurrencyManager.Instance,
/// which two hosts in one process would share, so tests in this collection must not run beside
/// others.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)] public sealed class EngineCollection;

[Collection("Engine")]
public sealed class GameAgainstBackendTests
{
    /// <summary>
    /// The compiler fills in this source file's own path when the argument is left out, so call it
    /// without one; two folders up from tests/Backend.Tests is the root that holds content.
    /// </summary>
    private static string ShippedContent([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));

    [Fact]
    public async Task ThePlayedSessionAndTheOneAfterTheReturnReachTheBackendWithTheirGamesAndEvents()
    {
        await using var backend = await RunningBackend.Start();
        var data = Path.Combine(Path.GetTempPath(), "fendrel-e2e-" + Guid.NewGuid().ToString("N"));
        ContentTypes.Register(typeof(Game).Assembly);
        // Declared outside the host's block because its acknowledged posts are counted once more
        // after the host is disposed.
        AnalyticsManager analytics;
        var kit = new KitOptions { Backend = new Uri(backend.address + "/v") };
        using (var host = new HeadlessHost(new EngineOptions { ContentDirectory = ShippedContent(), DataDirectory = data, Seed = 3, GameOptions = kit }))
        {
            host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
            var scene = Resources.LoadScene("Scenes/Game")!;
            host.Engine.LoadScene(scene.name, scene.roots);
            analytics = FDManager.instance!.analyticsManager!;

            // A first launch: the player answers the consent dialog, then plays.
            host.RunFor(1f);
            Assert.True(host.PressButton("FDManager/GdprManager/GdprCanvas/Step1/Accept"));
            Assert.True(host.PressButton("UI/Home/PlayButton"));
            CurrencyManager.Instance!.SetCurrency(CurrencyManager.CurrencyType.Gold, 5000);
            host.RunFor(0.5f);
            Assert.True(host.PressButton("UI/InGame/ShopBand/AddWarrior"));
            host.RunFor(2f);

            host.Engine.SetPaused(true);
            // The answer arrives in real time while the engine moves only when stepped, so each
            // poll steps it once. Waiting for this acknowledgement before resuming also makes the
            // played session the first one received, which the indexes into the list below rely
            // on.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                host.Step();
                return analytics.sessionPosts.CountAcknowledged() == 1;
            }, TimeSpan.FromSeconds(5)));
            host.Engine.SetPaused(false);
            host.RunFor(1f);
        }

        var sessions = await backend.Sessions();
        Assert.Equal(2, sessions.Length);
        var (played, after) = (sessions[0].GetProperty("session"), sessions[1].GetProperty("session"));
        var game = Assert.Single(played.GetProperty("games").EnumerateArray());
        Assert.Equal((1, "START"), (game.GetProperty("level").GetInt32(), game.GetProperty("status").GetString()));
        // The level runs for 0.5 s before the shop press and 2 s after it, about 2500 ms, with
        // some room on either side.
        Assert.InRange(game.GetProperty("playtime").GetInt32(), 2400, 2700);
        Assert.Equal(1, played.GetProperty("events").GetProperty("custom_event_0").GetInt32());
        Assert.Equal(1, played.GetProperty("nb_start").GetInt32());
        Assert.Empty(after.GetProperty("games").EnumerateArray());
        Assert.NotEqual(played.GetProperty("key").GetString(), after.GetProperty("key").GetString());
        Assert.Equal(2, sessions[0].GetProperty("device_platform").GetInt32());
        Assert.Equal(2, analytics.sessionPosts.CountAcknowledged());
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public async Task AGameWithNoBackendKeepsItsSessionsAndTheImportShowsThemOnTheDashboard()
    {
        var data = Directory.CreateTempSubdirectory("fendrel-kept-").FullName;
        ContentTypes.Register(typeof(Game).Assembly);
        LogEntry[] log;
        using (var host = new HeadlessHost(new EngineOptions { ContentDirectory = ShippedContent(), DataDirectory = data, Seed = 3 }))
        {
            host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
            var scene = Resources.LoadScene("Scenes/Game")!;
            host.Engine.LoadScene(scene.name, scene.roots);
            host.RunFor(1f);
            Assert.True(host.PressButton("FDManager/GdprManager/GdprCanvas/Step1/Accept"));
            Assert.True(host.PressButton("UI/Home/PlayButton"));
            host.RunFor(30f);
            host.Engine.Quit();
            log = [.. host.LogEntries];
        }

        var kept = Path.Combine(data, AnalyticsManager.KEPT_SESSIONS_FILE);
        var line = Assert.Single(File.ReadAllLines(kept));
        Assert.DoesNotContain(log, static e => e.message.Contains("[ERROR]"));
        await using var backend = await RunningBackend.Start("sqlite", null, "--import", kept);
        var body = Assert.Single(await backend.Sessions());
        // Compared as raw text, so the import has to keep the line exactly, member order and
        // number format included.
        Assert.Equal(line, body.GetRawText());
        using var summary = System.Text.Json.JsonDocument.Parse(await backend.client.GetStringAsync("/api/summary"));
        Assert.Equal(1, summary.RootElement.GetProperty("sessions").GetInt32());
        Directory.Delete(data, recursive: true);
    }
}
