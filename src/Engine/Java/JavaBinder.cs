/*
 * Resolves a Java-style constructor, method or field access to a public member of the C# type held
 * by a JavaClassInfo and runs it by reflection. Calls by type filter candidates with ResultServes
 * and TryConvertArguments; calls by signature compare JavaNames descriptors first and convert the
 * arguments afterwards. The first candidate that fits wins, in the order reflection lists them,
 * with no ranking of overloads. Constructors, methods and property accessors run through Invoke,
 * which turns whatever they throw into a JavaException, and a failed lookup throws one built by
 * NoSuchMethod or NoSuchField. The method cache is the only state kept between calls.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine.Java;

/// <summary>Finds and calls the stand-in member a Java access names, as strictly as JNI would.</summary>
internal static class JavaBinder
{
    /// <summary>
    /// Keyed by type, name and static or instance, not by VM: the list depends on the C# type
    /// alone, so it stays right when classes are registered or removed.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo[]> s_methods = new();

    public static object Construct(JavaClassInfo cls, object?[] args, JavaVm vm)
    {
        foreach (ConstructorInfo c in cls.Type.GetConstructors())
        {
            if (TryConvertArguments(c.GetParameters(), args, out object?[] converted))
                return Invoke(c, null, converted)!;
        }
        throw JavaException.NoSuchMethod(false, "<init>", JavaNames.MethodDescriptor(ArgumentTypes(args), typeof(void), vm), cls.Name);
    }

    /// <param name="cls">The stand-in class whose methods are searched.</param>
    /// <param name="target">The instance for an instance call; null for a static one.</param>
    /// <param name="isStatic">Whether static or instance methods are searched.</param>
    /// <param name="name">The Java method name.</param>
    /// <param name="args">The call's arguments, converted to the first method whose parameters fit.</param>
    /// <param name="result">The result type asked for; <c>typeof(void)</c> for a void call.</param>
    /// <param name="vm">The VM whose names describe a missing method.</param>
    public static object? Call(JavaClassInfo cls, object? target, bool isStatic, string name, object?[] args, Type result, JavaVm vm)
    {
        // An instance call without a target skips the search and is reported below as a miss on
        // java.lang.Class.
        if (isStatic || target is not null)
        {
            foreach (MethodInfo m in Methods(cls.Type, name, isStatic))
            {
                // A null argument fits any reference parameter, so among overloads differing only
                // there the first one listed is called.
                if (ResultServes(m.ReturnType, result) && TryConvertArguments(m.GetParameters(), args, out object?[] converted))
                    return Invoke(m, isStatic ? null : target, converted);
            }
        }
        throw JavaException.NoSuchMethod(isStatic, name, JavaNames.MethodDescriptor(ArgumentTypes(args), result, vm),
            isStatic || target is not null ? cls.Name : "java.lang.Class");
    }

    /// <summary>
    /// The signature alone picks the method. Arguments that then do not fit raise
    /// IllegalArgumentException instead of letting a later overload be tried.
    /// </summary>
    public static object? CallWithSignature(JavaClassInfo cls, object? target, bool isStatic, string name, string signature,
        object?[] args, JavaVm vm)
    {
        var (parameters, result) = JavaNames.ParseMethod(signature);
        if (isStatic || target is not null)
        {
            foreach (MethodInfo m in Methods(cls.Type, name, isStatic))
            {
                ParameterInfo[] ps = m.GetParameters();
                // The count is compared first because the loop below indexes both lists by the
                // same position.
                if (ps.Length != parameters.Count || !JavaNames.Serves(JavaNames.Descriptor(m.ReturnType, vm), result))
                    continue;
                bool fits = true;
                for (int i = 0; i < ps.Length && fits; i++)
                    fits = JavaNames.Serves(JavaNames.Descriptor(ps[i].ParameterType, vm), parameters[i]);
                if (!fits)
                    continue;
                if (!TryConvertArguments(ps, args, out object?[] converted))
                    throw new JavaException("java.lang.IllegalArgumentException",
                        "arguments (" + string.Join(", ", ArgumentTypes(args).Select(t => t?.Name ?? "null")) + ") do not fit " + signature);
                object? value = Invoke(m, isStatic ? null : target, converted);
                // Void, value type and string results go back as they are; any other result is
                // handed to JavaObject.Wrap. Call, by contrast, returns the raw value.
                return m.ReturnType == typeof(void) || m.ReturnType.IsValueType || value is string ? value : JavaObject.Wrap(value);
            }
        }
        throw JavaException.NoSuchMethod(isStatic, name, signature, isStatic || target is not null ? cls.Name : "java.lang.Class");
    }

    public static object? GetField(JavaClassInfo cls, object? target, bool isStatic, string name, Type wanted, JavaVm vm)
    {
        MemberInfo? member = Field(cls.Type, name, isStatic, target, wanted, forWrite: false);
        if (member is null)
            throw JavaException.NoSuchField(isStatic, name, JavaNames.Descriptor(wanted, vm), target is null && !isStatic ? "java.lang.Class" : cls.Name);
        object? owner = isStatic ? null : target;
        // A property getter can throw, so it goes through Invoke; a plain field is read directly.
        return member is FieldInfo f ? f.GetValue(owner) : Invoke(((PropertyInfo)member).GetMethod!, owner, []);
    }

    public static void SetField(JavaClassInfo cls, object? target, bool isStatic, string name, Type wanted, object? value, JavaVm vm)
    {
        MemberInfo? member = Field(cls.Type, name, isStatic, target, wanted, forWrite: true);
        if (member is null)
            throw JavaException.NoSuchField(isStatic, name, JavaNames.Descriptor(wanted, vm), target is null && !isStatic ? "java.lang.Class" : cls.Name);
        // The wanted type only selected the member; the value must fit the declared type. Asking
        // for JavaObject can select a string field, for instance, and storing an unrelated object
        // there then fails here.
        Type fieldType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
        if (!TryConvert(fieldType, value, out object? converted))
            throw new JavaException("java.lang.IllegalArgumentException",
                "a " + (value?.GetType().Name ?? "null") + " cannot be stored in field '" + name + "' of type " + fieldType.Name);
        object? owner = isStatic ? null : target;
        if (member is FieldInfo f)
            f.SetValue(owner, converted);
        else
            Invoke(((PropertyInfo)member).SetMethod!, owner, [converted]);
    }

    /// <summary>Converts the arguments to the parameters, or false when any does not fit.</summary>
    public static bool TryConvertArguments(ParameterInfo[] parameters, object?[] args, out object?[] converted)
    {
        converted = args;
        if (parameters.Length != args.Length)
            return false;
        object?[]? copy = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (!TryConvert(parameters[i].ParameterType, args[i], out object? v))
                return false;
            // Copies the array only at the first replaced value, so the caller's array is not
            // modified. With arguments 5 and a handle for parameters int and Foo, the clone keeps
            // 5 and gets the handle's instance at index 1; with nothing replaced, the caller's own
            // array is returned.
            if (!ReferenceEquals(v, args[i]))
                (copy ??= (object?[])args.Clone())[i] = v;
        }
        converted = copy ?? args;
        return true;
    }

    /// <summary>
    /// Whether a host value may be passed where the stand-in declares <paramref name="type"/>: a value type only as
    /// itself (Java has no widening or boxing across JNI), null only for references, a handle as the handle or as the
    /// stand-in object behind it.
    /// </summary>
    public static bool TryConvert(Type type, object? value, out object? converted)
    {
        converted = value;
        // Nullable value types count as value types here, so null does not fit an int? parameter.
        if (value is null)
            return !type.IsValueType;
        Type actual = value.GetType();
        // Exact match in both directions: a boxed int fits int, but neither long nor object.
        if (actual.IsValueType || type.IsValueType)
            return actual == type;
        // Tested before unwrapping, so a parameter of type JavaObject or object receives the
        // handle itself, not the instance behind it.
        if (type.IsInstanceOfType(value))
            return true;
        if (value is JavaObject { Instance: { } instance } && type.IsInstanceOfType(instance))
        {
            converted = instance;
            return true;
        }
        return false;
    }

    /// <summary>Calls a stand-in member; what it throws reaches the caller as a <see cref="JavaException"/>.</summary>
    public static object? Invoke(MethodBase method, object? target, object?[] args)
    {
        try
        {
            // Without DoNotWrapExceptions reflection would throw TargetInvocationException, and
            // the JavaException clause below would not match what the member threw.
            return method is ConstructorInfo c
                ? c.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null)
                : method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);
        }
        catch (JavaException e)
        {
            ExceptionDispatchInfo.Capture(e).Throw();
            throw;
        }
        catch (Exception e)
        {
            // The .NET type's full name serves as the Java exception name, and the original stays
            // reachable as the inner exception.
            throw new JavaException(e.GetType().FullName ?? "java.lang.RuntimeException", e.Message, e);
        }
    }

    /// <summary>
    /// Void matches only void, JavaObject accepts any declared reference type, and value types and
    /// string must match exactly: a method returning long does not serve a wanted int. Other wanted
    /// types accept whatever is assignable to them.
    /// </summary>
    private static bool ResultServes(Type declared, Type wanted)
    {
        if (wanted == typeof(void))
            return declared == typeof(void);
        if (declared == typeof(void))
            return false;
        if (wanted == typeof(JavaObject))
            return !declared.IsValueType;
        if (wanted.IsValueType || wanted == typeof(string))
            return declared == wanted;
        return wanted.IsAssignableFrom(declared);
    }

    private static MemberInfo? Field(Type type, string name, bool isStatic, object? target, Type wanted, bool forWrite)
    {
        if (!isStatic && target is null)
            return null;
        // FlattenHierarchy is needed for public statics inherited from base classes, which
        // reflection otherwise omits; inherited instance members are found without it.
        BindingFlags flags = BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
        // A readonly or const field is passed over for writing, so unless a property matches, the
        // caller reports a missing field.
        if (type.GetField(name, flags) is { } f && ResultServes(f.FieldType, wanted) && !(forWrite && (f.IsInitOnly || f.IsLiteral)))
            return f;
        // Reflection returns a property when either accessor is public, so the accessor about to
        // be used is checked separately. Indexers are excluded because no index is supplied.
        if (type.GetProperty(name, flags) is { } p && p.GetIndexParameters().Length == 0 && ResultServes(p.PropertyType, wanted)
            && (forWrite ? p.SetMethod is { IsPublic: true } : p.GetMethod is { IsPublic: true }))
            return p;
        return null;
    }

    private static MethodInfo[] Methods(Type type, string name, bool isStatic) =>
        s_methods.GetOrAdd((type, name, isStatic), key =>
        {
            BindingFlags flags = BindingFlags.Public | (key.Item3 ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
            // Open generic methods are left out because they cannot be invoked without type
            // arguments. An empty result is cached too.
            return key.Item1.GetMethods(flags).Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition).ToArray();
        });

    /// <summary>
    /// Gives a handle the type of its instance, and null for a null argument or a handle without an
    /// instance; here the types only feed exception texts.
    /// </summary>
    public static IEnumerable<Type?> ArgumentTypes(object?[] args) => args.Select(a => a is JavaObject h ? h.Instance?.GetType() : a?.GetType());
}
