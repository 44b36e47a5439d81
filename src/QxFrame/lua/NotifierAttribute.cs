using System.Reflection;

namespace LuaFramework;

/// <summary>Declares, on a <see cref="LuaClassFunc"/> member, the event notifier component that raises that event.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotifierAttribute : Attribute
{
    public NotifierAttribute(Type notifierType) => this.notifierType = notifierType ?? throw new ArgumentNullException(nameof(notifierType));

    /// <summary>The notifier component type.</summary>
    public readonly Type notifierType;

    /// <summary>The attribute on the member of <paramref name="value"/>, or null.</summary>
    internal static NotifierAttribute? Of(LuaClassFunc value)
    {
        string? name = Enum.GetName(value);
        return name is null ? null : typeof(LuaClassFunc).GetField(name)?.GetCustomAttribute<NotifierAttribute>();
    }
}
