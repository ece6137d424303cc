/*
 * Plays one seeded game without a window and turns it into one row per game minute. Play steps the
 * engine; after each step the two watchers look for boss calls and first moments, while a currency
 * event adds up gold income in between. When the clock reaches a minute's end, Read combines the
 * current state with those running figures and resets them for the next minute. The state belongs
 * to a single run: a second Play on the same object would append to the same rows and keep the
 * earlier moments.
 */
using Fendrel.Desktop;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Balance;

/// <summary>
/// Plays the game headless with the bot on one seed from a fresh data folder, as `fendrel --headless --autoplay`
/// does, and reads the game at the end of every game minute.
/// </summary>
public sealed class SeedRun
{
    private readonly int _seed;
    private readonly int _minutes;
    private readonly string? _content;
    private readonly List<MinuteRow> _rows = [];
    /// <summary>
    /// Gold at the last currency event. It starts at 0, so a first event that finds 50 gold counts
    /// 50 as earned.
    /// </summary>
    private int _lastGold;
    private double _earned;
    /// <summary>
    /// Largest number of bosses one call brought since the last row; Read sets it back to 0.
    /// </summary>
    private int _largestCall;
    private bool _bossWasOnField;
    /// <summary>
    /// Boss count after the previous step, the base from which a new call is measured.
    /// </summary>
    private int _bossesBefore;
    /// <summary>
    /// This and the next field hold the ad totals at the last row, so that Read can turn running
    /// totals into counts per minute.
    /// </summary>
    private int _interstitialsBefore;
    private int _rewardedsBefore;

    /// <summary>Game seconds until a merge button was first up with its price in hand; null when it never was.</summary>
    public double? firstMergeAffordable { get; private set; }

    /// <summary>Game seconds until the boss gauge was first full; null when it never was.</summary>
    public double? firstBossReady { get; private set; }

    public SeedRun(int seed, int minutes, string? content)
    {
        _seed = seed;
        _minutes = minutes;
        _content = content;
    }

