namespace QxFrame;

/// <summary>
/// The framework's typed callbacks, adapters from them to plain actions, closures that bind arguments, a once-only
/// wrapper, and <see cref="CallActionWithTryCatch"/>, the one operation here that catches. Closures are for the main
/// thread and are not locked.
/// </summary>
public static class QxCallback
{
    public delegate void FunVoid();
    public delegate void FunFloat(float f);
    public delegate void FunInt(int i);
    public delegate void FunLong(long l);
    public delegate void FunString(string s);
    public delegate void FunObject(object o);
    public delegate void FunBool(bool b);
    public delegate void FunTwoLong(long p1, long p2);
    public delegate void FunTwoInt(int p1, int p2);
    public delegate string FunNumFormat(long l, string s);

    /// <summary>An action that calls <paramref name="fCallback"/>, or does nothing when it is none.</summary>
    public static Action CreateActionVoid(FunVoid? fCallback) => () => fCallback?.Invoke();

    public static Action<object> CreateAction(FunObject? fCallback) => x => fCallback?.Invoke(x);

    // The closures bind their values at creation and call their callback unchecked: make them with a callback.
    public static FunVoid CreateClosures(object o, FunObject fCallback) => () => fCallback(o);

    public static FunVoid CreateClosures(int p1, FunInt fCallback) => () => fCallback(p1);

    public static FunVoid CreateClosures(float p1, FunFloat fCallback) => () => fCallback(p1);

    public static FunVoid CreateClosures(string p1, FunString fCallback) => () => fCallback(p1);

    public static FunVoid CreateClosures(int p1, int p2, FunTwoInt fCallback) => () => fCallback(p1, p2);

    public static FunVoid CreateClosures(long p1, long p2, FunTwoLong fCallback) => () => fCallback(p1, p2);

    public static void Call(FunVoid? fCallback) => fCallback?.Invoke();

    /// <summary>A callback that calls <paramref name="fCallback"/> at most once; a call from inside it does nothing.</summary>
    public static FunVoid CreateClosuresForOneCall(FunVoid? fCallback)
    {
        bool called = false;
        return () =>
        {
            if (called || fCallback is null)
                return;
            called = true;
            fCallback();
        };
    }

    /// <summary>Calls <paramref name="action"/>; an exception (a missing action too) is logged as an error with its stack and goes no further.</summary>
    public static void CallActionWithTryCatch(Action? action)
    {
        try
        {
            action!();
        }
        catch (Exception e)
        {
            Log.Error("[CallActionWithTryCatch] Error:" + e.Message + "\nStackTrace:\n" + e.StackTrace);
        }
    }

    /// <summary>Calls <paramref name="action"/> with <paramref name="param"/>; an exception is logged with the parameter's text and goes no further.</summary>
    public static void CallActionWithTryCatch<T>(Action<T>? action, T param)
    {
        try
        {
            action!(param);
        }
        catch (Exception e)
        {
            Log.Error("[CallActionWithTryCatch] Error:" + e.Message + " param:" + param?.ToString() + "\nStackTrace:\n" + e.StackTrace);
        }
    }
}
