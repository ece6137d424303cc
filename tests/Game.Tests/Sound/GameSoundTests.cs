/*
 * Runs the shipped game scene on a headless host and checks which clips and haptics its events
 * cause. The tests read the recording audio output: each notes the length of the command list,
 * acts, then counts the Play commands after that mark by clip name. Haptics come from the hub's
 * vibration manager and are read without a mark. Two tests build the game through GameRun, while
 * the third sets up its own host over a content copy that lacks one clip. Much of the state is
 * reached through statics such as FDManager.instance and GameRun.spawner, so one game must be
 * running when they are read.
 */
using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;
using static Fendrel.UnitBase;

namespace Fendrel.Tests;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which keeps another
/// Engine test from replacing the statics read here.
/// </summary>
[Collection("Engine")]
public sealed class GameSoundTests
{
    private static RecordingAudioOutput Device(HeadlessHost host) => (RecordingAudioOutput)host.Engine.Audio.output;

    /// <summary>How many times each clip was started since <paramref name="from"/> commands ago.</summary>
    private static Dictionary<string, int> Started(HeadlessHost host, int from = 0) =>
        Device(host).commands.Skip(from).Where(static c => c.kind == AudioCommandKind.Play)
            .GroupBy(static c => c.clip!.name).ToDictionary(static g => g.Key, static g => g.Count());

    /// <summary>
    /// Takes the whole played list in order, so haptics from before the latest audio mark are
    /// included.
    /// </summary>
    private static HapticPreset[] Felt() =>
        [.. ((LocalHaptics)FDManager.instance!.vibrationManager!.haptics).played.Select(static p => p.preset)];

    [Fact]
    public void AGameSoundsItsMusicButtonsBattleBossAndChest()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        var host = run.host;
        host.Step();
        var music = Assert.Single(Device(host).voices.Values, static v => v.clip.name == "meadow");
        Assert.True(music.loop);

        // The mark is an absolute index into the command list: Started skips that many commands
        // and counts the rest.
        var mark = Device(host).commands.Count;
        Assert.True(host.PressButton("UI/Home/PlayButton"));
        Assert.Equal(1, Started(host, mark).GetValueOrDefault("button"));
        // The same voice object, not just the same clip, shows that starting the battle did not
        // restart the track.
        Assert.Same(music, Assert.Single(Device(host).voices.Values, static v => v.clip.name == "meadow"));

        mark = Device(host).commands.Count;
        host.RunFor(40f);
        var battle = Started(host, mark);
        Assert.True(battle.GetValueOrDefault("slash") > 0, "allied blades strike");
        Assert.True(battle.GetValueOrDefault("coin") > 0, "kills pay");

        mark = Device(host).commands.Count;
        GameRun.menuGame.spawnBossButton.transform.localScale = Vector3.One;
        Assert.True(host.PressButton("UI/InGame/SpawnBossButton"));
        // The bosses come once any interstitial that was due has closed.
        Assert.True(host.RunUntil(() => GameRun.menuGame.sliderBoss.isBossSpawned, 30f));
        Assert.Equal(1, Started(host, mark).GetValueOrDefault("boss"));
        Assert.Contains(HapticPreset.HeavyImpact, Felt());
        // A Warrior fells an enemy soldier with its first blow; the boss lives long enough to strike back.
        Assert.True(host.RunUntil(() => Started(host, mark).GetValueOrDefault("hit") > 0, 30f), "enemy blows land");

        // ToArray takes a snapshot, so a death that changes the enemy list cannot break the loop.
        // The damage equals the boss's remaining health.
        foreach (var boss in GameRun.spawner.enemies.Where(static e => e is EnemyUnit { isBoss: true }).ToArray())
            boss.GetHit(boss.currentHealthPoint, false);
        Assert.Contains(HapticPreset.Success, Felt());
        // Sounds started in the second after the kill fall before the next mark and stay out of
        // the chest count.
        host.RunFor(1f);

        mark = Device(host).commands.Count;
        Assert.True(host.PressButton("UI/InGame/GoldChest/Chest"));
        host.RunFor(0.3f);
        Assert.True(host.PressButton("UI/InGame/GoldChest/Panel/Claim"));
        // Waits for the clip to appear, since the claim need not sound it at once; the count of
        // one is checked only then.
        Assert.True(host.RunUntil(() => Started(host, mark).ContainsKey("chest"), 30f));
        Assert.Equal(1, Started(host, mark)["chest"]);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void AShopBuyAndAMergeEachSoundAndTheMergeIsFelt()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        var host = run.host;
        host.Step();
        FDBehaviour.DATAMANAGER!.AddMaxAmount(UnitType.Warrior, 2);
        Assert.True(host.PressButton("UI/Home/PlayButton"));
        var slot = host.Require("UI/InGame/MergeWarriorButton").GetComponent<SlotMergeAlly>()!;
        Assert.True(host.RunUntil(() => slot.transform.localScale == Vector3.One, 2f));
        // Gives exactly the price, then steps a frame so the slot can see the new gold before it
        // is pressed.
        GameRun.gold = slot.price;
        host.Step();

        var mark = Device(host).commands.Count;
        Assert.True(host.PressButton("UI/InGame/MergeWarriorButton"));
        Assert.Equal(1, Started(host, mark).GetValueOrDefault("purchase"));
        // No frame has run since the press, so this pins the order: the purchase sounds first and
        // the merge later.
        Assert.DoesNotContain("merge", Started(host, mark).Keys);
        Assert.True(host.RunUntil(() => GameRun.spawner.GetUnitTypeAmount(UnitType.Paladin) == 1, 1f));
        Assert.Equal(1, Started(host, mark).GetValueOrDefault("merge"));
        // Felt covers the whole run, so this exact match also shows that the Play button and the
        // purchase gave no haptic of their own.
        Assert.Equal([HapticPreset.MediumImpact], Felt());
        Assert.Empty(run.errors);
    }

    [Fact]
    public void AMissingSoundFileIsToldOnceAndTheGamePlaysOnWithoutIt()
    {
        using var content = new TempFolder();
        // The clip is deleted from a copy, which leaves the shipped content whole for other tests.
        CopyTree(GameRun.ShippedContent(), content.Path);
        File.Delete(Path.Combine(content.Path, "Sounds/Effects/slash.wav"));
        using var data = new TempFolder();
        ContentTypes.Register(typeof(Game).Assembly);
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content.Path, DataDirectory = data.Path, Seed = 7 });
        host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        var scene = Resources.LoadScene("Scenes/Game")!;
        host.Engine.LoadScene(scene.name, scene.roots);
        host.Step();
        Assert.True(host.PressButton("UI/Home/PlayButton"));

        host.RunFor(40f);

        var errors = host.LogEntries.Where(static e => e.level >= LogLevel.Error).Select(static e => e.message);
        // Comparing the full error list proves two things: repeated strikes log the missing clip
        // once, and nothing else failed.
        Assert.Equal(["[SOUNDMANAGER] EFFECT NOT FOUND slash"], errors);
        Assert.Equal(Game.States.Playing, GameRun.game.state);
        Assert.DoesNotContain("slash", Started(host).Keys);
        Assert.True(Started(host).GetValueOrDefault("coin") > 0);
    }

    private static void CopyTree(string from, string to)
    {
        // Folders are made from the file paths, so empty ones are not copied. File.Copy throws if
        // the target exists, so the destination must start empty.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
