using System.Text;
using Engine.Lua;
using QxLua;

/// <summary>
/// Makes host delegates of any type from Lua functions, through one registered template per signature: a delegate type
/// is served by the template whose signature key it shares, every reference-type parameter counting as
/// <see cref="object"/>. So one template serves every delegate type of its shape, whatever its name. The binding asks
/// for every delegate type through <see cref="LuaDelegates"/>, which <see cref="Install"/> points here.
/// </summary>
/// <remarks>Main thread only. The maps only grow: a type served once is answered from the map afterwards.</remarks>
public static partial class DynamicDelegateFactory
{
    private static readonly Dictionary<Type, DynamicDelegateCreator> _DicCreator = new();
    private static readonly Dictionary<string, Type> _DicKeyType = new(StringComparer.Ordinal);
    private static readonly StringBuilder s_key = new();
    private static bool s_shapesRegistered;

    static DynamicDelegateFactory() => Register(new TemplateAction());

    /// <summary>Registered and served delegate types (tests and diagnostics).</summary>
    public static int CreatorCount => _DicCreator.Count;

    /// <summary>The registered delegate types, one per shape.</summary>
    internal static IEnumerable<Type> RegisteredTypes => _DicKeyType.Values;

    /// <summary>Whether <paramref name="delegateType"/> is answered from the map, without computing its key.</summary>
    public static bool IsKnown(Type delegateType) => _DicCreator.ContainsKey(delegateType);

    /// <summary>
    /// Registers every shape once per process and makes the binding ask this factory for each registered type and,
    /// through <see cref="LuaDelegates.Fallback"/>, for every other delegate type.
    /// </summary>
    public static void Install()
    {
        if (!s_shapesRegistered)
        {
            s_shapesRegistered = true;
            RegisterShapes();
        }
        foreach (Type type in _DicCreator.Keys.ToArray())
        {
            if (!LuaDelegates.IsRegistered(type))
            {
                Type registered = type;
                LuaDelegates.Register(registered, f => CreateDynamicDelegate(registered, f)!);
            }
        }
        LuaDelegates.Fallback = CreateDynamicDelegate;
    }

    /// <summary>Registers a template and its delegate type.</summary>
    /// <exception cref="ArgumentException">The type, or a type of the same signature key, is registered already.</exception>
    private static void Register(DynamicLuaDelegate template)
    {
        var creator = new DynamicDelegateCreator(template);
        Type type = template.delegateType;
        string key = GenerateDelegateKey(type, null) ?? throw new ArgumentException("no signature key for " + type);
        _DicCreator.Add(type, creator);
        try
        {
            _DicKeyType.Add(key, type);
        }
        catch (ArgumentException)
        {
            _DicCreator.Remove(type);
            throw;
        }
    }

    #region Registration of shapes

    public static void RegAction<T1>() => Register(new TemplateAction<T1>());

    public static void RegAction<T1, T2>() => Register(new TemplateAction<T1, T2>());

    public static void RegAction<T1, T2, T3>() => Register(new TemplateAction<T1, T2, T3>());

    public static void RegAction<T1, T2, T3, T4>() => Register(new TemplateAction<T1, T2, T3, T4>());

    public static void RegAction<T1, T2, T3, T4, T5>() => Register(new TemplateAction<T1, T2, T3, T4, T5>());

    public static void RegAction<T1, T2, T3, T4, T5, T6>() => Register(new TemplateAction<T1, T2, T3, T4, T5, T6>());

    public static void RegAction<T1, T2, T3, T4, T5, T6, T7>() => Register(new TemplateAction<T1, T2, T3, T4, T5, T6, T7>());

    public static void RegAction<T1, T2, T3, T4, T5, T6, T7, T8>() => Register(new TemplateAction<T1, T2, T3, T4, T5, T6, T7, T8>());

    public static void RegFunc<RT>() => Register(new TemplateFunc<RT>());

    public static void RegFunc<T1, RT>() => Register(new TemplateFunc<T1, RT>());

    public static void RegFunc<T1, T2, RT>() => Register(new TemplateFunc<T1, T2, RT>());

