using Engine;

namespace QxFrame;

/// <summary>The hooks an object pool calls on a pooled component.</summary>
public interface IPoolable
{
    /// <summary>The pool made this instance from <paramref name="spawner"/>, its template component; it is still inactive.</summary>
    void OnPooledAlloc(Component spawner);

    /// <summary>The pool handed the instance out and activated it.</summary>
    void OnPooledGet();

    /// <summary>The instance goes back to the pool; it is deactivated next.</summary>
    void OnPooledRelease();
}
