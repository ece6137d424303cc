using System.Runtime.ExceptionServices;

namespace Fendrel.Engine;

/// <summary>
/// One atomic file write at a time on the thread pool, from bytes the caller leaves untouched until it has
/// collected the result. The same object serves every write, so a write allocates nothing.
/// </summary>
internal sealed class BackgroundFileWrite : IThreadPoolWorkItem
{
    private readonly ManualResetEventSlim _done = new(initialState: true);
    private string _path = "";
    private ReadOnlyMemory<byte> _bytes;
    private int _slowDiskMilliseconds;
    private Exception? _error;

    /// <summary>True from <see cref="Start"/> until <see cref="Collect"/> has reported the write.</summary>
    public bool IsPending { get; private set; }

    public bool IsCompleted => _done.IsSet;

    public void Start(string path, ReadOnlyMemory<byte> bytes, int slowDiskMilliseconds)
    {
        (_path, _bytes, _slowDiskMilliseconds, _error) = (path, bytes, slowDiskMilliseconds, null);
        IsPending = true;
        _done.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits for the write and rethrows what it threw.</summary>
    public void Collect()
    {
        _done.Wait();
        IsPending = false;
        if (_error is { } error) ExceptionDispatchInfo.Throw(error);
    }

    public void Execute()
    {
        try { AtomicFile.Write(_path, _bytes.Span, _slowDiskMilliseconds); }
        catch (Exception e) { _error = e; }
        finally { _done.Set(); }
    }
}
