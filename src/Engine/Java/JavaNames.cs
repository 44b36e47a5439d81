using System.Text;

namespace Engine.Java;

/// <summary>Java class names and JNI type descriptors of host types.</summary>
internal static class JavaNames
{
    /// <summary>"a/b/C" or "a.b.C" → "a.b.C".</summary>
    public static string Normalize(string className) => className.Replace('/', '.');

    /// <summary>The Java class a host value of an unregistered type passes for.</summary>
    public static string Unregistered(Type type) => type switch
    {
        _ when type == typeof(string) => "java.lang.String",
        _ when type == typeof(int) => "java.lang.Integer",
        _ when type == typeof(long) => "java.lang.Long",
        _ when type == typeof(bool) => "java.lang.Boolean",
        _ when type == typeof(float) => "java.lang.Float",
        _ when type == typeof(double) => "java.lang.Double",
        _ when type == typeof(short) => "java.lang.Short",
        _ when type == typeof(sbyte) || type == typeof(byte) => "java.lang.Byte",
        _ when type == typeof(char) => "java.lang.Character",
        _ => type.FullName ?? type.Name,
    };

    /// <summary>The JNI descriptor of a host type ("I", "Ljava/lang/String;", "[B", …); null means any object.</summary>
    public static string Descriptor(Type? type, JavaVm vm)
    {
        if (type is null)
            return "Ljava/lang/Object;";
        if (type == typeof(void)) return "V";
        if (type == typeof(int)) return "I";
        if (type == typeof(long)) return "J";
        if (type == typeof(float)) return "F";
        if (type == typeof(double)) return "D";
        if (type == typeof(bool)) return "Z";
        if (type == typeof(short)) return "S";
        if (type == typeof(sbyte) || type == typeof(byte)) return "B";
        if (type == typeof(char)) return "C";
        if (type == typeof(string)) return "Ljava/lang/String;";
        if (type.IsArray)
            return "[" + Descriptor(type.GetElementType(), vm);
        string? registered = vm.RegisteredName(type);
        return registered is null ? "Ljava/lang/Object;" : "L" + registered.Replace('.', '/') + ";";
    }

    /// <summary>The method descriptor of these parameter types and result.</summary>
    public static string MethodDescriptor(IEnumerable<Type?> parameters, Type? result, JavaVm vm)
    {
        var sb = new StringBuilder("(");
        foreach (Type? p in parameters)
            sb.Append(Descriptor(p, vm));
        return sb.Append(')').Append(result is null ? "Ljava/lang/Object;" : Descriptor(result, vm)).ToString();
    }

    /// <summary>Splits "(ILjava/lang/String;[B)V" into its parameter descriptors and its result descriptor.</summary>
    /// <exception cref="ArgumentException">Not a method descriptor.</exception>
    public static (List<string> Parameters, string Result) ParseMethod(string signature)
    {
        if (signature.Length < 3 || signature[0] != '(')
            throw new ArgumentException("Not a JNI method signature: " + signature, nameof(signature));
        var parameters = new List<string>();
        int i = 1;
        while (i < signature.Length && signature[i] != ')')
            parameters.Add(ReadOne(signature, ref i));
        if (i >= signature.Length)
            throw new ArgumentException("Not a JNI method signature: " + signature, nameof(signature));
        i++;
        string result = ReadOne(signature, ref i);
        if (i != signature.Length)
            throw new ArgumentException("Not a JNI method signature: " + signature, nameof(signature));
        return (parameters, result);
    }

    /// <summary>Whether a stand-in member of descriptor <paramref name="ours"/> serves <paramref name="wanted"/>.</summary>
    /// <remarks>A stand-in typed as a plain object serves every class and array type.</remarks>
    public static bool Serves(string ours, string wanted) =>
        ours == wanted || (ours == "Ljava/lang/Object;" && wanted.Length > 1 && wanted[0] is 'L' or '[');

    private static string ReadOne(string s, ref int i)
    {
        int start = i;
        while (i < s.Length && s[i] == '[')
            i++;
        if (i >= s.Length)
            throw new ArgumentException("Not a JNI method signature: " + s);
        if (s[i] == 'L')
        {
            int end = s.IndexOf(';', i);
            if (end < 0)
                throw new ArgumentException("Not a JNI method signature: " + s);
            i = end + 1;
        }
        else if ("VIJFDZSBC".Contains(s[i]))
        {
            i++;
        }
        else
        {
            throw new ArgumentException("Not a JNI method signature: " + s);
        }
        return s[start..i];
    }
}
