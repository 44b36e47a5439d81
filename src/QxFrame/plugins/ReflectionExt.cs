using System.Reflection;

namespace QxPlugins;

/// <summary>
/// Attribute queries and member operations on plain objects by member descriptor or name. Member lookups by name go
/// through <see cref="ReflectionCache"/>. Asking a field, property or method operation of another kind of member, a
/// wrong argument, and a failure of the member itself reach the caller.
/// </summary>
public static class ReflectionExt
{
    /// <summary>Whether <paramref name="member"/> (a type or a member) carries an <typeparamref name="A"/>, inherited ones included.</summary>
    public static bool HasAttribute<A>(this MemberInfo member) where A : Attribute => member.IsDefined(typeof(A), inherit: true);

    /// <summary>The <typeparamref name="A"/> on <paramref name="member"/>, or none.</summary>
    public static A? GetAttribute<A>(this MemberInfo member) where A : Attribute => member.GetCustomAttribute<A>(inherit: true);

    /// <summary>A method's return type, a property's type or a field's type.</summary>
    /// <exception cref="ArgumentException"><paramref name="member"/> is of another kind.</exception>
    public static Type GetMemberType(this MemberInfo member) => member switch
    {
        MethodInfo m => m.ReturnType,
        PropertyInfo p => p.PropertyType,
        FieldInfo f => f.FieldType,
        _ => throw OtherKind(member),
    };

    /// <summary>
    /// The type a value for <paramref name="member"/> takes: a method's first parameter type (none without parameters), a
    /// property's or a field's type; none for none or another kind of member.
    /// </summary>
    public static Type? GetParamaterType(this MemberInfo? member) => member switch
    {
        MethodInfo m => m.GetParameters() is { Length: > 0 } ps ? ps[0].ParameterType : null,
        PropertyInfo p => p.PropertyType,
        FieldInfo f => f.FieldType,
        _ => null,
    };

    /// <summary>A method's result (called without arguments), a property's value or a field's value on <paramref name="instance"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="member"/> is of another kind.</exception>
    public static object? GetMemberValue(this MemberInfo member, object? instance) => member switch
    {
        MethodInfo m => Call(m, instance, null),
        PropertyInfo p => Unwrap(() => p.GetValue(instance)),
        FieldInfo f => f.GetValue(instance),
        _ => throw OtherKind(member),
    };

    /// <summary>The value of <paramref name="instance"/>'s public member named <paramref name="propertyName"/>; none when it has none.</summary>
    public static object? GetMemberValue(object instance, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(instance);
        MemberInfo? member = ReflectionCache.Get(instance.GetType()).GetMember(propertyName);
        return member is null ? null : GetMemberValue(member, instance);
    }

    /// <summary>As <see cref="GetMemberValue(MemberInfo, object)"/>, typed; none stays none.</summary>
    /// <exception cref="InvalidCastException">The value is not a <typeparamref name="T"/>.</exception>
    public static T? GetMemberValue<T>(this MemberInfo member, object? instance) => GetMemberValue(member, instance) is { } v ? (T)v : default;

    /// <summary>
    /// Writes <paramref name="value"/> to a property or field of <paramref name="instance"/>, or calls a method with it
    /// (with no arguments when the method takes no parameter).
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="member"/> is of another kind, or the value does not fit.</exception>
    public static void SetMemberValue(this MemberInfo member, object? instance, object? value)
    {
        switch (member)
        {
            case MethodInfo m:
                Call(m, instance, m.GetParameters().Length > 0 ? [value] : null);
                break;
            case PropertyInfo p:
                Unwrap(() => { p.SetValue(instance, value); return null; });
                break;
            case FieldInfo f:
                f.SetValue(instance, value);
                break;
            default:
                throw OtherKind(member);
        }
    }

    /// <summary>All public members of <paramref name="t"/>, in its member order.</summary>
    public static IReadOnlyList<MemberInfo> GetRuntimeMembers(Type t) => ReflectionCache.Get(t).Members;

    /// <summary>The first public member of <paramref name="t"/> named <paramref name="name"/>, or none.</summary>
    public static MemberInfo? GetRuntimeMember(Type t, string name) => ReflectionCache.Get(t).GetMember(name);

    public static bool IsEnum(Type t) => t.IsEnum;

    /// <summary>Whether <paramref name="param"/> is a <paramref name="desiredType"/> or of a type derived from it; false for none.</summary>
    public static bool IsAssignable(Type desiredType, object? param) => param is not null && desiredType.IsInstanceOfType(param);

    /// <summary>Calls <paramref name="method"/>; a failure inside it reaches the caller as itself, not wrapped.</summary>
    internal static object? Call(MethodInfo method, object? instance, object?[]? arguments) =>
        Unwrap(() => method.Invoke(instance, arguments));

    private static object? Unwrap(Func<object?> call)
    {
        try
        {
            return call();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    private static ArgumentException OtherKind(MemberInfo? member) =>
        new("Not a field, property or method: " + member, nameof(member));
}
