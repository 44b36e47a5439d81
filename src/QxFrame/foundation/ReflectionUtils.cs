using System.Reflection;

/// <summary>Attribute lookups.</summary>
public static class ReflectionUtils
{
    /// <summary>The first <typeparamref name="T"/> attribute of <paramref name="item"/>, or none.</summary>
    public static T? GetAttribute<T>(ICustomAttributeProvider item, bool inherit) where T : class
    {
        ArgumentNullException.ThrowIfNull(item);
        object[] found = item.GetCustomAttributes(typeof(T), inherit);
        return found.Length == 0 ? null : (T)found[0];
    }
}
