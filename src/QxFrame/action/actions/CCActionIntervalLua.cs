using Engine.Lua;
using QxFrame;

namespace QxAction;

/// <summary>
/// An interval action written in Lua. The class named at construction is looked up through <see cref="ClassLoader"/>;
/// its "new"(class, action, args) makes the script instance, whose optional "InitWithDuration"(self, duration),
/// "StartWithTarget"(self, node), "Update"(self, t) and "Stop"(self) do the work. Scripts set the real length with
/// <see cref="SetDuration"/>; otherwise the action lasts 2^31 seconds.
/// </summary>
/// <remarks>
/// <para>A class that does not resolve, has no "new" or makes no instance is logged and leaves the action inert (done
/// after its first step). Errors raised by the script functions reach the caller.</para>
/// <para>After its first <see cref="Stop"/> the action holds no script handles and calls no script function again.
/// Main thread only (the Lua state's thread).</para>
/// </remarks>
public class CCActionIntervalLua : CCActionInterval
{
    private const float UnsetDuration = 2147483648f;

    protected LuaFunction? m_luaInitWithDuration;
    protected LuaFunction? m_luaUpdate;
    protected LuaFunction? m_luaStop;
    protected LuaFunction? m_luaStartWithTarget;
    protected LuaTable? m_luaInstance;
    private readonly string? _className;
    private LuaTable? _args;

    /// <summary>
    /// Finds the class table of a Lua class by name, or null. The Lua manager sets it to its class loader; the handle it
    /// returns is the caller's to release.
    /// </summary>
    public static Func<string, LuaTable?>? ClassLoader { get; set; }

    /// <param name="className">The Lua class; empty or null leaves the action inert without a message.</param>
    /// <param name="args">Passed to the class's "new"; the action holds it (for copies) until it stops.</param>
    public CCActionIntervalLua(string? className, LuaTable? args)
    {
        _className = className;
        if (string.IsNullOrEmpty(className))
            return;
        _args = args;
        _args?.AddRef();
        LuaTable? classTable = ClassLoader?.Invoke(className);
        if (classTable is null)
        {
            Diagnostic.Error("lua class[" + className + "] not find!", true);
            return;
        }
        try
        {
            LuaFunction? create = classTable.GetFunction("new");
            if (create is null)
            {
                Diagnostic.Error("lua class[" + className + "] no Instance function!", true);
                return;
            }
            object?[] results;
            try
            {
                results = create.Call(classTable, this, args);
            }
            finally
            {
                create.Dispose();
            }
            m_luaInstance = results.Length > 0 ? results[0] as LuaTable : null;
            foreach (object? result in results)
            {
                if (result != m_luaInstance)
                    (result as LuaRef)?.Dispose();
            }
        }
        finally
        {
            classTable.Dispose();
        }
        if (m_luaInstance is null)
        {
            Diagnostic.Error("lua class[" + className + "] create instance fail!", true);
            return;
        }
        m_luaInitWithDuration = m_luaInstance.GetFunction("InitWithDuration");
        m_luaStartWithTarget = m_luaInstance.GetFunction("StartWithTarget");
        m_luaUpdate = m_luaInstance.GetFunction("Update");
        m_luaStop = m_luaInstance.GetFunction("Stop");
        m_elapsed = 0f;
        m_fDuration = UnsetDuration;
        m_bFirstTick = true;
        m_luaInitWithDuration?.Invoke(m_luaInstance, UnsetDuration);
    }

    /// <summary>The copy is a new script instance of the same class, made with the same argument table.</summary>
    public CCActionIntervalLua(CCActionIntervalLua other) : this(other._className, other._args) => m_nTag = other.m_nTag;

    /// <summary>The name the action was made with.</summary>
    public string? ClassName => _className;

    /// <summary>The script instance, or null when there is none (inert, or stopped).</summary>
    public LuaTable? Instance => m_luaInstance;

    public override object? Copy(ICCCopyable? zone) => zone is null ? new CCActionIntervalLua(this) : base.Copy(zone);

    /// <summary>Sets the duration exactly (0 stays 0).</summary>
    public void SetDuration(float d) => m_fDuration = d;

    public void SetElapsed(float e) => m_elapsed = e;

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_luaStartWithTarget?.Invoke(m_luaInstance, target);
    }

    public override void Update(float time) => m_luaUpdate?.Invoke(m_luaInstance, time);

    public override void Stop()
    {
        try
        {
            m_luaStop?.Invoke(m_luaInstance);
        }
        finally
        {
            Release(ref m_luaInitWithDuration);
            Release(ref m_luaUpdate);
            Release(ref m_luaStop);
            Release(ref m_luaStartWithTarget);
            Release(ref m_luaInstance);
            Release(ref _args);
            base.Stop();
        }
    }

    private static void Release<T>(ref T? handle) where T : LuaRef
    {
        handle?.Dispose();
        handle = null;
    }
}
