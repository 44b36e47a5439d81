namespace QxFrame.Utility;

/// <summary>A <see cref="CommonPool{T}"/> whose new elements come from the default constructor.</summary>
public class ObjectPool<T> : CommonPool<T> where T : class, new()
{
    public ObjectPool(Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null) : base(actionOnGet, actionOnRelease) { }

    protected override T AllocObject() => new();
}
