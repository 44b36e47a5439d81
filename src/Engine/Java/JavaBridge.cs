namespace Engine.Java;

/// <summary>
/// The engine's Java bridge. On the desktop there is no Java VM: a Java class exists only once a C# stand-in has been
/// registered under its Java name, and the bridge then calls the stand-in's public members by name (static members for
/// Java statics, instance members for Java instances).
/// </summary>
/// <remarks>
/// Members are picked as a real bridge picks them, by name and by the host types of the values passed: an int argument
/// finds only an <c>int</c> parameter, a double only a <c>double</c>; a typed call finds only a member of exactly that
/// result type. Registrations belong to the current engine world (a new player starts with none but the engine's own
/// player class). Callable from any thread; stand-ins run on the calling thread.
/// </remarks>
public static class JavaBridge
{
    /// <summary>The engine's Android player class; its static field "currentActivity" holds <see cref="CurrentActivity"/>.</summary>
    public const string PlayerClassName = "com.qxframe.engine.EnginePlayer";

    private static readonly object s_lock = new();
    private static EngineWorld? s_world;
    private static JavaVm? s_vm;

    [ThreadStatic]
    private static bool t_attached;

    /// <summary>Makes <paramref name="standIn"/> the Java class <paramref name="javaClassName"/> ("a.b.C" or "a/b/C").</summary>
    public static void RegisterClass(string javaClassName, Type standIn)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaClassName);
        ArgumentNullException.ThrowIfNull(standIn);
        Vm.Register(JavaNames.Normalize(javaClassName), standIn);
    }

    /// <inheritdoc cref="RegisterClass(string, Type)"/>
    public static void RegisterClass<T>(string javaClassName) => RegisterClass(javaClassName, typeof(T));

    /// <summary>Removes a registered class; handles made before keep working.</summary>
    public static void UnregisterClass(string javaClassName) => Vm.Unregister(JavaNames.Normalize(javaClassName));

    public static bool IsClassRegistered(string javaClassName) => Vm.Find(JavaNames.Normalize(javaClassName)) is not null;

    /// <summary>
    /// The current Android activity, as the player class's static field "currentActivity" gives it; null until a test
    /// sets one (usually a handle of an activity stand-in).
    /// </summary>
    public static JavaObject? CurrentActivity
    {
        get => Vm.Activity;
        set => Vm.Activity = value;
    }

    /// <summary>Attaches the calling thread to the Java VM. Nothing to do on the desktop; attaching twice is harmless.</summary>
    public static void AttachCurrentThread()
    {
        if (!MainThread.IsCurrent)
            t_attached = true;
    }

    /// <summary>Detaches the calling thread. Nothing to do on the desktop; the main thread stays attached.</summary>
    public static void DetachCurrentThread()
    {
        if (!MainThread.IsCurrent)
            t_attached = false;
    }

    /// <summary>Whether the calling thread is attached: always on the main thread, between attach and detach elsewhere.</summary>
    public static bool IsCurrentThreadAttached => MainThread.IsCurrent || t_attached;

    internal static JavaVm Vm
    {
        get
        {
            lock (s_lock)
            {
                EngineWorld world = EngineWorld.Current;
                if (s_vm is null || !ReferenceEquals(s_world, world))
                {
                    s_world = world;
                    s_vm = new JavaVm();
                }
                return s_vm;
            }
        }
    }
}

/// <summary>The classes and activity of one engine world.</summary>
internal sealed class JavaVm
{
    private readonly object _lock = new();
    private readonly Dictionary<string, JavaClassInfo> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, JavaClassInfo> _byType = new();

    public JavaVm() => Register(JavaBridge.PlayerClassName, typeof(EnginePlayerClass));

    public JavaObject? Activity { get; set; }

    public void Register(string name, Type type)
    {
        lock (_lock)
        {
            var info = new JavaClassInfo(name, type);
            _byName[name] = info;
            _byType[type] = info;
        }
    }

    public void Unregister(string name)
    {
        lock (_lock)
        {
            if (_byName.Remove(name, out JavaClassInfo? info) && _byType.TryGetValue(info.Type, out var t) && t == info)
                _byType.Remove(info.Type);
        }
    }

    public JavaClassInfo? Find(string name)
    {
        lock (_lock)
            return _byName.GetValueOrDefault(name);
    }

    /// <summary>The class a host object passes for: its registered Java class, else a class named after its type.</summary>
    public JavaClassInfo ClassOf(Type type)
    {
        lock (_lock)
        {
            if (_byType.TryGetValue(type, out JavaClassInfo? info))
                return info;
        }
        return new JavaClassInfo(JavaNames.Unregistered(type), type);
    }

    public string? RegisteredName(Type type)
    {
        lock (_lock)
            return _byType.TryGetValue(type, out JavaClassInfo? info) ? info.Name : null;
    }
}

/// <summary>A Java class: its dotted name and the C# type that stands in for it.</summary>
internal sealed record JavaClassInfo(string Name, Type Type);

/// <summary>The engine's Android player class.</summary>
internal static class EnginePlayerClass
{
    // Named as the Java field is.
    public static JavaObject? currentActivity => JavaBridge.CurrentActivity;
}
