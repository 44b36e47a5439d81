namespace QxFrame;

/// <summary>Reference counting of shared objects. Main thread only.</summary>
public static class ExtendRefCount
{
    /// <summary>Adds one holder.</summary>
    public static void Retain(this IRefDisposable t)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.RefCount++;
    }

    /// <summary>
    /// Removes one holder; only a count that lands exactly on 0 disposes the object. A count already at 0 or below goes
    /// further negative and disposes nothing.
    /// </summary>
    public static void Release(this IRefDisposable t)
    {
        ArgumentNullException.ThrowIfNull(t);
        int count = --t.RefCount;
        if (count == 0)
            t.Dispose();
    }
}
