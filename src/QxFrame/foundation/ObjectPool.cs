using EngineLog = Engine.Log;

/// <summary>
/// A minimal stack pool whose new elements come from the default constructor; an element already resting in it is never
/// taken back twice. Main thread only.
/// </summary>
public class ObjectPool<T> where T : class, new()
{
    private readonly Stack<T> m_Stack = new();
    private readonly HashSet<T> m_Resting = new(ReferenceEqualityComparer.Instance);
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    public int countAll { get; private set; }

    public int countActive => countAll - countInactive;

    public int countInactive => m_Stack.Count;

    public T Get()
    {
        T element;
        if (m_Stack.Count > 0)
        {
            element = m_Stack.Pop();
            m_Resting.Remove(element);
        }
        else
        {
            element = new T();
            countAll++;
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Takes the element back (release callback first); one that already rests here is refused with an error on the engine's log.</summary>
    public void Release(T element)
    {
        if (m_Resting.Contains(element))
        {
            EngineLog.Error(QxFrame.Utility.PoolMessages.DoubleRelease);
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
        m_Resting.Add(element);
    }
}
