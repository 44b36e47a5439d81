namespace QxFrame;

/// <summary>
/// The bridge to the platform's SDK layer. Here: its queue of work for the main thread, which the system manager runs
/// once per frame through <see cref="Update"/>.
/// </summary>
/// <remarks>
/// Actions may be queued from any thread (SDK events arrive on the platform's threads); they run on the main thread in
/// the next <see cref="Update"/>, in the order they were queued. An action that throws is logged and the others still
/// run.
/// </remarks>
// Provisional(net): only the main-thread queue; the queries, events and the platform actions come with the SDK bridge.
public sealed class WrapperSDK
{
    private static readonly Lazy<WrapperSDK> instance = new(() => new WrapperSDK(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly MainThreadTaskList _mainThreadAction = new();

    private WrapperSDK()
    {
    }

    /// <summary>The one bridge, made on first use; any thread.</summary>
    public static WrapperSDK getInstance => instance.Value;

    /// <summary>Queues <paramref name="action"/> for the main thread; any thread.</summary>
    public void AddActionToMainThread(Action? action) => _mainThreadAction.Add(action);

    /// <summary>Takes the last queued occurrence of <paramref name="action"/> out again, unless its batch is running; any thread.</summary>
    public void RemoveActionFromMainThread(Action? action) => _mainThreadAction.Remove(action);

    /// <summary>Runs the actions queued before this call. Main thread, once per frame.</summary>
    public void Update() => _mainThreadAction.Run(static e => Diagnostic.Error("WrapperSDK MainThreadAction ERROR:" + e, true));

    /// <summary>Writes "WrapperSDK:" followed by <paramref name="str"/> to the engine's log.</summary>
    public static void Log(string str) => Engine.Log.Info("WrapperSDK:" + str);

    /// <inheritdoc cref="Log"/>
    public void print(string str) => Log(str);
}
