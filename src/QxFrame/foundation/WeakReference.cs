namespace QxFrame;

/// <summary>A typed weak reference: holds its target without keeping it alive.</summary>
public class WeakReference<T> : WeakReference where T : class
{
    public WeakReference(T? target) : base(target) { }

    public WeakReference(T? target, bool trackResurrection) : base(target, trackResurrection) { }

    /// <summary>The target while it is alive, none once collected; a target that is not a <typeparamref name="T"/> is an invalid cast.</summary>
    public new T? Target
    {
        get => (T?)base.Target;
        set => base.Target = value;
    }

    /// <summary>A new reference to <paramref name="target"/>; a missing target is an argument error.</summary>
    public static implicit operator WeakReference<T>(T target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new WeakReference<T>(target);
    }

    /// <summary>The target of the reference; none for a missing reference.</summary>
    public static implicit operator T?(WeakReference<T>? reference) => reference?.Target;
}
