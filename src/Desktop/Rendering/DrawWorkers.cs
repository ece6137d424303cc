using System.Runtime.ExceptionServices;

namespace Fendrel.Desktop.Rendering;

/// <summary>Work over the indices of a range, a slice at a time; each index is handled once.</summary>
internal interface IDrawJob
{
    void Run(int from, int to);
}

/// <summary>
/// Runs a drawing job on the drawing thread together with a few helper threads kept for the process. The range
/// is cut into fixed slices that any thread may take. Few helpers: the software renderer's own threads fill
/// pixels beside them. A range of fewer than two slices runs on the drawing thread alone. Nothing is allocated per job.
/// </summary>
internal static class DrawWorkers
{
    private static readonly int Helpers = Math.Clamp(Environment.ProcessorCount / 3, 0, 4);
    private static readonly SemaphoreSlim Wake = new(0);
    private static bool _started;

    // The job being run. The claim word holds its slice count (high half) and the next slice to take (low half);
    // a thread takes a slice by swapping in the next value, then reads the job, which stays put until every slice is done.
    private static IDrawJob? _job;
    private static int _count, _sliceSize, _done;
    private static long _claim;
    private static Exception? _failure;

    public static void Run(IDrawJob job, int count, int sliceSize)
    {
        if (count <= 0) return;
        var slices = (count + sliceSize - 1) / sliceSize;
        if (Helpers == 0 || slices < 2)
        {
            for (var from = 0; from < count; from += sliceSize) job.Run(from, Math.Min(count, from + sliceSize));
            return;
        }
        StartHelpers();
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

    private static void StartHelpers()
    {
        if (_started) return;
        _started = true;
        for (var i = 0; i < Helpers; i++) new Thread(HelperLoop) { IsBackground = true, Name = $"draw worker {i + 1}" }.Start();
    }

    private static void HelperLoop()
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
