using System.Runtime.ExceptionServices;

namespace Fendrel.Engine;

/// <summary>Work over the indices of a range, a slice at a time; each index is handled once.</summary>
internal interface IRangeJob
{
    void Run(int from, int to);
}

/// <summary>
/// Runs a range job on the calling thread together with a few worker threads kept for the process. The
/// range is cut into fixed slices that any thread may take, so a job whose indices neither read nor write
/// one another's data ends the same on any number of threads and in any schedule. Small ranges, a machine
/// of one core and a call made while another thread's job runs are run on the calling thread alone, in the
/// same slices.
/// Nothing is allocated per job.
/// </summary>
internal static class RangeWorkers
{
    /// <summary>The slice of a job that does not name one.</summary>
    public const int DefaultSliceSize = 512;

    /// <summary>Fewer slices than this are run on the calling thread: waking the workers would cost more than it saves.</summary>
    public const int FewestSharedSlices = 8;

    /// <summary>Below this many indices a job of the default slice is run on the calling thread.</summary>
    public const int SmallestShared = FewestSharedSlices * DefaultSliceSize;

    private static readonly int Helpers = Math.Clamp(Environment.ProcessorCount - 1, 0, 7);
    private static readonly object Gate = new();
    private static readonly SemaphoreSlim Wake = new(0);
    private static bool _started;

    /// <summary>Off, every job runs on the calling thread alone (for checking that sharing changes nothing).</summary>
    internal static bool Sharing { get; set; } = true;

    // The job being run. The claim word holds its slice count (high half) and the next slice to take (low
    // half); a thread takes a slice by swapping in the next value, then reads the job, which stays put until
    // every slice is done.
    private static IRangeJob? _job;
    private static int _count, _sliceSize, _done;
    private static long _claim;
    private static Exception? _failure;

    /// <summary>Runs <paramref name="job"/> over [0, <paramref name="count"/>) in slices of <paramref name="sliceSize"/> indices.</summary>
    public static void Run(IRangeJob job, int count, int sliceSize = DefaultSliceSize)
    {
        if (count <= 0) return;
        sliceSize = Math.Max(1, sliceSize);
        var slices = (count + sliceSize - 1) / sliceSize;
        if (!Sharing || Helpers == 0 || slices < FewestSharedSlices || !Monitor.TryEnter(Gate))
        {
            for (var from = 0; from < count; from += sliceSize) job.Run(from, Math.Min(count, from + sliceSize));
            return;
        }
        try
        {
            StartWorkers();
            (_job, _count, _sliceSize, _done, _failure) = (job, count, sliceSize, 0, null);
            Volatile.Write(ref _claim, (long)slices << 32);
            Wake.Release(Math.Min(Helpers, slices - 1));
            TakeSlices();
            var spin = new SpinWait();
            while (Volatile.Read(ref _done) < slices) spin.SpinOnce(sleep1Threshold: -1);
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
        while (true)
        {
            Wake.Wait();
            TakeSlices();
        }
    }

    private static void TakeSlices()
    {
        while (true)
        {
            var claim = Volatile.Read(ref _claim);
            var (slices, next) = ((int)(claim >> 32), (int)claim);
            if (next >= slices) return;
            if (Interlocked.CompareExchange(ref _claim, claim + 1, claim) != claim) continue;
            var from = next * _sliceSize;
            try
            {
                _job!.Run(from, Math.Min(_count, from + _sliceSize));
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }
            Interlocked.Increment(ref _done);
        }
    }
}
