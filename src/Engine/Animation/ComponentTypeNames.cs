/*
 * Maps a stored type name to a Component type by scanning the loaded assemblies, and remembers
 * each answer so that the scan is not repeated for the same name.
 */
using System.Collections.Concurrent;

namespace Engine.Animation;

/// <summary>Finds component types by the names clips store: full names first, then short names.</summary>
internal static class ComponentTypeNames
{
    /// <summary>
    /// Misses are stored too, as null, so an unknown name is not searched for again.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type?> s_cache = new(StringComparer.Ordinal);

    public static Type? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        return s_cache.GetOrAdd(name, Find);
    }

    private static Type? Find(string name)
    {
        // Without an assembly in the name, this looks only in the calling assembly and the core
        // library, hence the scan below.
        Type? direct = Type.GetType(name, throwOnError: false);
        if (direct is not null && typeof(Component).IsAssignableFrom(direct))
            return direct;
        Type? byShortName = null;
        foreach (System.Reflection.Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                // Types that failed to load are null here; dropping them keeps the rest of the
                // assembly searchable.
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (Type t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t))
                    continue;
                if (t.FullName == name)
                    return t;
                // Only remembered, since a full-name match in a later assembly must still win.
                if (byShortName is null && t.Name == name)
                    byShortName = t;
            }
        }
        return byShortName;
    }
}
