/*
 * Exposes host types to scripts by reflecting over their public members and handing the Lua state
 * one host function per method name, property accessor or field access. Register takes the base
 * type first, opens the module path and the class, and RegisterMembers then fills whichever class
 * is open on the state, so the Begin and End calls must balance. The state's Reflected set keeps a
 * type from being registered twice. Members with a fast shape also pass that shape and a deferred
 * compile step beside the general function. CallDelegate works later, when a script calls a
 * delegate or a delegate class.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Lua;

/// <summary>Registration of host types by reflection, with a compiled invoker per member made on its first call.</summary>
internal static class LuaTypeRegistrar
{
    /// <summary>
    /// Without FlattenHierarchy, reflection returns inherited instance members but not inherited
    /// static ones.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    public static void Register(LuaState s, Type type, string? modulePath = null, string? name = null, Func<MemberInfo, bool>? filter = null)
    {
        // The first registration wins: a later call with another path, name or filter changes
        // nothing.
        if (s.Reflected.Contains(type))
            return;
        if (type.IsGenericTypeDefinition || type.IsByRefLike || type.IsPointer)
            throw new ArgumentException("Type " + type + " cannot be registered for scripts.", nameof(type));
        // Delegate and MulticastDelegate themselves are left out, so they register as ordinary
        // classes with members.
        bool isDelegate = typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate);
        // Concrete delegates hang directly under Delegate, skipping MulticastDelegate, and structs
        // under object, skipping ValueType. Interfaces have no base type and give null.
        Type? baseType = type.IsEnum ? typeof(Enum) : isDelegate ? typeof(Delegate) : type.IsValueType ? typeof(object) : type.BaseType;
        // The base class must exist before BeginClass names it. The recursion passes the filter on
        // but not the path or name, so a base type lands under its own namespace.
        if (baseType is not null && baseType != typeof(object) && !s.HasClass(baseType))
            Register(s, baseType, filter: filter);
        // From here on a repeated call returns at the top, even if a step below throws.
        s.Reflected.Add(type);

        // An empty modulePath gives an empty list, which puts the type in the module opened by
        // BeginModule(null); only null falls back to the namespace.
        List<string> path = modulePath is null ? ModulePath(type) : modulePath.Split('.', StringSplitOptions.RemoveEmptyEntries).ToList();
        s.BeginModule(null);
        foreach (string module in path)
            s.BeginModule(module);
        if (type.IsEnum)
        {
            s.RegisterEnum(type, name);
        }
        else
        {
            s.BeginClass(type, baseType, name);
            if (!isDelegate)
                RegisterMembers(s, type, filter, declaredOnly: true);
            s.EndClass();
        }
        // One more EndModule than the path has parts, to match the BeginModule(null) above: "A.B"
        // opens three levels and closes three.
        for (int i = 0; i <= path.Count; i++)
            s.EndModule();
    }

    /// <summary>Namespace parts, then the enclosing types from the outermost in.</summary>
    private static List<string> ModulePath(Type type)
    {
        var path = new List<string>();
        if (!string.IsNullOrEmpty(type.Namespace))
            path.AddRange(type.Namespace.Split('.'));
        var outer = new List<string>();
        // The walk goes from the inside out, so each type is inserted at the front: for C nested
        // in B nested in A it meets B, then A, and leaves A, B. The type's own name is not part of
        // the path.
        for (Type? d = type.DeclaringType; d is not null; d = d.DeclaringType)
            outer.Insert(0, LuaMarshal.ScriptName(d));
        path.AddRange(outer);
        return path;
    }

    /// <summary>Registers public members of <paramref name="type"/> into the class being registered.</summary>
    /// <param name="s">The state whose class is being registered.</param>
    /// <param name="type">The host type whose members are registered.</param>
    /// <param name="filter">Which members (and, for constructors, the type itself) to take; null takes all.</param>
    /// <param name="declaredOnly">Only members the type declares (inherited ones come through the base class); a
    /// method name the type declares still gathers the inherited overloads of that name.</param>
    public static void RegisterMembers(LuaState s, Type type, Func<MemberInfo, bool>? filter, bool declaredOnly = false)
    {
        string className = s.GetClassName(type) ?? type.FullName ?? type.Name;
        filter ??= _ => true;

        // Static classes and interfaces count as abstract in reflection, so they get no New
        // either.
        if (declaredOnly && !type.IsAbstract && filter(type))
        {
            var ctors = new List<Overload>();
            foreach (ConstructorInfo c in type.GetConstructors(BindingFlags.Public | BindingFlags.Instance))
            {
                if (Supported(c) && filter(c))
                    ctors.Add(new Overload(c, 1));
            }
            // Reflection lists no constructor for a struct's implicit parameterless form, so it is
            // added here: a struct declaring only a two-argument constructor ends with two
            // overloads. One that declares its own parameterless constructor keeps that, if it
            // passed the filter.
            if (type.IsValueType && !ctors.Any(o => o.ParameterCount == 0))
                ctors.Add(Overload.DefaultValue(type));
            if (ctors.Count > 0)
                s.RegFunction("New", new OverloadGroup("invalid arguments to ctor method: " + className + ".New", ctors).Invoke);
        }

        BindingFlags flags = Members | (declaredOnly ? BindingFlags.DeclaredOnly : 0);
        // Special names are property and event accessors and operators; they are not registered as
        // methods.
        var names = new HashSet<string>(type.GetMethods(flags).Where(m => !m.IsSpecialName && filter(m)).Select(m => m.Name));
        // Searches inherited methods too, but keeps only names the first pass found. If the base
        // has F(int) and this type declares F(string), both go into one group, so the derived
        // entry does not hide the base overload.
        foreach (IGrouping<string, MethodInfo> group in type.GetMethods(Members)
                     .Where(m => names.Contains(m.Name) && !m.IsSpecialName && !m.IsGenericMethodDefinition && Supported(m) && filter(m))
                     .GroupBy(m => m.Name))
        {
            List<Overload> overloads = group.Select(m => new Overload(m, 1)).ToList();
            LuaHostFunction general = new OverloadGroup("invalid arguments to method: " + className + "." + group.Key, overloads).Invoke;
            // A shape describes a single signature, so it is asked for only when the name has one
            // overload; otherwise the overload group alone handles the call.
            MethodInfo? lone = overloads.Count == 1 ? group.First() : null;
            LuaFfiMembers.Shape? shape = lone is null ? null : LuaFfiMembers.ShapeOf(lone);
            s.RegMember(group.Key, general, shape, shape is null ? null : () => LuaFfiMembers.CompileMethod(lone!));
        }

        foreach (PropertyInfo p in type.GetProperties(flags))
        {
            if (!filter(p))
                continue;
            ParameterInfo[] index = p.GetIndexParameters();
            // Only public accessors are returned, so a property with a private setter is
            // registered as read-only.
            MethodInfo? get = p.GetGetMethod();
            MethodInfo? set = p.GetSetMethod();
            // A single int index becomes the class indexer; properties with other index parameters
            // are skipped below.
            if (index.Length == 1 && index[0].ParameterType == typeof(int))
            {
                s.RegIndexer(get is null ? null : Single(className + "[]", get, 1), set is null ? null : Single(className + "[]", set, 1));
                continue;
            }
            if (index.Length > 0 || p.PropertyType.IsByRefLike || p.PropertyType.IsByRef)
                continue;
            bool isStatic = (get ?? set)?.IsStatic == true;
            // Getters and setters get the object (or the class table, for static members) first.
            int first = isStatic ? 2 : 1;
            string name = className + "." + p.Name;
            LuaHostFunction? setter = null;
            if (set is not null)
            {
                // Static properties of a struct have no box to change and take the other branch.
                if (!isStatic && type.IsValueType)
                    setter = StructSetter(name, p.PropertyType, (box, v) => p.SetValue(box, v));
                else
                    setter = Single(name, set, first, "invalid value for property: ");
            }
            // Struct setters pass no shape, which leaves writes to the function that changes the
            // box.
            s.RegVarMember(p.Name,
                get is null ? null : (Single(name, get, first), FastShape(get, isStatic), () => LuaFfiMembers.CompileMethod(get)),
                setter is null ? null : (setter, type.IsValueType ? null : FastShape(set!, isStatic), () => LuaFfiMembers.CompileMethod(set!)));
        }

        foreach (FieldInfo f in type.GetFields(flags))
        {
            if (!filter(f) || f.FieldType.IsByRefLike || f.FieldType.IsPointer)
                continue;
            string name = className + "." + f.Name;
            // Constants are read once, at registration, and have no accessors.
            if (f.IsLiteral)
            {
                s.RegConstant(f.Name, f.GetValue(null));
                continue;
            }
            LuaHostFunction? setter = null;
            // Readonly fields get no setter. Instance fields of structs write into the box through
            // reflection; static fields and fields of classes use the compiled setter.
            if (!f.IsInitOnly)
                setter = !f.IsStatic && type.IsValueType ? StructSetter(name, f.FieldType, f.SetValue) : FieldAccess.Setter(name, f);
            (LuaFfiMembers.Shape? fastGet, LuaFfiMembers.Shape? fastSet) = LuaFfiMembers.ShapesOf(f);
            s.RegVarMember(f.Name, (FieldAccess.Getter(f), fastGet, () => LuaFfiMembers.CompileFieldGet(f)),
                setter is null ? null : (setter, fastSet, () => LuaFfiMembers.CompileFieldSet(f)));
        }
    }

    // Static accessors get the class table first, which the stubs do not model: they stay on the general path.
    private static LuaFfiMembers.Shape? FastShape(MethodInfo accessor, bool isStatic) => isStatic ? null : LuaFfiMembers.ShapeOf(accessor);

    /// <summary>
    /// A group of one overload, so accessors share the argument checks and error text of methods.
    /// </summary>
    private static LuaHostFunction Single(string name, MethodInfo m, int first, string prefix = "invalid arguments to method: ") =>
        new OverloadGroup(prefix + name, [new Overload(m, first)]).Invoke;

    // Boxed structs are changed in place, so scripts see the change on the object they hold.
    private static LuaHostFunction StructSetter(string name, Type valueType, Action<object, object?> set) => s =>
    {
        object box = s.TryGetHostObject(1, out object? o) && o is not null ? o : throw new LuaException("invalid arguments to setter: " + name);
        // The value is checked before conversion, so a wrong type raises a Lua error and leaves
        // the box unchanged.
        if (!s.CheckType(2, valueType))
            throw new LuaException("invalid value for field or property: " + name);
        set(box, s.ToObject(2, valueType));
        // Host functions return how many results they left on the stack; a setter leaves none.
        return 0;
    };

    /// <summary>
    /// Pointers and ref structs cannot be boxed or used as ordinary generic arguments. A "ref int"
    /// parameter is still accepted, but a method that returns by reference is not.
    /// </summary>
    private static bool Supported(MethodBase m)
    {
        if (m.GetParameters().Any(p => p.ParameterType.IsPointer || p.ParameterType.IsByRefLike
                                       || p.ParameterType.IsByRef && p.ParameterType.GetElementType()!.IsByRefLike))
            return false;
        return m is not MethodInfo mi || !(mi.ReturnType.IsByRef || mi.ReturnType.IsByRefLike || mi.ReturnType.IsPointer);
    }

    /// <summary>__call of delegates: on a delegate class table, makes the delegate from a Lua function; on a delegate, invokes it.</summary>
    public static int CallDelegate(LuaState s)
    {
        // A table in slot 1 means the class table was called, so this constructs; otherwise slot 1
        // must hold a delegate to invoke.
        if (s.TypeOf(1) == LuaType.Table)
        {
            Type? type = s.ClassTypeAt(1);
            // Exactly one argument is taken, and the function check here is what the cast below
            // relies on.
            if (type is null || s.TypeOf(2) != LuaType.Function || s.Top != 2)
                throw new LuaException("invalid arguments to ctor method: " + (type is null ? "?" : s.GetClassName(type)) + ".New");
            var fn = (LuaFunction)s.ToObjectCore(2)!;
            s.PushCore(LuaDelegates.Create(type, fn));
            return 1;
        }
        var d = (Delegate)s.Self(1, typeof(Delegate));
        // Parameters come from the delegate type's Invoke, not from d.Method, whose list can
        // differ when the delegate has a bound first argument.
        ParameterInfo[] ps = d.GetType().GetMethod("Invoke")!.GetParameters();
        // The delegate fills slot 1 and arguments start at slot 2, so a two-parameter delegate
        // needs a top of 3. Optional parameters are not filled in.
        if (s.Top - 1 != ps.Length)
            throw new LuaException("invalid arguments to delegate: " + d.GetType().FullName);
        var args = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            if (!s.CheckType(i + 2, ps[i].ParameterType))
                throw new LuaException("invalid arguments to delegate: " + d.GetType().FullName);
            args[i] = s.ToObject(i + 2, ps[i].ParameterType);
        }
        object? result;
        try
        {
            result = d.DynamicInvoke(args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Rethrows the target's own exception with its stack trace instead of the reflection
            // wrapper. The throw after it is not reached; it shows the compiler that result is
            // assigned on every path that continues.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
        // DynamicInvoke gives null for void methods; without this test the script would receive a
        // nil result instead of none.
        if (d.Method.ReturnType == typeof(void))
            return 0;
        s.PushCore(result);
        return 1;
    }

    /// <summary>
    /// Compiles field access into expression trees; each closure keeps its own delegate, built on
    /// the first use, so unused fields cost no compilation.
    /// </summary>
    private static class FieldAccess
    {
        public static LuaHostFunction Getter(FieldInfo f)
        {
            Func<LuaState, int>? compiled = null;
            return s => (compiled ??= Compile(f))(s);

            static Func<LuaState, int> Compile(FieldInfo f)
            {
                ParameterExpression st = Expression.Parameter(typeof(LuaState), "s");
                // Expression.Field requires a null target for static fields.
                Expression? target = f.IsStatic ? null : Overload.SelfExpression(st, f.DeclaringType!, 1);
                Expression value = Expression.Field(target, f);
                // The block's last expression is its value: push the field, then return 1 for the
                // one result.
                Expression body = Expression.Block(
                    Expression.Call(st, Overload.PushMethod.MakeGenericMethod(f.FieldType), value),
                    Expression.Constant(1));
                return Expression.Lambda<Func<LuaState, int>>(body, st).Compile();
            }
        }

        public static LuaHostFunction Setter(string name, FieldInfo f)
        {
            Func<LuaState, int>? compiled = null;
            // Worked out once at registration, so each write needs only the Accepts test.
            ArgKind kind = LuaMarshal.KindOf(f.FieldType);
            return s =>
            {
                // Static fields skip the object check, but their value is still read from slot 2.
                if (!f.IsStatic && !(s.TryGetHostObject(1, out object? o) && f.DeclaringType!.IsInstanceOfType(o)))
                    throw new LuaException("invalid arguments to setter: " + name);
                // Must precede the compiled body, which reads slot 2 as the field's type without a
                // check of its own in the tree.
                if (!LuaMarshal.Accepts(s, 2, kind, f.FieldType, strict: false))
                    throw new LuaException("invalid value for field: " + name);
                return (compiled ??= Compile(f))(s);
            };

            static Func<LuaState, int> Compile(FieldInfo f)
            {
                ParameterExpression st = Expression.Parameter(typeof(LuaState), "s");
                Expression? target = f.IsStatic ? null : Overload.SelfExpression(st, f.DeclaringType!, 1);
                Expression value = Expression.Call(st, Overload.ReadMethod.MakeGenericMethod(f.FieldType), Expression.Constant(2));
                // Assigns the field and returns 0, as a write leaves no result.
                Expression body = Expression.Block(Expression.Assign(Expression.Field(target, f), value), Expression.Constant(0));
                return Expression.Lambda<Func<LuaState, int>>(body, st).Compile();
            }
        }
    }
}
