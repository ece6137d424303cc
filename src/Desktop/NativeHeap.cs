using System.Runtime.InteropServices;

namespace Fendrel.Desktop;

/// <summary>
/// The C allocator's thresholds, fixed before the window and its renderer start. Left to itself glibc raises
/// its threshold for giving a large block a mapping of its own each time such a block is freed (a font atlas
/// after its upload, a texture or a compiled shader of the renderer), and from then on keeps blocks of that size
/// in its heap, resident however they are used later. Fixed, a large block goes back to the system when freed.
/// The heap's top is given back only past a few frames' worth of the renderer's storage, which swells and
/// shrinks by megabytes within a frame: given back sooner, it would be asked for again many times a frame.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int OwnMappingFrom = 128 * 1024;
    private const int KeptFreeAtTop = 8 * 1024 * 1024;

    public static void FixThresholds()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, OwnMappingFrom);
            mallopt(TrimThreshold, KeptFreeAtTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator keeps its own ways.
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int parameter, int value);
}
