namespace QxFrame;

/// <summary>
/// Waits for a set of <see cref="WaitService"/>s: <see cref="AllFinishedCallback"/> runs each time one of them finishes
/// and then all are done. For the game's code; one thread, nothing locked.
/// </summary>
public sealed class WaitServiceManager
{
    private static WaitServiceManager? instance;

    private readonly List<WaitService?> services = new();

    /// <summary>Called when a service finishes and every service held is done.</summary>
    public Action? AllFinishedCallback;

    /// <summary>The one manager, made on first use.</summary>
    public static WaitServiceManager Instance => instance ??= new WaitServiceManager();

    /// <summary>True when every entry is present and done; true for none.</summary>
    public bool IsAllFinished => services.All(s => s is { IsDone: true });

    public void StartAll()
    {
        foreach (WaitService? s in services.ToList())
            s?.Start();
    }

    public void StopAll()
    {
        foreach (WaitService? s in services.ToList())
            s?.Stop();
    }

    /// <summary>The first service whose type is exactly <typeparamref name="T"/> (a subclass does not match), or none.</summary>
    public T? GetService<T>() where T : WaitService => (T?)services.FirstOrDefault(s => s is not null && s.GetType() == typeof(T));

    public bool ContainsService(WaitService? service) => services.Contains(service);

    /// <summary>Holds <paramref name="service"/> and checks all whenever it finishes; false for none or one already held.</summary>
    public bool AddService(WaitService? service)
    {
        if (service is null || services.Contains(service))
            return false;
        service.FinishedCallback += CheckAllState;
        services.Add(service);
        return true;
    }

    /// <summary>Calls <see cref="AllFinishedCallback"/> when all are done.</summary>
    public void CheckAllState()
    {
        if (IsAllFinished)
            AllFinishedCallback?.Invoke();
    }

    /// <summary>Drops the first occurrence; whether one was dropped. The service keeps its subscription.</summary>
    public bool RemoveService(WaitService? service) => services.Remove(service);

    public bool StopAndRemoveService(WaitService? service)
    {
        if (service is null)
            return false;
        service.Stop();
        return RemoveService(service);
    }

    /// <summary>Stops all and empties the list; <see cref="AllFinishedCallback"/> stays.</summary>
    public void Clear()
    {
        StopAll();
        services.Clear();
    }

    /// <summary>Adds an absent entry, as a list of the game's may hold one (tests only).</summary>
    internal void AddNullForTest() => services.Add(null);
}
