/*
 * Checks the FDManager hub: its start ahead of other objects, its single instance, launch and
 * retention events, the pairing of game start and finish, debug switches and delayed callbacks.
 * Most tests load a KitScene, whose RecordingMmp writes down the events it receives. Events are
 * held back until mmpManager.Init is called, so a test calls that before it expects any. The date
 * comes from the static FDManager.Calendar, which has to be set before the scene loads. Tests over
 * several launches use Launch with one shared data folder.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class FDManagerTests
{
    /// <summary>
    /// Copies the two references during its own Awake, so the test can tell that they were ready at
    /// that moment and not just after loading.
    /// </summary>
    private sealed class RegistryProbe : FDBehaviour
    {
        public FDManager? hubSeen;
        public DataManager? storeSeen;

        protected override void Awake()
        {
            base.Awake();
            hubSeen = fdManager;
            storeSeen = dataManager;
        }
    }

    /// <summary>
    /// Half an hour before midnight UTC, so a launch at 00:05 the next day is 35 minutes later and
    /// still counts as the following day.
    /// </summary>
    private static readonly DateTimeOffset Day0 = new(2026, 3, 14, 23, 30, 0, TimeSpan.Zero);

    // One run of the app on the given data folder and day: loads the scene, lets the attribution services
    // start, plays a frame, quits. Returns the attribution events and whether it was the first run.
    private static (string[] events, bool firstRun, int launches) Launch(TempFolder data, DateTimeOffset now)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = data.Path });
        FDManager.Calendar = new FixedCalendar(now);
        var scene = KitScene.Load(host);
        // Lets the events queued while loading reach the recorder; without it the list would stay
        // empty.
        scene.hub.mmpManager!.Init();
        host.Step();
        return ([.. scene.mmp.Events], scene.hub.IsFirstTimeAppLaunched(), scene.hub.GetPlayerLaunchCount());
    }

    [Fact]
    public void HubCreationRunsFirstSoEveryObjectSeesTheHubAndTheStore()
    {
        using var host = new HeadlessHost();
        var probeObject = new SceneObject("Probe");
        var probe = probeObject.AddComponent<RegistryProbe>();

        // The probe stands before the hub in the scene's list, so it can see the hub only if the
        // hub is started out of turn.
        var scene = KitScene.Load(host, null, probeObject);

        Assert.Same(scene.hub, FDManager.instance);
        Assert.Same(scene.hub, probe.hubSeen);
        Assert.Same(scene.data, probe.storeSeen);
        Assert.Same(scene.hub, BaseManager.FDMANAGER);
        Assert.NotNull(scene.hub.dataManager);
        Assert.NotNull(scene.hub.abTestingManager);
        Assert.NotNull(scene.hub.analyticsManager);
        Assert.NotNull(scene.hub.mmpManager);
        Assert.Contains(host.LogEntries, static e => e.message == "[PlayKit] FDManager : Initialize !");
    }

    [Fact]
    public void ASecondHubDestroysItselfAtOnceAndTheFirstKeepsItsServices()
    {
        using var host = new HeadlessHost();
        var scene = KitScene.Load(host);
        var services = scene.hub.analyticsManager;

        var second = host.Scene.Add(KitScene.HubTree(KitScene.Config()));

        // No step has run since the second tree was added, so the hub goes within the call that
        // adds it.
        Assert.True(second.isDestroyed);
        Assert.Same(scene.hub, FDManager.instance);
        // The second tree brought its own analytics manager, which must not take the place of the
        // first.
        Assert.Same(services, scene.hub.analyticsManager);
        Assert.Same(scene.hub, FDBehaviour.FDMANAGER);
    }

    [Fact]
    public void LaunchCountQueuesTheTwentiethLaunchEventOnlyOnTheTwentiethLaunch()
    {
        using var data = new TempFolder();
        var first = Launch(data, Day0);
        Assert.True(first.firstRun);
        Assert.Empty(first.events);
        Assert.False(Launch(data, Day0).firstRun);

        // Two launches are done already, so this loop makes launches 3 to 19.
        for (var i = 3; i < 20; i++) Assert.Empty(Launch(data, Day0).events);
        var twentieth = Launch(data, Day0);
        var twentyFirst = Launch(data, Day0);

        Assert.Equal(20, twentieth.launches);
        Assert.Equal(["20_game_launch"], twentieth.events);
        Assert.Empty(twentyFirst.events);
    }

    /// <summary>
    /// In the first row the second launch on day 1 sends nothing, because the event has already
    /// gone out. In the last row day 1 is skipped, and day 3 does not make up for it although it
    /// follows a launch on day 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 1, 2 }, new[] { false, true, false, false })]
    [InlineData(new[] { 0, 0, 1 }, new[] { false, false, true })]
    [InlineData(new[] { 0, 2, 3 }, new[] { false, false, false })]
    public void RetentionEventGoesOutOnlyOnTheCalendarDayAfterTheFirstLaunch(int[] dayOfLaunch, bool[] sendsRetention)
    {
        // One folder for the whole loop, so the first day and the sent flag carry over from launch
        // to launch.
        using var data = new TempFolder();
        for (var i = 0; i < dayOfLaunch.Length; i++)
        {
            // Late on day 0, early on the next ones: calendar days count, not 24-hour spans.
            var when = dayOfLaunch[i] == 0 ? Day0 : new DateTimeOffset(Day0.Date.AddDays(dayOfLaunch[i]).AddMinutes(5), TimeSpan.Zero);
            var events = Launch(data, when).events;
            Assert.Equal(sendsRetention[i] ? ["retention_d1"] : [], events);
        }
    }

    [Fact]
    public void RetentionFlagIsStoredBeforeTheServicesReportReady()
    {
        using var host = new HeadlessHost();
        // Poses as an earlier first launch. The text uses the invariant short date, which the hub
        // is able to read back, and is written before the scene loads.
        Prefs.SetString("FD_PLAYER_FIRST_DAY", Day0.UtcDateTime.ToString("d", System.Globalization.CultureInfo.InvariantCulture));
        FDManager.Calendar = new FixedCalendar(Day0.AddDays(1));

        var scene = KitScene.Load(host);

        // The flag is already stored while the recorder has nothing yet: the event waits in the
        // queue until Init.
        Assert.Equal(1, Prefs.GetInt("FD_PLAYER_RETENTION_D1"));
        Assert.Empty(scene.mmp.Events);
        scene.hub.mmpManager!.Init();
        Assert.Equal(["retention_d1"], scene.mmp.Events);
    }

    [Fact]
    public void AGarbledFirstDayIsReportedAndSendsNothing()
    {
        using var host = new HeadlessHost();
        Prefs.SetString("FD_PLAYER_FIRST_DAY", "yesterday-ish");

        var scene = KitScene.Load(host);
        scene.hub.mmpManager!.Init();

        Assert.Empty(scene.mmp.Events);
        // The warning carries the unreadable text, and loading goes on without an exception.
        Assert.Contains(host.LogEntries, static e => e.level == LogLevel.Warning && e.message.Contains("yesterday-ish"));
    }

    [Fact]
    public void GameStartAndFinishArePairedAndReachAnalyticsAndTheCounters()
    {
        using var host = new HeadlessHost();
        var scene = KitScene.Load(host);
        scene.hub.mmpManager!.Init();

        // A finish without a start is ignored: no level is counted and no analytics game appears.
        scene.hub.OnGameFinished(true);
        Assert.Equal(0, scene.kitData.GetLevelPlayed());
        Assert.Empty(scene.analytics.GetSession().games);

        scene.hub.OnGameStarted(3);
        // A second start while a game is running changes nothing, so the counter stays at 1.
        scene.hub.OnGameStarted(3);
        Assert.True(scene.hub.HasGameStarted);
        Assert.Equal(1, Prefs.GetInt("FD_PLAYER_GAME_COUNT"));
        Assert.Single(scene.analytics.GetSession().games);

        scene.hub.OnGameFinished(true);
        // The first finish closed the game, so this one counts no further level and sends no
        // second event.
        scene.hub.OnGameFinished(true);
        Assert.False(scene.hub.HasGameStarted);
        Assert.Equal("WIN", scene.analytics.GetSession().games[0].status);
        Assert.Equal(1, scene.kitData.GetLevelPlayed());
        Assert.Equal(["1_level_played"], scene.mmp.Events);
    }

    [Theory]
    [InlineData(false, FDLogCategories.None, false)]
    [InlineData(true, FDLogCategories.PKRequests, true)]
    public void DebugOutputIsForcedOffOutsideDeveloperBuilds(bool developerBuild, FDLogCategories expectedLogs, bool expectedAbLog)
    {
        using var host = new HeadlessHost(new EngineOptions { DeveloperBuild = developerBuild });
        var config = KitScene.Config(static c =>
        {
            c.activeLogs = FDLogCategories.PKRequests;
            c.ABDebugLog = true;
        });

        KitScene.Load(host, config);
        host.Step();

        // The hub changes the config object it was given, which is why the test can read the
        // result from its own reference.
        Assert.Equal(expectedLogs, config.activeLogs);
        Assert.Equal(expectedAbLog, config.ABDebugLog);
        Assert.Equal(expectedAbLog, host.LogEntries.Any(static e => e.message.StartsWith("[AB Testing] : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void DelayedCallbackDiesWithItsOwnerAndUnscaledOneIgnoresAStoppedClock()
    {
        using var host = new HeadlessHost();
        var scene = KitScene.Load(host);
        var ran = new List<string>();
        var doomedObject = host.Engine.CreateObject("Doomed");
        // The component's kind does not matter here; it just has to own a callback and be
        // destroyed with its object.
        var doomed = doomedObject.AddComponent<CurrencyItem>();

        doomed.InvokeCallback(0.5f, () => ran.Add("doomed"));
        scene.data.InvokeCallback(0.5f, () => ran.Add("unscaled"), unscaleTIme: true);
        scene.data.InvokeCallback(0.5f, () => ran.Add("scaled"));
        // The game clock stops before any of the callbacks is due, so the scaled one cannot reach
        // its half second.
        Time.timeScale = 0f;
        host.Step();
        Component.Destroy(doomedObject);
        // One second is twice the delay, so whatever is still able to run has run by now.
        host.RunFor(1f);

        Assert.Equal(["unscaled"], ran);
    }
}
