using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Fendrel.Engine;

/// <summary>Work over the indices of a range, a slice at a time; each index is handled once.</summary>
internal interface IRangeJob
{
    void Run(int from, int to);
}

/// <summary>
/// Runs a range job on the calling thread together with a few worker threads kept for the process. The
/// range is cut into slices that any thread may take, so a job whose indices neither read nor write one
/// another's data ends the same on any number of threads and in any schedule. A job names its slice or has
/// one cut by its length: a few slices for each thread, so every thread gets an even share and one that
/// starts late leaves the rest to the others. Small ranges, a machine of one core and a call made while
/// another thread's job runs are run on the calling thread alone, in the same slices.
/// A worker that has finished its share keeps watching for the next job for a short while before it
/// sleeps, so the several jobs of one frame find it awake. Nothing is allocated per job.
/// </summary>
internal static class RangeWorkers
{
    /// <summary>Below this many indices a job that names no slice is run on the calling thread, in one slice.</summary>
    public const int SmallestShared = 2048;

    /// <summary>Slices cut for each thread of a job that names no slice.</summary>
    private const int SlicesPerThread = 4;

    /// <summary>The fewest indices in a slice cut by the job's length.</summary>
    private const int SmallestSlice = 64;

    /// <summary>How long a worker watches for the next job after its last one before it sleeps.</summary>
    private static readonly long WatchTicks = Stopwatch.Frequency / 5_000;

    private static readonly int Helpers = Math.Clamp(Environment.ProcessorCount - 1, 0, 7);
    private static readonly object Gate = new();
    private static readonly SemaphoreSlim Wake = new(0);
    private static bool _started;

    /// <summary>Off, every job runs on the calling thread alone (for checking that sharing changes nothing).</summary>
    internal static bool Sharing { get; set; } = true;

    /// <summary>Workers asleep until woken, or about to be.</summary>
    internal static int SleepingWorkers => Volatile.Read(ref _counters.Sleeping);

    /// <summary>The worker threads beside the calling one.</summary>
    internal static int WorkerCount => Helpers;

    // The job being run; it stays put until every slice is done.
    private static IRangeJob? _job;
    private static int _count, _sliceSize;
    private static Exception? _failure;
    private static Counters _counters;

    /// <summary>
    /// The words every thread writes, each on a cache line of its own. The claim word holds the job's slice
    /// count (high half) and the next slice to take (low half): a thread takes a slice by swapping in the next
    /// value, then reads the job. A new job raises the job number, which watching workers look for.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 320)]
    private struct Counters
    {
        [FieldOffset(64)] public long Claim;
        [FieldOffset(128)] public int Done;
        [FieldOffset(192)] public int JobNumber;
        [FieldOffset(256)] public int Sleeping;
    }

    /// <summary>The slice a job of <paramref name="count"/> indices that names none is cut into.</summary>
    public static int SliceSizeFor(int count)
    {
        if (count < SmallestShared || Helpers == 0) return Math.Max(1, count);
        var slices = (Helpers + 1) * SlicesPerThread;
        return Math.Max(SmallestSlice, (count + slices - 1) / slices);
    }

    /// <summary>Runs <paramref name="job"/> over [0, <paramref name="count"/>) in slices of <see cref="SliceSizeFor"/>.</summary>
    public static void Run(IRangeJob job, int count) => Run(job, count, SliceSizeFor(count));

    /// <summary>Runs <paramref name="job"/> over [0, <paramref name="count"/>) in slices of <paramref name="sliceSize"/> indices.</summary>
    public static void Run(IRangeJob job, int count, int sliceSize)
    {
        if (count <= 0) return;
        sliceSize = Math.Max(1, sliceSize);
        var slices = (count + sliceSize - 1) / sliceSize;
        if (!Sharing || Helpers == 0 || slices < 2 || !Monitor.TryEnter(Gate))
        {
            for (var from = 0; from < count; from += sliceSize) job.Run(from, Math.Min(count, from + sliceSize));
            return;
        }
        try
        {
            StartWorkers();
            (_job, _count, _sliceSize, _failure) = (job, count, sliceSize, null);
            _counters.Done = 0;
            Volatile.Write(ref _counters.Claim, (long)slices << 32);
            Interlocked.Increment(ref _counters.JobNumber);
            // Workers still watching take the job by themselves; only sleeping ones are woken.
            var sleeping = Volatile.Read(ref _counters.Sleeping);
            if (sleeping > 0) Wake.Release(Math.Min(sleeping, slices - 1));
            TakeSlices();
            var spin = new SpinWait();
            while (Volatile.Read(ref _counters.Done) < slices) spin.SpinOnce(sleep1Threshold: -1);
            _job = null;
            if (_failure is { } failure)
            {
                _failure = null;
                ExceptionDispatchInfo.Throw(failure);
            }
        }
        finally
        {
            Monitor.Exit(Gate);
        }
    }

    private static void StartWorkers()
    {
        if (_started) return;
        _started = true;
        for (var i = 0; i < Helpers; i++)
            new Thread(WorkerLoop) { IsBackground = true, Name = $"range worker {i + 1}" }.Start();
    }

    private static void WorkerLoop()
    {
        var seen = 0;
        while (true)
        {
            var number = WatchForJob(seen);
            if (number == seen)
            {
                // Counted as sleeping before the last look, so a job raised meanwhile is either seen here or
                // finds this worker counted and wakes it.
                Interlocked.Increment(ref _counters.Sleeping);
                if (Volatile.Read(ref _counters.JobNumber) == seen) Wake.Wait();
                Interlocked.Decrement(ref _counters.Sleeping);
                continue;
            }
            seen = number;
            TakeSlices();
        }
    }

    // The number of a job raised after seen, or seen once the watch is over.
    private static int WatchForJob(int seen)
    {
        var until = Stopwatch.GetTimestamp() + WatchTicks;
        while (true)
        {
            var number = Volatile.Read(ref _counters.JobNumber);
            if (number != seen) return number;
            if (Stopwatch.GetTimestamp() > until) return seen;
            Thread.SpinWait(16);
        }
    }

    private static void TakeSlices()
    {
        while (true)
        {
            var claim = Volatile.Read(ref _counters.Claim);
            var (slices, next) = ((int)(claim >> 32), (int)claim);
            if (next >= slices) return;
            if (Interlocked.CompareExchange(ref _counters.Claim, claim + 1, claim) != claim) continue;
            var from = next * _sliceSize;
            try
            {
                _job!.Run(from, Math.Min(_count, from + _sliceSize));
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }
            Interlocked.Increment(ref _counters.Done);
        }
    }
}
