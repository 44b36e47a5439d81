namespace QxFrame;

/// <summary>A stage's own small map of services, one per key type.</summary>
public interface IServiceContainer
{
    /// <summary>Adds <paramref name="service"/> under <paramref name="type"/>; a second service under one type is an argument error.</summary>
    void AddService(Type type, IService service);

    /// <summary>Adds <paramref name="service"/> under <typeparamref name="T"/>.</summary>
    void AddService<T>(T service) where T : IService;

    /// <summary>The service under <paramref name="type"/>, or none.</summary>
    IService? GetService(Type type);

    /// <summary>The service under <typeparamref name="T"/> when it is a <typeparamref name="T"/>, else none.</summary>
    T? GetService<T>() where T : class;
}
