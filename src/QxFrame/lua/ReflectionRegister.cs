using System.Reflection;
using System.Runtime.ExceptionServices;
using Engine.Lua;
using LuaFramework;
using QxFrame;

/// <summary>
/// Lets scripts reach host types outside the registration list through reflection: find a type by name, register it as
/// a script class, look its members up by name, construct instances, call methods, read and write fields and
/// properties, and parse enumeration names. The ten script functions live in the global table "ReflectionRegister";
/// the scripts' own "qxlua_dynamic_register" and "qxlua_dynamic_enum_register" turn a registered class into a working
/// one with them.
/// </summary>
/// <remarks>
/// Scripts reach only what <see cref="ScriptAccess"/> lets them: types of the configuration's namespaces that it does
/// not hide, and their members that it does not hide; any other type is not found, hidden members are not found, and
/// the member functions refuse both. Paths scripts hand to file helpers are confined to the data folders. Main thread
/// only.
/// </remarks>
public static partial class ReflectionRegister
{
    private static readonly Dictionary<MethodBase, MethodCache> _MethodCaches = new();
    private static readonly List<string> _OuterNames = new();
    private static readonly List<string> _ModulePath = new();

    private const BindingFlags MemberFlags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    /// <summary>Member kinds as scripts receive them.</summary>
    public const int KindConstructor = 1, KindEvent = 2, KindField = 4, KindMethod = 8, KindProperty = 16, KindNestedType = 128;

    /// <summary>Registers the class "ReflectionRegister" with its ten functions in the root module of <paramref name="L"/>.</summary>
    public static void Register(LuaState L)
    {
        ArgumentNullException.ThrowIfNull(L);
        L.BeginModule(null);
        L.BeginClass(typeof(ReflectionRegister), typeof(object));
        L.RegFunction("qxlua_gettype", qxlua_gettype);
        L.RegFunction("qxlua_register", qxlua_register);
        L.RegFunction("qxlua_getmemberInfo", qxlua_getmemberInfo);
        L.RegFunction("qxlua_getenum", qxlua_getenum);
        L.RegFunction("qxlua_callctor", qxlua_callctor);
        L.RegFunction("qxlua_callmethods", qxlua_callmethods);
        L.RegFunction("qxlua_call_field_getter", qxlua_call_field_getter);
        L.RegFunction("qxlua_call_field_setter", qxlua_call_field_setter);
        L.RegFunction("qxlua_call_property_getter", qxlua_call_property_getter);
        L.RegFunction("qxlua_call_property_setter", qxlua_call_property_setter);
        L.EndClass();
        L.EndModule();
    }

    /// <summary>
    /// Registers <paramref name="type"/> as a script class (its unregistered base types first) under the modules of its
    /// namespace and enclosing types, hands its metatable to the scripts' register function, and returns its class table.
    /// </summary>
    /// <exception cref="LuaException">The scripts define no register function for the kind of type.</exception>
    public static LuaTable DynamicRegister(LuaState L, Type type)
    {
        ArgumentNullException.ThrowIfNull(L);
        ArgumentNullException.ThrowIfNull(type);
        Type? baseType = type.IsEnum ? typeof(Enum) : type.IsValueType ? typeof(object) : type.BaseType;
        if (baseType is not null && !L.HasClass(baseType))
            DynamicRegister(L, baseType).Dispose();
        string[] path = GetModulePath(type);
        L.BeginModule(null);
        foreach (string module in path)
            L.BeginModule(module);
        L.BeginClass(type, baseType ?? typeof(object));
        int top = L.Top;
        var classTable = (LuaTable)L.ToObject(-2)!;
        var metatable = (LuaTable)L.ToObject(-1)!;
        try
        {
            string name = type.IsEnum ? "qxlua_dynamic_enum_register" : "qxlua_dynamic_register";
            LuaFunction register = L.GetFunction(name) ?? throw new LuaException("the scripts define no function " + name + ": " + type + " cannot be registered");
            try
            {
                register.Call(metatable, type);
            }
            finally
            {
                register.Dispose();
            }
        }
        finally
        {
            metatable.Dispose();
            L.SetTop(top);
            L.EndClass();
            for (int i = 0; i <= path.Length; i++)
                L.EndModule();
        }
        return classTable;
    }

