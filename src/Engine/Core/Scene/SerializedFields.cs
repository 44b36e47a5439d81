using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The serialized state of a type: public instance fields and non-public ones marked <see cref="SerializeFieldAttribute"/>,
/// minus readonly, constant and <see cref="NonSerializedAttribute"/> fields, down to (not including) the engine's bases.
/// Templates and copies carry exactly these fields.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => s_cache.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component)
                             && t != typeof(Behaviour); t = t.BaseType)
            chain.Add(t);
        chain.Reverse(); // base fields first
        var fields = new List<FieldInfo>();
        foreach (Type t in chain)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)))
                    continue;
                if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.IsDefined(typeof(SerializeFieldAttribute)))
                    continue; // backing fields of properties and events
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute)))
                    continue;
                if (!IsSerializableType(f.FieldType))
                    continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    /// <summary>Whether values of this type are part of serialized state.</summary>
    public static bool IsSerializableType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal))
            return true;
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t == typeof(object))
            return false;
        if (typeof(EngineObject).IsAssignableFrom(t))
            return true;
        if (t.IsArray)
            return t.GetArrayRank() == 1 && IsSerializableType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return IsSerializableType(t.GetGenericArguments()[0]);
        if (t.IsValueType)
            return !t.IsGenericType || Nullable.GetUnderlyingType(t) is null;
        return t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && !t.IsInterface && !t.IsGenericTypeDefinition;
    }
}
