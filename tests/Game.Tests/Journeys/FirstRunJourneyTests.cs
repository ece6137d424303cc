/*
 * Plays two sessions on one data folder and checks that the second continues from what the first
 * stored. The first BotJourney meets the consent dialog, plays to level 3 and quits, while its
 * level, gold and unit caps go into locals that outlive it. Those values are compared with the
 * stored preferences, then with the state a second BotJourney loads from the same folder. The
 * purchase check at the end works on stored numbers alone, and TripsHomeJourneyTests uses it too.
 */
using Fendrel.Engine;

namespace Fendrel.Tests;

/// <summary>A new player's first session played by the bot from a fresh install, then the next session on the same device.</summary>
[Collection("Engine")]
public sealed class FirstRunJourneyTests
{
    private const int Seed = 11;
    private static readonly UnitBase.UnitType[] AlliedKinds =
        [UnitBase.UnitType.Warrior, UnitBase.UnitType.Mage, UnitBase.UnitType.Archer, UnitBase.UnitType.Dragon, UnitBase.UnitType.Paladin];

    [Fact]
    public void AFirstRunReachesLevelThreeWithTheHintsInOrderAndTheNextRunResumesWhereItStopped()
    {
        using var data = new TempFolder();
        int level, gold;
        var caps = new Dictionary<UnitBase.UnitType, int>();
        // The block disposes the first host before the second one opens the same folder.
        using (var first = new BotJourney(data, Seed, consentAnswered: false))
        {
            first.host.Step();
            var hints = new[] { GameRun.menuGame.tutorial1!, GameRun.menuGame.tutorialSpeedUp!, GameRun.menuGame.tutorial2! };
            var shown = new List<string>();
            // Hints are noted by name on the first frame they are active, so the list gives their
            // order of appearance without repeats. The alive check comes first because a hint may
            // be destroyed during play.
            first.AfterFrame += () =>
            {
                foreach (var hint in hints)
                    if (hint.IsAlive() && hint.sceneObject.activeInHierarchy && !shown.Contains(hint.name)) shown.Add(hint.name);
            };

            Assert.True(first.PlayUntil(() => GameRun.data.GetLevel() >= 3 && shown.Count == hints.Length, maxGameSeconds: 600f),
                $"level {GameRun.data.GetLevel()} after 600 s of play; taps on buttons {first.bot.buttonTaps}, on the field {first.bot.playAreaTaps}");
            // The player puts the phone down: whatever was pressed last finishes.
            first.host.RunFor(2f);

            Assert.Equal(["Tutorial1", "TutorialSpeedUp", "Tutorial2"], shown);
            Assert.Contains(first.host.LogEntries, static e => e.message.StartsWith("[Bot] accepted the consent dialog", StringComparison.Ordinal));
            Assert.False(hints[0].IsAlive());
            Assert.True(first.lowestGold >= 0, $"gold went down to {first.lowestGold}");
            Assert.Empty(first.errors);
            // Read while the first session still runs, since the preferences file is only compared
            // after the quit has written it.
            level = GameRun.data.GetLevel();
            gold = GameRun.gold;
            foreach (var kind in AlliedKinds) caps[kind] = GameRun.data.GetMaxAmount(kind);
            first.Quit();

            var stored = first.StoredInts();
            Assert.Equal(level, stored["LEVEL1"]);
            Assert.Equal(gold, stored["CURRENCY_GOLD1"]);
            AssertCapsMatchPurchases(stored);
            Assert.Equal((1, 1), (stored["GDPR_ANALYTICS1"], stored["GDPR_ADS1"]));
        }

        // A different seed means that equal level and gold come from the folder and not from
        // repeating the same draws.
        using var next = new BotJourney(data, Seed + 1);
        next.host.Step();
        Assert.Equal(level, GameRun.data.GetLevel());
        Assert.Equal(gold, GameRun.gold);
        Assert.All(new Tutorial?[] { GameRun.menuGame.tutorial1, GameRun.menuGame.tutorialSpeedUp, GameRun.menuGame.tutorial2 },
            static h => Assert.False(h.IsAlive()));
        var hintShown = false;
        next.AfterFrame += () => hintShown |= GameRun.menuGame.GetComponentsInChildren<Tutorial>().Count > 0;

        // PlayUntil tests its condition before it steps, so the units are counted on the first
        // frame found in play, before fighting can change their number.
        Assert.True(next.PlayUntil(static () => GameRun.game.state == Game.States.Playing, maxGameSeconds: 10f));
        foreach (var kind in AlliedKinds) Assert.Equal(Math.Max(caps[kind], 0), GameRun.spawner.GetUnitTypeAmount(kind));
        next.PlayUntil(static () => false, maxGameSeconds: 30f);
        Assert.False(hintShown);
        Assert.Empty(next.errors);
    }

    // Each ally bought raises its kind's cap by one; each merge takes three of a kind and gives one of its merged kind.
    internal static void AssertCapsMatchPurchases(Dictionary<string, int> stored)
    {
        // A slot's level starts at 1, so a missing key means nothing bought and a stored 4 means
        // three purchases.
        int Bought(string slot) => stored.GetValueOrDefault(slot, 1) - 1;
        int Cap(string kind, int fresh) => stored.GetValueOrDefault("TOTAL_AMOUNT" + kind + "1", fresh);
        Assert.True(Bought("AddWarrior1") > 0, "no Warrior was bought");
        // A new player starts with one Warrior. With five bought and one merge, the cap is 1 + 5 -
        // 3 = 3 Warriors, and the Paladin cap below is 1.
        Assert.Equal(1 + Bought("AddWarrior1") - 3 * Bought("MergeWarriorButton1"), Cap("Warrior", 1));
        Assert.Equal(Bought("AddMage1") - 3 * Bought("MergeMageButton1"), Cap("Mage", 0));
        Assert.Equal(Bought("AddArcher1"), Cap("Archer", 0));
        Assert.Equal(Bought("MergeWarriorButton1"), Cap("Paladin", 0));
        Assert.Equal(Bought("MergeMageButton1"), Cap("Dragon", 0));
    }
}
