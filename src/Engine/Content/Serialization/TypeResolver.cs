using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content;

/// <summary>Finds types named in content files: "Namespace.Type, Assembly" or a full name in any loaded assembly.</summary>
internal static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type?> s_cache = new(StringComparer.Ordinal);

    public static Type? Find(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return null;
        return s_cache.TryGetValue(name, out Type? cached) && cached is not null ? cached : s_cache[name] = Lookup(name.Trim());
    }

    private static Type? Lookup(string name)
    {
        try
        {
            Type? t = Type.GetType(name, throwOnError: false);
            if (t is not null)
                return t;
        }
        catch (Exception e) when (e is FileLoadException or BadImageFormatException or ArgumentException or TypeLoadException)
        {
            return null;
        }
        string fullName = name.Contains(',') ? name[..name.IndexOf(',')].Trim() : name;
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic)
                continue;
            Type? t = a.GetType(fullName, throwOnError: false);
            if (t is not null)
                return t;
        }
        return null;
    }

    /// <summary>The name content files use for a type: full name and assembly name.</summary>
    public static string NameOf(Type t) => t.FullName + ", " + t.Assembly.GetName().Name;
}
