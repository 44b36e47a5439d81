using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Lua;

/// <summary>
/// The fast path for leaf members of number and boolean signatures: scripts reach them through LuaJIT's FFI, which
/// compiles the call into the running trace, instead of through a C function of the Lua API.
/// </summary>
/// <remarks>
/// <para>A leaf member is a method, a property accessor or a field whose code calls nothing (no call, virtual call or
/// object creation in its IL, no static field of a type with a static constructor), so it can never call back into
/// Lua: the FFI forbids that. Its parameters are numbers or booleans and its result a number, a boolean or nothing.
/// Virtual members that an override could replace are not leaves.</para>
/// <para>The Lua stub of such a member checks the arguments' exact kinds (numbers, booleans, one of the binding's host
/// objects, no extra arguments), puts them in the state's argument buffer and calls <see cref="Invoke"/> with the
/// object's userdata and the member's number. Anything else (coercions, wrong arguments, a released object) goes to
/// the member's usual C function, so every outcome is the one the general path gives. An exception is stored and
/// raised by the stub as a Lua error once the call has returned.</para>
/// </remarks>
internal static unsafe class LuaFfiMembers
{
    /// <summary>Argument buffer and status word of one state, shared with its Lua stubs.</summary>
    internal sealed class Frame : IDisposable
    {
        public const int MaxArgs = 8;

        public Frame()
        {
            Args = (double*)NativeMemory.AllocZeroed(MaxArgs, sizeof(double));
            Status = (int*)NativeMemory.AllocZeroed(1, sizeof(int));
        }

        public double* Args { get; private set; }

        /// <summary>0: done; 1: an exception to raise; 2: the call did not apply (the general path runs it).</summary>
        public int* Status { get; private set; }

        public double Arg(int i) => Args[i];

        public double Mismatch()
        {
            *Status = 2;
            return 0;
        }

        public void Dispose()
        {
            NativeMemory.Free(Args);
            NativeMemory.Free(Status);
            Args = null;
            Status = null;
        }
    }

    /// <summary>A registered leaf member: its state and its call (object, arguments → result as a number), compiled on first use.</summary>
    internal sealed class Member(LuaState state, bool hasSelf, Func<Func<object?, Frame, double>> compile)
    {
        public readonly LuaState State = state;
        public readonly bool HasSelf = hasSelf;
        private Func<object?, Frame, double>? _call;

        public Func<object?, Frame, double> Call => _call ??= compile();
    }

    /// <summary>What a member's stub checks and returns: one letter per Lua position, then the result.</summary>
    /// <remarks>"s" the object, "n" a number, "b" a boolean; the result "n", "b" or "v" (nothing).</remarks>
    internal readonly record struct Shape(string Positions, char Result);

    private static readonly Native.NumberedTable<Member> s_members = new(256);

    public static readonly IntPtr InvokePointer = (IntPtr)(delegate* unmanaged[Cdecl]<void*, int, double>)&Invoke;

    public static int Add(Member member) => s_members.Add(member);

    public static void Remove(IEnumerable<int> ids) => s_members.Remove(ids);

    // Called from compiled Lua code: must not touch the Lua state.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static double Invoke(void* self, int id)
    {
        if (s_members[id] is not { } m)
            return 0;
        LuaState state = m.State;
        Frame frame = state.FfiFrame!;
        try
        {
            return m.Call(m.HasSelf ? state.HostAtPayload(self) : null, frame);
        }
        catch (Exception e)
        {
            state.StoreFastCallError(e);
            *frame.Status = 1;
            return 0;
        }
    }

