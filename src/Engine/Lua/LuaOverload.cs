using System.Linq.Expressions;
using System.Reflection;
using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

/// <summary>Overloads under one script name, tried in a fixed order: exact Lua kinds first, then with coercions.</summary>
internal sealed class OverloadGroup
{
    private readonly string _error;
    private readonly Overload[] _overloads;
    private Func<LuaState, int>? _single;

    public OverloadGroup(string error, List<Overload> overloads)
    {
        _error = error;
        _overloads = overloads.OrderBy(o => o.SortKey, StringComparer.Ordinal).ToArray();
    }

    public int Invoke(LuaState s)
    {
        Overload[] all = _overloads;
        // One overload: a single compiled call that goes the general way by itself when the kinds differ.
        if (all.Length == 1)
            return (_single ??= all[0].CompileExact(this))(s);
        for (int i = 0; i < all.Length; i++)
        {
            int results = all[i].InvokeExact(s);
            if (results >= 0)
                return results;
        }
        return InvokeWithCoercions(s);
    }

    /// <summary>The second pass: the first overload that takes the arguments with coercions, else the error.</summary>
    internal int InvokeWithCoercions(LuaState s)
    {
        Overload[] all = _overloads;
        int top = lua_gettop(s.L);
        foreach (Overload o in all)
        {
            if (o.Matches(s, top, strict: false))
                return o.Invoke(s);
        }
        throw new LuaException(Describe(s, top));
    }

    // "file:line: invalid arguments to method: X.M(given); it takes M(p: type, …) or …": what a script author needs to
    // mend the call.
    private string Describe(LuaState s, int top)
    {
        var text = new System.Text.StringBuilder();
        if (s.ScriptPosition() is { } where)
            text.Append(where).Append(": ");
        text.Append(_error).Append(" called with (");
        for (int i = 1; i <= top; i++)
            text.Append(i > 1 ? ", " : "").Append(s.DescribeArgument(i));
        text.Append(")");
        string[] takes = _overloads.Select(o => o.Signature(s)).Where(t => t.Length > 0).ToArray();
        if (takes.Length > 0)
            text.Append("; it takes ").Append(string.Join(" or ", takes));
        return text.ToString();
    }
}