    /// <summary>The namespace's parts, then the enclosing types from the outermost in.</summary>
    private static string[] GetModulePath(Type type)
    {
        _ModulePath.Clear();
        _OuterNames.Clear();
        if (!string.IsNullOrEmpty(type.Namespace))
            _ModulePath.AddRange(type.Namespace.Split('.'));
        for (Type? d = type.DeclaringType; d is not null; d = d.DeclaringType)
            _OuterNames.Insert(0, d.Name);
        _ModulePath.AddRange(_OuterNames);
        string[] path = _ModulePath.ToArray();
        _ModulePath.Clear();
        _OuterNames.Clear();
        return path;
    }

    /// <summary>The type of exactly that full name in the loaded assemblies, or null; null too for a type scripts may not reach.</summary>
    public static Type? FindType(string fullname)
    {
        if (string.IsNullOrEmpty(fullname))
            return null;
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type? t = a.GetType(fullname, throwOnError: false);
            if (t is not null)
                return ScriptAccess.Current.IsReachable(t) ? t : null;
        }
        return null;
    }

    #region Script functions

    private static int qxlua_gettype(LuaState L)
    {
        L.Push(FindType(L.ToText(1) ?? ""));
        return 1;
    }

    private static int qxlua_register(LuaState L)
    {
        Type type = AllowedType(L, 1, "qxlua_register");
        LuaTable table = DynamicRegister(L, type);
        L.Push(table);
        table.Dispose();
        return 1;
    }

    private static int qxlua_getmemberInfo(LuaState L)
    {
        Type type = AllowedType(L, 1, "qxlua_getmemberInfo");
        string name = L.ToText(2) ?? "";
        ScriptAccess access = ScriptAccess.Current;
        MemberInfo[] members = Array.FindAll(type.GetMember(name, MemberFlags), access.IsReachable);
        if (members.Length == 0)
            return 0;
        MemberInfo first = members[0];
        int kind = (int)first.MemberType;
        L.PushNumber(kind);
        switch (kind)
        {
            case KindNestedType:
                LuaTable nested = DynamicRegister(L, (Type)first);
                L.Push(nested);
                nested.Dispose();
                break;
            case KindMethod:
                L.Push(members.OfType<MethodInfo>().ToArray());
                break;
            default:
                L.Push(first);
                break;
        }
        return 2;
    }

    private static int qxlua_getenum(LuaState L)
    {
        Type type = AllowedType(L, 1, "qxlua_getenum");
        L.Push((Enum)Enum.Parse(type, L.ToText(2) ?? "", ignoreCase: false));
        return 1;
    }

    private static int qxlua_callctor(LuaState L)
    {
        Type type = AllowedType(L, 1, "qxlua_callctor");
        foreach (ConstructorInfo ctor in type.GetConstructors(BindingFlags.Public | BindingFlags.Instance))
        {
            MethodCache cache = GetMethodCache(ctor);
            if (L.Top != cache.parameters.Length + 1 || !L.CheckTypes(2, cache.argTypes))
                continue;
            object?[] args = checkArgs(L, cache, 0, 1);
            ScriptAccess.Current.CheckCall(ctor, args);
            L.Push(Invoke(() => Activator.CreateInstance(type, args)));
            return 1;
        }
        if (type.IsValueType && L.Top == 1)
        {
            L.Push(Activator.CreateInstance(type));
            return 1;
        }
        throw new LuaException("dynamicCallMember invalid arguments to method:" + type.Name + ".ctor");
    }

    private static int qxlua_callmethods(LuaState L) => CallMethods(L, L.ToObject(1) as MethodBase[], 1);

    private static int qxlua_call_field_getter(LuaState L)
    {
        FieldInfo field = Member<FieldInfo>(L, "qxlua_call_field_getter");
        L.Push(field.GetValue(field.IsStatic ? null : L.ToObject(2)));
        return 1;
    }

    private static int qxlua_call_field_setter(LuaState L)
    {
        FieldInfo field = Member<FieldInfo>(L, "qxlua_call_field_setter");
        if (field.IsInitOnly || field.IsLiteral)
            throw new LuaException("field " + field.Name + " of " + field.DeclaringType + " is read-only");
        object? value = ToArgValue(L, field.FieldType, 3);
        field.SetValue(field.IsStatic ? null : L.ToObject(2), value);
        return 0;
    }

    private static int qxlua_call_property_getter(LuaState L)
    {
        PropertyInfo property = Member<PropertyInfo>(L, "qxlua_call_property_getter");
        MethodInfo getter = property.GetGetMethod() ?? throw new LuaException("property " + property.Name + " of " + property.DeclaringType + " cannot be read");
        return CallAccessor(L, getter);
    }

    private static int qxlua_call_property_setter(LuaState L)
    {
        PropertyInfo property = Member<PropertyInfo>(L, "qxlua_call_property_setter");
        MethodInfo setter = property.GetSetMethod() ?? throw new LuaException("property " + property.Name + " of " + property.DeclaringType + " is read-only");
        return CallAccessor(L, setter);
    }

    // The stack always holds the property, a target position and, for the setter, the value.
    private static int CallAccessor(LuaState L, MethodInfo accessor)
    {
        int n = TryCallMethod(L, accessor, accessor.IsStatic ? 2 : 1);
        return n != NoMatch ? n : throw new LuaException("dynamicCallMember invalid arguments to method:" + accessor.Name);
    }

    #endregion

    #region Calls

    private const int NoMatch = -1;

    /// <summary>
    /// Calls the first of <paramref name="methods"/> whose argument count and types fit the values above
    /// <paramref name="paramBase"/>; returns the number of values pushed (the result, then the out values).
    /// </summary>
    /// <exception cref="LuaException">No methods, or none fits.</exception>
    public static int CallMethods(LuaState L, MethodBase[]? methods, int paramBase)
    {
        if (methods is null || methods.Length == 0)
            throw new LuaException("dynamicCallMember:invalid arguments methods is empty!");
        try
        {
            foreach (MethodBase method in methods)
            {
                int n = TryCallMethod(L, method, paramBase);
                if (n != NoMatch)
                    return n;
            }
        }
        catch (Exception e) when (e is not LuaException)
        {
            Diagnostic.Level_Error("dynamicCallMember Exception method:{0} condition={1} \n stackTrace={2}", methods[0].Name, e.Message, e.StackTrace);
            throw;
        }
        throw new LuaException("dynamicCallMember invalid arguments to method:" + methods[0].Name);
    }

    /// <summary>
    /// Calls <paramref name="method"/> when the values above <paramref name="paramBase"/> fit it, else answers "no match".
    /// Only a failed match is "no match": an exception of the method itself leaves at once, so no further overload runs
    /// after one that did work.
    /// </summary>
    private static int TryCallMethod(LuaState L, MethodBase method, int paramBase)
    {
        MethodCache cache = GetMethodCache(method);
        if (L.Top - paramBase != cache.argTypes.Length || !L.CheckTypes(paramBase + 1, cache.argTypes))
            return NoMatch;
        object? target = cache.pBase == 1 ? L.ToObject(paramBase + 1) : null;
        if (cache.pBase == 1 && !method.DeclaringType!.IsInstanceOfType(target))
            return NoMatch;
        object?[] args;
        try
        {
            args = checkArgs(L, cache, cache.pBase, paramBase);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            Engine.Log.Error("error call:" + method + "\n" + e);
            return NoMatch;
        }
        ScriptAccess.Current.CheckCall(method, args);
        object? result;
        try
        {
            result = method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
        catch (Exception e) when (e is ArgumentException or TargetParameterCountException)
        {
            // The values did not fit the parameters after all: the method did not run.
            Engine.Log.Error("error call:" + method + "\n" + e);
            return NoMatch;
        }
        if (cache.returnValue)
            L.Push(result);
        if (cache.outParams is { } outs)
        {
            foreach (int i in outs)
                L.Push(args[i]);
        }
        return cache.returnCount;
    }

    private static MethodCache GetMethodCache(MethodBase method)
    {
        if (!_MethodCaches.TryGetValue(method, out MethodCache? cache))
            _MethodCaches[method] = cache = new MethodCache(method);
        return cache;
    }

    private static object?[] checkArgs(LuaState L, MethodCache cache, int pBase, int paramBase)
    {
        var args = new object?[cache.parameters.Length];
        for (int i = 0; i < args.Length; i++)
            args[i] = ToArgValue(L, cache.parameters[i].ParameterType, pBase + paramBase + i + 1);
        return args;
    }

    /// <summary>
    /// The value at <paramref name="index"/> as an argument of <paramref name="argType"/>: strings as bytes, numbers as
    /// characters, else the general read converted (numbers rounded to nearest for integers, text parsed), Lua
    /// functions as delegates; nil as nothing.
    /// </summary>
    private static object? ToArgValue(LuaState L, Type argType, int index)
    {
        if (argType.IsByRef)
            argType = argType.GetElementType()!;
        if (argType == typeof(byte[]))
            return L.TypeOf(index) == LuaType.Nil ? null : L.ToBytes(index) ?? throw new InvalidCastException("a string is expected for a byte array");
        if (argType == typeof(char))
            return L.TypeOf(index) == LuaType.Number ? LuaConvert.ToChar(L.ToNumber(index)) : throw new InvalidCastException("a number is expected for a character");
        object? value = L.ToObject(index);
        if (value is IConvertible && value.GetType() != argType && argType != typeof(ValueType) && argType != typeof(object))
        {
            try
            {
                value = LuaConvert.ChangeType(value, argType);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
                Diagnostic.Level_Error("readFile Exception condition={0} \n stackTrace={1}", e.Message, e.StackTrace);
            }
        }
        if (value is null)
            return null;
        if (value is LuaFunction f && typeof(Delegate).IsAssignableFrom(argType))
            return LuaDelegates.Create(argType, f);
        return value;
    }

    private static T Invoke<T>(Func<T> call)
    {
        try
        {
            return call();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    // A type argument scripts may use: a type, a class table or a type name, within the allowed namespaces.
    private static Type AllowedType(LuaState L, int index, string function)
    {
        Type? type = L.TypeOf(index) switch
        {
            LuaType.UserData => L.ToObject(index) as Type,
            LuaType.Table or LuaType.String => L.CheckType(index, typeof(Type)) ? TryRead(L, index) : null,
            _ => null,
        };
        if (type is null)
            throw new LuaException(function + ": argument 1 is not a type");
        if (!ScriptAccess.Current.IsReachable(type))
            throw new LuaException(function + ": scripts may not reach " + type.FullName);
        return type;

        static Type? TryRead(LuaState L, int index)
        {
            try
            {
                return L.ToObject(index, typeof(Type)) as Type;
            }
            catch (InvalidCastException)
            {
                return null;
            }
        }
    }

    private static T Member<T>(LuaState L, string function) where T : MemberInfo
    {
        if (L.ToObject(1) is not T member)
            throw new LuaException(function + ": argument 1 is not a " + typeof(T).Name);
        if (member.DeclaringType is { } owner && !ScriptAccess.Current.IsReachable(owner) || !ScriptAccess.Current.IsReachable(member))
            throw new LuaException(function + ": scripts may not reach " + member.DeclaringType?.FullName + "." + member.Name);
        return member;
    }

    #endregion
}
