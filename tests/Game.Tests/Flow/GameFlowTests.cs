/*
 * Follows the game through its states: first start, home, play, win, lose and back, along with the
 * boss call. Tests drive a headless run by pressing buttons by path or setting the state directly,
 * then read the state, visible menus, gold, level and current map. A state change acts
 * immediately, while removal of the old map and button animations need further frames. That is why
 * some checks come straight after a press and others only after a step or a stretch of simulated
 * time.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class GameFlowTests
{
    [Fact]
    public void TheFirstRunGivesFiftyGoldOnceAndOpensHomeOnTheFirstLevelMap()
    {
        using var data = new TempFolder();
        // The first run is disposed before the second opens the same folder. A gift repeated on
        // the second start would make the balance 100 instead of 50.
        using (var first = new GameRun(data))
        {
            Assert.Equal(Game.States.None, GameRun.game.state);
            first.host.Step();

            Assert.Equal(Game.States.Home, GameRun.game.state);
            Assert.Equal(["Home"], GameRun.shownMenus);
            Assert.Equal(50, GameRun.gold);
            Assert.Equal("Map0", GameRun.game.map!.name);
            Assert.Same(GameRun.game.transform, GameRun.game.map.transform.parent);
            Assert.Empty(first.errors);
        }
        using var second = new GameRun(data);
        second.host.Step();

        Assert.Equal(Game.States.Home, GameRun.game.state);
        Assert.Equal(50, GameRun.gold);
    }

    [Theory]
    [InlineData("1-DecreaseSessionLength", 20f)]
    [InlineData("1-control", 45f)]
    public void TheInterstitialIntervalFollowsTheSample(string sample, float interval)
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        // The sample is stored before the first frame, and the interval is read after that frame
        // has applied it.
        Prefs.SetString(ABTestingManager.PLAYER_SAMPLE, sample);
        run.host.Step();

        Assert.Equal(interval, FDManager.instance!.fdConfig.InterstitialInterval);
    }

    [Fact]
    public void SettingTheCurrentStateAgainRaisesNothingAndKeepsTheMap()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();
        var raised = new List<Game.States>();
        // Attached after the first step, so the initial change to Home is not recorded and the
        // list holds only what the test causes.
        GameRun.game.onStateChange.AddListener(raised.Add);
        var map = GameRun.game.map;

        GameRun.game.state = Game.States.Home;
        run.host.Step();

        Assert.Empty(raised);
        Assert.Same(map, GameRun.game.map);
        Assert.True(map.IsAlive());
    }

    [Fact]
    public void PlayEntersPlayingInTheSameFrameAndAReturnHomeReportsNoSecondStart()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();
        var raised = new List<Game.States>();
        GameRun.game.onStateChange.AddListener(raised.Add);
        Game.States? stateWhenPressed = null;
        // Records the state while the click is being handled, which shows that Playing is entered
        // during the press and not on a later frame. It stays null if the click never arrives.
        GameRun.game.menuHome.bPlay.onClick.AddListener(() => stateWhenPressed = GameRun.game.state);

        Assert.True(run.host.PressButton("UI/Home/PlayButton"));
        Assert.Equal(Game.States.Playing, stateWhenPressed);
        Assert.Equal(["InGame"], GameRun.shownMenus);
        run.host.RunFor(3f);
        Assert.NotEmpty(GameRun.spawner.allies);

        Assert.True(run.host.PressButton("UI/InGame/BackButton"));
        Assert.Equal(["Home"], GameRun.shownMenus);
        // The spawner is looked up on the current map, which is already the new one, so its list
        // of allies is empty before any frame has run.
        Assert.Empty(GameRun.spawner.allies);
        Assert.True(run.host.PressButton("UI/Home/PlayButton"));

        Assert.Equal([Game.States.Playing, Game.States.Home, Game.States.Playing], raised);
        // Play was entered twice, yet the stored game count stays at one because returning home
        // does not end the started game.
        Assert.Equal(1, Prefs.GetInt("FD_PLAYER_GAME_COUNT"));
        Assert.Empty(run.errors);
    }

    [Fact]
    public void GoingHomeBuildsTheNewMapBeforeTheOldOneIsRemovedAtTheEndOfTheFrame()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();
        var old = GameRun.game.map!;

        GameRun.game.state = Game.States.Home;

        // The swap happens inside the state assignment, so for the rest of this frame both maps
        // exist and code must not assume that the old one is gone.
        Assert.NotSame(old, GameRun.game.map);
        Assert.True(old.IsAlive());
        // The level has not changed, so the new map is another instance with the same name.
        Assert.Equal(old.name, GameRun.game.map!.name);
        run.host.Step();
        Assert.False(old.IsAlive());
    }

    [Fact]
    public void WinActsOnlyInPlayingAndRaisesTheLevelShowingOnlyTheWinScreen()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();

        // Neither call may have an effect in Home; the state is checked after both.
        GameRun.game.Win();
        GameRun.game.Lose();
        Assert.Equal(Game.States.Home, GameRun.game.state);

        Assert.True(run.host.PressButton("UI/Home/PlayButton"));
        GameRun.game.Win();

        Assert.Equal(Game.States.Win, GameRun.game.state);
        Assert.Equal(2, GameRun.data.GetLevel());
        // Winning also clears the remembered map, and the next trip home then shows the new
        // level's map.
        Assert.Null(Game.RESOURCESMANAGER!.mapLast);
        Assert.Equal(["Win"], GameRun.shownMenus);
        Assert.False(FDManager.instance!.HasGameStarted);
    }

    /// <summary>
    /// One balance above 50 and one below it show that the gold is set to 50, neither kept nor
    /// added to.
    /// </summary>
    [Theory]
    [InlineData(730)]
    [InlineData(0)]
    public void TheNextButtonGoesHomeOnTheNewLevelsMapWithExactlyFiftyGold(int goldBefore)
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();
        GameRun.game.Win();
        run.host.Step();
        GameRun.gold = goldBefore;

        Assert.True(run.host.PressButton("UI/Win/Panel/NextButton"));

        Assert.Equal(Game.States.Home, GameRun.game.state);
        Assert.Equal(50, GameRun.gold);
        // Map names count from zero and levels from one, so level 2 opens Map1.
        Assert.Equal("Map1", GameRun.game.map!.name);
    }

    [Fact]
    public void TheRetryButtonOfTheLoseScreenGoesHomeOnTheSameMap()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();
        GameRun.game.Lose();
        run.host.Step();
        Assert.Equal(["Lose"], GameRun.shownMenus);

        Assert.True(run.host.PressButton("UI/Lose/Panel/RetryButton"));

        Assert.Equal(Game.States.Home, GameRun.game.state);
        // Losing leaves the level at one, so Home opens Map0 again.
        Assert.Equal(1, GameRun.data.GetLevel());
        Assert.Equal("Map0", GameRun.game.map!.name);
    }

    /// <summary>
    /// The rows fit level / 5 + 1 in whole numbers: 4 gives 0 + 1, 5 gives 1 + 1 and 12 gives 2 +
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(12, 3)]
    public void TheSpawnBossButtonSendsOneBossPerFiveLevelsAndShrinksAway(int level, int bosses)
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();
        GameRun.data.SetInt(DataManager.LEVEL, level);
        Assert.True(run.host.PressButton("UI/Home/PlayButton"));
        run.host.RunFor(3f);
        var button = GameRun.menuGame.spawnBossButton;
        // Brings the button to full size by hand, so the test can press it without filling the
        // boss gauge first.
        button.transform.localScale = System.Numerics.Vector3.One;

        Assert.True(run.host.PressButton("UI/InGame/SpawnBossButton"));
        run.host.RunFor(0.3f);

        Assert.Equal(bosses, GameRun.spawner.enemies.Count(static e => e is EnemyUnit { isBoss: true }));
        // Three seconds of play came before the press, so this also shows that the call clears
        // ordinary enemies from the field.
        Assert.DoesNotContain(GameRun.spawner.enemies, static e => e is EnemyUnit { isBoss: false });
        Assert.True(GameRun.menuGame.sliderBoss.isBossSpawned);
        Assert.Equal(System.Numerics.Vector3.Zero, button.transform.localScale);
    }

    [Fact]
    public void QuickTapsOnTheSpawnBossButtonWhileItPopsInCallOneWaveAndLeaveItHidden()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();
        var slider = GameRun.menuGame.sliderBoss;
        // One call per kill, exactly as many as the gauge needs before it offers the boss.
        for (var kill = 0; kill < slider.initialNumberOfKillBeforeBoss; kill++) slider.FillGauge();
        // Short enough to catch the button while it is still growing, so the first tap interrupts
        // the pop-in.
        run.host.RunFor(0.15f);

        Assert.True(run.host.PressButton("UI/InGame/SpawnBossButton"));
        run.host.RunFor(0.05f);
        // The button still accepts this second press, so it is the handling behind it that has to
        // prevent another wave.
        Assert.True(run.host.PressButton("UI/InGame/SpawnBossButton"));
        run.host.RunFor(1f);

        Assert.Equal(1, GameRun.spawner.enemies.Count(static e => e is EnemyUnit { isBoss: true }));
        // After a full second, a grow-in left running would have brought the button back to full
        // size.
        Assert.Equal(System.Numerics.Vector3.Zero, GameRun.menuGame.spawnBossButton.transform.localScale);
    }

    [Fact]
    public void ALongHeadlessRunFromAFreshDataFolderStaysInPlayingWithoutErrors()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();

        // Ten minutes of simulated time with no input after the play button; gold above the
        // starting 50 shows that the fight went on earning.
        run.host.RunFor(600f);

        Assert.Equal(Game.States.Playing, GameRun.game.state);
        Assert.True(GameRun.gold > 50);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void GoingHomeWhileABossIsOnTheFieldLeavesTheNextPlayWithEnemiesAndTheBossCallOnOffer()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();
        // Gauge and button belong to the in-game menu, which outlives the map, so these references
        // stay valid after the trip home.
        var gauge = GameRun.menuGame.sliderBoss;
        var button = GameRun.menuGame.spawnBossButton.transform;
        for (var kill = 0; kill < gauge.initialNumberOfKillBeforeBoss; kill++) gauge.FillGauge();
        run.host.RunFor(1f);
        Assert.True(run.host.PressButton("UI/InGame/SpawnBossButton"));
        run.host.RunFor(0.5f);
        Assert.Equal(System.Numerics.Vector3.Zero, button.localScale);

        Assert.True(run.host.PressButton("UI/InGame/BackButton"));
        run.host.Step();
        Assert.True(run.host.PressButton("UI/Home/PlayButton"));
        // Before the first soldiers meet: a Warrior fells an enemy soldier with one blow.
        run.host.RunFor(1f);

        Assert.False(gauge.isBossSpawned);
        // The gauge is not filled again after the return, so a full-size button means the boss
        // call already earned is offered once more.
        Assert.Equal(System.Numerics.Vector3.One, button.localScale);
        Assert.NotEmpty(GameRun.spawner.enemies);
        Assert.DoesNotContain(GameRun.spawner.enemies, static e => e is EnemyUnit { isBoss: true });

        Assert.True(run.host.PressButton("UI/InGame/SpawnBossButton"));
        run.host.RunFor(0.5f);
        // Exactly one boss proves that the renewed call works and that the boss from the earlier
        // map was not carried over.
        Assert.Single(GameRun.spawner.enemies, static e => e is EnemyUnit { isBoss: true });
        Assert.True(gauge.isBossSpawned);
        Assert.Empty(run.errors);
    }
}
