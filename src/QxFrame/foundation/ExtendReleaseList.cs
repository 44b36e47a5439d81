namespace QxFrame;

/// <summary>
/// Release lists: an owner lists the shared objects it holds and releases them all at once when it goes away.
/// Every operation is a no-op for a missing owner. Main thread only.
/// </summary>
public static class ExtendReleaseList
{
    /// <summary>Retains <paramref name="obj"/> and lists it; with no owner the object is not retained.</summary>
    public static void addToReleaseListAndRetain(this IReleaseList? t, IRefDisposable obj)
    {
        if (t is null)
            return;
        obj.Retain();
        t.addToReleaseList(obj);
    }

    /// <summary>
    /// Lists <paramref name="obj"/> (an object may be listed several times) and stamps it with the owner's text.
    /// The count is not changed.
    /// </summary>
    public static void addToReleaseList(this IReleaseList? t, IRefDisposable obj)
    {
        if (t is null)
            return;
        ArgumentNullException.ThrowIfNull(obj);
        (t.AutoReleaseList ??= new List<IRefDisposable>()).Add(obj);
        obj.RefName = t.ToString();
    }

    /// <summary>Releases <paramref name="obj"/> (which may dispose it), then removes its first listing if any.</summary>
    public static void removeFromReleaseListAndRelease(this IReleaseList? t, IRefDisposable obj)
    {
        if (t is null)
            return;
        obj.Release();
        t.removeFromReleaseList(obj);
    }

    /// <summary>Removes the first listing of <paramref name="obj"/>; the count and the owner text are not changed.</summary>
    public static void removeFromReleaseList(this IReleaseList? t, IRefDisposable obj)
    {
        t?.AutoReleaseList?.Remove(obj);
    }

    /// <summary>
    /// Releases every listed object, last first (an object listed k times is released k times), then empties the list.
    /// The owner keeps its (now empty) list; an owner without a list gets none.
    /// </summary>
    public static void DisposeReleaseList(this IReleaseList? t)
    {
        List<IRefDisposable>? list = t?.AutoReleaseList;
        if (list is null)
            return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // Re-read the owner's list: a disposal during the walk may have shortened it.
            List<IRefDisposable>? current = t!.AutoReleaseList;
            if (current is null || i >= current.Count)
                continue;
            current[i]?.Release();
        }
        t!.AutoReleaseList?.Clear();
    }
}
