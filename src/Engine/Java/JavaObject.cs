namespace Engine.Java;

/// <summary>
/// A handle of one Java object: typed instance and static method calls, and field reads and writes, all by member
/// name. On the desktop the object is an instance of the C# stand-in registered for its class (see <see cref="JavaBridge"/>).
/// </summary>
/// <remarks>
/// Typed results: int, long, float, double, bool, short, char, string, arrays of these, and <see cref="JavaObject"/>
/// for any object (a null Java reference gives null). A missing class, method or field, or an exception of the Java
/// side, raises <see cref="JavaException"/>. Callable from any thread.
/// </remarks>
public class JavaObject : IDisposable
{
    private static readonly object?[] s_noArguments = [];

    private readonly JavaVm _vm;
    private JavaClassInfo? _class;
    // The class name of a handle whose class is found at each use until it exists (see JavaClass.ForName).
    private readonly string? _pendingClass;
    private object? _instance;
    private bool _disposed;

    /// <summary>Creates a Java object: the stand-in constructor whose parameters fit <paramref name="args"/> runs.</summary>
    /// <param name="className">"a.b.C" or "a/b/C".</param>
    /// <param name="args">The constructor's arguments.</param>
    /// <exception cref="JavaException">No such class, or no constructor for these arguments.</exception>
    public JavaObject(string className, params object?[] args)
    {
        _vm = JavaBridge.Vm;
        _class = Resolve(_vm, className);
        _instance = JavaBinder.Construct(_class, args ?? s_noArguments, _vm);
    }

    private protected JavaObject(JavaVm vm, JavaClassInfo cls, object? instance)
    {
        _vm = vm;
        _class = cls;
        _instance = instance;
    }

    private protected JavaObject(JavaVm vm, string pendingClassName)
    {
        _vm = vm;
        _pendingClass = pendingClassName;
        _class = vm.Find(pendingClassName);
    }

    /// <summary>A handle of a host object, as Java code would receive it (null gives null; a handle gives itself).</summary>
    public static JavaObject? Wrap(object? value)
    {
        if (value is null or JavaObject)
            return (JavaObject?)value;
        JavaVm vm = JavaBridge.Vm;
        return new JavaObject(vm, vm.ClassOf(value.GetType()), value);
    }

    /// <summary>The Java class name, dotted.</summary>
    public string ClassName => _class?.Name ?? _pendingClass!;

    /// <summary>The stand-in object behind the handle; null for a class handle.</summary>
    public object? Instance
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _instance;
        }
    }

    /// <summary>Calls a void instance method.</summary>
    public void Call(string methodName, params object?[] args) =>
        JavaBinder.Call(Class, Target, false, methodName, args ?? s_noArguments, typeof(void), _vm);

    /// <summary>Calls an instance method whose result is a <typeparamref name="T"/>.</summary>
    public T? Call<T>(string methodName, params object?[] args) =>
        Result<T>(JavaBinder.Call(Class, Target, false, methodName, args ?? s_noArguments, typeof(T), _vm));

    /// <summary>Calls a void static method of the handle's class.</summary>
    public void CallStatic(string methodName, params object?[] args) =>
        JavaBinder.Call(Class, Target, true, methodName, args ?? s_noArguments, typeof(void), _vm);

    /// <summary>Calls a static method of the handle's class whose result is a <typeparamref name="T"/>.</summary>
    public T? CallStatic<T>(string methodName, params object?[] args) =>
        Result<T>(JavaBinder.Call(Class, Target, true, methodName, args ?? s_noArguments, typeof(T), _vm));

    /// <summary>
    /// Calls the instance method of that JNI signature ("(Ljava/lang/String;I)Z"); the result is boxed, a string, a
    /// handle, or null (void or a null reference).
    /// </summary>
    /// <exception cref="ArgumentException">Not a JNI method signature.</exception>
    public object? CallWithSignature(string methodName, string signature, params object?[] args) =>
        JavaBinder.CallWithSignature(Class, Target, false, methodName, signature, args ?? s_noArguments, _vm);

    /// <summary>Calls the static method of that JNI signature; see <see cref="CallWithSignature"/>.</summary>
    public object? CallStaticWithSignature(string methodName, string signature, params object?[] args) =>
        JavaBinder.CallWithSignature(Class, Target, true, methodName, signature, args ?? s_noArguments, _vm);

    public T? Get<T>(string fieldName) => Result<T>(JavaBinder.GetField(Class, Target, false, fieldName, typeof(T), _vm));

    public void Set<T>(string fieldName, T value) => JavaBinder.SetField(Class, Target, false, fieldName, typeof(T), value, _vm);

    public T? GetStatic<T>(string fieldName) => Result<T>(JavaBinder.GetField(Class, Target, true, fieldName, typeof(T), _vm));

    public void SetStatic<T>(string fieldName, T value) => JavaBinder.SetField(Class, Target, true, fieldName, typeof(T), value, _vm);

    /// <summary>Lets go of the Java object; the handle cannot be used afterwards. Disposing twice does nothing.</summary>
    public void Dispose()
    {
        _disposed = true;
        _instance = null;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => ClassName + (_instance is null ? "" : "@" + _instance.GetHashCode().ToString("x"));

    private JavaClassInfo Class
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_class is null)
                _class = _vm.Find(_pendingClass!) ?? throw JavaException.ClassNotFound(_pendingClass!);
            return _class;
        }
    }

    private object? Target
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _instance;
        }
    }

    private static T? Result<T>(object? value) =>
        typeof(T) == typeof(JavaObject) ? (T?)(object?)Wrap(value) : (T?)value;

    private protected static JavaClassInfo Resolve(JavaVm vm, string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        string name = JavaNames.Normalize(className);
        return vm.Find(name) ?? throw JavaException.ClassNotFound(name);
    }
}
