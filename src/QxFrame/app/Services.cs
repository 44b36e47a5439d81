namespace QxFrame;

/// <summary>
/// The process-wide registry of framework services: one service per key type, usually an interface. Entries are never
/// removed or replaced. Main thread only.
/// </summary>
public static class Services
{
    private static readonly Dictionary<Type, IService> services = new();
    private static readonly Dictionary<Type, IService> classServiceCache = new();

    /// <summary>Registers <paramref name="service"/> under <typeparamref name="T"/>; a second registration under the same key is an argument error.</summary>
    public static void AddService<T>(T service) where T : IService => AddService(typeof(T), service);

    public static void AddService(Type type, IService service)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(service);
        services.Add(type, service);
    }

    /// <summary>The service under <typeparamref name="T"/> when there is one and it is a <typeparamref name="T"/>; otherwise none.</summary>
    public static T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out IService? s) ? s as T : null;

    /// <summary>The service under <paramref name="type"/>, or none.</summary>
    public static IService? GetService(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return services.TryGetValue(type, out IService? s) ? s : null;
    }

    /// <summary>The asset service, or none before it has registered itself.</summary>
    public static IAssetService? GetAssetService() => GetService<IAssetService>();

    /// <summary>The stage runner, or none before it has registered itself (the same lookup as <see cref="getStageRunner"/>).</summary>
    public static IStageRunner? GetSceneRanner() => GetService<IStageRunner>();

    /// <summary>The stage runner, or none before it has registered itself (the same lookup as <see cref="GetSceneRanner"/>).</summary>
    public static IStageRunner? getStageRunner() => GetService<IStageRunner>();

    /// <summary>The camera manager, or none before it has registered itself.</summary>
    public static QxCameraManager? getCameraManager() => GetService<QxCameraManager>();

    /// <summary>
    /// The service for a concrete class: registered under the class itself, an interface it implements, or a base class
    /// (walked in that order, class by class). None when nothing matches; a found answer is kept for the type.
    /// </summary>
    public static IService? GetClassService(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (classServiceCache.TryGetValue(type, out IService? cached))
            return cached;
        Type? key = FindKey(type);
        if (key is null)
            return null; // not cached, so a later registration is still found
        IService? service = GetService(key);
        if (service is not null)
            classServiceCache[type] = service;
        return service;
    }

    private static Type? FindKey(Type type)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (services.ContainsKey(t))
                return t;
            foreach (Type i in t.GetInterfaces())
                if (services.ContainsKey(i))
                    return i;
        }
        return null;
    }

    /// <summary>Runs the registered asset service's <see cref="AssetService.UnloadAll"/>: every handle disposed, every container's bundle released.</summary>
    /// <exception cref="InvalidOperationException">No <see cref="AssetService"/> is registered as <see cref="IAssetService"/>.</exception>
    public static void UnloadAllAssetService()
    {
        if (GetService<IAssetService>() is not AssetService service)
            throw new InvalidOperationException("Services.UnloadAllAssetService needs a registered AssetService");
        service.UnloadAll();
    }

    /// <summary>Empties the registry (tests only; the running application never does).</summary>
    internal static void Clear()
    {
        services.Clear();
        classServiceCache.Clear();
    }
}
