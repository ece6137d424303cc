/*
 * Measures the column of unit counters in a laid-out game at several window sizes and levels. The
 * test first gives the player units of each kind and records where the full column stands, then
 * takes two kinds away and checks that the remaining counters close up into the top slots. Last,
 * it compares the full column's rectangle with those of the gauges and the shop. The spacing
 * measured at the start is the yardstick for the later positions, so the full column must be read
 * before any kind is removed.
 */
using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// The column of unit counters at every window shape: the counters of the kinds the player owns stack from the
/// top without a gap where a kind is missing, and the full column stays clear of the level gauge, the shop and
/// the castles' gauges.
/// </summary>
[Collection("Engine")]
public sealed class UnitCounterColumnTests
{
    private const string Counters = ScreenLayout.InGame + "UnitCounters/";

    public static TheoryData<int, int, int> Shapes()
    {
        // Three window sizes times two levels make six cases.
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (578, 1244), (390, 844), (1280, 720) })
            foreach (var level in new[] { 1, 100 })
                data.Add(w, h, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheShownCountersStackWithoutGapsClearOfTheGauges(int width, int height, int level)
    {
        var data = Directory.CreateTempSubdirectory("fendrel-counters-");
        try
        {
            // Declared inside the try, so the layout is disposed before the finally block deletes
            // the folder it was given.
            using var layout = new ScreenLayout(data.FullName, new Vector2(width, height),
                () => FDBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, level));
            layout.Play(warriors: 0);
            var host = layout.Host;
            var menu = host.Require(ScreenLayout.InGame).GetComponent<MenuGame>()!;
            var store = FDBehaviour.DATAMANAGER!;
            foreach (var kind in ScreenLayout.Kinds)
            {
                store.AddMaxAmount(kind, 3);
                menu.ShowUnitCounter(kind);
            }
            // Rectangles are read only after the game has run for a while, so the counters have
            // had time to take their places.
            host.RunFor(0.5f);
            var full = ScreenLayout.Kinds.Select(kind => layout.RectOf(Counter(kind))).ToArray();
            var top = full[0].y;
            // The distance between the first two counters sets the slot spacing. For a counter 40
            // high it must lie between 40 and 50: no overlap, and a gap of at most a quarter of
            // the height.
            var step = full[1].y - full[0].y;
            Assert.InRange(step, full[0].height, full[0].height * 1.25f);

            // Every Warrior merged into Paladins, every Mage into Dragons: those two kinds are gone.
            store.AddMaxAmount(UnitBase.UnitType.Warrior, -store.GetMaxAmount(UnitBase.UnitType.Warrior));
            // Adding the negated amount brings it to zero: a stored 3 becomes 3 + (-3) = 0.
            store.AddMaxAmount(UnitBase.UnitType.Mage, -store.GetMaxAmount(UnitBase.UnitType.Mage));
            host.RunFor(0.5f);
            var shown = ScreenLayout.Kinds.Where(kind => Drawn(host.Require(Counter(kind)))).ToArray();
            // Order counts in this comparison; Where keeps the order of ScreenLayout.Kinds, which
            // is the order of the slots.
            Assert.Equal([UnitBase.UnitType.Archer, UnitBase.UnitType.Dragon, UnitBase.UnitType.Paladin], shown);
            for (var i = 0; i < shown.Length; i++)
            {
                // Counter i must stand in slot i of the full column. With top 100 and step 50, the
                // third one shown (i = 2) is expected at y 200.
                var rect = layout.RectOf(Counter(shown[i]));
                Assert.True(MathF.Abs(rect.y - (top + i * step)) < 0.5f,
                    $"the {shown[i]} counter, number {i + 1} shown, is at y {rect.y:0}, not {top + i * step:0}");
                Assert.Equal(full[0].x, rect.x, 0.5f);
            }

            // Built from the rectangles recorded while all kinds were shown, so the check covers
            // the full column although two counters are gone by now.
            var column = Rect.MinMax(full[0].min, full[^1].max);
            var others = new List<(string name, Rect rect)>
            {
                ("the level gauge", layout.RectOf(ScreenLayout.InGame + "BossGauge")),
                ("the level badge", layout.RectOf(ScreenLayout.InGame + "BossGauge/LevelBadge")),
                ("the shop", layout.RectOf(ScreenLayout.InGame + "ShopBand")),
            };
            var castles = FDBehaviour.GAME!.map!.sceneObject.GetComponentsInChildren<CastleRespawner>();
            Assert.Equal(2, castles.Count);
            others.AddRange(castles.Select(static c => (c.name + "'s gauge", ((RectTransform)c.slider.transform).screenRect)));
            foreach (var (name, other) in others)
                Assert.False(Overlap(column, other), $"the counters' column at {column} overlaps {name} at {other}");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The enum value's name becomes part of the object path: Warrior gives
    /// "UnitCounters/WarriorCounter" under the in-game screen.
    /// </summary>
    private static string Counter(UnitBase.UnitType kind) => Counters + kind + "Counter";

    // Shown as a player sees it: the counter's object active and its panel drawn.
    private static bool Drawn(SceneObject counter) => counter.activeInHierarchy && counter.GetComponent<Image>() is { isActiveAndEnabled: true };

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch, one ending at x 100 where the
    /// other starts, do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}
