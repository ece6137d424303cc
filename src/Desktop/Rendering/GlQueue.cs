using System.Runtime.InteropServices;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Hands the drawing queued so far to the GL driver. A software renderer fills pixels on its own threads
/// only once the queue is handed over, so doing it after each big batch lets those threads fill one batch
/// while this thread sets up the next, instead of every pixel waiting for the end of the frame.
/// </summary>
internal static partial class GlQueue
{
    private static bool _unavailable;

    public static void Flush()
    {
        if (_unavailable) return;
        try
        {
            glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
