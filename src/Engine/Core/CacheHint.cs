using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Fendrel.Engine;

/// <summary>
/// Asks the processor to bring an object's memory into the cache ahead of its use. A crowd's objects lie far apart
/// in memory and are more than the caches hold, so each would otherwise be a wait on memory when it is read.
/// </summary>
public static class CacheHint
{
    /// <summary>
    /// Fetches the cache lines holding the first <paramref name="bytes"/> bytes of <paramref name="obj"/> (counted
    /// from its reference). Changes nothing and never faults: the address is read from the reference as it stands,
    /// so if the collector moves the object meanwhile the hint is only wasted.
    /// </summary>
    public static unsafe void Fetch(object? obj, int bytes)
    {
        if (obj is null || !Sse.IsSupported) return;
        var at = (byte*)Unsafe.As<object, nint>(ref obj);
        for (var offset = 0; offset < bytes; offset += 64) Sse.Prefetch0(at + offset);
        Sse.Prefetch0(at + bytes - 1);
    }
}