/// <summary>One method or constructor as Lua calls it: its positions' type checks and compiled invokers.</summary>
/// <remarks>
/// Two invokers are compiled on first use: the exact one checks the Lua kinds itself (numbers read straight from the
/// stack) and reports a mismatch; the general one runs after <see cref="Matches"/> and reads with coercions.
/// </remarks>
internal sealed class Overload
{
    internal static readonly MethodInfo ReadMethod = typeof(LuaState).GetMethod(nameof(LuaState.ReadArg), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly MethodInfo BorrowMethod = typeof(LuaState).GetMethod(nameof(LuaState.BorrowTable), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly MethodInfo ReturnMethod = typeof(LuaState).GetMethod(nameof(LuaState.ReturnTable), BindingFlags.NonPublic | BindingFlags.Instance)!;
    internal static readonly MethodInfo ReadParamsMethod = typeof(LuaState).GetMethod(nameof(LuaState.ReadParams), BindingFlags.NonPublic | BindingFlags.Instance)!;
    internal static readonly MethodInfo PushMethod = typeof(LuaState).GetMethods(BindingFlags.NonPublic | BindingFlags.Instance)
        .First(m => m.Name == nameof(LuaState.PushCore) && m.IsGenericMethodDefinition);
    private static readonly MethodInfo SelfMethod = typeof(LuaState).GetMethod(nameof(LuaState.SelfCore), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly MethodInfo HostAtMethod = typeof(LuaState).GetMethod(nameof(LuaState.HostAt), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly MethodInfo AcceptsMethod = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.Accepts))!;
    private static readonly MethodInfo TopMethod = typeof(Fast).GetMethod(nameof(Fast.Top))!;
    private static readonly MethodInfo IsNumberMethod = typeof(Fast).GetMethod(nameof(Fast.IsNumber))!;
    private static readonly MethodInfo IsBooleanMethod = typeof(Fast).GetMethod(nameof(Fast.IsBoolean))!;
    private static readonly MethodInfo IsTableMethod = typeof(Fast).GetMethod(nameof(Fast.IsTable))!;
    private static readonly MethodInfo IsTableOrNilMethod = typeof(Fast).GetMethod(nameof(Fast.IsTableOrNil))!;
    private static readonly MethodInfo NumberMethod = typeof(Fast).GetMethod(nameof(Fast.Number))!;
    private static readonly MethodInfo BooleanMethod = typeof(Fast).GetMethod(nameof(Fast.Boolean))!;

    private readonly MethodBase? _method;
    private readonly Type? _defaultValueType;
    private readonly int _first;
    private readonly Type[] _types;
    private readonly ArgKind[] _kinds;
    private readonly Type? _paramsElement;
    private readonly ArgKind _paramsKind;
    // Trailing parameters with a default value, which a call may leave out.
    private readonly int _optional;
    private readonly object?[] _defaults;
    private Func<LuaState, int>? _invoke, _exact;

    /// <param name="method">The method or constructor called.</param>
    /// <param name="first">Lua position of the first value the member takes (2 for static accessors, which get the class table first).</param>
    public Overload(MethodBase method, int first)
    {
        _method = method;
        _first = first;
        var types = new List<Type>();
        if (!method.IsStatic && method is not ConstructorInfo)
            types.Add(method.DeclaringType!);
        ParameterInfo[] ps = method.GetParameters();
        for (int i = 0; i < ps.Length; i++)
        {
            if (i == ps.Length - 1 && ps[i].ParameterType.IsArray && ps[i].IsDefined(typeof(ParamArrayAttribute)))
                _paramsElement = ps[i].ParameterType.GetElementType();
            else
                types.Add(ps[i].ParameterType);
        }
        _types = types.ToArray();
        _kinds = _types.Select(LuaMarshal.KindOf).ToArray();
        _defaults = new object?[_types.Length];
        if (_paramsElement is null)
        {
            int offset = _types.Length - ps.Length;
            for (int i = ps.Length - 1; i >= 0 && ps[i].HasDefaultValue && !ps[i].ParameterType.IsByRef; i--)
            {
                _defaults[offset + i] = DefaultOf(ps[i]);
                _optional++;
            }
        }
        if (_paramsElement is not null)
            _paramsKind = LuaMarshal.KindOf(_paramsElement);
        ParameterCount = ps.Length;
        SortKey = (_paramsElement is null ? "0" : "1") + ps.Length.ToString("D2")
                  + string.Concat(_types.Select(t => LuaMarshal.Rank(t).ToString("D3")))
                  + "|" + method.MetadataToken.ToString("D10");
    }

    private Overload(Type valueType)
    {
        _defaultValueType = valueType;
        _first = 1;
        _types = [];
        _kinds = [];
        _defaults = [];
        SortKey = "000|";
    }

    /// <summary>The parameterless "New" of a struct: its default value.</summary>
    public static Overload DefaultValue(Type valueType) => new(valueType);

    public int ParameterCount { get; }

    public string SortKey { get; }

    // A parameter's default as a value of its own type (C# stores enums as numbers, and null for struct defaults).
    private static object? DefaultOf(ParameterInfo p)
    {
        Type t = Nullable.GetUnderlyingType(p.ParameterType) ?? p.ParameterType;
        object? v = p.DefaultValue;
        if (v is null || v is DBNull || v is System.Reflection.Missing)
            return p.ParameterType.IsValueType && Nullable.GetUnderlyingType(p.ParameterType) is null ? Activator.CreateInstance(p.ParameterType) : null;
        return t.IsEnum ? Enum.ToObject(t, v) : v;
    }

    /// <summary>The call as a script writes it, with Lua's names of the parameter types; "" for a struct's default.</summary>
    public string Signature(LuaState s)
    {
        if (_method is null)
            return "New()";
        ParameterInfo[] ps = _method.GetParameters();
        if (_method.IsSpecialName && _method.Name.StartsWith("set_", StringComparison.Ordinal) && ps.Length == 1)
            return (_method.IsStatic ? "" : "obj.") + _method.Name[4..] + " = " + s.ScriptTypeName(ps[0].ParameterType);
        string name = _method is ConstructorInfo ? "New" : _method.IsStatic ? _method.Name : "obj:" + _method.Name;
        return name + "(" + string.Join(", ", ps.Where(p => !p.IsOut).Select(p =>
        {
            string text = p.Name + ": " + s.ScriptTypeName(p.ParameterType);
            if (p.HasDefaultValue)
                text += " = " + (DefaultOf(p) switch { null => "nil", bool b => b ? "true" : "false", string str => "\"" + str + "\"", object o => Convert.ToString(o, System.Globalization.CultureInfo.InvariantCulture) });
            else if (p.IsDefined(typeof(ParamArrayAttribute)))
                text += "...";
            return text;
        })) + ")";
    }

    public bool Matches(LuaState s, int top, bool strict)
    {
        int count = top - _first + 1;
        if (_paramsElement is null ? count < _types.Length - _optional || count > _types.Length : count < _types.Length)
            return false;
        for (int i = 0; i < _types.Length && i < count; i++)
        {
            if (!LuaMarshal.Accepts(s, _first + i, _kinds[i], _types[i], strict))
                return false;
        }
        for (int i = _first + _types.Length; i <= top; i++)
        {
            if (!LuaMarshal.Accepts(s, i, _paramsKind, _paramsElement!, strict))
                return false;
        }
        return true;
    }

    /// <summary>Runs the member after <see cref="Matches"/> accepted the arguments with coercions.</summary>
    public int Invoke(LuaState s) => (_invoke ??= Compile(exact: false))(s);

    /// <summary>Runs the member when the arguments have exactly its Lua kinds; -1 (nothing done) when they do not.</summary>
    public int InvokeExact(LuaState s) => (_exact ??= CompileExact(null))(s);

    internal static Expression SelfExpression(ParameterExpression st, Type type, int index)
    {
        Expression self = Expression.Call(st, SelfMethod, Expression.Constant(index), Expression.Constant(type, typeof(Type)));
        return type.IsValueType ? Expression.Unbox(self, type) : Expression.Convert(self, type);
    }

    /// <summary>The exact invoker; on a mismatch it returns -1, or with <paramref name="group"/> goes on with its second pass.</summary>
    internal Func<LuaState, int> CompileExact(OverloadGroup? group)
    {
        if (_paramsElement is not null)
        {
            if (group is null)
                return s => Matches(s, lua_gettop(s.L), strict: true) ? Invoke(s) : -1;
            return s => Matches(s, lua_gettop(s.L), strict: true) ? Invoke(s) : group.InvokeWithCoercions(s);
        }
        return Compile(exact: true, group);
    }

    private Func<LuaState, int> Compile(bool exact, OverloadGroup? group = null)
    {
        ParameterExpression st = Expression.Parameter(typeof(LuaState), "s");
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        LabelTarget done = Expression.Label(typeof(int), "done");
        Expression mismatch = Expression.Return(done, group is null ? Expression.Constant(-1)
            : Expression.Call(Expression.Constant(group), typeof(OverloadGroup).GetMethod(nameof(OverloadGroup.InvokeWithCoercions), BindingFlags.NonPublic | BindingFlags.Instance)!, st));
        // Optional parameters: the number of values given decides which are read and which take their defaults.
        ParameterExpression? top = null;
        if (_optional > 0)
        {
            top = Expression.Variable(typeof(int), "top");
            variables.Add(top);
            body.Add(Expression.Assign(top, Expression.Call(TopMethod, st)));
        }
        if (exact && top is null)
            body.Add(Expression.IfThen(Expression.NotEqual(Expression.Call(TopMethod, st), Expression.Constant(_first - 1 + _types.Length)), mismatch));
        else if (exact)
            body.Add(Expression.IfThen(Expression.OrElse(
                Expression.LessThan(top!, Expression.Constant(_first - 1 + _types.Length - _optional)),
                Expression.GreaterThan(top!, Expression.Constant(_first - 1 + _types.Length))), mismatch));

        if (_defaultValueType is not null)
        {
            body.Add(Expression.Call(st, PushMethod.MakeGenericMethod(typeof(object)), Expression.Convert(Expression.Default(_defaultValueType), typeof(object))));
            body.Add(Expression.Label(done, Expression.Constant(1)));
            return Expression.Lambda<Func<LuaState, int>>(Expression.Block(body), st).Compile();
        }

        MethodBase method = _method!;
        bool hasSelf = !method.IsStatic && method is not ConstructorInfo;
        ParameterInfo[] ps = method.GetParameters();

        // Exact checks first, all of them before anything is read or run.
        ParameterExpression? selfObject = null;
        var plainNumber = new ParameterExpression?[_types.Length];
        if (exact)
        {
            int firstOptional = _types.Length - _optional;
            List<Expression> all = body;
            for (int i = 0; i < _types.Length; i++)
            {
                Expression pos = Expression.Constant(_first + i);
                // An optional parameter is checked only when it was given.
                if (i >= firstOptional)
                {
                    if (body != all)
                        all.Add(Expression.IfThen(Expression.GreaterThanOrEqual(top!, Expression.Constant(_first + i - 1)), Expression.Block(body)));
                    body = [];
                }
                if (i == 0 && hasSelf)
                {
                    selfObject = Expression.Variable(typeof(object), "self");
                    variables.Add(selfObject);
                    body.Add(Expression.Assign(selfObject, Expression.Call(st, HostAtMethod, pos)));
                    body.Add(Expression.IfThen(Expression.Not(Expression.TypeIs(selfObject, _types[0])), mismatch));
                    continue;
                }
                if (_kinds[i] == ArgKind.Bool)
                {
                    body.Add(Expression.IfThen(Expression.Not(Expression.Call(IsBooleanMethod, st, pos)), mismatch));
                    continue;
                }
                if (_kinds[i] == ArgKind.Table)
                {
                    // What the general check accepts for a table parameter, in one call.
                    body.Add(Expression.IfThen(Expression.Not(Expression.Call(IsTableOrNilMethod, st, pos)), mismatch));
                    continue;
                }
                Expression accepts = Expression.Call(AcceptsMethod, st, pos, Expression.Constant(_kinds[i]),
                    Expression.Constant(_types[i], typeof(Type)), Expression.Constant(true));
                // A lone overload takes a table for a struct at once (with several, tables reach structs only as a coercion).
                if (group is not null && _kinds[i] == ArgKind.HostStruct && LuaStructReader.Reads(_types[i]))
                    accepts = Expression.OrElse(Expression.Call(IsTableMethod, st, pos), accepts);
                if (Fast.Converter(_types[i]) is not null)
                {
                    ParameterExpression plain = Expression.Variable(typeof(bool), "plain" + i);
                    variables.Add(plain);
                    plainNumber[i] = plain;
                    body.Add(Expression.Assign(plain, Expression.Call(IsNumberMethod, st, pos)));
                    body.Add(Expression.IfThen(Expression.AndAlso(Expression.Not(plain), Expression.Not(accepts)), mismatch));
                    continue;
                }
                body.Add(Expression.IfThen(Expression.Not(accepts), mismatch));
            }
            if (body != all)
            {
                all.Add(Expression.IfThen(Expression.GreaterThanOrEqual(top!, Expression.Constant(_first + _types.Length - 1)), Expression.Block(body)));
                body = all;
            }
        }

        var outs = new List<ParameterExpression>();
        var borrowed = new List<ParameterExpression>();
        var reads = new List<Expression>(); // values read before the call (by-ref parameters, lent tables)
        int at = _first;
        Expression? instance = null;
        if (hasSelf)
        {
            Type selfType = method.DeclaringType!;
            instance = selfObject is null ? SelfExpression(st, selfType, at)
                : selfType.IsValueType ? Expression.Unbox(selfObject, selfType) : Expression.Convert(selfObject, selfType);
            at++;
        }
        var args = new List<Expression>();
        for (int i = 0; i < ps.Length; i++, at++)
        {
            Type pt = ps[i].ParameterType;
            int slot = at - _first;
            if (i == ps.Length - 1 && _paramsElement is not null)
            {
                args.Add(Expression.Call(st, ReadParamsMethod.MakeGenericMethod(_paramsElement), Expression.Constant(at)));
            }
            else if (pt.IsByRef)
            {
                Type element = pt.GetElementType()!;
                ParameterExpression v = Expression.Variable(element, ps[i].Name);
                variables.Add(v);
                reads.Add(Expression.Assign(v, ps[i].IsOut
                    ? Expression.Default(element)
                    : Expression.Call(st, ReadMethod.MakeGenericMethod(element), Expression.Constant(at))));
                args.Add(v);
                outs.Add(v);
            }
            else if (pt == typeof(LuaTable) && ps[i].IsDefined(typeof(LuaBorrowedAttribute), false))
            {
                // Lent for the call and taken back after it (LuaBorrowedAttribute).
                ParameterExpression v = Expression.Variable(typeof(LuaTable), ps[i].Name);
                variables.Add(v);
                reads.Add(Expression.Assign(v, Expression.Call(st, BorrowMethod, Expression.Constant(at))));
                args.Add(v);
                borrowed.Add(v);
            }
            else if (exact && plainNumber[slot] is { } plain)
            {
                args.Add(Expression.Condition(plain,
                    Fast.Converter(pt)!(Expression.Call(NumberMethod, st, Expression.Constant(at))),
                    Expression.Call(st, ReadMethod.MakeGenericMethod(pt), Expression.Constant(at))));
            }
            else if (exact && _kinds[slot] == ArgKind.Bool && pt == typeof(bool))
            {
                args.Add(Expression.Call(BooleanMethod, st, Expression.Constant(at)));
            }
            else
            {
                args.Add(Expression.Call(st, ReadMethod.MakeGenericMethod(pt), Expression.Constant(at)));
            }
            if (top is not null && slot >= _types.Length - _optional && !pt.IsByRef)
                args[^1] = Expression.Condition(Expression.GreaterThanOrEqual(top, Expression.Constant(at)), args[^1], Expression.Constant(_defaults[slot], pt));
        }
        Expression call;
        Type result;
        if (method is ConstructorInfo ctor)
        {
            call = Expression.New(ctor, args);
            result = ctor.DeclaringType!;
        }
        else
        {
            var mi = (MethodInfo)method;
            call = Expression.Call(instance, mi, args);
            result = mi.ReturnType;
        }
        int count = 0;
        var run = new List<Expression>();
        if (result == typeof(void))
        {
            run.Add(call);
        }
        else
        {
            run.Add(Expression.Call(st, PushMethod.MakeGenericMethod(result), call));
            count++;
        }
        foreach (ParameterExpression v in outs)
        {
            run.Add(Expression.Call(st, PushMethod.MakeGenericMethod(v.Type), v));
            count++;
        }
        run.InsertRange(0, reads);
        if (borrowed.Count == 0)
        {
            body.AddRange(run);
        }
        else
        {
            // The results are pushed before the lent handles go back (a result may be one of them); a read that fails
            // after a lending gives its handle back too.
            body.Add(Expression.TryFinally(Expression.Block(typeof(void), run),
                Expression.Block(typeof(void), borrowed.Select(v => (Expression)Expression.Call(st, ReturnMethod, v)))));
        }
        body.Add(Expression.Label(done, Expression.Constant(count)));
        return Expression.Lambda<Func<LuaState, int>>(Expression.Block(variables, body), st).Compile();
    }

    /// <summary>Small reads the compiled invokers call (the JIT inlines them).</summary>
    internal static class Fast
    {
        public static int Top(LuaState s) => lua_gettop(s.L);

        public static bool IsNumber(LuaState s, int index) => lua_type(s.L, index) == LUA_TNUMBER;

        public static bool IsBoolean(LuaState s, int index) => lua_type(s.L, index) == LUA_TBOOLEAN;

        public static bool IsTable(LuaState s, int index) => lua_type(s.L, index) == LUA_TTABLE;

        public static bool IsTableOrNil(LuaState s, int index) => lua_type(s.L, index) is LUA_TTABLE or LUA_TNIL;

        public static double Number(LuaState s, int index) => lua_tonumber(s.L, index);

        public static bool Boolean(LuaState s, int index) => lua_toboolean(s.L, index) != 0;

        /// <summary>
        /// The conversion of a Lua number to <paramref name="type"/> as the general read does it (integers rounded to
        /// nearest, ties to even, out of range an <see cref="OverflowException"/>), or null for types read otherwise.
        /// </summary>
        public static Func<Expression, Expression>? Converter(Type type)
        {
            if (type == typeof(double))
                return d => d;
            if (type == typeof(float))
                return d => Expression.Convert(d, typeof(float));
            string? name = Type.GetTypeCode(type) switch
            {
                TypeCode.Int32 => nameof(Convert.ToInt32),
                TypeCode.Int16 => nameof(Convert.ToInt16),
                TypeCode.UInt16 => nameof(Convert.ToUInt16),
                TypeCode.UInt32 => nameof(Convert.ToUInt32),
                TypeCode.Byte => nameof(Convert.ToByte),
                TypeCode.SByte => nameof(Convert.ToSByte),
                _ => null,
            };
            if (name is null || type.IsEnum)
                return null;
            MethodInfo convert = typeof(Convert).GetMethod(name, [typeof(double)])!;
            return d => Expression.Call(convert, d);
        }
    }
}
