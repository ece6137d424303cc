namespace Fendrel.Engine.Tests.Core;

public sealed class RangeWorkersTests
{
    private sealed class CountingJob(int count) : IRangeJob
    {
        public readonly int[] Visits = new int[count];
        public readonly System.Collections.Concurrent.ConcurrentBag<(int from, int to)> Slices = [];

        public void Run(int from, int to)
        {
            Slices.Add((from, to));
            for (var i = from; i < to; i++) Interlocked.Increment(ref Visits[i]);
        }
    }

    private sealed class FailingJob : IRangeJob
    {
        public void Run(int from, int to)
        {
            if (from <= 5000 && 5000 < to) throw new InvalidOperationException("slice at 5000");
        }
    }

    // Jobs back to back find the workers still watching for the next one; jobs after a rest find them asleep.
    // Either way every index runs once, in the very slices the slice size cuts.
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(RangeWorkers.SmallestShared - 1, 0, false)]
    [InlineData(RangeWorkers.SmallestShared, 0, false)]
    [InlineData(4_000, 0, false)]
    [InlineData(4_000, 0, true)]
    [InlineData(20_001, 0, false)]
    [InlineData(20_001, 0, true)]
    [InlineData(8, 4, false)]
    [InlineData(37, 4, true)]
    public void Every_index_is_run_exactly_once_in_its_slices_job_after_job(int count, int sliceSize, bool afterRest)
    {
        var size = sliceSize > 0 ? sliceSize : RangeWorkers.SliceSizeFor(count);
        var expected = Enumerable.Range(0, (count + size - 1) / size).Select(s => (s * size, Math.Min(count, (s + 1) * size))).ToList();
        for (var round = 0; round < 50; round++)
        {
            if (afterRest && round > 0) WaitUntilWorkersSleep();
            var job = new CountingJob(count);
            if (sliceSize > 0) RangeWorkers.Run(job, count, sliceSize);
            else RangeWorkers.Run(job, count);
            Assert.All(job.Visits, v => Assert.Equal(1, v));
            Assert.Equal(expected, job.Slices.OrderBy(s => s.from));
        }
    }

    [Fact]
    public void A_job_of_many_indices_is_cut_into_even_slices_that_every_thread_can_share()
    {
        var threads = RangeWorkers.WorkerCount + 1;
        foreach (var count in new[] { RangeWorkers.SmallestShared, 4_000, 8_000, 20_000 })
        {
            var size = RangeWorkers.SliceSizeFor(count);
            var slices = (count + size - 1) / size;
            Assert.True(threads == 1 || slices >= threads, $"{count} indices: {slices} slices for {threads} threads");
            // The last slice is the only short one, and never so short that a thread taking it idles.
            Assert.True(count - (slices - 1) * size >= size / 2 || slices == 1, $"{count} indices: slices of {size}");
        }
        Assert.Equal(RangeWorkers.SmallestShared - 1, RangeWorkers.SliceSizeFor(RangeWorkers.SmallestShared - 1));
    }

    [Fact]
    public void A_failing_slice_is_thrown_on_the_calling_thread_and_the_next_job_runs_whole()
    {
        var failure = Assert.Throws<InvalidOperationException>(() => RangeWorkers.Run(new FailingJob(), 10_000));
        Assert.Equal("slice at 5000", failure.Message);
        var job = new CountingJob(10_000);
        RangeWorkers.Run(job, 10_000);
        Assert.All(job.Visits, v => Assert.Equal(1, v));
    }

    private static void WaitUntilWorkersSleep() =>
        Assert.True(SpinWait.SpinUntil(() => RangeWorkers.SleepingWorkers == RangeWorkers.WorkerCount, TimeSpan.FromSeconds(5)),
            $"{RangeWorkers.SleepingWorkers} of {RangeWorkers.WorkerCount} workers asleep");
}
