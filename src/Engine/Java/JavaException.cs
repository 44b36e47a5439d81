namespace Engine.Java;

/// <summary>
/// A failure on the Java side of the bridge: a class, method or field that does not exist, or an exception a Java
/// method threw. <see cref="JavaClassName"/> names the Java exception ("java.lang.ClassNotFoundException",
/// "java.lang.NoSuchMethodError", …); the message reads as Java prints it.
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaClassName, string detail, Exception? inner = null)
        : base(javaClassName + ": " + detail, inner)
    {
        JavaClassName = javaClassName;
    }

    public string JavaClassName { get; }

    internal static JavaException ClassNotFound(string className) =>
        new("java.lang.ClassNotFoundException", className);

    internal static JavaException NoSuchMethod(bool isStatic, string name, string signature, string className) =>
        new("java.lang.NoSuchMethodError",
            "no " + (isStatic ? "static " : "non-static ") + "method with name='" + name + "' signature='" + signature
            + "' in class L" + className.Replace('.', '/') + ";");

    internal static JavaException NoSuchField(bool isStatic, string name, string signature, string className) =>
        new("java.lang.NoSuchFieldError",
            "no " + (isStatic ? "static " : "non-static ") + "field with name='" + name + "' signature='" + signature
            + "' in class L" + className.Replace('.', '/') + ";");
}
