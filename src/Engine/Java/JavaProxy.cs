using System.Reflection;

namespace Engine.Java;

/// <summary>
/// A host object that implements a Java interface: hand it to a Java method as an argument and Java calls
/// <see cref="Invoke"/> for every method of the interface it calls.
/// </summary>
/// <remarks>
/// The base <see cref="Invoke"/> calls the method of this object that has the Java method's name and fits the arguments
/// (public or not), so a subclass may simply declare <c>void onEvent(string key, string value)</c>. "toString",
/// "hashCode" and "equals" are answered when the subclass has none. Java may call from any thread.
/// </remarks>
public class JavaProxy
{
    public JavaProxy(string javaInterface)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaInterface);
        JavaInterface = JavaNames.Normalize(javaInterface);
    }

    /// <summary>The full name of the implemented interface, dotted.</summary>
    public string JavaInterface { get; }

    /// <summary>Answers one call of the interface; the result is what Java receives (null for void or a null reference).</summary>
    /// <exception cref="JavaException">The proxy has no method of that name for these arguments.</exception>
    public virtual JavaObject? Invoke(string methodName, params object?[] args)
    {
        args ??= [];
        foreach (MethodInfo m in GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != methodName || m.DeclaringType == typeof(JavaProxy) || m.DeclaringType == typeof(object) || m.IsGenericMethodDefinition)
                continue;
            if (!JavaBinder.TryConvertArguments(m.GetParameters(), args, out object?[] converted))
                continue;
            object? result = m.Invoke(this, BindingFlags.DoNotWrapExceptions, null, converted, null);
            return m.ReturnType == typeof(void) ? null : JavaObject.Wrap(result);
        }
        switch (methodName)
        {
            case "toString" when args.Length == 0:
                return JavaObject.Wrap(ToString());
            case "hashCode" when args.Length == 0:
                return JavaObject.Wrap(GetHashCode());
            case "equals" when args.Length == 1:
                return JavaObject.Wrap(ReferenceEquals(this, args[0] is JavaObject h ? h.Instance : args[0]));
        }
        throw JavaException.NoSuchMethod(false, methodName,
            JavaNames.MethodDescriptor(JavaBinder.ArgumentTypes(args), null, JavaBridge.Vm), JavaInterface);
    }

    public override string ToString() => JavaInterface + " proxy";
}
