namespace Fendrel.Engine.Tests.Core;

public sealed class RangeWorkersTests
{
    private sealed class CountingJob(int count) : IRangeJob
    {
        public readonly int[] Visits = new int[count];

        public void Run(int from, int to)
        {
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

    [Theory]
    [InlineData(1)]
    [InlineData(RangeWorkers.SmallestShared - 1)]
    [InlineData(RangeWorkers.SmallestShared)]
    [InlineData(20_001)]
    public void Every_index_is_run_exactly_once_job_after_job(int count)
    {
        for (var round = 0; round < 50; round++)
        {
            var job = new CountingJob(count);
            RangeWorkers.Run(job, count);
            Assert.All(job.Visits, v => Assert.Equal(1, v));
        }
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
}
