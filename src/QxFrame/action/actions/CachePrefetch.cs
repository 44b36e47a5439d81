using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace QxAction;

/// <summary>
/// Asks the processor to fetch objects into its caches ahead of use. The action step walks thousands of small objects
/// (each node's actions, the node, its transform) one pointer after another, and waits for memory at every hop once
/// they no longer fit in the caches; fetching the objects of a few nodes ahead lets those waits overlap.
/// </summary>
/// <remarks>
/// A prefetch is only a hint: it never faults, and an object the collector moved meanwhile costs a wasted fetch, not a
/// wrong result. Processors without the instruction (or runtimes without the intrinsic) do nothing.
/// </remarks>
internal static class CachePrefetch
{
    private const int LineBytes = 64;

    // Seen through this class, any object's first field is where its data starts (just after its type pointer).
    private sealed class RawData
    {
        public byte First = 0;
    }

    /// <summary>
    /// Fetches the lines that hold the first <paramref name="lines"/> × 64 bytes of <paramref name="o"/> (its header
    /// included): one more line than that where the object does not start on a line.
    /// </summary>
    public static unsafe void Object(object? o, int lines = 1)
    {
        if (o is null || !Sse.IsSupported)
            return;
        byte* start = (byte*)Unsafe.AsPointer(ref Unsafe.As<RawData>(o).First) - sizeof(nint);
        byte* end = start + lines * LineBytes;
        for (byte* line = (byte*)((nint)start & ~(nint)(LineBytes - 1)); line < end; line += LineBytes)
            Sse.Prefetch0(line);
    }

    /// <summary>Fetches the line that holds <paramref name="address"/>, the address of a field of a live object.</summary>
    public static unsafe void At(void* address)
    {
        if (Sse.IsSupported)
            Sse.Prefetch0(address);
    }

    /// <summary>
    /// Fetches the first line of each of the first <paramref name="atMost"/> objects of <paramref name="parts"/>, which
    /// must be in the cache itself.
    /// </summary>
    public static void All(object[]? parts, int atMost)
    {
        if (parts is null || !Sse.IsSupported)
            return;
        int n = Math.Min(parts.Length, atMost);
        for (int i = 0; i < n; i++)
            Object(parts[i]);
    }
}
