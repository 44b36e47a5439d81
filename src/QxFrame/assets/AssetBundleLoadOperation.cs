using System.Collections;

namespace QxFrame;

/// <summary>
/// A load waiting on the bundle manager: the manager steps it once per frame (<see cref="Update"/>) while it needs the
/// manager, and callers poll <see cref="IsDone"/> or yield the operation itself from a routine, which then resumes in
/// the first frame in which it is done. Main thread only.
/// </summary>
/// <remarks>
/// An operation whose bundle, or one of its dependencies, has a recorded load error is done at once and leaves the
/// manager's list, with no asset.
/// </remarks>
public abstract class AssetBundleLoadOperation : IEnumerator
{
    /// <summary>True while the operation is not done, so a routine that yields it waits.</summary>
    public bool MoveNext() => !IsDone();

    public object? Current => null;

    public void Reset() { }

    /// <summary>Called by the bundle manager once per frame; false takes the operation out of its list.</summary>
    public abstract bool Update();

    /// <summary>True once the load has ended, successfully or not.</summary>
    public abstract bool IsDone();
}
