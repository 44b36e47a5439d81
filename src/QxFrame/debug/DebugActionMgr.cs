namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The process-wide table of debug actions: at most one callback per <see cref="ACTION_TYPE"/>, registered by game code
/// and run from the debug panel's test buttons (<see cref="TestShortcut"/>). Main thread only.
/// </summary>
public class DebugActionMgr
{
    /// <summary>The debug actions; the number of each is the position of its button on the test bar.</summary>
    public enum ACTION_TYPE
    {
        ACTION_RECONNECTION = 0,
        ACTION_SHOW_TEST_SETTING_DAILOG = 1,
        ACTION_CheckObject = 2,
        ACTION_CheckCache = 3,
        ACTION_T1 = 4,
        ACTION_T2 = 5,
        ACTION_T3 = 6,
        ACTION_T4 = 7,
        ACTION_T5 = 8,
    }

    private static DebugActionMgr? instance;
    private readonly Dictionary<ACTION_TYPE, Action?> actions = new();

    /// <summary>The single manager, made on the first call.</summary>
    public static DebugActionMgr getInstance() => instance ??= new DebugActionMgr();

    /// <summary>Stores <paramref name="action"/> for the type, replacing any earlier one (none is stored as none).</summary>
    public void addAction(ACTION_TYPE actionType, Action? action) => actions[actionType] = action;

    /// <summary>The callback stored for the type, or none.</summary>
    public Action? getAction(ACTION_TYPE actionType) => actions.GetValueOrDefault(actionType);

    /// <summary>Removes every entry.</summary>
    public void ClearAction() => actions.Clear();
}