    /// <summary>Plays the run; <paramref name="progress"/> hears of every minute done.</summary>
    public IReadOnlyList<MinuteRow> Play(Action<MinuteRow> progress, out int errors)
    {
        // The fresh folder keeps saved progress of other runs out of this one. The outer finally
        // deletes it even when the run throws, and by then the host, declared inside the try, has
        // been disposed.
        var data = Directory.CreateTempSubdirectory("fendrel-balance-");
        try
        {
            var session = new GameSession(new HostOptions
            {
                Headless = true, Autoplay = true, Seconds = _minutes * 60.0, Seed = _seed,
                DataDirectory = data.FullName, ContentDirectory = _content,
            });
            var options = session.EngineOptions with { LogToStderr = false, AudioOutput = HeadlessRunner.NewAudioDevice() };
            using var host = new HeadlessHost(options, captureLog: false);
            // The event is static and would keep this object alive and counting in later runs, so
            // the finally below removes the handler. Subscribing before Begin also catches gold
            // changes made while the session starts.
            CurrencyManager.onCurrencyValueChange += OnCurrencyChange;
            try
            {
                session.Begin(host.Engine);
                var nextMinute = 1;
                while (!session.IsDone(host.Engine))
                {
                    session.BeforeStep(host.Engine);
                    host.Step();
                    WatchBossCalls();
                    WatchFirsts(host.Engine.Clock.time);
                    // Step times add up with rounding errors, so a clock at 59.9999999 still
                    // closes minute 1. Without the tolerance that row would come a step late, and
                    // the last one could be lost when the session is done.
                    if (host.Engine.Clock.time < nextMinute * 60.0 - 1e-6) continue;
                    var row = Read(nextMinute);
                    _rows.Add(row);
                    progress(row);
                    nextMinute++;
                }
                // Read once the loop is over and before End, so errors logged by End are not in
                // the count.
                errors = host.Engine.Logger.ErrorCount;
                session.End(host.Engine);
            }
            finally
            {
                CurrencyManager.onCurrencyValueChange -= OnCurrencyChange;
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
        return _rows;
    }

    private void OnCurrencyChange(CurrencyManager.CurrencyType type)
    {
        if (type != CurrencyManager.CurrencyType.Gold || CurrencyManager.Instance is not { } currency) return;
        var gold = currency.GetCurrency(CurrencyManager.CurrencyType.Gold);
        // Only rises count, while the last value follows every change: 100 to 70 to 90 earns 20,
        // and the 30 spent is not subtracted.
        if (gold > _lastGold) _earned += gold - _lastGold;
        _lastGold = gold;
    }

    // A call is seen in the frame its bosses arrive: the gauge's flag rises and the new bosses are on the list.
    private void WatchBossCalls()
    {
        var game = FDBehaviour.GAME;
        // Until the game, its menu and the spawn manager exist there is nothing to read, and the
        // remembered values stay as they are.
        if (!game.IsAlive() || !game!.menuGame.IsAlive() || game.map?.unitSpawnManager is not { } spawns) return;
        var onField = game.menuGame.sliderBoss.isBossSpawned;
        var bosses = 0;
        foreach (var enemy in spawns.enemies)
            if (enemy is EnemyUnit { isBoss: true }) bosses++;
        // Bosses of earlier calls may still be fighting: a call counts only those it brought.
        if (onField && !_bossWasOnField) _largestCall = Math.Max(_largestCall, bosses - _bossesBefore);
        // Both values are stored on every step, so a flag that stays up counts as one call. With 2
        // bosses left over and 5 after the flag rises, the call brought 3.
        _bossWasOnField = onField;
        _bossesBefore = bosses;
    }

    private void WatchFirsts(double time)
    {
        // Once both moments are known, the searches through the menu are skipped for the rest of
        // the run.
        if (firstMergeAffordable is not null && firstBossReady is not null) return;
        var game = FDBehaviour.GAME;
        if (!game.IsAlive() || !game!.menuGame.IsAlive() || game.map?.unitSpawnManager is not { } spawns) return;
        // A gauge with a maximum of 0 would pass the second test at value 0, so it is ruled out
        // first.
        if (firstBossReady is null && game.menuGame.sliderBoss.GetComponent<Slider>() is { } gauge && gauge.maxValue > 0 && gauge.value >= gauge.maxValue)
            firstBossReady = time;
        if (firstMergeAffordable is not null) return;
        // Affordable means the price in hand and at least three units of the kind to merge.
        // Inactive buttons are searched too, so the result does not depend on whether the menu
        // shows them.
        var gold = CurrencyManager.Instance!.GetCurrency(CurrencyManager.CurrencyType.Gold);
        foreach (var merge in game.menuGame.GetComponentsInChildren<SlotMergeAlly>(includeInactive: true))
            if (gold >= merge.price && spawns.GetUnitTypeAmount(merge.unitTypeToMerge) >= 3) firstMergeAffordable = time;
    }

    /// <summary>
    /// Call it once per minute, because it resets the running figures. Level, gold, prices and unit
    /// counts are the state at that moment; goldEarned, bossesPerCall and the ad counts cover the
    /// time since the previous call.
    /// </summary>
    private MinuteRow Read(int minute)
    {
        var game = FDBehaviour.GAME!;
        var spawns = game.map?.unitSpawnManager;
        // Stands for no slot found; the row then gets 0 as its cheapest price instead of this huge
        // number.
        var cheapest = int.MaxValue;
        var dearest = 0;
        foreach (var slot in game.menuGame.GetComponentsInChildren<SlotUpgrade>(includeInactive: true))
        {
            // Merge buttons are slots as well, but their prices would distort the range of shop
            // prices.
            if (slot is SlotMergeAlly) continue;
            cheapest = Math.Min(cheapest, slot.price);
            dearest = Math.Max(dearest, slot.price);
        }
        var kit = FDManager.instance!.dataManager!;
        var interstitials = kit.GetInterstitialsNb();
        var rewardeds = kit.GetRewardedsNb();
        var row = new MinuteRow
        {
            minute = minute,
            level = FDBehaviour.DATAMANAGER!.GetLevel(),
            gold = CurrencyManager.Instance!.GetCurrency(CurrencyManager.CurrencyType.Gold),
            cheapestPrice = cheapest == int.MaxValue ? 0 : cheapest,
            dearestPrice = dearest,
            warriors = Count(spawns, UnitBase.UnitType.Warrior),
            mages = Count(spawns, UnitBase.UnitType.Mage),
            dragons = Count(spawns, UnitBase.UnitType.Dragon),
            archers = Count(spawns, UnitBase.UnitType.Archer),
            paladins = Count(spawns, UnitBase.UnitType.Paladin),
            enemies = spawns?.enemies.Count ?? 0,
            incomePerHit = game.map?.incomePerHit ?? 0,
            goldEarned = _earned,
            bossesPerCall = _largestCall,
            interstitials = interstitials - _interstitialsBefore,
            rewardeds = rewardeds - _rewardedsBefore,
        };
        _earned = 0;
        _largestCall = 0;
        _interstitialsBefore = interstitials;
        _rewardedsBefore = rewardeds;
        return row;
    }

    private static int Count(UnitSpawnManager? spawns, UnitBase.UnitType type) => spawns?.GetUnitTypeAmount(type) ?? 0;
}
