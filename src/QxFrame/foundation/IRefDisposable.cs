namespace QxFrame;

/// <summary>
/// A shared object with a reference count. <see cref="ExtendRefCount.Release"/> disposes it when its count comes back
/// to exactly zero. Main thread only.
/// </summary>
public interface IRefDisposable : IDisposable
{
    /// <summary>Holders counted by <see cref="ExtendRefCount"/>; may go negative after unbalanced releases.</summary>
    int RefCount { get; set; }

    /// <summary>Text of the owner that last listed the object in its release list; for diagnostics only.</summary>
    string? RefName { get; set; }
}
