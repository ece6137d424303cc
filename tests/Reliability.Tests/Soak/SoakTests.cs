using System.Diagnostics;
using Fendrel.Engine;
using Fendrel.PlayKit;
using Xunit.Abstractions;

namespace Fendrel.Reliability.Tests;

/// <summary>
/// The bot plays for a long stretch of game time, sampled every game minute: no error is logged, memory stays
/// bounded and stops growing once the bot's army is complete, and back on the home screen the army's objects, and
/// every object and tween the fight made (gold labels, coins, projectiles, effects), are all gone. The tests play
/// 30 game minutes; FENDREL_SOAK_MINUTES=N plays N with the same checks (240, four game hours, took 3 minutes).
/// </summary>
[Collection("Engine")]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int DefaultMinutes = 30;
    private const double MemoryBoundMb = 64;
    // Growth allowed over the second half of the run, when the army has long been complete.
    private const double LateGrowthBoundMb = 4;
    private const int HomeLeftoverBound = 5;

    [Fact]
    public void TheBotPlaysForLongWithoutLeaksOrErrors()
    {
        var minutes = int.TryParse(Environment.GetEnvironmentVariable("FENDREL_SOAK_MINUTES"), out var m) && m > 0 ? m : DefaultMinutes;
        var data = Directory.CreateTempSubdirectory("fendrel-soak-").FullName;
        var errors = new List<string>();
        var warnings = 0;
        var samples = new List<SoakSample>();
        Game.States playing = default, home = default;
        SoakSample startHome = default, backHome = default;
        var wall = Stopwatch.StartNew();
        try
        {
            ContentTypes.Register(typeof(Game).Assembly);
            using var host = new HeadlessHost(new EngineOptions { ContentDirectory = PlayingGame.ShippedContent(), DataDirectory = data, Seed = 42 }, captureLog: false);
            host.Engine.Logger.Written += e =>
            {
                if (e.level == LogLevel.Error) errors.Add(e.message);
                else if (e.level == LogLevel.Warning) warnings++;
            };
            host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
            var scene = Resources.LoadScene("Scenes/Game")!;
            host.Engine.LoadScene(scene.name, scene.roots);
            host.Step();
            var atHome = Sample(host, 0);
            var bot = new AutoPlayer();
            const int framesPerMinute = 60 * 60;
            for (var minute = 1; minute <= minutes; minute++)
            {
                for (var f = 0; f < framesPerMinute; f++)
                {
                    bot.BeforeStep(host.Engine);
                    host.Step();
                }
                samples.Add(Sample(host, minute));
            }
            playing = Game.GAME!.state;
            // Back to the home screen: the map and its army go, and what they held must go with them. A player presses
            // back with no ad on screen, and the look at home is taken once whatever the ad stood still has finished.
            var ads = FDManager.instance!.adsManager!;
            Assert.True(host.RunUntil(() => !ads.IsInterstitialOrRewardedVisible(), 30f), "a full-screen ad stayed on screen");
            Game.GAME.menuGame.bBack.onClick.Invoke();
            Assert.True(host.RunUntil(() => !ads.IsInterstitialOrRewardedVisible(), 30f), "a full-screen ad stayed on screen");
            host.RunFor(10f);
            home = Game.GAME.state;
            backHome = Sample(host, minutes);
            output.WriteLine($"{minutes} game minutes in {wall.Elapsed.TotalSeconds:F0} s, {bot.buttonTaps} button taps, {bot.playAreaTaps} play-area taps, {warnings} warnings");
            output.WriteLine("home at start: " + atHome);
            startHome = atHome;
            foreach (var s in samples) output.WriteLine(s.ToString());
            output.WriteLine("home again: " + backHome);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        Assert.Empty(errors);
        Assert.Equal(Game.States.Playing, playing);
        Assert.Equal(Game.States.Home, home);
        Assert.True(samples.Max(static s => s.memoryMb) < MemoryBoundMb, $"memory passed {MemoryBoundMb} MB: {string.Join("; ", samples)}");
        var middle = samples[samples.Count / 2];
        Assert.True(samples[^1].memoryMb - middle.memoryMb < LateGrowthBoundMb, $"memory grew late in the run: {middle} then {samples[^1]}");
        // Leaving the map takes its army with it, and everything the army animated.
        Assert.Equal(0, backHome.unitObjects);
        Assert.True(backHome.sceneObjects - startHome.sceneObjects <= HomeLeftoverBound, $"left behind at home: {backHome} against {startHome}");
        Assert.True(backHome.tweens - startHome.tweens <= HomeLeftoverBound, $"tweens left at home: {backHome} against {startHome}");
        Assert.True(backHome.memoryMb <= samples.Max(static s => s.memoryMb) + 0.5, $"going home added memory: {backHome}");
    }

    private static SoakSample Sample(HeadlessHost host, int minute)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var memory = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        var objects = 0;
        var unitObjects = 0;
        foreach (var root in host.Engine.Scene.RootObjects) Count(root.transform, false, ref objects, ref unitObjects);
        var spawner = Game.GAME?.map?.unitSpawnManager;
        return new SoakSample(minute, memory, objects, unitObjects, host.Engine.Tweens.Count, spawner?.allies.Count ?? 0,
            spawner?.enemies.Count ?? 0, Game.DATAMANAGER?.GetLevel() ?? 0);
    }

    private static void Count(Transform t, bool inUnit, ref int objects, ref int unitObjects)
    {
        inUnit |= t.sceneObject.GetComponent<UnitBase>() is not null;
        objects++;
        if (inUnit) unitObjects++;
        for (var i = 0; i < t.childCount; i++) Count(t.GetChild(i), inUnit, ref objects, ref unitObjects);
    }
}