    #region Eligibility

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<MethodBase, bool> s_leaves = new();
    private static readonly Lazy<Dictionary<short, OpCode>> s_opcodes = new(() =>
        typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value));

    private static char KindOf(Type t) => t == typeof(bool) ? 'b' : Overload.Fast.Converter(t) is not null ? 'n' : '\0';

    private static char ResultOf(Type t) => t == typeof(void) ? 'v' : KindOf(t);

    /// <summary>The stub shape of method <paramref name="m"/> (called with the object first when it is an instance method), or null.</summary>
    public static Shape? ShapeOf(MethodInfo m)
    {
        if (m.IsGenericMethodDefinition || m.ContainsGenericParameters || m.DeclaringType is null || !IsLeaf(m))
            return null;
        if (m.IsVirtual && !m.IsFinal && !m.DeclaringType.IsSealed)
            return null; // an override could run anything
        ParameterInfo[] ps = m.GetParameters();
        if (ps.Length > Frame.MaxArgs)
            return null;
        var positions = new System.Text.StringBuilder(ps.Length + 1);
        if (!m.IsStatic)
            positions.Append('s');
        foreach (ParameterInfo p in ps)
        {
            char k = p.ParameterType.IsByRef || p.IsDefined(typeof(ParamArrayAttribute)) ? '\0' : KindOf(p.ParameterType);
            if (k == '\0')
                return null;
            positions.Append(k);
        }
        char result = ResultOf(m.ReturnType);
        return result == '\0' ? null : new Shape(positions.ToString(), result);
    }

    /// <summary>Whether <paramref name="m"/>'s code calls nothing that could reach Lua.</summary>
    public static bool IsLeaf(MethodBase m) => s_leaves.GetOrAdd(m, ScanLeaf);

    private static bool ScanLeaf(MethodBase m)
    {
        byte[]? il;
        try
        {
            il = m.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            return false;
        }
        if (il is null)
            return false;
        Dictionary<short, OpCode> codes = s_opcodes.Value;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            if (!codes.TryGetValue(value, out OpCode op))
                return false;
            i += op.Size;
            if (op == OpCodes.Call || op == OpCodes.Callvirt || op == OpCodes.Calli || op == OpCodes.Newobj || op == OpCodes.Jmp)
                return false;
            if ((op == OpCodes.Ldsfld || op == OpCodes.Stsfld || op == OpCodes.Ldsflda) && !PlainStatic(m, BitConverter.ToInt32(il, i)))
                return false;
            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
        return true;
    }

    // A static field whose type has no static constructor (reading it runs no code).
    private static bool PlainStatic(MethodBase m, int token)
    {
        try
        {
            Type[]? typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
            FieldInfo f = m.Module.ResolveField(token, typeArgs, m.IsGenericMethod ? m.GetGenericArguments() : null)!;
            return f.DeclaringType is null || f.DeclaringType.TypeInitializer is null;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    #endregion

    #region Compiled calls

    private static readonly MethodInfo ArgMethod = typeof(Frame).GetMethod(nameof(Frame.Arg))!;
    private static readonly MethodInfo MismatchMethod = typeof(Frame).GetMethod(nameof(Frame.Mismatch))!;

    /// <summary>The call of method <paramref name="m"/> with the buffer's arguments, its result as a number.</summary>
    public static Func<object?, Frame, double> CompileMethod(MethodInfo m) =>
        Compile(m.IsStatic ? null : m.DeclaringType, self => Expression.Call(self, m, m.GetParameters()
            .Select((p, i) => Argument(p.ParameterType, i))), m.ReturnType);

    /// <summary>The stub shapes of an instance field's read and write (null where there is none).</summary>
    public static (Shape? Get, Shape? Set) ShapesOf(FieldInfo f)
    {
        char k = f.IsStatic || f.DeclaringType is not { } owner ? '\0' : KindOf(f.FieldType);
        if (k == '\0')
            return (null, null);
        return (new Shape("s", k), f.IsInitOnly || f.IsLiteral || f.DeclaringType!.IsValueType ? null : new Shape("s" + k, 'v'));
    }

    /// <summary>The read of an instance field as a number.</summary>
    public static Func<object?, Frame, double> CompileFieldGet(FieldInfo f) =>
        Compile(f.DeclaringType, self => Expression.Field(self, f), f.FieldType);

    /// <summary>The write of an instance field from the buffer's first argument.</summary>
    public static Func<object?, Frame, double> CompileFieldSet(FieldInfo f) =>
        Compile(f.DeclaringType, self => Expression.Assign(Expression.Field(self, f), Argument(f.FieldType, 0)), typeof(void));

    private static readonly ParameterExpression s_frame = Expression.Parameter(typeof(Frame), "frame");

    private static Expression Argument(Type type, int i)
    {
        Expression raw = Expression.Call(s_frame, ArgMethod, Expression.Constant(i));
        return type == typeof(bool) ? Expression.NotEqual(raw, Expression.Constant(0.0)) : Overload.Fast.Converter(type)!(raw);
    }

    private static Func<object?, Frame, double> Compile(Type? selfType, Func<Expression?, Expression> body, Type result)
    {
        ParameterExpression obj = Expression.Parameter(typeof(object), "obj");
        ParameterExpression frame = s_frame;
        Expression? self = selfType is null ? null : selfType.IsValueType ? Expression.Unbox(obj, selfType) : Expression.Convert(obj, selfType);
        Expression call = body(self);
        Expression value = result == typeof(void) ? Expression.Block(call, Expression.Constant(0.0))
            : result == typeof(bool) ? Expression.Condition(call, Expression.Constant(1.0), Expression.Constant(0.0))
            : Expression.Convert(call, typeof(double));
        Expression guarded = selfType is null ? value
            : Expression.Condition(Expression.TypeIs(obj, selfType), value, Expression.Call(frame, MismatchMethod));
        return Expression.Lambda<Func<object?, Frame, double>>(guarded, obj, frame).Compile();
    }

    #endregion

    /// <summary>The Lua source of the factory of stubs of one shape.</summary>
    /// <remarks>
    /// The factory gets the FFI function, buffer and status, the raise helper and the set of host metatables, and
    /// returns a function that makes the stub of one member from its number and its general C function.
    /// </remarks>
    public static string FactorySource(Shape shape)
    {
        var names = new List<string>();
        var checks = new List<string> { "select('#', ...) == 0" };
        var stores = new List<string>();
        int arg = 0;
        string self = "nil";
        for (int i = 0; i < shape.Positions.Length; i++)
        {
            string name = "a" + i;
            names.Add(name);
            switch (shape.Positions[i])
            {
                case 's':
                    self = name;
                    checks.Add("type(" + name + ") == 'userdata' and HOST[getmetatable(" + name + ")]");
                    break;
                case 'n':
                    checks.Add("type(" + name + ") == 'number'");
                    stores.Add("ARGS[" + arg++ + "] = " + name);
                    break;
                case 'b':
                    checks.Add("type(" + name + ") == 'boolean'");
                    stores.Add("ARGS[" + arg++ + "] = " + name + " and 1 or 0");
                    break;
            }
        }
        string parameters = string.Join(", ", names.Append("..."));
        string done = shape.Result switch { 'n' => "return r", 'b' => "return r ~= 0", _ => "return" };
        return $$"""
            local F, ARGS, STATUS, RAISE, HOST = ...
            local type, getmetatable, select = type, getmetatable, select
            return function(id, general)
              return function({{parameters}})
                if {{string.Join(" and ", checks)}} then
                  {{string.Join("\n      ", stores)}}
                  local r = F({{self}}, id)
                  local status = STATUS[0]
                  if status == 0 then {{done}} end
                  STATUS[0] = 0
                  if status == 1 then return RAISE() end
                end
                return general({{parameters}})
              end
            end
            """;
    }
}
