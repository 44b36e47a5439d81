using EngineLog = Engine.Log;

namespace QxFrame.Utility;

/// <summary>
/// A stack of released elements handed out again, last released first; the subclass says how a new element is made.
/// An element already resting in the pool is never taken back twice, so no two users get the same element.
/// Main thread only.
/// </summary>
public abstract class CommonPool<T> : IDisposable where T : class
{
    private Stack<T>? m_Stack = new();
    private readonly HashSet<T> m_Resting = new(ReferenceEqualityComparer.Instance);
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;

    protected CommonPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>Elements this pool has made.</summary>
    public int countAll { get; protected set; }

    public int countActive => countAll - countInactive;

    /// <summary>Elements resting in the pool.</summary>
    public int countInactive => Stack.Count;

    /// <summary>True once <see cref="Dispose"/> ran; every other operation then fails.</summary>
    public bool IsDisposed => m_Stack is null;

    /// <summary>Makes a new element.</summary>
    protected abstract T AllocObject();

    /// <summary>Makes <paramref name="count"/> elements ahead and rests them in the pool.</summary>
    public void Alloc(int count)
    {
        Stack<T> stack = Stack;
        for (int i = 0; i < count; i++)
        {
            T element = AllocObject();
            countAll++;
            stack.Push(element);
            m_Resting.Add(element);
        }
    }

    /// <summary>The element released last, or a new one; the get callback runs on it.</summary>
    public T Get()
    {
        Stack<T> stack = Stack;
        T element;
        if (stack.Count > 0)
        {
            element = stack.Pop();
            m_Resting.Remove(element);
        }
        else
        {
            element = AllocObject();
            countAll++;
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Takes the element back (release callback first); one that already rests here is refused with an error on the engine's log.</summary>
    public void Release(T element)
    {
        Stack<T> stack = Stack;
        if (m_Resting.Contains(element))
        {
            EngineLog.Error(PoolMessages.DoubleRelease);
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        stack.Push(element);
        m_Resting.Add(element);
    }

    /// <summary>Empties the pool and counts no element as made. A subclass that owns its elements destroys the resting ones first.</summary>
    public virtual void Clear()
    {
        Stack.Clear();
        m_Resting.Clear();
        countAll = 0;
    }

    /// <summary>Clears the pool and drops it; elements that come back later are the owner's to destroy.</summary>
    public virtual void Dispose()
    {
        Clear();
        m_Stack = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>The resting elements, newest first (for subclasses that destroy them on <see cref="Clear"/>).</summary>
    protected IEnumerable<T> Resting => Stack;

    private Stack<T> Stack => m_Stack ?? throw new ObjectDisposedException(GetType().Name);
}

internal static class PoolMessages
{
    public const string DoubleRelease = "Internal error. Trying to destroy object that is already released to pool.";
}
