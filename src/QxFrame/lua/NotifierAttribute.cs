using System.Reflection;
using QxPlugins.ScriptBinding;

namespace LuaFramework;

/// <summary>Declares, on a <see cref="LuaClassFunc"/> member, the event notifier component that raises that event.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotifierAttribute : Attribute
{
    private readonly string? _typeName;
    private Type? _type;
    private bool _resolved;

    public NotifierAttribute(Type notifierType)
    {
        _type = notifierType ?? throw new ArgumentNullException(nameof(notifierType));
        _resolved = true;
    }

    /// <summary>Names the notifier by its type name in the script-binding namespace.</summary>
    public NotifierAttribute(string notifierTypeName) => _typeName = notifierTypeName;

    /// <summary>The notifier component type; null while no such type exists.</summary>
    public Type? notifierType
    {
        get
        {
            if (!_resolved)
            {
                _resolved = true;
                _type = typeof(ScriptBehaviourBinder).Assembly.GetType(typeof(ScriptBehaviourBinder).Namespace + "." + _typeName, throwOnError: false);
            }
            return _type;
        }
    }

    /// <summary>The attribute on the member of <paramref name="value"/>, or null.</summary>
    internal static NotifierAttribute? Of(LuaClassFunc value)
    {
        string? name = Enum.GetName(value);
        return name is null ? null : typeof(LuaClassFunc).GetField(name)?.GetCustomAttribute<NotifierAttribute>();
    }
}
