using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace SkyCrowd.Platform;

/// <summary>
/// Asks the processor to start loading memory that is about to be walked, while it still works on what came before:
/// thousands of copies made ahead lie far out of the cache by the time they are woken, and each one's objects are
/// otherwise met one cold line after the other.
/// </summary>
internal static class CacheAhead
{
    /// <summary>Objects allocated together further apart than this are not taken for one block.</summary>
    private const nint MostBytes = 64 * 1024;

    private const int LineBytes = 64;

    /// <summary>
    /// Loads the memory from <paramref name="first"/> up to <paramref name="next"/>: what was allocated between them when
    /// nothing else allocated in between, kept in that order by the collector. Only a hint; addresses read here are
    /// never used for anything but the hint, so a collection moving the objects costs nothing but the hint.
    /// </summary>
    public static unsafe void Between(object first, object next)
    {
        if (!Sse.IsSupported) return;
        var from = Unsafe.As<object, nint>(ref first);
        var to = Unsafe.As<object, nint>(ref next);
        if (to <= from || to - from > MostBytes) return;
        for (var p = from; p < to; p += LineBytes) Sse.Prefetch0((void*)p);
    }

    /// <summary>Loads the first <paramref name="lines"/> cache lines of <paramref name="item"/>; only a hint, as above.</summary>
    public static unsafe void Object(object item, int lines)
    {
        if (!Sse.IsSupported) return;
        Lines(Unsafe.As<object, nint>(ref item), lines);
    }

    /// <summary>Loads the first <paramref name="lines"/> cache lines from <paramref name="value"/> on, which lies outside the collected heap.</summary>
    public static unsafe void Value<T>(ref T value, int lines)
    {
        if (!Sse.IsSupported) return;
        Lines((nint)Unsafe.AsPointer(ref value), lines);
    }

    private static unsafe void Lines(nint from, int lines)
    {
        for (var i = 0; i < lines; i++) Sse.Prefetch0((void*)(from + i * LineBytes));
    }
}