    public static void RegFunc<T1, T2, T3, RT>() => Register(new TemplateFunc<T1, T2, T3, RT>());

    public static void RegFunc<T1, T2, T3, T4, RT>() => Register(new TemplateFunc<T1, T2, T3, T4, RT>());

    public static void RegFunc<T1, T2, T3, T4, T5, RT>() => Register(new TemplateFunc<T1, T2, T3, T4, T5, RT>());

    public static void RegFunc<T1, T2, T3, T4, T5, T6, RT>() => Register(new TemplateFunc<T1, T2, T3, T4, T5, T6, RT>());

    public static void RegFunc<T1, T2, T3, T4, T5, T6, T7, RT>() => Register(new TemplateFunc<T1, T2, T3, T4, T5, T6, T7, RT>());

    public static void RegFunc<T1, T2, T3, T4, T5, T6, T7, T8, RT>() => Register(new TemplateFunc<T1, T2, T3, T4, T5, T6, T7, T8, RT>());

    #endregion

    /// <summary>
    /// The signature key of a delegate type: the result type's full name, ":", then each parameter's type (value types
    /// as they are, every other type as <see cref="object"/>) followed by ",". None for the delegate base types, a
    /// generic result or a generic value-type parameter. With <paramref name="sigTypes"/>, the result type and the
    /// normalised parameter types are appended to it.
    /// </summary>
    public static string? GenerateDelegateKey(Type delegateType, List<Type>? sigTypes)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        if (delegateType == typeof(Delegate) || delegateType == typeof(MulticastDelegate))
            return null;
        System.Reflection.MethodInfo? invoke = delegateType.GetMethod("Invoke");
        if (invoke is null)
            return null;
        Type result = invoke.ReturnType;
        if (result.IsConstructedGenericType)
            return null;
        System.Reflection.ParameterInfo[] parameters = invoke.GetParameters();
        foreach (System.Reflection.ParameterInfo p in parameters)
        {
            if (p.ParameterType.IsValueType && p.ParameterType.IsConstructedGenericType)
                return null;
        }
        sigTypes?.Add(result);
        StringBuilder key = s_key.Clear();
        key.Append(NameOf(result)).Append(':');
        foreach (System.Reflection.ParameterInfo p in parameters)
        {
            Type normal = p.ParameterType.IsValueType ? p.ParameterType : typeof(object);
            key.Append(NameOf(normal)).Append(',');
            sigTypes?.Add(normal);
        }
        return key.ToString();
    }

    private static string NameOf(Type t) => t.FullName ?? t.Name;

    /// <summary>
    /// A delegate of <paramref name="exceptType"/> that runs <paramref name="func"/>, made by the template of its
    /// signature; none when the template's binding refused the type (logged).
    /// </summary>
    /// <exception cref="LuaException">No key ("无法生成 delegate 模板类型 Key type:"), no template ("未找到 delegate 模板类型 :")
    /// or no creator ("未找到 delegate 模板实现:") for the type, or a certificate-validation callback, which stays with the host.</exception>
    public static Delegate? CreateDynamicDelegate(Type exceptType, LuaFunction func)
    {
        ArgumentNullException.ThrowIfNull(exceptType);
        ArgumentNullException.ThrowIfNull(func);
        if (_DicCreator.TryGetValue(exceptType, out DynamicDelegateCreator? known))
            return known.Create(func, exceptType);
        string key = GenerateDelegateKey(exceptType, null) ?? throw new LuaException("无法生成 delegate 模板类型 Key type:" + exceptType);
        if (!_DicKeyType.TryGetValue(key, out Type? registered))
            throw new LuaException("未找到 delegate 模板类型 :" + exceptType);
        if (!_DicCreator.TryGetValue(registered, out DynamicDelegateCreator? creator))
            throw new LuaException("未找到 delegate 模板实现:" + exceptType);
        if (registered == CertificateValidationShape)
            throw new LuaException("a Lua function cannot become " + exceptType + ": certificate validation stays with the host");
        _DicCreator.Add(exceptType, creator);
        return creator.Create(func, exceptType);
    }
}
