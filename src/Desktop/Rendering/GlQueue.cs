using System.Runtime.InteropServices;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Hands the drawing queued so far to the GL driver. A software renderer fills pixels on its own threads
/// only once the queue is handed over, so doing it after each big batch lets those threads fill one batch
/// while this thread sets up the next, instead of every pixel waiting for the end of the frame.
/// Each batch handed over holds the renderer's storage for its binned triangles until its pixels are
/// filled, and the renderer keeps that storage for good once made; so at most <see cref="InFlight"/>
/// batches wait at a time, and the next hand-over first waits for the oldest to be filled.
/// </summary>
internal static partial class GlQueue
{
    /// <summary>Enough waiting batches to keep the renderer's threads busy, few enough to keep its storage small.</summary>
    public const int InFlight = 4;

    private const uint SyncGpuCommandsComplete = 0x9117;
    private const ulong WaitNanoseconds = 1_000_000_000;

    private static readonly nint[] _fences = new nint[InFlight];
    private static int _next;
    private static bool _unavailable;

    public static void Flush()
    {
        if (_unavailable) return;
        try
        {
            var oldest = _fences[_next];
            if (oldest != 0)
            {
                glClientWaitSync(oldest, 0, WaitNanoseconds);
                glDeleteSync(oldest);
            }
            _fences[_next] = glFenceSync(SyncGpuCommandsComplete, 0);
            glFlush();
            _next = (_next + 1) % InFlight;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    [LibraryImport("libGL.so.1")]
    private static partial nint glFenceSync(uint condition, uint flags);

    [LibraryImport("libGL.so.1")]
    private static partial uint glClientWaitSync(nint sync, uint flags, ulong timeout);

    [LibraryImport("libGL.so.1")]
    private static partial void glDeleteSync(nint sync);
}
