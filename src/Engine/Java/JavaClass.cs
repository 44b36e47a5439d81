namespace Engine.Java;

/// <summary>
/// A handle of a Java class, for its static methods and fields (it is a <see cref="JavaObject"/>, as in Java a class is
/// an object; instance calls reach the class object itself, which has none of the stand-in's members).
/// </summary>
public class JavaClass : JavaObject
{
    /// <param name="className">"a.b.C" or "a/b/C".</param>
    /// <exception cref="JavaException">No class of that name is registered ("java.lang.ClassNotFoundException").</exception>
    public JavaClass(string className) : this(JavaBridge.Vm, className)
    {
    }

    private JavaClass(JavaVm vm, string className) : base(vm, Resolve(vm, className), null)
    {
    }

    private JavaClass(JavaVm vm, string normalizedName, bool _) : base(vm, normalizedName)
    {
    }

    /// <summary>
    /// A handle of the class that looks its stand-in up when used, not when made: while no stand-in is registered under
    /// that name, every call and field access raises "java.lang.ClassNotFoundException" (what code written for a
    /// platform with Java meets on one without it); once one is, the handle keeps it.
    /// </summary>
    /// <param name="className">"a.b.C" or "a/b/C".</param>
    public static JavaClass ForName(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        return new JavaClass(JavaBridge.Vm, JavaNames.Normalize(className), false);
    }
}
