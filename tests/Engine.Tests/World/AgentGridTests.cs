using System.Numerics;

namespace Fendrel.Engine.Tests;

public sealed class AgentGridTests
{
    [Theory]
    [InlineData(1, 200, 10f, 1f)]
    [InlineData(2, 300, 3f, 1f)]
    [InlineData(3, 50, 0.5f, 0.4f)]
    [InlineData(4, 400, 40f, 2.5f)]
    // Spread so far that the grid takes wider cells than the reach.
    [InlineData(5, 300, 2000f, 1f)]
    // A crowd large enough that the sweep is shared over the cores.
    [InlineData(6, 6000, 40f, 1f)]
    // A clump so dense that its rows find more pairs than a crowd packed shoulder to shoulder has, alone and shared.
    [InlineData(7, 300, 40f, 1f, 200)]
    [InlineData(8, 4500, 40f, 1f, 150)]
    public void FindsExactlyThePairsCloserThanTheReachAsATestOfEveryPairDoes(int seed, int count, float spread, float reach, int clump = 0)
    {
        var random = new System.Random(seed);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
            points[i] = new Vector3((float)(random.NextDouble() * 2 - 1) * spread, 0f, (float)(random.NextDouble() * 2 - 1) * spread);
        for (var i = count - clump; i < count; i++)
            points[i] = new Vector3(5f + (float)random.NextDouble() * 0.3f, 0f, 5f + (float)random.NextDouble() * 0.3f);
        // A few on the very same spot and a few exactly on cell borders.
        points[1] = points[0];
        points[2] = new Vector3(reach, 0f, -reach);
        points[3] = new Vector3(reach * 1.5f, 0f, -reach * 0.5f);

        var grid = new AgentGrid();
        grid.FindPairs(points, count, reach);

        var expected = new HashSet<(int, int)>();
        for (var a = 0; a < count; a++)
            for (var b = a + 1; b < count; b++)
                if (Vector2.DistanceSquared(new(points[a].X, points[a].Z), new(points[b].X, points[b].Z)) < reach * reach) expected.Add((a, b));
        Assert.Equal(expected.Count, grid.Pairs.Count);
        Assert.Equal(expected, grid.Pairs.ToHashSet());
    }

    [Fact]
    public void A_shared_sweep_lists_the_pairs_in_the_very_order_of_a_sweep_on_one_thread()
    {
        var random = new System.Random(9);
        const int count = 8000;
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
            points[i] = new Vector3((float)(random.NextDouble() * 2 - 1) * 45f, 0f, (float)(random.NextDouble() * 2 - 1) * 15f);
        // One grid for all three, so a sweep that left pairs of the one before behind would show.
        var grid = new AgentGrid();
        var shared = Find(grid, points, sharing: true);
        var alone = Find(grid, points, sharing: false);
        var sharedAgain = Find(grid, points, sharing: true);
        Assert.True(alone.Count > count, $"only {alone.Count} pairs: the crowd is not packed");
        Assert.Equal(alone, shared);
        Assert.Equal(alone, sharedAgain);
    }

    [Fact]
    public void A_crowd_closing_up_over_fewer_rows_finds_its_pairs_without_allocating()
    {
        var random = new System.Random(11);
        const int count = 6000;
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
            points[i] = new Vector3((float)(random.NextDouble() * 2 - 1) * 60f, 0f, (float)(random.NextDouble() * 2 - 1) * 30f);
        var grid = new AgentGrid();
        grid.FindPairs(points, count, 1f);
        var spread = grid.Pairs.Count;

        // Half as deep: twice the agents in each run of rows, and twice the pairs. Swept on this thread alone, so
        // that what it allocates is counted.
        for (var i = 0; i < count; i++) points[i].Z *= 0.5f;
        var sharing = RangeWorkers.Sharing;
        RangeWorkers.Sharing = false;
        long allocated;
        try
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            grid.FindPairs(points, count, 1f);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            RangeWorkers.Sharing = sharing;
        }

        Assert.True(grid.Pairs.Count > spread * 3 / 2, $"{spread} then {grid.Pairs.Count} pairs: the crowd did not close up");
        Assert.Equal(0, allocated);
    }

    private static List<(int a, int b)> Find(AgentGrid grid, Vector3[] points, bool sharing)
    {
        var previous = RangeWorkers.Sharing;
        RangeWorkers.Sharing = sharing;
        try
        {
            grid.FindPairs(points, points.Length, 1f);
            return [.. grid.Pairs];
        }
        finally
        {
            RangeWorkers.Sharing = previous;
        }
    }
}
