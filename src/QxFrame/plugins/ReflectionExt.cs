using System.Reflection;

namespace QxPlugins;

/// <summary>Attribute queries on types and members.</summary>
public static class ReflectionExt
{
    /// <summary>Whether <paramref name="member"/> (a type or a member) carries an <typeparamref name="A"/>, inherited ones included.</summary>
    public static bool HasAttribute<A>(this MemberInfo member) where A : Attribute => member.IsDefined(typeof(A), inherit: true);

    /// <summary>The <typeparamref name="A"/> on <paramref name="member"/>, or none.</summary>
    public static A? GetAttribute<A>(this MemberInfo member) where A : Attribute => member.GetCustomAttribute<A>(inherit: true);
}
