/*
 * Checks the stored progress: DataManager keeps the game's values, FDDataManager the kit's, and
 * both write to the shared Prefs table. Keys that go through the managers get the suffix "1",
 * while the hub's FD_PLAYER keys are stored as they stand. The tests read Prefs directly to pin
 * down these names, because a changed name would leave values already saved unread. Tests about
 * restarts open two hosts one after the other on the same data folder.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class StoreTests
{
    [Fact]
    public void AFreshInstallReadsEveryDefault()
    {
        using var host = new HeadlessHost();
        var scene = KitScene.Load(host);
        var data = scene.data;
        var kit = scene.kitData;

        Assert.Equal(1, data.GetLevel());
        Assert.Equal("Player", data.GetPseudo());
        Assert.Equal(-1, data.GetNumCharacter());
        Assert.False(data.IsUnlockNumCharacter(3));
        // A new player may field one warrior and nothing else; the None type also reads as 0 and
        // does not throw.
        Assert.Equal([1, 0, 0, 0, 0, 0],
            new[] { UnitBase.UnitType.Warrior, UnitBase.UnitType.Mage, UnitBase.UnitType.Dragon, UnitBase.UnitType.Archer,
                UnitBase.UnitType.Paladin, UnitBase.UnitType.None }.Select(data.GetMaxAmount));
        Assert.Equal(1, data.GetUpgradeLevel("ShopAddAlly"));
        Assert.Equal("", kit.GetAdvertisingId());
        Assert.True(kit.GetVibration());
        Assert.True(kit.GetSoundEffect());
        Assert.True(kit.GetSoundMusic());
        Assert.Equal("EN", kit.GetLanguage());
        // Reading the default language does not store it, so "no choice made yet" can still be
        // told from a chosen EN.
        Assert.False(kit.HasLanguage());
        Assert.True(kit.GetGdprAds());
        Assert.True(kit.GetGdprAnalytics());
        Assert.Equal(0, kit.GetInterstitialsNb());
        Assert.Equal(0, kit.GetRewardedsNb());
        Assert.Equal(0, kit.GetLevelPlayed());
        // Loading the scene has already counted this launch, so the first value seen is 1 and not
        // 0.
        Assert.Equal(1, scene.hub.GetPlayerLaunchCount());
        Assert.Equal(0, Prefs.GetInt("FD_PLAYER_GAME_COUNT", 0));
    }

    [Fact]
    public void KeysAreStoredWithTheVersionSuffixAndPlainKeysAsTheyStand()
    {
        using var host = new HeadlessHost();
        var scene = KitScene.Load(host);

        Assert.Equal("LEVEL1", scene.data.GetKey(DataManager.LEVEL));
        scene.data.SetInt(DataManager.LEVEL, 7);
        // Returns the new level after storing it: 7 becomes 8.
        Assert.Equal(8, scene.data.NextLevel());
        Assert.Equal(8, Prefs.GetInt("LEVEL1"));
        scene.data.AddMaxAmount(UnitBase.UnitType.Mage, 1);
        // The key is the prefix, the name of the unit type and the suffix, in that order.
        Assert.Equal(1, Prefs.GetInt("TOTAL_AMOUNTMage1"));
        scene.data.AddUpgradeLevel("ShopIncome");
        // Upgrades start at level 1 without being stored, so the first addition writes 2.
        Assert.Equal(2, Prefs.GetInt("ShopIncome1"));
        scene.kitData.ToggleVibration();
        // The fallback of -9 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("VIBRATION1", -9));
        scene.kitData.SetGdprAnalytics(false);
        Assert.Equal(0, Prefs.GetInt("GDPR_ANALYTICS1", -9));
        Assert.Equal(1, Prefs.GetInt("FD_PLAYER_LAUNCH_COUNT"));
        Assert.True(Prefs.HasKey("TIMESTAMP1"));
    }

    /// <summary>
    /// Record equality would compare the slots array by reference, so the test checks the two
    /// members one by one after reading.
    /// </summary>
    public sealed record Loadout(string name, int[] slots);

    [Fact]
    public void RecordsAndArraysRoundTripAsTextAndUnreadableTextReadsAsTheDefault()
    {
        using var host = new HeadlessHost();
        var scene = KitScene.Load(host);

        scene.data.SetObject("LOADOUT", new Loadout("front", [1, 2]));
        scene.data.SetArray("HISTORY", new[] { 3, 5, 8 });
        Assert.Equal("front", scene.data.GetObject<Loadout>("LOADOUT")!.name);
        Assert.Equal([1, 2], scene.data.GetObject<Loadout>("LOADOUT")!.slots);
        Assert.Equal([3, 5, 8], scene.data.GetArray<int>("HISTORY"));
        // A key that was never set gives an empty array and not null, so callers can loop over it.
        Assert.Empty(scene.data.GetArray<int>("NEVER_SET"));

        // Written past the manager, so the key needs its suffix spelled out.
        Prefs.SetString("LOADOUT1", "{not json");
        Assert.Null(scene.data.GetObject<Loadout>("LOADOUT"));
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Warning && e.message.Contains("LOADOUT"));
    }

    [Fact]
    public void LevelCharacterAndCapOperationsFollowTheirRules()
    {
        using var host = new HeadlessHost();
        var data = KitScene.Load(host).data;

        // Level 1 is the floor: stepping back from it returns 1 and stores 1.
        Assert.Equal(1, data.PrevLevel());
        Assert.Equal(1, Prefs.GetInt("LEVEL1"));

        // Character 0 counts as unlocked without a call to unlock it. Its key is NUMCHARACTER,
        // then the number 0, then the suffix 1.
        Assert.True(data.IsUnlockNumCharacter(0));
        Assert.Equal(1, Prefs.GetInt("NUMCHARACTER01"));
        data.UnlockNumCharacter(4);
        Assert.True(data.IsUnlockNumCharacter(4));

        // A merge adds one of the merged kind and removes three of the merged-away kind; a cap never goes below 0.
        data.AddMaxAmount(UnitBase.UnitType.Mage, 1);
        // The warrior cap starts at 1, so taking 3 away would give -2; it is held at 0.
        data.AddMaxAmount(UnitBase.UnitType.Warrior, -3);
        Assert.Equal(1, data.GetMaxAmount(UnitBase.UnitType.Mage));
        Assert.Equal(0, data.GetMaxAmount(UnitBase.UnitType.Warrior));

        data.AddUpgradeLevel("ShopAddAlly");
        data.AddUpgradeLevel("ShopAddAlly");
        // Two additions on top of the starting level of 1 give 3.
        Assert.Equal(3, data.GetUpgradeLevel("ShopAddAlly"));
    }

    [Fact]
    public void TogglesReturnToTheirStartAndOnlyAForcedDeleteAllEmptiesTheTable()
    {
        using var host = new HeadlessHost();
        var scene = KitScene.Load(host);
        var kit = scene.kitData;

        kit.ToggleSoundMusic();
        Assert.False(kit.GetSoundMusic());
        Assert.Equal(0, Prefs.GetInt("SOUNDMUSIC1", -9));
        kit.ToggleSoundMusic();
        Assert.True(kit.GetSoundMusic());

        Prefs.SetString(ABTestingManager.PLAYER_SAMPLE, "1-control");
        // Without the flag the call deletes nothing, neither the plain keys nor the suffixed ones.
        kit.DeleteAll();
        Assert.True(Prefs.HasKey("FD_PLAYER_LAUNCH_COUNT"));
        Assert.True(kit.HasKey(FDDataManager.SOUNDMUSIC));

        kit.DeleteAll(forceDeletion: true);
        Assert.False(Prefs.HasKey("FD_PLAYER_LAUNCH_COUNT"));
        Assert.False(Prefs.HasKey(ABTestingManager.PLAYER_SAMPLE));
        Assert.False(kit.HasKey(FDDataManager.SOUNDMUSIC));
    }

    [Fact]
    public void FirstRunTimestampIsWrittenOnceAndTheDifferenceGrowsAcrossRuns()
    {
        using var data = new TempFolder();
        var start = new DateTimeOffset(2026, 5, 1, 10, 0, 0, TimeSpan.Zero);
        // Carried from the first host to the second to show that the stored stamp stays the same.
        int firstStamp;
        using (var host = new HeadlessHost(new EngineOptions { DataDirectory = data.Path }))
        {
            // Set before loading, because the stamp is written while the scene loads.
            FDManager.Calendar = new FixedCalendar(start);
            var kit = KitScene.Load(host).kitData;
            firstStamp = kit.GetInt(FDDataManager.TIMESTAMP, 0);
            Assert.Equal((int)start.ToUnixTimeSeconds(), firstStamp);
        }
        using (var host = new HeadlessHost(new EngineOptions { DataDirectory = data.Path }))
        {
            FDManager.Calendar = new FixedCalendar(start.AddSeconds(90.9));
            var kit = KitScene.Load(host).kitData;
            Assert.Equal(firstStamp, kit.GetInt(FDDataManager.TIMESTAMP, 0));
            // The 90.9 seconds between the runs become 90: the fraction is cut off, not rounded.
            Assert.Equal(90, kit.GetDiffTimestamp());
        }
    }

    /// <summary>
    /// Each row holds the counter, the number of increments and the events expected in order. The
    /// number goes one past the last listed milestone, so a counter that kept sending after it
    /// would fail.
    /// </summary>
    public static TheoryData<string, int, string[]> Milestones => new()
    {
        { "interstitial", 21, ["10_interstitials_watched", "15_interstitials_watched", "20_interstitials_watched"] },
        { "rewarded", 8, ["2_rewardeds_watched", "5_rewardeds_watched", "7_rewardeds_watched"] },
        { "level", 51, ["1_level_played", "5_level_played", "10_level_played", "20_level_played", "50_level_played"] },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void CountersSendOneEventAtEachMilestoneAndNoneBetween(string counter, int times, string[] expected)
    {
        using var host = new HeadlessHost();
        var scene = KitScene.Load(host);
        // Called before counting, so events reach the recorder as they are sent.
        scene.hub.mmpManager!.Init();
        var kit = scene.kitData;
        Action increment = counter switch
        {
            "interstitial" => kit.IncrementInterstitialsNb,
            "rewarded" => kit.IncrementRewardedsNb,
            _ => kit.IncrementLevelPlayed,
        };

        for (var i = 0; i < times; i++) increment();

        Assert.Equal(expected, scene.mmp.Events);
        // The counter itself goes up by one per call, also where no event is sent.
        Assert.Equal(times, counter switch
        {
            "interstitial" => kit.GetInterstitialsNb(),
            "rewarded" => kit.GetRewardedsNb(),
            _ => kit.GetLevelPlayed(),
        });
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, valid JSON with an array at the top, and an
    /// object whose entries have the wrong types.
    /// </summary>
    [Theory]
    [InlineData("this is not json {{{")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"LEVEL1\": {\"string\": \"seven\"}, \"VIBRATION1\": \"off\", \"CURRENCY_GOLD1\": {\"float\": 12.5}}")]
    public void APreferenceFileWithGarbageOrWrongTypesStartsFromDefaultsWithALogLine(string fileText)
    {
        using var data = new TempFolder();
        // Has to be in place before the host opens the folder, because the test is about what is
        // read at the start.
        data.Write("prefs.json", fileText);
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = data.Path });

        var scene = KitScene.Load(host);

        Assert.Equal(1, scene.data.GetLevel());
        Assert.True(scene.kitData.GetVibration());
        // The stored float 12.5 is not cut down to 12; an entry of another type reads as the
        // default.
        Assert.Equal(0, scene.data.GetInt("CURRENCY_GOLD", 0));
        Assert.Equal(1, scene.hub.GetPlayerLaunchCount());
        Assert.Contains(host.LogEntries, static e => e.level >= LogLevel.Warning && e.message.Contains("prefs.json"));
    }
}
