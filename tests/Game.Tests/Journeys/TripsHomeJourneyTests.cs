/*
 * Counts what the bot presses and compares it with what the game did. The Tapped handler counts
 * presses on the back, play and shop buttons, while the AfterFrame handler watches the game state,
 * counts entries into Home and Playing, and inspects the map at each start of play. Problems found
 * during the run are collected in a list and asserted at the end, so one run can report several.
 * The totals are compared only after play is over.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// Half an hour played by a bot that goes home during boss fights and right after buying enemies, against an ad
/// network that often fails to load or to show: every press does what it says, and every new map plays on.
/// </summary>
[Collection("Engine")]
public sealed class TripsHomeJourneyTests
{
    [Fact]
    public void TripsHomeAndFailingAdsLoseNoPressNoPurchaseAndNoEnemies()
    {
        using var data = new TempFolder();
        var bot = new AutoPlayer { homeDuringBossChance = 0.04f, homeAfterWavesChance = 0.5f };
        using var run = new BotJourney(data, seed: 11, new KitOptions { Ads = AdsMode.Flaky }, bot);
        run.host.Step();
        var game = GameRun.game;
        // Merge slots are left out here, so presses on them are not counted below either. Slots on
        // hidden menus are included because the bot may open them later.
        var shop = game.menuGame.GetComponentsInChildren<SlotUpgrade>(includeInactive: true).Where(static s => s is not SlotMergeAlly).ToArray();
        // Purchases are measured as the rise from these levels, so they must be taken before the
        // bot plays.
        var levelsBefore = shop.ToDictionary(static s => s, static s => s.currentUpgradeLevel);
        var taps = shop.ToDictionary(static s => s, static _ => 0);
        int backTaps = 0, playTaps = 0, homeEntries = 0, playEntries = 0;
        bot.Tapped += button =>
        {
            if (button == game.menuGame.bBack) backTaps++;
            else if (button == game.menuHome.bPlay) playTaps++;
            else if (button.GetComponent<SlotUpgrade>() is { } slot && taps.ContainsKey(slot)) taps[slot]++;
        };
        var problems = new List<string>();
        // Game time by which an enemy must have appeared, or null when no check is pending.
        float? checkEnemiesAt = null;
        // Starting from the current state keeps the opening screen from counting as an entry
        // without a press.
        var last = game.state;
        run.AfterFrame += () =>
        {
            var state = game.state;
            if (state != last)
            {
                if (state == Game.States.Home) homeEntries++;
                if (state == Game.States.Playing)
                {
                    playEntries++;
                    // Each new play overwrites the deadline, so a play left for home before its
                    // six seconds are up is not judged by the next one's clock.
                    checkEnemiesAt = Time.time + 6f;
                    CheckTheNewMap(shop, problems);
                }
                last = state;
            }
            // Enemies come within the first seconds of every play.
            if (checkEnemiesAt is { } at && state == Game.States.Playing)
            {
                // One enemy seen on any frame settles the check, even if it is gone by the
                // deadline.
                if (GameRun.spawner.enemies.Count > 0) checkEnemiesAt = null;
                else if (Time.time >= at)
                {
                    // Cleared before reporting, so a play without enemies adds one problem and not
                    // one per frame.
                    checkEnemiesAt = null;
                    problems.Add($"no enemy in the first 6 s of play number {playEntries} at level {GameRun.data.GetLevel()}");
                }
            }
        };

        // The run ends at whichever limit comes first, 1800 seconds of game time or 900 of
        // unscaled time.
        run.PlayUntil(static () => false, maxGameSeconds: 1800f, maxRealSeconds: 900f);
        run.host.RunFor(1f);
        run.Quit();

        Assert.Empty(problems);
        int Lines(string text) => run.host.LogEntries.Count(e => e.message.StartsWith(text, StringComparison.Ordinal));
        // Without a few such trips the checks above would pass without having tested anything.
        Assert.True(Lines("[Bot] went home during a boss fight") >= 3, $"{Lines("[Bot] went home during a boss fight")} trips home during a boss fight");
        Assert.True(Lines("[Bot] went home after buying enemies") >= 3, $"{Lines("[Bot] went home after buying enemies")} trips home after buying enemies");
        Assert.Equal(backTaps, homeEntries);
        Assert.Equal(playTaps, playEntries);
        // A slot that went from level 1 to level 4 must have been pressed exactly three times; a
        // lost press or a double purchase breaks the match.
        foreach (var slot in shop) Assert.True(taps[slot] == slot.currentUpgradeLevel - levelsBefore[slot], $"{slot.name}: {taps[slot]} presses, {slot.currentUpgradeLevel - levelsBefore[slot]} purchases");
        Assert.True(GameRun.data.GetLevel() >= 5, $"level {GameRun.data.GetLevel()}");
        Assert.True(run.lowestGold >= 0);
        Assert.True(FDManager.instance!.dataManager!.GetInterstitialsNb() > 0, "no interstitial was shown");
        FirstRunJourneyTests.AssertCapsMatchPurchases(run.StoredInts());
        Assert.Empty(run.errors);
    }

    // A fresh map carries every purchase the shop levels say was paid for, and the boss gauge offers no wave it cannot bring.
    private static void CheckTheNewMap(SlotUpgrade[] shop, List<string> problems)
    {
        var map = GameRun.game.map!;
        // The map's asset gives the income before purchases, to compare with the map in play.
        var asset = FDBehaviour.RESOURCESMANAGER!.mapLast!;
        var level = GameRun.data.GetLevel();
        foreach (var slot in shop)
        {
            // Levels start at 1, so level 4 means three purchases: a wave of 1 + 3 = 4 enemies, or
            // three more income per hit than the asset has.
            var bought = slot.currentUpgradeLevel - 1;
            if (slot is SlotAddEnemy && map.unitSpawnManager.maxEnemyNumber != 1 + bought)
                problems.Add($"level {level}: wave of {map.unitSpawnManager.maxEnemyNumber} after {bought} enemy purchases");
            if (slot is SlotIncome && map.incomePerHit != asset.incomePerHit + bought)
                problems.Add($"level {level}: income {map.incomePerHit} on {map.name} after {bought} income purchases");
        }
        var gauge = GameRun.menuGame.sliderBoss;
        if (gauge.isBossSpawned) problems.Add($"level {level}: a new map starts with a boss wave called but none on the field");
    }
}
