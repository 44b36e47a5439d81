namespace QxFrame;

/// <summary>The one list of callbacks that every <see cref="TimeCount"/> runs each frame, in the order they were added. Main thread only.</summary>
public class TimeCountActionMgr
{
    private static TimeCountActionMgr? instance;

    /// <summary>The callbacks, each once.</summary>
    public readonly List<Action> actions = new();

    /// <summary>The single manager, made on first use.</summary>
    public static TimeCountActionMgr getInstance() => instance ??= new TimeCountActionMgr();

    /// <summary>Appends <paramref name="action"/> unless it is in the list already.</summary>
    public void addAction(Action action)
    {
        if (!actions.Contains(action))
            actions.Add(action);
    }

    /// <summary>Removes the first occurrence of <paramref name="action"/>.</summary>
    public void removeAction(Action action) => actions.Remove(action);

    /// <summary>Runs every callback in order; one added meanwhile runs in this pass too.</summary>
    public void execute()
    {
        for (int i = 0; i < actions.Count; i++)
            actions[i]?.Invoke();
    }

    /// <summary>Forgets the single manager (tests only).</summary>
    internal static void Reset() => instance = null;
}
