using System.Text;

namespace QxFrame;

/// <summary>
/// Base of plain framework objects: a run-unique id, a reference count for <see cref="ExtendRefCount"/> and a one-way
/// disposed flag. Main thread only, except construction, which may happen on any thread.
/// </summary>
public class QxObject : IRefDisposable
{
    private static long s_instanceCount;

    public QxObject() => Id = Interlocked.Increment(ref s_instanceCount);

    /// <summary>Number of objects constructed since start-up; the id of the newest one. Only grows.</summary>
    public static long InstanceCount => Interlocked.Read(ref s_instanceCount);

    /// <summary>Unique within the run; the first object has 1.</summary>
    public long Id { get; }

    /// <summary>True once <see cref="Dispose"/> ran; never goes back.</summary>
    public bool IsDisposed { get; private set; }

    public virtual int RefCount { get; set; }

    public virtual string? RefName { get; set; }

    /// <summary>Marks the object disposed. Derived classes release their resources here and call the base.</summary>
    public virtual void Dispose()
    {
        if (!IsDisposed)
            IsDisposed = true;
    }

    /// <summary>There is no registry of live objects, so the count is always 0.</summary>
    public static string ToStructString() => "QxObject AliveCount:0\n";

    /// <summary>Short type name and id, then the owner text, a positive count and " false" once disposed: Widget[Id:42 Shop Ref:2 false].</summary>
    public override string ToString()
    {
        string name = GetType().FullName ?? GetType().Name;
        int args = name.IndexOf('[');
        if (args > 0)
            name = name[..args]; // generic arguments carry dotted assembly names
        int dot = name.LastIndexOf('.');
        if (dot > 0)
            name = name[(dot + 1)..];
        var sb = new StringBuilder(name).Append("[Id:").Append(Id);
        if (RefName is not null)
            sb.Append(' ').Append(RefName);
        if (RefCount > 0)
            sb.Append(" Ref:").Append(RefCount);
        if (IsDisposed)
            sb.Append(" false");
        return sb.Append(']').ToString();
    }
}
