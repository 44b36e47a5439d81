namespace Engine;

/// <summary>
/// A piece of work that finishes in a later frame (a load, a request, an unload). Routines may yield it and resume once
/// it is done.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    /// <summary>True once the work has finished, successfully or not.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Progress from 0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Ordering hint for work that queues behind other work.</summary>
    public int Priority { get; set; }

    /// <summary>For scene loads: whether the scene may be shown as soon as it is loaded.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Called on the main thread once done; added after completion it is called at once.</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (IsDone)
                value?.Invoke(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation done and raises <see cref="Completed"/>; a second call does nothing.</summary>
    protected internal void Complete()
    {
        if (IsDone)
            return;
        Progress = 1f;
        IsDone = true;
        Action<AsyncOperation>? handlers = _completed;
        _completed = null;
        HandlerCalls.Each(handlers, h => h(this));
    }
}
