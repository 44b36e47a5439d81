using System.Linq.Expressions;
using System.Reflection;
using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

/// <summary>
/// Builds a host struct from a Lua table (<c>{ x = 1, y = 2 }</c> for a <c>Vector2</c>): each public instance field
/// and settable property takes the table's value under its name, or under the name with its first letter's case
/// changed ("X" or "x"); keys are read raw, missing or nil ones leave the member at its default, and values convert by
/// the general rules. No allocation for the struct itself.
/// </summary>
internal static class LuaStructReader
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_reads = new();

    /// <summary>Whether tables convert to <paramref name="type"/> (a struct with members to fill).</summary>
    public static bool Reads(Type type) => s_reads.GetOrAdd(type, t => t.IsValueType && !t.IsPrimitive && !t.IsEnum
                                                                        && Nullable.GetUnderlyingType(t) is null && Members(t).Length > 0);

    /// <summary>The struct read from the table at <paramref name="index"/>, boxed.</summary>
    public static object Read(LuaState s, int index, Type type) =>
        ((Func<LuaState, int, object>)Boxed.GetValue(type, t =>
            typeof(LuaStructReader).GetMethod(nameof(ReadBoxed), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(t).CreateDelegate(typeof(Func<LuaState, int, object>))))(s, index);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Type, Delegate> Boxed = new();

    private static object ReadBoxed<T>(LuaState s, int index) where T : struct => Reader<T>.Read(s, index);

    internal static MemberInfo[] Members(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly && !f.FieldType.IsByRefLike).Cast<MemberInfo>()
            .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.GetIndexParameters().Length == 0 && p.GetSetMethod() is not null && !p.PropertyType.IsByRefLike))
            .ToArray();

    /// <summary>The reader of one struct type.</summary>
    internal static class Reader<T> where T : struct
    {
        private delegate void Setter(ref T target, LuaState s);

        private static readonly MemberInfo[] s_members = Members(typeof(T));
        private static readonly string[] s_keys = KeysOf(s_members);
        private static readonly Setter[] s_setters = s_members.Select(Compile).ToArray();

        // The key references of the state last read with (states are few; this saves a lookup per read).
        private sealed class Keys(LuaState state, int[] references)
        {
            public readonly LuaState State = state;
            public readonly int[] References = references;
        }

        private static Keys? s_last;

        // Per member, which of its two keys the last table had (scripts keep to one spelling): that one is tried first.
        private static readonly int[] s_spelling = new int[s_members.Length];

        private static string[] KeysOf(MemberInfo[] members)
        {
            var keys = new string[members.Length * 2];
            for (int i = 0; i < members.Length; i++)
            {
                string name = members[i].Name;
                keys[2 * i] = name;
                char first = char.IsUpper(name[0]) ? char.ToLowerInvariant(name[0]) : char.ToUpperInvariant(name[0]);
                keys[2 * i + 1] = first + name[1..];
            }
            return keys;
        }

        // target.Member = s.ReadArg<MemberType>(-1)
        private static Setter Compile(MemberInfo member)
        {
            ParameterExpression target = Expression.Parameter(typeof(T).MakeByRefType(), "target");
            ParameterExpression st = Expression.Parameter(typeof(LuaState), "s");
            Type memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            Expression value = Expression.Call(st, Overload.ReadMethod.MakeGenericMethod(memberType), Expression.Constant(-1));
            Expression access = member is FieldInfo field ? Expression.Field(target, field) : Expression.Property(target, (PropertyInfo)member);
            return Expression.Lambda<Setter>(Expression.Assign(access, value), target, st).Compile();
        }

        public static T Read(LuaState s, int index)
        {
            IntPtr L = s.L;
            int table = index < 0 && index > LUA_REGISTRYINDEX ? lua_gettop(L) + index + 1 : index;
            Keys? last = s_last;
            if (last is null || !ReferenceEquals(last.State, s))
                s_last = last = new Keys(s, s.KeyReferences(s_keys));
            int[] keys = last.References;
            s.Room(2);
            T value = default;
            for (int i = 0; i < s_setters.Length; i++)
            {
                int spelling = s_spelling[i];
                lua_rawgeti(L, LUA_REGISTRYINDEX, keys[2 * i + spelling]);
                lua_rawget(L, table);
                if (lua_type(L, -1) == LUA_TNIL && keys[2 * i + 1] != keys[2 * i])
                {
                    lua_settop(L, -2);
                    lua_rawgeti(L, LUA_REGISTRYINDEX, keys[2 * i + 1 - spelling]);
                    lua_rawget(L, table);
                    if (lua_type(L, -1) != LUA_TNIL)
                        s_spelling[i] = 1 - spelling;
                }
                try
                {
                    if (lua_type(L, -1) != LUA_TNIL)
                        s_setters[i](ref value, s);
                }
                finally
                {
                    lua_settop(L, -2);
                }
            }
            return value;
        }
    }
}
