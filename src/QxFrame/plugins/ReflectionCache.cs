using System.Reflection;

namespace QxPlugins;

/// <summary>
/// The public members of one type, listed once and kept for the life of the process: every public member (instance and
/// static, inherited ones included, overloads as separate entries) and the methods marked <see cref="CmdAttribute"/>.
/// Main thread only: the table of caches is not locked.
/// </summary>
public sealed class ReflectionCache
{
    private const BindingFlags PublicMembers = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    private static readonly Dictionary<Type, ReflectionCache> s_caches = new();

    private ReflectionCache(Type type)
    {
        Type = type;
        Members = type.GetMembers(PublicMembers);
        CmdMembers = type.GetMethods(PublicMembers).Where(m => m.HasAttribute<CmdAttribute>()).ToArray();
    }

    /// <summary>The described type.</summary>
    public Type Type { get; }

    /// <summary>All public members, in the type's member order.</summary>
    public IReadOnlyList<MemberInfo> Members { get; }

    /// <summary>The public methods that carry a <see cref="CmdAttribute"/>, in the type's method order.</summary>
    public IReadOnlyList<MethodInfo> CmdMembers { get; }

    /// <summary>The cache of <paramref name="type"/>, built on first request.</summary>
    public static ReflectionCache Get(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!s_caches.TryGetValue(type, out ReflectionCache? cache))
        {
            cache = new ReflectionCache(type);
            s_caches[type] = cache;
        }
        return cache;
    }

    /// <summary>The cache of <typeparamref name="T"/>.</summary>
    public static ReflectionCache Get<T>() => Get(typeof(T));

    /// <summary>The first member named <paramref name="name"/> (exact, case-sensitive; the first overload of a method), or none.</summary>
    public MemberInfo? GetMember(string name)
    {
        foreach (MemberInfo member in Members)
            if (member.Name == name)
                return member;
        return null;
    }
}
