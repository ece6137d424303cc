/*
 * Tests the collection extensions: shuffles, RemoveAt, RemoveDisable and ForEach. The shuffles
 * draw on the engine's seeded random source, so each run creates a host with a chosen seed and
 * disposes it afterwards. Other tests create a host where the call may log or needs components.
 * The checks cover both the result and whether the input was changed.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests.Util;

[Collection("Engine")]
public class CollectionTests
{
    /// <summary>
    /// Ascending order matters: sorting any permutation must give this same array back.
    /// </summary>
    private static readonly int[] Source = [.. Enumerable.Range(0, 20)];

    public static TheoryData<string> Shuffles => ["Shuffle", "RandomSelf", "Random"];

    private static int[] RunShuffle(string kind, int seed)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = seed });
        var items = (int[])Source.Clone();
        switch (kind)
        {
            case "Shuffle": items.Shuffle(); return items;
            case "RandomSelf": Assert.Same(items, items.RandomSelf()); return items;
            default:
                // Unlike the other two, Random returns a shuffled copy and must leave its input as
                // it was.
                var copy = items.Random();
                Assert.Equal(Source, items);
                return copy;
        }
    }

    [Theory]
    [MemberData(nameof(Shuffles))]
    public void Shuffles_give_a_permutation_fixed_by_the_engine_seed(string kind)
    {
        var orders = new List<int[]>();
        for (var seed = 1; seed <= 5; seed++)
        {
            var order = RunShuffle(kind, seed);
            Assert.Equal(Source, order.Order());
            // A second run under a fresh host with the same seed must repeat the order exactly.
            Assert.Equal(order, RunShuffle(kind, seed));
            orders.Add(order);
        }
        // One seed could happen to give the source order, so it is enough that one of the five
        // differs. The next check likewise rules out a shuffle that ignores the seed.
        Assert.Contains(orders, o => !o.SequenceEqual(Source));
        Assert.Contains(orders, o => !o.SequenceEqual(orders[0]));
    }

    [Fact]
    public void Shuffles_leave_empty_and_single_lists_alone()
    {
        using var host = new HeadlessHost();
        var empty = new List<int>();
        empty.Shuffle();
        Assert.Empty(empty);
        Assert.Equal([7], new[] { 7 }.RandomSelf());
    }

    [Theory]
    [InlineData(0, new[] { 2, 3, 4 })]
    [InlineData(2, new[] { 1, 2, 4 })]
    [InlineData(3, new[] { 1, 2, 3 })]
    public void RemoveAt_returns_a_shorter_copy(int index, int[] expected)
    {
        int[] array = [1, 2, 3, 4];
        Assert.Equal(expected, array.RemoveAt(index));
        Assert.Equal([1, 2, 3, 4], array);
    }

    /// <summary>
    /// Valid indexes are 0 to 3, so these are the nearest misses on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void RemoveAt_outside_the_array_logs_and_returns_a_copy(int index)
    {
        using var host = new HeadlessHost();
        int[] array = [1, 2, 3, 4];
        var result = array.RemoveAt(index);
        Assert.Equal(array, result);
        // Even when nothing is removed the caller gets a new array, so changing the result cannot
        // alter the input.
        Assert.NotSame(array, result);
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Error && e.message.Contains($"index {index}"));
    }

    [Fact]
    public void RemoveDisable_keeps_the_enabled_components_in_order()
    {
        using var host = new HeadlessHost();
        var obj = host.Engine.CreateObject("Holder");
        var probes = new[] { obj.AddComponent<Probe>(), obj.AddComponent<Probe>(), obj.AddComponent<Probe>(), obj.AddComponent<Probe>() };
        probes[1].enabled = false;
        probes[3].enabled = false;
        Assert.Equal([probes[0], probes[2]], probes.RemoveDisable());
    }

    [Fact]
    public void ForEach_visits_in_order_and_returns_the_sequence()
    {
        var seen = new List<int>();
        IEnumerable<int> sequence = [3, 1, 2];
        // The returned object is the sequence itself, and the visits are already done, as the list
        // check below shows without enumerating it again.
        Assert.Same(sequence, sequence.ForEach(seen.Add));
        Assert.Equal([3, 1, 2], seen);
    }

    private sealed class Probe : Behaviour;
}
